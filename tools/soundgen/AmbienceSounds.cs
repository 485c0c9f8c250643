using static Tallgrass.SoundGen.Synth;

namespace Tallgrass.SoundGen;

/// <summary>
/// The sounds of the place and the hour: loops of wind, crickets, running water and a campfire, and calls
/// (birdsong, an owl) played now and then. Loops are cross-faded onto their own start so they repeat
/// without a seam.
/// </summary>
public static class AmbienceSounds
{
    const double LoopSeconds = 1.98;
    const double Fade = 0.25;

    public static IReadOnlyList<(string Name, Func<double[]> Make)> All() =>
    [
        ("amb_wind", Wind),
        ("amb_crickets", Crickets),
        ("amb_water", Water),
        ("amb_fire", Fire),
        ("amb_birds", () => Song(301, 3200, 5)),
        ("amb_birds2", () => Song(302, 2400, 7)),
        ("amb_owl", Owl),
    ];

    /// <summary>A synth one fade longer than the loop; <see cref="Loop"/> folds the extra onto the start.</summary>
    static Synth LoopSynth(int seed) => new(LoopSeconds + Fade, seed);

    static double[] Loop(Synth s, double peak)
    {
        int n = (int)(LoopSeconds * Rate), f = s.Buf.Length - n;
        var outBuf = new double[n];
        Array.Copy(s.Buf, outBuf, n);
        for (int i = 0; i < f; i++)
        {
            double u = i / (double)f;
            outBuf[i] = s.Buf[i] * u + s.Buf[n + i] * (1 - u);
        }
        double max = 0;
        foreach (var v in outBuf) max = Math.Max(max, Math.Abs(v));
        if (max > 0) for (int i = 0; i < n; i++) outBuf[i] *= peak / max;
        return outBuf;
    }

    static double[] Wind()
    {
        var s = LoopSynth(401);
        double len = s.Seconds;
        s.NoiseBand(0, len, u => 380 + 160 * DMath.Sin(u * DMath.Tau * 1.1), u => 0.7 + 0.3 * DMath.Sin(u * DMath.Tau * 0.9 + 1), 0.45, 0.8, lowpass: true);
        s.NoiseBand(0, len, u => 900 + 300 * DMath.Sin(u * DMath.Tau * 1.7 + 2), u => 0.35 + 0.25 * DMath.Sin(u * DMath.Tau * 1.3), 1.5, 0.25);
        s.HighPass(60);
        return Loop(s, 0.6);
    }

    static double[] Crickets()
    {
        var s = LoopSynth(402);
        // Two crickets: bursts of three or four quick pulses near 4.6 and 5.3 kHz, out of step with each other.
        (double f, double period, int pulses, double offset)[] singers = [(4600, 0.45, 3, 0.0), (5300, 0.62, 4, 0.21)];
        foreach (var (f, period, pulses, offset) in singers)
            for (double t = offset; t < s.Seconds; t += period)
                for (int p = 0; p < pulses; p++)
                    s.Tone(t + p * 0.028, 0.02, _ => f, u => Hump(u, 1), Wave.Sine, 0.5);
        return Loop(s, 0.5);
    }

    static double[] Water()
    {
        var s = LoopSynth(403);
        double len = s.Seconds;
        // A bed of rushing water and, over it, small bubbles rising in pitch.
        s.NoiseBand(0, len, _ => 700, _ => 1, 0.6, 0.35);
        s.NoiseBand(0, len, _ => 2600, _ => 1, 1.2, 0.12);
        for (int i = 0; i < 46; i++)
        {
            double t = s.Random01() * (len - 0.06);
            double f = 500 + 900 * s.Random01();
            s.Tone(t, 0.03 + 0.03 * s.Random01(), u => f * (1 + 0.8 * u), u => Hump(u, 2), Wave.Sine, 0.25 + 0.2 * s.Random01());
        }
        s.HighPass(90);
        return Loop(s, 0.55);
    }

    static double[] Fire()
    {
        var s = LoopSynth(404);
        double len = s.Seconds;
        // A low roar of burning wood, and the crackle: sharp clicks, some in quick little runs.
        s.NoiseBand(0, len, u => 260 + 60 * DMath.Sin(u * DMath.Tau * 2.3), u => 0.8 + 0.2 * DMath.Sin(u * DMath.Tau * 3.1), 0.5, 0.55, lowpass: true);
        for (int i = 0; i < 34; i++)
        {
            double t = s.Random01() * (len - 0.05);
            int run = s.Random01() < 0.3 ? 3 : 1;
            for (int r = 0; r < run; r++)
            {
                double c = 1800 + 2600 * s.Random01();
                s.NoiseBand(t + r * 0.018, 0.012 + 0.01 * s.Random01(), _ => c, u => Decay(u, 5), 1.5, 0.6 + 0.6 * s.Random01());
            }
        }
        s.HighPass(50);
        return Loop(s, 0.6);
    }

    static double[] Song(int seed, double pitch, int notes)
    {
        // A short phrase: whistled notes that swoop, then a trill.
        var s = new Synth(1.6, seed);
        double t = 0.02;
        for (int i = 0; i < notes; i++)
        {
            double f = pitch * (0.85 + 0.4 * s.Random01());
            double sweep = (s.Random01() - 0.4) * 900;
            double dur = 0.06 + 0.07 * s.Random01();
            s.Tone(t, dur, u => f + sweep * u, u => Hump(u, 1), Wave.Sine, 0.6);
            t += dur + 0.03 + 0.05 * s.Random01();
        }
        double trill = pitch * 1.3;
        for (int i = 0; i < 8 && t < 1.5; i++, t += 0.045)
            s.Tone(t, 0.035, u => trill - 300 * u, u => Hump(u, 1), Wave.Sine, 0.45);
        return s.Finish(0.5);
    }

    static double[] Owl()
    {
        // Hoo ... hoo-hoo: soft, low, breathy.
        var s = new Synth(1.7, 405);
        double[] at = [0.05, 0.75, 1.05];
        double[] len = [0.45, 0.22, 0.5];
        for (int i = 0; i < at.Length; i++)
        {
            double l = len[i];
            s.Voice(at[i], l, u => 370 - 40 * u + 25 * Hump(u, 1), u => AD(u, 0.25, 2.5), [380, 760], breath: 0.25, gain: 0.8, source: Wave.Triangle);
        }
        s.LowPass(1400);
        return s.Finish(0.5);
    }
}
