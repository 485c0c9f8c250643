/*
 * Lets tests check the order of component hooks across several objects, since all recorders in one
 * run append to the same list. Create, enable, start, disable and destroy are written
 * unconditionally; the three frame hooks only on request, so that long runs do not bury the rest.
 */
using Tallgrass.Engine;

namespace Tallgrass.Engine.Tests.Core;

/// <summary>Writes every hook it gets into a shared journal, as "label:Hook".</summary>
public sealed class Recorder : Component
{
    // Each test's runtime keeps its own journal (tests run side by side).
    public static List<string> Journal => journal.Value;
    static readonly RunLocal<List<string>> journal = new(() => new());
    public string Label = "";
    public bool LogFrames;

    protected override void OnCreate() => Journal.Add($"{Label}:Create");
    protected override void OnEnable() => Journal.Add($"{Label}:Enable");
    protected override void OnStart() => Journal.Add($"{Label}:Start");
    protected override void OnFixedUpdate() { if (LogFrames) Journal.Add($"{Label}:Fixed"); }
    protected override void OnUpdate() { if (LogFrames) Journal.Add($"{Label}:Update"); }
    protected override void OnLateUpdate() { if (LogFrames) Journal.Add($"{Label}:Late"); }
    protected override void OnDisable() => Journal.Add($"{Label}:Disable");
    protected override void OnDestroy() => Journal.Add($"{Label}:Destroy");

    public static Recorder On(SceneObject o, string label, bool frames = false)
    {
        // The label is set once AddComponent has returned, so a hook that runs during that call is
        // journaled without it.
        var r = o.AddComponent<Recorder>();
        r.Label = label;
        r.LogFrames = frames;
        return r;
    }
}
