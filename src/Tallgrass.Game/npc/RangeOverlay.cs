using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>
/// Developer overlay behind F4: outlines every animal's attack (red), calm-down (green) and battle-search
/// (yellow) radii on the ground. Off in normal play; while it is on, the spawners' developer key works too.
/// </summary>
public class RangeOverlay : Component
{
    const float Thickness = 0.12f;

    /// <summary>True while the overlay is shown: developer shortcuts are live.</summary>
    public static bool DeveloperMode { get => GameSession.Current.DeveloperMode; private set => GameSession.Current.DeveloperMode = value; }

    public bool visible;
    readonly List<RangeLine> lines = new();
    readonly List<MeshRenderer> bars = new();
    static Mesh? cube;

    protected override void OnEnable() => DeveloperMode = visible;

    protected override void OnDisable() => DeveloperMode = false;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.F4)) Toggle();
    }

    public void Toggle()
    {
        visible = !visible;
        DeveloperMode = visible;
        if (!visible) foreach (var b in bars) b.Object.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        if (!visible) return;
        Collect(lines);
        cube ??= Mesh.Cube(1f);
        for (int i = 0; i < lines.Count; i++)
        {
            if (i == bars.Count)
            {
                var o = new SceneObject("range line", Transform);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = cube;
                r.Lit = 0f;
                bars.Add(r);
            }
            var bar = bars[i];
            var l = lines[i];
            var d = l.To - l.From;
            float len = d.Length();
            bar.Object.SetActive(len > 1e-4f);
            if (len <= 1e-4f) continue;
            bar.Transform.SetPositionAndRotation((l.From + l.To) * 0.5f, MathX.LookRotation(d, Vector3.UnitY));
            bar.Transform.LocalScale = new Vector3(Thickness, Thickness, len);
            bar.Color = l.Color;
        }
        for (int i = lines.Count; i < bars.Count; i++) bars[i].Object.SetActive(false);
    }

    /// <summary>The outlines of every ranged animal that is out in the world.</summary>
    public void Collect(List<RangeLine> into)
    {
        into.Clear();
        foreach (var e in Scene.FindAll<EditorNPC_ranges>())
        {
            e.sink = into;
            e.DrawAttack();
            e.DrawCalmDown();
            e.DrawBattleSerch();
            e.sink = null;
        }
    }
}
