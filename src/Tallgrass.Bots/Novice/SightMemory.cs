namespace Tallgrass.Bots.Novice;

/// <summary>
/// What the novice remembers of what it saw, and where. It fades: a running animal is soon only "somewhere over
/// there", a body is remembered for a minute, the pond and the den for a long while (a person remembers where
/// the water was). Only sightings go in.
/// </summary>
public sealed class SightMemory
{
    public struct Entry
    {
        public int Id;
        public Seen What;
        public string Species;
        public Vector3 At;
        public float SeenAt;
        public bool Big, Tiny;
    }

    const int Capacity = 96;
    readonly Entry[] entries = new Entry[Capacity];
    int count;

    /// <summary>How long a sighting of each sort is kept, in seconds.</summary>
    public static float Keeps(Seen what) => what switch
    {
        Seen.Animal => 6f,
        Seen.Body => 60f,
        Seen.Food => 300f,
        _ => 1200f,
    };

    public ReadOnlySpan<Entry> All => entries.AsSpan(0, count);

    public void Take(IPerception eyes)
    {
        float now = eyes.Now;
        foreach (var s in eyes.InView) Note(s, now);
        // Forget what has faded, and what should be in view again but is not (it went away).
        for (int i = count - 1; i >= 0; i--)
        {
            ref var e = ref entries[i];
            if (now - e.SeenAt > Keeps(e.What) || e.SeenAt < now && e.What is Seen.Animal or Seen.Body && LookedAtAndGone(e, eyes))
                entries[i] = entries[--count];
        }
    }

    // Close by and in front of the camera, yet not in this look: it has moved off, or it is gone.
    static bool LookedAtAndGone(in Entry e, IPerception eyes)
    {
        var off = MathX.Flat(e.At - eyes.Self);
        if (off.LengthSquared() > 6f * 6f) return false;
        float camAngle = MathF.Abs(MathX.DeltaAngle(eyes.CameraYaw, MathX.YawOf(off)));
        return camAngle < 20f;
    }

    void Note(in Sighting s, float now)
    {
        int at = -1;
        for (int i = 0; i < count; i++) if (entries[i].Id == s.Id) { at = i; break; }
        if (at < 0)
        {
            if (count < Capacity) at = count++;
            else
            {
                at = 0;
                for (int i = 1; i < count; i++) if (entries[i].SeenAt < entries[at].SeenAt) at = i;
            }
        }
        // A kind told once is remembered while it stays in sight, even when it is small again.
        string species = s.Species.Length > 0 || entries[at].Id != s.Id ? s.Species : entries[at].Species;
        entries[at] = new Entry { Id = s.Id, What = s.What, Species = species ?? "", At = s.At, SeenAt = now, Big = s.Big, Tiny = s.Tiny };
    }

    public void Forget(int id)
    {
        for (int i = 0; i < count; i++)
            if (entries[i].Id == id) { entries[i] = entries[--count]; return; }
    }

    /// <summary>The nearest remembered thing of a sort (and kind, "" for any), not on the ignore list.</summary>
    public bool Nearest(Seen what, string kind, Vector3 from, out Entry found, IgnoreList? ignore = null, bool smallOnly = false, bool tinyOnly = false)
    {
        found = default;
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (e.What != what || kind.Length > 0 && e.Species != kind || ignore != null && ignore.Has(e.Id)) continue;
            if (smallOnly && e.Big || tinyOnly && !e.Tiny) continue;
            float d = Vector3.DistanceSquared(MathX.Flat(e.At), MathX.Flat(from));
            if (d < best) { best = d; found = e; }
        }
        return best < float.MaxValue;
    }

    public void Clear() => count = 0;
}

/// <summary>Things given up on for a while (a chase that went nowhere, a body it could not get to).</summary>
public sealed class IgnoreList
{
    readonly int[] ids = new int[32];
    readonly float[] until = new float[32];
    int next;
    float now;

    public void Tick(float t) => now = t;

    public void Add(int id, float seconds)
    {
        ids[next] = id;
        until[next] = now + seconds;
        next = (next + 1) % ids.Length;
    }

    public bool Has(int id)
    {
        for (int i = 0; i < ids.Length; i++) if (ids[i] == id && until[i] > now) return true;
        return false;
    }
}
