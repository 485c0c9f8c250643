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

    /// <summary>Metres from the camera: nearer than this a bar keeps the size on screen it has here.</summary>
    public const float SameSizeWithin = 4f;
    /// <summary>Metres from the camera: a bar is gone at this distance and fully shown from <see cref="ShownFrom"/>,
    /// as the animal under it dissolves in front of the camera.</summary>
    public const float GoneAt = 1.5f, ShownFrom = 2.5f;

    // The spawn and death fades' alpha, and the share left by nearness to the camera.
    [NotCopied] float shown = 1f, near = 1f;

    /// <summary>How much of a bar (or label) <paramref name="distance"/> metres from the camera is shown.</summary>
    public static float NearAlpha(float distance) => MathX.Clamp01((distance - GoneAt) / (ShownFrom - GoneAt));

    /// <summary>The scale that keeps a bar <paramref name="distance"/> metres from the camera no larger on screen than at <see cref="SameSizeWithin"/>.</summary>
    public static float NearScale(float distance) => Math.Clamp(distance / SameSizeWithin, 0.05f, 1f);

    protected override void OnUpdate()
    {
        // Turned only when it will be drawn and seen: headless, faded out or off screen there is no one to face.
        if (!RenderWorld.Drawn || sr_back == null || shown <= 0f || !sr_back.IsActiveAndEnabled) return;
        var cam = PlayerController.Instance?.camera;
        if (cam == null || !cam.SeesSphere(Transform.Position, 1f, cam.CullDistanceOf(sr_back.Object.Layer))) return;
        var dir = cam.Transform.Position - Transform.Position;
        float d = dir.Length();
        // Right at the camera it would fill the picture: it shrinks to a steady size and fades with the animal.
        float s = NearScale(d);
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, s);
        float a = NearAlpha(d);
        if (a != near) { near = a; Paint(); }
        if (d < 1e-4f) return;
        Transform.Rotation = MathX.YawOnly(MathX.LookRotation(-dir, Vector3.UnitY));
    }

    // Shown on every spawn and hidden on every death: one fade body each, reused while it is free (an
    // overlapping start, rare, gets a fresh iterator).
    [NotCopied] Fade? showFade, hideFade;
    [NotCopied] RoutineHandle showRun, hideRun;

    public void Show()
    {
        if (showRun.IsRunning) StartRoutine(cr_Show(), nameof(cr_Show));
        else showRun = RunRoutine((showFade ??= new Fade(this, true)).Restart(), nameof(cr_Show));
    }

    public void Hide()
    {
        if (hideRun.IsRunning) StartRoutine(cr_Hide(), nameof(cr_Hide));
        else hideRun = RunRoutine((hideFade ??= new Fade(this, false)).Restart(), nameof(cr_Hide));
    }

    /// <summary>The same fades as <see cref="cr_Show"/> and <see cref="cr_Hide"/>, restartable.</summary>
    sealed class Fade(HealthIndicator h, bool fadeIn) : RestartableRoutine
    {
        float t;

        protected override bool Begin()
        {
            if (fadeIn) { h.SetAlpha(0f); t = 0f; }
            else t = h.anim_time;
            return true;
        }

        protected override bool Step()
        {
            float span = h.anim_time;
            if (fadeIn)
            {
                t += Time.DeltaTime;
                h.SetAlpha(span <= 0f ? 1f : t / span);
                return t < span;
            }
            t -= Time.DeltaTime;
            h.SetAlpha(span <= 0f ? 0f : t / span);
            return t > 0f;
        }
    }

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
        shown = MathX.Clamp01(a);
        Paint();
    }

    void Paint()
    {
        var c = Color.White.WithAlpha(shown * near);
        if (sr_back != null) sr_back.Color = c;
        if (sr_fill != null) sr_fill.Color = c;
    }
}
