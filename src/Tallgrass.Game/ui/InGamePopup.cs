using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Input;

namespace Tallgrass.Game;

/// <summary>A floating text in the world ("+25" above the player): faces the camera, rises, fades, goes back to the pool.</summary>
public sealed class InGamePopup : Component
{
    public WorldText? text;
    /// <summary>Default lifetime in seconds.</summary>
    public float TTL = 1.5f;
    /// <summary>Rise in units per second.</summary>
    public float speed = 2f;
    public float fade_time = 1f;
    [NotCopied] public Color color = Color.White;
    [NotCopied] public float special_ttl;
    /// <summary>Where the number floats in the world; it is drawn there, moved only to stay in view and off the HUD.</summary>
    [NotCopied] public Vector3 anchor;

    /// <summary>Shows <paramref name="val"/> at <paramref name="point"/>; a <paramref name="ttl"/> of 0 uses <see cref="TTL"/>.</summary>
    public void Show(Vector3 point, Color col, string val, float ttl)
    {
        Object.SetActive(true);
        Transform.Position = point;
        anchor = point;
        if (text != null)
        {
            text.Color = col;
            text.Text = val;
            text.SortingOrder = 10;
        }
        color = col;
        special_ttl = ttl == 0f ? TTL : ttl;
        StopRoutine("cr_Fly");
        // A popup for every hit and meal: one flight body per popup, started afresh each time.
        RunRoutine((fly ??= new Flight(this)).Restart(), "cr_Fly");
    }

    [NotCopied] Flight? fly;

    /// <summary>Rises and fades for <see cref="special_ttl"/> seconds, a frame at a time, then goes back to the pool.</summary>
    sealed class Flight(InGamePopup p) : RestartableRoutine
    {
        float t;
        Color c;

        protected override bool Begin()
        {
            t = 0f;
            c = p.color;
            return true;
        }

        protected override bool Step()
        {
            t += Time.DeltaTime;
            p.anchor += Vector3.UnitY * (p.speed * Time.DeltaTime);
            c.A = t >= p.special_ttl - p.fade_time ? Math.Clamp((p.special_ttl - t) / p.fade_time, 0f, 1f) : 1f;
            p.Place();
            p.FaceCamera();
            if (p.text != null) p.text.Color = c;
            if (t < p.special_ttl) return true;
            var pool = MonoPull.Instance;
            if (pool != null && pool.IsAlive) pool.Return(p.Object, "Popup");
            else p.Object.SetActive(false);
            return false;
        }
    }

    void Place()
    {
        var cam = PlayerController.Instance?.camera ?? Camera.Main;
        if (cam == null || !cam.IsAlive || text == null)
        {
            Transform.Position = anchor;
            return;
        }
        if (FloatingTextFit.Fit(cam, Input.WindowSize, anchor, text.Text.Length, HudKeepOut.Live, out var at, out float size))
        {
            Transform.Position = at;
            text.Size = size;
        }
        else Transform.Position = anchor;
    }

    void FaceCamera()
    {
        if (!RenderWorld.Drawn) return; // headless: no one to face
        var cam = PlayerController.Instance?.camera;
        if (cam == null || !cam.IsAlive) return;
        var to = cam.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-8f) return;
        // Keep only the yaw, turned half round, so the text reads correctly and stays upright.
        float yaw = MathX.YawOf(to) + 180f;
        Transform.Rotation = MathX.Euler(0f, yaw, 0f);
    }
}
