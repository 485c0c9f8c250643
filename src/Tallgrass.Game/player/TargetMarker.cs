using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>
/// Shows which animal the next bite hits: a ring at its feet and its name and health over it, so the player
/// never has to guess which of two mice is in the mouth's reach.
/// </summary>
public sealed class TargetMarker : Component
{
    [NotCopied] public PlayerController? player;
    [NotCopied] public Transform? ring;
    [NotCopied] public WorldText? label;

    NPCBehaviour? shown;
    int shownHp = int.MinValue;

    protected override void OnLateUpdate()
    {
        var t = player != null && player.IsAlive ? player.BiteTarget : null;
        if (ring != null) ring.Object.SetActive(t != null);
        if (label != null) label.Object.SetActive(t != null);
        if (t == null) { shown = null; return; }
        var b = t.bounds;
        float across = MathF.Max(0.45f, MathF.Max(b.Size.X, b.Size.Z) * 0.75f);
        if (ring != null)
        {
            ring.Position = new Vector3(t.position.X, b.Min.Y + 0.04f, t.position.Z);
            ring.LocalScale = new Vector3(across, 1f, across);
        }
        if (label == null) return;
        label.Transform.Position = new Vector3(t.position.X, b.Max.Y + 0.45f, t.position.Z);
        FadeNearCamera(label);
        if (t == shown && t.hp == shownHp) return;
        shown = t;
        shownHp = t.hp;
        label.Text = NumberTexts.Format(LabelFormat(t), Math.Max(0, t.hp), t.max_hp);
    }

    Color? labelColour;

    // A target right at the camera keeps its label no larger than a bar there, fading as the animal does.
    void FadeNearCamera(WorldText l)
    {
        if (player?.camera is not { } cam) return;
        var full = labelColour ??= l.Color;
        float d = Vector3.Distance(cam.Transform.Position, l.Transform.Position);
        float s = HealthIndicator.NearScale(d);
        if (l.Transform.LocalScale.X != s) l.Transform.LocalScale = new Vector3(s, s, s);
        l.Color = full.WithAlpha(full.A * HealthIndicator.NearAlpha(d));
    }

    // The label's format for each animal's name ("Mouse  {0}/{1}"), made once: a bite changes the health shown,
    // and a new string for each would be garbage every bite.
    // Runs side by side may speak different languages: the language is part of the key.
    static readonly Dictionary<(string Language, string Name), string> formats = new();

    static string LabelFormat(NPCBehaviour t)
    {
        var name = (Texts.Language, t.Object.Name);
        lock (formats)
        {
            if (formats.TryGetValue(name, out var f)) return f;
            // Braces in a name must stay text.
            f = Called(t).Replace("{", "{{").Replace("}", "}}") + "  {0}/{1}";
            if (formats.Count >= 4096) formats.Clear();
            formats[name] = f;
            return f;
        }
    }

    /// <summary>What the player reads for the animal's kind, in the run's language ("Wolf", "Волк").</summary>
    public static string Called(NPCBehaviour npc)
    {
        string kind = NameOf(npc);
        return Texts.Or("animal." + kind.ToLowerInvariant(), kind);
    }

    /// <summary>The kind an animal is, as its pool names it ("Mouse template(Clone)" and "Mouse 3" read "Mouse").</summary>
    public static string NameOf(NPCBehaviour npc)
    {
        string n = npc.Object.Name;
        int cut = n.IndexOf(" template", StringComparison.Ordinal);
        if (cut < 0) cut = n.IndexOf('(');
        if (cut > 0) n = n[..cut];
        return n.TrimEnd(' ', '0', '1', '2', '3', '4', '5', '6', '7', '8', '9') is { Length: > 0 } kind ? kind : n;
    }
}
