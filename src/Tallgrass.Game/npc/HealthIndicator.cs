using System.Collections;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>
/// The small health bar over an NPC: a fill quad that shrinks along x with health over a back quad. It turns
/// to the player's camera but stays upright, and fades in on spawn and out on death.
/// </summary>
public class HealthIndicator : Component
{
    public MeshRenderer? sr_fill;
    public MeshRenderer? sr_back;
    public float anim_time = 0.5f;
    [NotCopied] public Transform? fill_trans;
    [NotCopied] public float base_x_scale = 1f;
    [NotCopied] public float x_scale = 1f;
    [NotCopied] public Vector3 tmp_vect = Vector3.One;
    [NotCopied] public bool inited;

    public float value
    {
        get => base_x_scale == 0f ? 0f : x_scale / base_x_scale;
        set
        {
            x_scale = base_x_scale * value;
            tmp_vect.X = x_scale;
            if (fill_trans != null) fill_trans.LocalScale = new Vector3(x_scale, 1f, 1f);
        }
    }

    public void Init()
    {
        if (inited) return;
        inited = true;
        fill_trans = sr_fill?.Transform;
        base_x_scale = x_scale = fill_trans?.LocalScale.X ?? 1f;
    }

    protected override void OnUpdate()
    {
        var cam = PlayerController.Instance?.camera;
        if (cam == null) return;
        var dir = cam.Transform.Position - Transform.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        Transform.Rotation = MathX.YawOnly(MathX.LookRotation(-dir, Vector3.UnitY));
    }

    public void Show() => StartRoutine(cr_Show(), nameof(cr_Show));

    public void Hide() => StartRoutine(cr_Hide(), nameof(cr_Hide));

    IEnumerator cr_Show()
    {
        SetAlpha(0f);
        float t = 0f;
        while (true)
        {
            yield return null;
            t += Time.DeltaTime;
            SetAlpha(anim_time <= 0f ? 1f : t / anim_time);
            if (t >= anim_time) yield break;
        }
    }

    IEnumerator cr_Hide()
    {
        float t = anim_time;
        while (true)
        {
            yield return null;
            t -= Time.DeltaTime;
            SetAlpha(anim_time <= 0f ? 0f : t / anim_time);
            if (t <= 0f) yield break;
        }
    }

    void SetAlpha(float a)
    {
        var c = Color.White.WithAlpha(MathX.Clamp01(a));
        if (sr_back != null) sr_back.Color = c;
        if (sr_fill != null) sr_fill.Color = c;
    }
}
