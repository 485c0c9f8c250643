namespace Tallgrass.SoundGen;

/// <summary>
/// The music: one calm loop for the menu and the land. Slow pad chords over a soft bass and a few bell notes,
/// every note laid on a ring of samples so the end runs straight into the start. The game restarts a loop on its
/// frame clock, a few milliseconds late at worst, so the loop breathes out at the seam where a gap cannot be heard.
/// Low, soft sounds only: 11025 Hz keeps the file small and loses nothing of them.
/// </summary>
public static class MusicSounds
{
    public const int Rate = 11025;
    public const double Seconds = 32;
    const double Chord = Seconds / 4;
    const double Overlap = 2.5;

    public static IReadOnlyList<(string Name, Func<double[]> Make)> All() => [("music_calm", Calm)];

    // D major colours, MIDI notes: Dadd9, Bm7, Gmaj7, A6sus.
    static readonly int[][] Chords = [[50, 57, 62, 64, 69], [47, 54, 59, 62, 66], [43, 50, 55, 59, 62], [45, 52, 57, 59, 64]];
    // The bells sing from the D major pentatonic, high and sparse.
    static readonly int[] BellNotes = [74, 76, 78, 81, 83, 86];

    static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    public static double[] Calm()
    {
        var ring = new double[(int)(Seconds * Rate)];
        for (int c = 0; c < Chords.Length; c++)
        {
            double start = c * Chord - Overlap / 2, length = Chord + Overlap;
            foreach (int note in Chords[c]) Pad(ring, start, length, Hz(note), 0.16, note);
            Pad(ring, start, length, Hz(Chords[c][0] - 12), 0.3, c);
        }
        // A few bell notes, the same each time the tool runs; none in the breath at the seam.
        uint seed = 20270104;
        double Next() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216.0; }
        for (double t = 1.5; t < Seconds - 4; t += 1.0 + 2.0 * Next())
        {
            int chord = (int)(t / Chord) % Chords.Length;
            // Bells that lie in the chord of the moment, or a step off it, stay consonant.
            int pick;
            int tries = 0;
            do pick = BellNotes[(int)(Next() * BellNotes.Length)];
            while (tries++ < 4 && !Chords[chord].Any(n => (pick - n) % 12 == 0));
            Bell(ring, t, Hz(pick), 0.11 + 0.05 * Next());
        }
        // The breath: down to a tenth at the seam, back within two seconds.
        for (int i = 0; i < ring.Length; i++)
        {
            double t = i / (double)Rate, d = Math.Min(t, Seconds - t);
            ring[i] *= 1 - 0.9 * DMath.Exp(-(d / 1.1) * (d / 1.1));
        }
        double peak = ring.Max(Math.Abs);
        for (int i = 0; i < ring.Length; i++) ring[i] *= 0.5 / peak;
        return ring;
    }

    // A soft, slowly swelling note: two slightly detuned voices and a little of the octave, faded in and out.
    static void Pad(double[] ring, double start, double length, double f, double gain, int seed)
    {
        double wobble = 0.13 + 0.02 * (seed % 5);
        Lay(ring, start, length, (t, u) =>
        {
            double env = Fade(u, Overlap / length);
            double tremolo = 1 + 0.12 * DMath.Sin(DMath.Tau * wobble * t + seed);
            double v = DMath.Sin(DMath.Tau * f * 0.9985 * t) + DMath.Sin(DMath.Tau * f * 1.0015 * t + 1.3)
                + 0.25 * DMath.Sin(DMath.Tau * f * 2.001 * t + 0.7) + 0.06 * DMath.Sin(DMath.Tau * f * 3.0 * t);
            return gain * env * tremolo * v * 0.5;
        });
    }

    // A struck note with a short inharmonic shimmer, dying away over a few seconds.
    static void Bell(double[] ring, double start, double f, double gain) =>
        Lay(ring, start, 4.5, (t, u) =>
        {
            double attack = DMath.Clamp01(t / 0.012);
            double body = DMath.Sin(DMath.Tau * f * t) * DMath.Exp(-t / 1.3);
            double shimmer = 0.3 * DMath.Sin(DMath.Tau * f * 2.756 * t) * DMath.Exp(-t / 0.35);
            return gain * attack * (body + shimmer) * (1 - u * u);
        });

    // Raised-cosine ends of the given share of the note; a flat middle.
    static double Fade(double u, double edge)
    {
        if (u < edge) return 0.5 - 0.5 * DMath.Cos(Math.PI * u / edge);
        if (u > 1 - edge) return 0.5 - 0.5 * DMath.Cos(Math.PI * (1 - u) / edge);
        return 1;
    }

    // Adds a note (seconds from its start, share of its length) onto the ring, wrapping past the end to the start.
    static void Lay(double[] ring, double start, double length, Func<double, double, double> at)
    {
        int n = ring.Length, from = (int)Math.Round(start * Rate), count = (int)(length * Rate);
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)Rate;
            int k = ((from + i) % n + n) % n;
            ring[k] += at(t, i / (double)count);
        }
    }
}
