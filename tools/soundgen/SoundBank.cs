/*
 * Builds a table of clip names and recipes, then turns it into WAV files. All pairs each name with
 * a function that makes the samples, so nothing is synthesised until WriteAll calls it, encodes
 * the result and saves it. Each recipe creates its own seeded Synth, mixes tones, noise, thumps or
 * voices into it at chosen times, filters if needed and ends with Finish, which returns the
 * samples. Animal calls go through Animal, which picks a recipe from the species' voice row and
 * shapes it by action. Ambience clips join the table, while music is written separately because it
 * has its own sample rate.
 */
using Tallgrass.World.Content;
using static Tallgrass.SoundGen.Synth;

namespace Tallgrass.SoundGen;

/// <summary>Every clip of the game, by name, with the recipe that makes it. Seeds are fixed per clip.</summary>
public static class SoundBank
{
    /// <summary>The kinds of the species table with a voice: each has its own attack, hit and death sounds ("zebra_attack", ...).</summary>
    public static IEnumerable<AnimalRow> Voiced => AnimalTable.All.Where(s => s.Voice != null);

    /// <summary>
    /// Names become file names, so they must be unique: a repeated one would overwrite the earlier
    /// clip on disk.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<double[]> Make)> All()
    {
        // The player's own attack and hurt calls are its species' voice with seeds of their own.
        var player = AnimalTable.Player.Voice ?? throw new InvalidOperationException($"the player's species {AnimalTable.Player.Key} has no voice");
        var list = new List<(string, Func<double[]>)>
        {
            ("event", Event),
            ("BtnDown", ButtonDown),
            ("deny", Deny),
            ("jump", Jump),
            ("attack", () => Animal(player, "attack", 901)),
            ("eat", Eat),
            ("drink", Drink),
            ("steps", StepsLoop),
            ("motion", MotionLoop),
            ("air", AirLoop),
            ("hurt", () => Animal(player, "hit", 905)),
            ("sleep", Sleep),
            ("coins", Coins),
            ("wheel", Wheel),
            ("bird", Bird),
            ("levelup", LevelUp),
        };
        for (int i = 1; i <= 4; i++)
        {
            // The makers run after this loop has ended, and a for variable is shared by the
            // lambdas that capture it. Without the copy all four steps would be built with i at 5.
            int v = i;
            list.Add(($"step{v}", () => Step(v)));
        }
        foreach (var k in Voiced)
        {
            int seed = k.Voice!.Seed;
            foreach (var action in (string[])["attack", "hit", "death"])
            {
                // The seed is copied before it moves on, since the lambda would otherwise see its
                // final value. A voice with seed 100 gives attack 100, hit 101 and death 102, so
                // reordering the actions changes the sounds.
                int s = seed++;
                var v = k.Voice;
                string a = action;
                list.Add(($"{k.Key.ToLowerInvariant()}_{a}", () => Animal(v, a, s)));
            }
        }
        list.AddRange(AmbienceSounds.All());
        return list;
    }

    /// <summary>Writes every clip as name.wav into the folder; returns the files written.</summary>
    public static List<string> WriteAll(string folder)
    {
        // Creates missing parent folders too and does nothing if the folder exists. Files already
        // there under other names are left alone.
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        void Write(string name, byte[] wav)
        {
            string path = Path.Combine(folder, name + ".wav");
            File.WriteAllBytes(path, wav);
            files.Add(path);
        }
        foreach (var (name, make) in All()) Write(name, Wav.Encode(make()));
        // Music is made at 11025 samples a second, so that rate goes to the encoder; a header with
        // another rate would change its speed and pitch.
        foreach (var (name, make) in MusicSounds.All()) Write(name, Wav.Encode(make(), MusicSounds.Rate));
        return files;
    }

    #region Interface and player
    static double[] Event()
    {
        // A bright rising arpeggio: reward chime.
        var s = new Synth(0.9, 1);
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = notes[i];
            // Each note is shortened by its own delay so that all four end together at 0.8 s: the
            // last starts at 0.27 and lasts 0.53.
            s.Tone(i * 0.09, 0.8 - i * 0.09, _ => f, u => AD(u, 0.01, 5), Wave.Sine, 0.6);
            // The upper partials sit slightly off whole multiples, so they beat against other
            // notes: 523.25 * 2.01 is about 1051.7 Hz, some 5 Hz from the top note.
            s.Tone(i * 0.09, 0.5, _ => f * 2.01, u => AD(u, 0.01, 9), Wave.Sine, 0.18);
            s.Tone(i * 0.09, 0.3, _ => f * 3.02, u => AD(u, 0.01, 14), Wave.Triangle, 0.08);
        }
        return s.Finish(0.8);
    }

    static double[] LevelUp()
    {
        var s = new Synth(1.1, 2);
        double[] notes = [392, 523.25, 659.25, 783.99, 1046.5];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = notes[i];
            // As in Event, later notes are shorter so they end together, here at 1.0 s, inside the
            // 1.1 s buffer.
            s.Tone(i * 0.07, 1.0 - i * 0.07, _ => f, u => AD(u, 0.02, 4), Wave.Triangle, 0.5);
            s.Tone(i * 0.07, 0.6, _ => f * 2, u => AD(u, 0.02, 8), Wave.Sine, 0.2);
        }
        return s.Finish(0.8);
    }

    /// <summary>
    /// A 12 ms burst of noise gives the click its edge, over a tone dropping from 1400 to 900 Hz.
    /// </summary>
    static double[] ButtonDown()
    {
        var s = new Synth(0.09, 3);
        s.Tone(0, 0.08, u => 1400 - 500 * u, u => Decay(u, 7), Wave.Sine, 0.8);
        s.NoiseBand(0, 0.012, _ => 3500, u => 1 - u, 1.2, 0.5);
        return s.Finish(0.7);
    }

    static double[] Deny()
    {
        // Two short low notes, the second lower: "no", for a press that cannot act.
        var s = new Synth(0.3, 4);
        s.Tone(0, 0.11, _ => 330, u => AD(u, 0.05, 4), Wave.Square, 0.35);
        s.Tone(0.13, 0.15, u => 247 - 20 * u, u => AD(u, 0.05, 4), Wave.Square, 0.35);
        s.HighPass(120);
        return s.Finish(0.55);
    }

    static double[] Step(int variant)
    {
        // A soft paw on grass: a low thud and a brush of leaves.
        var s = new Synth(0.22, 10 + variant);
        // The variant raises both thud and brush, so the four steps differ by more than their
        // seeds: the thud goes from 79 Hz for variant 1 to 106 Hz for variant 4.
        s.Thump(0.0, 70 + variant * 9, 0.12, 0.9, 500 + 120 * variant);
        s.NoiseBand(0.01, 0.18, u => 2400 + 900 * variant - 1200 * u, u => AD(u, 0.1, 6), 0.7, 0.35);
        s.HighPass(40);
        return s.Finish(0.6);
    }

    static double[] StepsLoop()
    {
        // Four footfalls spread over one second: loops under the walk, its pitch following the speed.
        var s = new Synth(1.0, 20);
        // Steps are 0.25 s apart, and the wrap from 0.77 to the next round's 0.02 is 0.25 s as
        // well, so the gait stays even. The last brush ends at 0.94, before the seam.
        double[] at = [0.02, 0.27, 0.52, 0.77];
        for (int i = 0; i < at.Length; i++)
        {
            s.Thump(at[i], 68 + 6 * (i % 2), 0.12, i % 2 == 0 ? 0.9 : 0.75, 600 + 150 * i);
            int k = i;
            s.NoiseBand(at[i] + 0.01, 0.16, u => 2600 + 300 * k - 1200 * u, u => AD(u, 0.1, 6), 0.7, 0.3);
        }
        s.HighPass(40);
        return s.Finish(0.55);
    }

    static double[] MotionLoop()
    {
        // Grass brushing against the body while moving: a soft swish rising and falling twice a second.
        var s = new Synth(1.0, 21);
        // Both sines make two whole turns in the clip, so brightness and level are the same at its
        // end as at its start. A fractional count would make them jump at the loop point.
        s.NoiseBand(0, 1.0, u => 1800 + 900 * DMath.Sin(u * DMath.Tau * 2), u => 0.55 + 0.45 * DMath.Sin(u * DMath.Tau * 2 - 1), 0.6, 0.5);
        s.LowPass(5000);
        return s.Finish(0.35);
    }

    static double[] AirLoop()
    {
        var s = new Synth(1.0, 22);
        // One whole turn of the sine brings the filter back to 500 Hz at the seam, after swinging
        // between 250 and 750.
        s.NoiseBand(0, 1.0, u => 500 + 250 * DMath.Sin(u * DMath.Tau), _ => 1, 0.5, 0.6, lowpass: true);
        return s.Finish(0.3);
    }

    static double[] Jump()
    {
        var s = new Synth(0.45, 30);
        s.NoiseBand(0, 0.4, u => 500 + 2500 * u, u => Hump(u, 2), 1.5, 0.7);
        s.Voice(0, 0.16, u => 190 - 50 * u, u => AD(u, 0.15, 4), [500, 1100, 2400], breath: 0.5, gain: 0.6);
        return s.Finish(0.7);
    }

    static double[] Eat()
    {
        // Three crunchy bites.
        var s = new Synth(0.75, 40);
        for (int i = 0; i < 3; i++)
        {
            // Up to 20 ms of seeded delay keeps the bites from sounding mechanical. The last
            // starts by 0.48 s and is over by 0.60, within the buffer.
            double t = i * 0.23 + 0.02 * s.Random01();
            s.NoiseBand(t, 0.12, u => 1400 - 500 * u, u => AD(u, 0.05, 7), 1.4, 0.9);
            s.NoiseBand(t + 0.01, 0.07, _ => 4200, u => Decay(u, 10), 1.0, 0.4);
            s.Thump(t, 110, 0.08, 0.4);
        }
        return s.Finish(0.7);
    }

    static double[] Drink()
    {
        // Lapping: quick bloops rising in pitch.
        var s = new Synth(0.8, 50);
        for (int i = 0; i < 4; i++)
        {
            double t = i * 0.19;
            double f = 320 + 60 * i;
            // Squaring u holds the pitch low at first and then lets it shoot up; the first lap
            // goes from 320 to 1020 Hz.
            s.Tone(t, 0.09, u => f + 700 * u * u, u => Hump(u, 1), Wave.Sine, 0.8);
            s.NoiseBand(t, 0.06, _ => 2500, u => Decay(u, 8), 2.0, 0.15);
        }
        return s.Finish(0.65);
    }

    static double[] Sleep()
    {
        // A slow purring breath in, out.
        var s = new Synth(1.6, 55);
        s.Voice(0, 0.7, _ => 45, u => Hump(u, 1), [300, 900], breath: 0.6, growl: 0.8, growlRate: 22, gain: 0.6);
        s.NoiseBand(0.8, 0.75, u => 700 - 200 * u, u => Hump(u, 1), 0.7, 0.5);
        return s.Finish(0.45);
    }

    static double[] Coins()
    {
        var s = new Synth(0.9, 60);
        for (int i = 0; i < 6; i++)
        {
            double t = i * 0.08 + 0.03 * s.Random01();
            double f = 2100 + 900 * s.Random01();
            s.Tone(t, 0.35, _ => f, u => Decay(u, 9), Wave.Sine, 0.4);
            // A partial at 2.76 times the base is far from a whole multiple, which makes the ring
            // metallic instead of a musical note.
            s.Tone(t, 0.25, _ => f * 2.76, u => Decay(u, 14), Wave.Sine, 0.15);
        }
        return s.Finish(0.7);
    }

    static double[] Wheel()
    {
        // Ratchet clicks at a steady rate; loops while the wheel spins, its pitch following the spin.
        var s = new Synth(0.5, 61);
        for (int i = 0; i < 6; i++)
        {
            // Six clicks a twelfth of a second apart fill exactly 0.5 s, so the next round's first
            // click lands on the beat. Change the count, spacing and clip length together.
            double t = i / 12.0;
            s.NoiseBand(t, 0.02, _ => 3000, u => Decay(u, 6), 2.0, 0.8);
            s.Tone(t, 0.03, _ => 900, u => Decay(u, 8), Wave.Triangle, 0.3);
        }
        return s.Finish(0.6);
    }

    static double[] Bird()
    {
        var s = new Synth(0.7, 62);
        for (int i = 0; i < 3; i++)
        {
            double t = i * 0.2;
            double f = 2600 + 500 * i;
            // The half sine is zero at both ends, so each chirp arches up by 1400 Hz and returns
            // to its base; the first goes 2600, 4000, 2600.
            s.Tone(t, 0.12, u => f + 1400 * DMath.Sin(u * Math.PI), u => Hump(u, 1), Wave.Sine, 0.6);
        }
        return s.Finish(0.5);
    }
    #endregion

    #region Animals
    /// <summary>
    /// The action must be "attack", "hit" or "death": the clip length and the switch below both
    /// depend on it, and the default branch plays the death call.
    /// </summary>
    static double[] Animal(AnimalVoice v, string action, int seed)
    {
        switch (v.Recipe)
        {
            case VoiceRecipe.Hiss: return Snake(action, seed);
            // Here Pitch is a multiplier on a built-in squeak, whereas the shared path below uses
            // it as a frequency in hertz. Hiss and trumpet do not use it at all.
            case VoiceRecipe.Squeak: return Squeak(action, seed, v.Pitch);
            case VoiceRecipe.Trumpet: return Elephant(action, seed);
        }
        // Pitch, formants, breathiness and growl from the kind's row, then a contour per action.
        (double f0, double[] formants, double breath, double growl) = (v.Pitch, v.Formants, v.Breath, v.Growl);
        var s = new Synth(action == "death" ? 1.1 : action == "attack" ? 0.75 : 0.35, seed);
        switch (action)
        {
            case "attack":
                if (v.Attack == AttackCall.Bray)
                {
                    // Two barking brays.
                    for (int i = 0; i < 2; i++)
                        s.Voice(i * 0.3, 0.26, u => f0 * (1.1 - 0.4 * u), u => AD(u, 0.1, 3), formants, breath, growl, gain: 1);
                }
                else if (v.Attack == AttackCall.Shout)
                {
                    // The shout brings its own formants and no growl, taking only pitch and breath
                    // from the row.
                    s.Voice(0, 0.45, u => f0 * (1.0 + 0.35 * Hump(u, 1)), u => AD(u, 0.08, 2.5), [800, 1300, 2700], breath, 0, vibrato: 0.015);
                }
                else
                {
                    // Snarl: a sharp swell of growl with a bite of noise.
                    s.Voice(0, 0.7, u => f0 * (0.9 + 0.5 * Hump(u, 2)), u => AD(u, 0.12, 2.2), formants, breath, growl, growlRate: 30, vibrato: 0.02);
                    s.NoiseBand(0.0, 0.3, u => 1500 + 1500 * u, u => AD(u, 0.1, 5), 0.8, 0.35);
                }
                break;
            case "hit":
                // A yelp that starts at one and a half times the base pitch and drops to it, so
                // 200 Hz runs from 300 to 200, with the growl halved.
                s.Voice(0, 0.28, u => f0 * (1.5 - 0.5 * u), u => AD(u, 0.08, 4), formants, breath, growl * 0.5, vibrato: 0.03);
                s.Thump(0, 90, 0.1, 0.5, 1200);
                break;
            // The howl uses fixed pitch, formants and breath, so howling kinds differ only by seed
            // here.
            case "death" when v.Death == DeathCall.Howl:
                // A howl: a clear tone rising and sinking away.
                s.Voice(0, 1.05, u => 330 + 260 * Hump(u, 1) - 120 * u, u => AD(u, 0.2, 1.2) * (1 - u), [500, 1100, 2200], 0.04, 0, vibrato: 0.02, source: Wave.Triangle);
                break;
            default:
                // Death: a long call falling away.
                s.Voice(0, 1.05, u => f0 * (1.25 - 0.6 * u), u => AD(u, 0.1, 2.5) * (1 - u), formants, breath + 0.1, growl * 0.7, vibrato: 0.03);
                break;
        }
        s.HighPass(35);
        return s.Finish(action == "hit" ? 0.7 : 0.8);
    }

    /// <summary>
    /// Pitches are fixed, so kinds with this recipe differ only by seed. A square wave, rich in
    /// overtones, gives the brass formants something to shape.
    /// </summary>
    static double[] Elephant(string action, int seed)
    {
        double[] brass = [600, 1400, 2800];
        var s = new Synth(action == "hit" ? 0.4 : 1.1, seed);
        switch (action)
        {
            case "attack":
                s.Voice(0, 1.0, u => 420 + 260 * Hump(u, 1), u => AD(u, 0.15, 1.5), brass, 0.12, 0.1, vibrato: 0.03, source: Wave.Square);
                break;
            case "hit":
                s.Voice(0, 0.35, u => 500 - 150 * u, u => AD(u, 0.1, 3), brass, 0.2, 0.2, source: Wave.Square);
                break;
            default:
                s.Voice(0, 1.05, u => 380 - 220 * u, u => AD(u, 0.1, 2) * (1 - u), brass, 0.25, 0.3, vibrato: 0.04, source: Wave.Square);
                break;
        }
        s.HighPass(60);
        return s.Finish(0.75);
    }

    /// <summary>
    /// Noise alone, with no pitched voice; hit and death are told apart from the steady attack by a
    /// falling centre, 4800 to 1800 Hz for death.
    /// </summary>
    static double[] Snake(string action, int seed)
    {
        var s = new Synth(action == "death" ? 0.9 : 0.6, seed);
        switch (action)
        {
            case "attack":
                s.NoiseBand(0, 0.55, _ => 5200, u => AD(u, 0.05, 2.5), 1.2, 1);
                break;
            case "hit":
                s.NoiseBand(0, 0.25, u => 4200 - 1500 * u, u => AD(u, 0.05, 4), 1.2, 1);
                break;
            default:
                s.NoiseBand(0, 0.85, u => 4800 - 3000 * u, u => AD(u, 0.05, 2) * (1 - u), 1.0, 1);
                break;
        }
        return s.Finish(0.6);
    }

    static double[] Squeak(string action, int seed, double pitch)
    {
        var s = new Synth(action == "death" ? 0.6 : 0.35, seed);
        int n = action == "attack" ? 3 : action == "hit" ? 1 : 2;
        for (int i = 0; i < n; i++)
        {
            double t = i * 0.1;
            double f = (2600 + 500 * s.Random01()) * pitch;
            double fall = action == "death" ? 0.5 : 0.15;
            // Squeaks start 0.1 s apart. Attack and hit ones last 0.07 s and stay separate, but
            // the two death squeaks last 0.25 s, so they overlap and end at 0.35.
            s.Tone(t, action == "death" ? 0.25 : 0.07, u => f * (1 + 0.2 * Hump(u, 1) - fall * u), u => Hump(u, 1), Wave.Triangle, 0.7);
        }
        return s.Finish(0.55);
    }
    #endregion
}
