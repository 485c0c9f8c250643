namespace Tallgrass.Engine.Animation;

/// <summary>
/// Steps the scene's running animators once a frame, after the frame hooks, routines and delayed calls
/// and before the late hooks. Game time by default; animators marked <see cref="Animator.UnscaledTime"/> use real time.
/// </summary>
public sealed class AnimationSystem : ISceneSystem
{
    Animator?[] items = new Animator?[32];
    int count, holes;
    bool stepping;

    public int Order => 100;

    /// <summary>Animators being stepped (diagnostics).</summary>
    public int Count => count - holes;

    internal void Add(Animator a)
    {
        if (a.systemSlot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        a.systemSlot = count;
        items[count++] = a;
    }

    internal void Remove(Animator a)
    {
        int slot = a.systemSlot;
        if (slot < 0 || slot >= count || items[slot] != a) return;
        items[slot] = null;
        a.systemSlot = -1;
        holes++;
        if (!stepping) Compact();
    }

    public void AfterUpdate(Scene scene, float dt)
    {
        float real = Time.UnscaledDeltaTime;
        stepping = true;
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = items[i];
                if (a == null) continue;
                try { a.Step(a.UnscaledTime ? real : dt); }
                catch (Exception e) { Log.Exception(e, $"animating {a}"); }
            }
        }
        finally
        {
            stepping = false;
            Compact();
        }
    }

    public void Unload(Scene scene)
    {
        for (int i = 0; i < count; i++) if (items[i] is { } a) a.systemSlot = -1;
        Array.Clear(items, 0, count);
        count = holes = 0;
    }

    void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var a = items[r];
            if (a == null) continue;
            items[w] = a;
            a.systemSlot = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
