namespace Tallgrass.SoundGen;

public enum Wave { Sine, Saw, Square, Triangle }

/// <summary>A mono buffer and the few generators the game's clips are made of: tones, filtered noise, voices.</summary>
public sealed class Synth
{
    public const int Rate = Wav.Rate;
    public readonly double[] Buf;
    ulong state;

    public Synth(double seconds, int seed)
    {
        Buf = new double[(int)(seconds * Rate)];
        state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;
        if (state == 0) state = 1;
    }

    public double Seconds => Buf.Length / (double)Rate;

    /// <summary>White noise in [-1, 1].</summary>
    public double Noise()
    {
        state ^= state << 13; state ^= state >> 7; state ^= state << 17;
        return (state >> 11) * (2.0 / (1UL << 53)) - 1.0;
    }

    public double Random01() => (Noise() + 1) * 0.5;

    static double Osc(Wave w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => DMath.Sin(p * DMath.Tau),
            Wave.Saw => 2 * p - 1,
            Wave.Square => p < 0.5 ? 1 : -1,
            _ => 1 - 4 * Math.Abs(p - 0.5),
        };
    }

    int Index(double t) => (int)(t * Rate);

    /// <summary>A tone whose frequency and amplitude follow functions of u (0..1 over its length).</summary>
    public void Tone(double start, double dur, Func<double, double> freq, Func<double, double> amp, Wave wave = Wave.Sine, double gain = 1)
    {
        int i0 = Index(start), n = Index(dur);
        double phase = 0;
        for (int i = 0; i < n && i0 + i < Buf.Length; i++)
        {
            double u = i / (double)n;
            phase += freq(u) / Rate;
            Buf[i0 + i] += gain * amp(u) * Osc(wave, phase);
        }
    }

    /// <summary>Noise through a resonant band (state-variable filter); centre and width follow u.</summary>
    public void NoiseBand(double start, double dur, Func<double, double> centre, Func<double, double> amp, double q = 1.0, double gain = 1, bool lowpass = false)
    {
        int i0 = Index(start), n = Index(dur);
        var f = new Svf();
        for (int i = 0; i < n && i0 + i < Buf.Length; i++)
        {
            double u = i / (double)n;
            f.Tune(centre(u), q);
            double y = f.Step(Noise());
            Buf[i0 + i] += gain * amp(u) * (lowpass ? f.Low : y);
        }
    }

    /// <summary>
    /// An animal or human voice: a buzzing source at pitch f0 (with vibrato and roughness) shaped by formant bands.
    /// <paramref name="breath"/> mixes in noise; <paramref name="growl"/> adds a fast amplitude flutter.
    /// </summary>
    public void Voice(double start, double dur, Func<double, double> f0, Func<double, double> amp, double[] formants,
        double breath = 0.15, double growl = 0, double growlRate = 28, double vibrato = 0.01, double gain = 1, Wave source = Wave.Saw)
    {
        int i0 = Index(start), n = Index(dur);
        var bands = new Svf[formants.Length];
        for (int k = 0; k < bands.Length; k++) { bands[k] = new Svf(); bands[k].Tune(formants[k], 4.5); }
        double phase = 0, vib = 0, flutter = 0;
        double rough = 0;
        for (int i = 0; i < n && i0 + i < Buf.Length; i++)
        {
            double u = i / (double)n;
            vib += 5.5 / Rate;
            flutter += growlRate / Rate;
            rough += (Noise() - rough) * 0.02;
            double f = f0(u) * (1 + vibrato * DMath.Sin(vib * DMath.Tau) + 0.04 * growl * rough);
            phase += f / Rate;
            double src = Osc(source, phase) * (1 - breath) + Noise() * breath;
            if (growl > 0) src *= 1 - growl * 0.5 * (1 + DMath.Sin(flutter * DMath.Tau));
            double y = 0;
            for (int k = 0; k < bands.Length; k++) y += bands[k].Step(src) / (k + 1);
            Buf[i0 + i] += gain * amp(u) * y;
        }
    }

    /// <summary>A thud: a falling sine under a short noise burst (steps, impacts).</summary>
    public void Thump(double start, double freq, double dur, double gain = 1, double noiseCentre = 900)
    {
        Tone(start, dur, u => freq * (1.4 - 0.6 * u), u => Decay(u, 6), Wave.Sine, gain);
        NoiseBand(start, dur * 0.8, _ => noiseCentre, u => Decay(u, 9), 0.8, gain * 0.8);
    }

    public void Scale(double k) { for (int i = 0; i < Buf.Length; i++) Buf[i] *= k; }

    /// <summary>Scales to a peak, then fades the last few milliseconds so clips never end on a click.</summary>
    public double[] Finish(double peak = 0.85)
    {
        double max = 0;
        foreach (var v in Buf) max = Math.Max(max, Math.Abs(v));
        if (max > 0) Scale(peak / max);
        int fade = Math.Min(Buf.Length, Rate / 200);
        for (int i = 0; i < fade; i++)
        {
            Buf[Buf.Length - 1 - i] *= i / (double)fade;
            Buf[i] *= Math.Min(1.0, i / (Rate / 2000.0));
        }
        return Buf;
    }

    /// <summary>Removes the lowest rumble and any offset (a one-pole high-pass).</summary>
    public void HighPass(double cutoff)
    {
        double rc = 1 / (DMath.Tau * cutoff), dt = 1.0 / Rate, a = rc / (rc + dt);
        double prevX = 0, prevY = 0;
        for (int i = 0; i < Buf.Length; i++)
        {
            double x = Buf[i];
            double y = a * (prevY + x - prevX);
            prevX = x; prevY = y;
            Buf[i] = y;
        }
    }

    public void LowPass(double cutoff)
    {
        double dt = 1.0 / Rate, rc = 1 / (DMath.Tau * cutoff), a = dt / (rc + dt);
        double y = 0;
        for (int i = 0; i < Buf.Length; i++) { y += a * (Buf[i] - y); Buf[i] = y; }
    }

    /// <summary>exp(-k u): a plucked decay over the length.</summary>
    public static double Decay(double u, double k) => DMath.Exp(-k * u);
    /// <summary>Rises over <paramref name="attack"/> (fraction of the length), then decays.</summary>
    public static double AD(double u, double attack, double k) => u < attack ? u / attack : DMath.Exp(-k * (u - attack));
    /// <summary>A smooth swell and fade: sin(pi u)^p.</summary>
    public static double Hump(double u, int p = 1)
    {
        double s = Math.Max(0, DMath.Sin(Math.PI * u)), r = 1;
        for (int i = 0; i < p; i++) r *= s;
        return r;
    }
    public static double Lerp(double a, double b, double u) => a + (b - a) * u;

    /// <summary>Chamberlin state-variable filter.</summary>
    sealed class Svf
    {
        double low, band, f, damp;
        public double Low => low;
        public void Tune(double centre, double q)
        {
            // Run at twice the rate (two passes a sample) so high bands stay stable.
            centre = Math.Clamp(centre, 20, Rate * 0.45);
            f = 2 * DMath.Sin(Math.PI * centre / (2.0 * Rate));
            damp = 1 / Math.Max(0.5, q);
        }
        public double Step(double x)
        {
            for (int pass = 0; pass < 2; pass++)
            {
                low += f * band;
                double high = x - low - damp * band;
                band += f * high;
            }
            if (double.IsNaN(band) || Math.Abs(band) > 1e6) { band = 0; low = 0; }
            return band;
        }
    }
}
