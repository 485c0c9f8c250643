namespace Tallgrass.Bots.Novice;

/// <summary>
/// How the novice looks for small game it has not found yet, as a person told "catch a mouse" does: back to where
/// it last glimpsed something small, else out in a loop that widens round where it began (a stalker crouched),
/// never standing still;
/// a way that gets nowhere (a rock, the water) it backs out of and tries another.
/// </summary>
public sealed partial class NoviceMind
{
    /// <summary>How long a glimpse of something small keeps drawing it back, in seconds.</summary>
    public const float GlimpseKept = 60f;
    const int MaxGlimpses = 8;
    readonly Vector3[] glimpseAt = new Vector3[MaxGlimpses];
    readonly float[] glimpseTime = new float[MaxGlimpses];
    int glimpses;

    Vector3 loopCentre;
    bool looping;
    float loopTurned, lastRadial;

    /// <summary>Notes where something small (and not of a kind it was not after) showed in this look.</summary>
    void NoteGlimpses(string kind)
    {
        foreach (var s in eyes.InView)
        {
            if (s.What != Seen.Animal || s.Big || !s.Tiny || s.Species.Length > 0 && s.Species != kind) continue;
            int at = -1;
            for (int i = 0; i < glimpses; i++)
                if (Vector3.DistanceSquared(MathX.Flat(glimpseAt[i]), MathX.Flat(s.At)) < 4f * 4f) { at = i; break; }
            if (at < 0)
            {
                if (glimpses < MaxGlimpses) at = glimpses++;
                else { at = 0; for (int i = 1; i < glimpses; i++) if (glimpseTime[i] < glimpseTime[at]) at = i; }
            }
            glimpseAt[at] = s.At;
            glimpseTime[at] = eyes.Now;
        }
    }

    void DropGlimpse(int i)
    {
        glimpses--;
        glimpseAt[i] = glimpseAt[glimpses];
        glimpseTime[i] = glimpseTime[glimpses];
    }

    /// <summary>Nothing of the kind in mind: goes where small game may be. Always has somewhere to go.</summary>
    bool SearchForSmall()
    {
        var e = eyes;
        for (int i = glimpses - 1; i >= 0; i--)
            if (e.Now - glimpseTime[i] > GlimpseKept) DropGlimpse(i);
        int near = -1;
        float best = float.MaxValue;
        for (int i = 0; i < glimpses; i++)
        {
            float d = Distance(glimpseAt[i]);
            if (d < best) { best = d; near = i; }
        }
        // Been there and nothing showed: that one is done with.
        if (near >= 0 && best < 2.5f) { DropGlimpse(near); near = -1; }
        if (near >= 0 && !Blocked())
        {
            Doing = "where it was";
            crouch = !Charges && best < StalkDistance;
            GoTo(glimpseAt[near], 2f);
            return true;
        }
        // A stalker creeps through the grass: slower, but what is there stays put to be seen, not dashing off unseen.
        crouch = !Charges;
        Loop();
        return true;
    }

    float backOffUntil, backOffYaw;
    Vector3 progressAt;
    float progressSince = float.NaN;

    /// <summary>Whether the way has been blocked (keys down, hardly a step made in a few seconds); then it backs off a moment.</summary>
    bool Blocked()
    {
        var e = eyes;
        if (e.Now < backOffUntil) return true;
        if (float.IsNaN(held) || float.IsNaN(progressSince) || Distance(progressAt) > 1.5f)
        {
            progressAt = e.Self;
            progressSince = e.Now;
            return false;
        }
        if (e.Now - progressSince < 3f) return false;
        // A rock or the water in the way: turn about, a little to one side, and go that way for a few seconds.
        backOffYaw = e.SelfYaw + 180f + (float)(random.NextDouble() * 120.0 - 60.0);
        backOffUntil = e.Now + 2.5f;
        progressSince = float.NaN;
        looping = false;
        return true;
    }

    /// <summary>Round where it started, a little further out each time round.</summary>
    void Loop()
    {
        var e = eyes;
        Doing = "search";
        if (Blocked()) { RunWorldYaw(backOffYaw); return; }
        if (!looping)
        {
            // The ring starts here, the way the camera looks.
            looping = true;
            loopCentre = e.Self - Ahead(e.CameraYaw - 90f) * 6f;
            lastRadial = float.NaN;
        }
        var off = MathX.Flat(e.Self - loopCentre);
        float r = off.Length();
        float radial = MathX.YawOf(off);
        if (!float.IsNaN(lastRadial)) loopTurned += MathF.Abs(MathX.DeltaAngle(lastRadial, radial));
        lastRadial = radial;
        // The ring widens by about its own spacing each time round (12 m, then 24...), to about where the view reaches.
        float want = MathF.Min(12f + loopTurned / 360f * 12f, 60f);
        // Along the ring, bent in or out by how far off it it is.
        float bend = Math.Clamp((r - want) * 6f, -60f, 60f);
        RunWorldYaw(radial + 90f + bend);
    }

    static Vector3 Ahead(float yaw)
    {
        float a = yaw * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }
}
