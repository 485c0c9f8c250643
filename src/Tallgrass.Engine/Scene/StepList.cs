namespace Tallgrass.Engine;

/// <summary>
/// Components with one step hook. Removal leaves a hole that is skipped and compacted at the end of the frame,
/// so lists can change while they are being run; components added during a run wait for the next one.
/// </summary>
internal sealed class StepList(int kind)
{
    Component?[] items = new Component?[64];
    int count, holes;

    public int Count => count - holes;

    public void Add(Component c)
    {
        if (c.slots[kind] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        c.slots[kind] = count;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = c.slots[kind];
        if (slot < 0) return;
        items[slot] = null;
        c.slots[kind] = -1;
        holes++;
    }

    public void Run(Action<Component> step)
    {
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c != null && c.started) step(c);
        }
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            items[w] = c;
            c.slots[kind] = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
