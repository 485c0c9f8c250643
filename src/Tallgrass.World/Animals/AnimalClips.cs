/*
 * Generates animation clips from an animal's measurements instead of loading them. For looks up
 * the shape, Make picks the builder for its body plan, and the finished set is cached by key and
 * shared. A builder describes each moving node as functions of time on a Maker, whose Build
 * samples them into keyframed curves. Walking and running of legged kinds rest on Stride, Period,
 * Amplitude and LegCycle, which together tie foot movement to travel speed. Each builder has to
 * fill the same eleven names, because the state machines fetch them without checking.
 */
using Tallgrass.World.Content;
using Tallgrass.Engine.Animation;

namespace Tallgrass.World.Animals;

/// <summary>
/// Procedural clips for each kind: "Idle", "Idle2", "Idle3", "Walk", "Run", "Attack", "Eat", "Jump", "Hit",
/// "Death", "Sleep". Gaits are cut so that at playback speed 1 the feet travel at the kind's walking or
/// running speed (stride length × steps per second = speed), so they do not slide.
/// Attacks carry the event <see cref="AttackEvent"/> at the moment of the blow.
/// </summary>
public static class AnimalClips
{
    /// <summary>
    /// The quadruped, biped and serpent attacks place this event at the same "hit" time that shapes
    /// their poses, so moving one moves the other.
    /// </summary>
    public const string AttackEvent = "AE_Hit";
    /// <summary>Fraction of a stride a foot is on the ground.</summary>
    const float WalkDuty = 0.62f, RunDuty = 0.36f;

    /// <summary>
    /// The cached sets and their clips are shared by each caller that asks for the key, so they
    /// must be treated as read-only.
    /// </summary>
    static readonly Dictionary<string, IReadOnlyDictionary<string, Clip>> cache = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>The clips of a species (by its key in the species table).</summary>
    public static IReadOnlyDictionary<string, Clip> For(string key)
    {
        // Holding the lock while building means a kind is made once even if several threads ask
        // together. The animator caches call in here with their own lock held, so nothing below
        // may ask them for a machine.
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var set))
                cache[key] = set = Make(AnimalTable.Get(key).Shape);
            return set;
        }
    }

    /// <summary>Stride length (m) of the walk or run of a kind: one full cycle of each foot.</summary>
    public static float Stride(AnimalShape s, bool run)
    {
        // Legged kinds step in proportion to leg length: a quadruped with legs of 0.5 walks with a
        // stride of 0.75 and runs with 1.6, or 1.1 if heavy. The floor of 0.08 keeps very short
        // legs from giving a vanishing stride. Other plans use half the body length.
        float natural = s.Plan switch
        {
            BodyPlan.Biped => s.LegLength * (run ? 2.6f : 1.45f),
            BodyPlan.Quadruped => MathF.Max(0.08f, s.LegLength * (run ? (Heavy(s) ? 2.2f : 3.2f) : 1.5f)),
            _ => s.BodyLength * 0.5f,
        };
        // Small quick animals would patter faster than the eye (or the frame rate) can follow; lengthen their stride.
        float speed = run ? s.RunSpeed : s.WalkSpeed;
        // With legs of 0.2 and a run of 6 units per second the natural stride is 0.64, over nine
        // strides a second. Dividing 6 by the limit of 5 gives 1.2 instead, so one stride takes
        // 0.2 seconds.
        return MathF.Max(natural, speed / (run ? MaxRunSteps : MaxWalkSteps));
    }

    /// <summary>Most strides per second a gait is cut for.</summary>
    const float MaxWalkSteps = 3.5f, MaxRunSteps = 5f;

    /// <summary>Seconds of one stride at the kind's own speed.</summary>
    public static float Period(AnimalShape s, bool run) => Stride(s, run) / (run ? s.RunSpeed : s.WalkSpeed);

    static bool Heavy(AnimalShape s) => s.Heavy;

    /// <summary>
    /// A plan not named here gets the bird set.
    /// </summary>
    static IReadOnlyDictionary<string, Clip> Make(AnimalShape s) => s.Plan switch
    {
        BodyPlan.Quadruped => Quadruped(s),
        BodyPlan.Biped => Biped(s),
        BodyPlan.Serpent => Serpent(s),
        _ => Bird(s),
    };

    #region Clip making
    /// <summary>Collects functions of time per node and channel, then samples them into one clip.</summary>
    sealed class Maker
    {
        /// <summary>
        /// Nodes are keyed by name, each with three slots: pitch, yaw and roll in the rotation
        /// table, X, Y and Z in the position table. An empty slot means the clip has no curve for
        /// that channel.
        /// </summary>
        readonly string name;
        readonly float length;
        readonly bool loop;
        readonly int keys;
        readonly Dictionary<string, Func<float, float>?[]> rot = new(), pos = new();
        readonly List<(float, string)> events = new();

        public Maker(string name, float length, bool loop, int keys = 0)
        {
            this.name = name;
            this.length = length;
            this.loop = loop;
            // This counts intervals, not keyframes: Sample writes one key more, so that both ends
            // of the clip have one.
            this.keys = keys > 0 ? keys : loop ? 24 : 20;
        }

        /// <summary>
        /// Creates the three empty slots the first time a node is named, so the setters can be
        /// called in any order.
        /// </summary>
        Func<float, float>?[] Slot(Dictionary<string, Func<float, float>?[]> d, string path)
        {
            if (!d.TryGetValue(path, out var a)) d[path] = a = new Func<float, float>?[3];
            return a;
        }

        /// <summary>
        /// Setting a channel again replaces its earlier function; nothing is added up. Gait relies
        /// on this for the tail of sprawling kinds.
        /// </summary>
        public Maker Pitch(string path, Func<float, float> f) { Slot(rot, path)[0] = f; return this; }
        public Maker Yaw(string path, Func<float, float> f) { Slot(rot, path)[1] = f; return this; }
        public Maker Roll(string path, Func<float, float> f) { Slot(rot, path)[2] = f; return this; }
        public Maker X(string path, Func<float, float> f) { Slot(pos, path)[0] = f; return this; }
        public Maker Y(string path, Func<float, float> f) { Slot(pos, path)[1] = f; return this; }
        public Maker Z(string path, Func<float, float> f) { Slot(pos, path)[2] = f; return this; }
        public Maker Event(float time, string op) { events.Add((time, op)); return this; }

        /// <summary>
        /// Turns one function into evenly spaced keys whose tangents are measured from the function
        /// itself. For a looping clip of 3.2 seconds with 24 intervals, keys stand 0.133 apart and
        /// the slope is taken 0.033 to either side.
        /// </summary>
        Curve? Sample(Func<float, float>? f)
        {
            if (f == null) return null;
            var k = new Keyframe[keys + 1];
            float dt = length / keys, h = dt * 0.25f;
            for (int i = 0; i <= keys; i++)
            {
                float t = i * dt;
                // The last key reads the function at the full length, not wrapped to zero, so a
                // looping function has to return to its starting value there to close without a
                // step.
                float v = f(t);
                // Loops look past both ends, so the first and last key get the same slope.
                // One-shots are clamped to the clip, which makes the slope at the ends one-sided.
                float t0 = loop ? t - h : MathF.Max(0, t - h), t1 = loop ? t + h : MathF.Min(length, t + h);
                // The guard covers a clip of zero length, where both sample times coincide.
                float tan = t1 > t0 ? (f(Wrap(t1)) - f(Wrap(t0))) / (t1 - t0) : 0f;
                k[i] = new Keyframe(t, v, tan, tan);
            }
            return new Curve(CurveMode.Smooth, k);
        }

        /// <summary>
        /// C# keeps the sign in a remainder, hence the added length: -0.03 in a clip of 3.2 becomes
        /// 3.17.
        /// </summary>
        float Wrap(float t) => loop ? ((t % length) + length) % length : t;

        /// <summary>
        /// The functions are evaluated here, not when they are set, so any variable they capture
        /// must still hold the right value by now.
        /// </summary>
        public Clip Build()
        {
            var c = new Clip(name, length, loop);
            foreach (var (path, f) in rot) c.Euler(path, Sample(f[0]), Sample(f[1]), Sample(f[2]));
            foreach (var (path, f) in pos) c.Position(path, Sample(f[0]), Sample(f[1]), Sample(f[2]));
            foreach (var (t, op) in events) c.Event(t, op);
            return c;
        }
    }

    /// <summary>
    /// Floor makes this work below zero as well: -0.25 gives 0.75.
    /// </summary>
    static float Frac(float x) => x - MathF.Floor(x);
    /// <summary>
    /// The argument counts whole cycles, not radians, so t / period runs exactly once per clip.
    /// </summary>
    static float Sin01(float u) => MathF.Sin(MathF.Tau * u);
    static float Deg(float rad) => rad * 180f / MathF.PI;
    /// <summary>0→1 ease over [a, b] of t, held outside.</summary>
    static float Ease(float t, float a, float b)
    {
        // The minimum width avoids dividing by zero when a equals b, which then acts as a step. A
        // quarter of the way along, the curve has reached about 0.16; it starts and ends with zero
        // slope, so poses begin and settle softly.
        float u = Math.Clamp((t - a) / MathF.Max(b - a, 1e-4f), 0f, 1f);
        return u * u * (3f - 2f * u);
    }
    /// <summary>Up over [a, b], down over [b, c].</summary>
    static float Pulse(float t, float a, float b, float c) => t < b ? Ease(t, a, b) : 1f - Ease(t, b, c);

    /// <summary>Leg swing (degrees, positive = foot back) and knee flex for phase u of a stride.</summary>
    static (float swing, float flex) LegCycle(float u, float duty, float amp, float flexAmp)
    {
        // Phase 0 is the foot landing in front, at -amp, and phase duty is lift-off behind, at
        // +amp. The knee stays straight in between.
        if (u < duty)
        {
            // On the ground the foot moves back at constant speed: its horizontal offset is linear in time.
            float s = MathF.Sin(amp * MathF.PI / 180f);
            // Stepping the sine evenly, not the angle, is what keeps the foot's speed constant.
            // The swing is -amp at u = 0, zero at half of duty and +amp at duty.
            return (Deg(MathF.Asin(Math.Clamp(-s + 2f * s * (u / duty), -0.99f, 0.99f))), 0f);
        }
        // In the air the cosine carries the leg from +amp back to -amp, so it meets the ground
        // part at both ends without a jump. The flex peaks midway and is zero at lift-off and
        // landing. Duty must stay below 1.
        float w = (u - duty) / (1f - duty);
        return (amp * MathF.Cos(MathF.PI * w), flexAmp * MathF.Sin(MathF.PI * w));
    }

    /// <summary>
    /// While a foot is down the body travels duty × stride, half of it on either side of the hip,
    /// and that half over the leg length is the sine of the swing. A stride of 0.75, legs of 0.5
    /// and a duty of 0.62 give 0.465, about 28 degrees. The limits hold the result between roughly
    /// 3 and 58 degrees.
    /// </summary>
    static float Amplitude(float stride, float legLen, float duty) =>
        Deg(MathF.Asin(Math.Clamp(duty * stride / (2f * MathF.Max(legLen, 0.01f)), 0.05f, 0.85f)));
    #endregion

    #region Quadrupeds
    static IReadOnlyDictionary<string, Clip> Quadruped(AnimalShape s)
    {
        // Resting height of the body node. Curves hold absolute values, so each clip starts from
        // this height or a lying height of its own.
        float bodyY = s.LegLength + s.BodyHeight * 0.25f;
        // Rest angles that the clips add their motion to. The head undoes most of the neck's
        // pitch: a NeckPitch of -40 gives the head 34 + 8 = 42. Positive neck pitch lowers the
        // head.
        float neck = s.NeckPitch, head = -s.NeckPitch * 0.85f + 8f, tail = -s.TailDroop;
        bool grazer = s.Hooves || s.Grazer;
        var clips = new Dictionary<string, Clip>();
        // The letters are read as data below: the first tells front from back, the second left
        // from right.
        string[] legs = ["FL", "FR", "BL", "BR"];

        // Idle: breathing, a slow tail, the head settling.
        {
            float period = 3.2f;
            // Each sine here makes one or two whole cycles per period, so the loop closes.
            var m = new Maker("Idle", period, true)
                .Y("Body", t => bodyY + s.BodyHeight * 0.015f * Sin01(t / period))
                .Pitch("Neck", t => neck + 2f * Sin01(t / period + 0.2f))
                .Pitch("Tail", t => tail + 3f * Sin01(t / period))
                .Yaw("Tail", t => 10f * Sin01(t / period * 2f));
            clips["Idle"] = m.Build();
        }
        // Idle2: looks around.
        {
            float period = 4.5f;
            // Two opposite pulses turn the neck to one side and then the other. They are over by
            // 4.2 of the 4.5 seconds, so the loop restarts from rest.
            var m = new Maker("Idle2", period, true)
                .Y("Body", t => bodyY + s.BodyHeight * 0.015f * Sin01(t / period * 2))
                .Yaw("Neck", t => 32f * (Pulse(t, 0.3f, 1.3f, 2.1f) - Pulse(t, 2.3f, 3.3f, 4.2f)))
                .Pitch("Neck", t => neck - 6f * Pulse(t, 0.3f, 1.3f, 3.8f))
                .Yaw("Head", t => 12f * (Pulse(t, 0.5f, 1.4f, 2.1f) - Pulse(t, 2.5f, 3.4f, 4.2f)))
                .Yaw("Tail", t => 14f * Sin01(t / period * 3f));
            clips["Idle2"] = m.Build();
        }
        // Idle3: grazers crop the grass; hunters sniff and flick the tail.
        {
            float period = 4f;
            // The larger angle brings a grazer's muzzle down to the grass; the others only lower
            // the head part way.
            float down = grazer ? 70f : 38f;
            var m = new Maker("Idle3", period, true)
                .Y("Body", t => bodyY - s.BodyHeight * 0.03f * Pulse(t, 0.4f, 1.0f, 3.4f))
                .Pitch("Neck", t => neck + down * Pulse(t, 0.3f, 1.1f, 3.3f))
                .Pitch("Head", t => head + 12f * Pulse(t, 0.6f, 1.2f, 3.2f) + 6f * Sin01(t * 2.2f) * Pulse(t, 1.2f, 1.6f, 3.0f))
                .Yaw("Tail", t => 25f * Sin01(t * 0.9f));
            if (s.BigEars)
                foreach (var e in (string[])["EarL", "EarR"])
                {
                    // Mirrors the sign so that both ears turn symmetrically.
                    float side = e == "EarL" ? -1 : 1;
                    m.Yaw(e, t => side * (25f + 20f * Sin01(t / period * 2)));
                }
            clips["Idle3"] = m.Build();
        }

        clips["Walk"] = Gait(s, "Walk", false, bodyY, neck, head, tail, legs);
        clips["Run"] = Gait(s, "Run", true, bodyY, neck, head, tail, legs);

        // Attack: rear back, lunge, strike, recover. The blow lands at 45% of the clip.
        {
            float period = Heavy(s) ? 1.0f : 0.8f;
            // For a light animal the blow falls at 0.36 seconds, for a heavy one at 0.45. The
            // event and the peak of the lunge both use this value.
            float hit = period * 0.45f;
            var m = new Maker("Attack", period, false).Event(hit, AttackEvent);
            float lunge = s.BodyLength * (Heavy(s) ? 0.25f : 0.35f);
            bool cat = s.Pounces;
            // The second ease takes away what the first one added, so the body ends where it
            // began. A light animal with a body of 1.2 is 0.42 forward at the blow, holds for 0.05
            // seconds, then draws back.
            m.Z("Body", t => lunge * (Ease(t, period * 0.3f, hit) - Ease(t, hit + 0.05f, period)));
            m.Y("Body", t => bodyY + s.LegLength * (cat ? 0.18f : 0.06f) * Pulse(t, 0.05f, period * 0.3f, hit + 0.05f));
            m.Pitch("Body", t => -(cat ? 14f : 6f) * Pulse(t, 0.05f, period * 0.28f, hit) + 8f * Pulse(t, period * 0.3f, hit, period * 0.85f));
            // Heavy and tusked kinds strike with the head, so their neck swings down about twice
            // as far.
            m.Pitch("Neck", t => neck - 12f * Pulse(t, 0.05f, period * 0.3f, hit) + (Heavy(s) || s.Tusks ? 35f : 18f) * Pulse(t, period * 0.3f, hit, period * 0.9f));
            m.Pitch("Head", t => head - 10f * Pulse(t, 0.05f, period * 0.3f, hit) + 10f * Pulse(t, period * 0.32f, hit, period * 0.9f));
            m.Yaw("Tail", t => 30f * Sin01(t / period * 2));
            foreach (var l in legs)
            {
                bool front = l[0] == 'F';
                float side = l[1] == 'L' ? 1f : -1f;
                if (front && cat)
                {
                    // A raking swipe of both forepaws.
                    m.Pitch("Leg" + l, t => -55f * Pulse(t, 0.05f, period * 0.3f, hit) + 25f * Pulse(t, period * 0.3f, hit + 0.03f, period * 0.8f) * side * side);
                    m.Pitch("Shin" + l, t => 40f * Pulse(t, 0.05f, period * 0.25f, hit));
                }
                else if (front)
                {
                    m.Pitch("Leg" + l, t => -20f * Pulse(t, 0.05f, period * 0.3f, hit) + 15f * Pulse(t, period * 0.3f, hit, period * 0.8f));
                }
                else
                {
                    m.Pitch("Leg" + l, t => 15f * Pulse(t, 0.05f, period * 0.3f, hit) - 10f * Pulse(t, period * 0.3f, hit, period));
                    m.Pitch("Shin" + l, t => -20f * Pulse(t, 0.05f, period * 0.3f, hit));
                }
            }
            // From a resting 35 degrees the trunk swings to -45 at 40% of the clip and comes back.
            if (s.Trunk) m.Pitch("Trunk1", t => 35f - 80f * Pulse(t, 0.1f, period * 0.4f, period * 0.9f));
            clips["Attack"] = m.Build();
        }
        // Eat: head down to the food, three bites.
        {
            float period = 1.6f;
            // The nodding uses MathF.Sin in radians, unlike Sin01: 14 per second is one nod about
            // every 0.45 seconds. Its pulse fades it in once the head is down and out before it
            // rises.
            var m = new Maker("Eat", period, false)
                .Pitch("Neck", t => neck + (grazer ? 70f : 45f) * Pulse(t, 0f, 0.35f, period))
                .Pitch("Head", t => head + 15f * Pulse(t, 0f, 0.35f, period) + 8f * MathF.Sin(t * 14f) * Pulse(t, 0.35f, 0.5f, period - 0.2f))
                .Y("Body", t => bodyY - s.BodyHeight * 0.06f * Pulse(t, 0f, 0.35f, period));
            foreach (var l in legs)
                if (l[0] == 'F') m.Pitch("Leg" + l, t => -10f * Pulse(t, 0f, 0.35f, period));
            if (s.Trunk) m.Pitch("Trunk1", t => 35f + 30f * Pulse(t, 0.1f, 0.5f, period));
            clips["Eat"] = m.Build();
        }
        // Jump: crouch, spring, tuck, land.
        {
            float period = 0.8f;
            // The body only dips below its resting height here, for the crouch and the landing.
            // The clip holds no upward travel.
            var m = new Maker("Jump", period, false)
                .Y("Body", t => bodyY - s.LegLength * 0.25f * Pulse(t, 0f, 0.15f, 0.28f) - s.LegLength * 0.15f * Pulse(t, 0.62f, 0.7f, period))
                .Pitch("Body", t => -14f * Pulse(t, 0.15f, 0.3f, 0.5f) + 10f * Pulse(t, 0.45f, 0.6f, 0.75f))
                .Pitch("Neck", t => neck - 10f * Pulse(t, 0.15f, 0.3f, 0.6f))
                .Pitch("Tail", t => tail + 25f * Pulse(t, 0.2f, 0.4f, 0.7f));
            foreach (var l in legs)
            {
                bool front = l[0] == 'F';
                // Forelegs reach forward while hind legs trail back, after a small opposite bend
                // during the crouch.
                m.Pitch("Leg" + l, t => (front ? -45f : 40f) * Pulse(t, 0.2f, 0.35f, 0.6f) + (front ? 10f : -10f) * Pulse(t, 0f, 0.15f, 0.28f));
                m.Pitch("Shin" + l, t => (front ? 60f : -30f) * Pulse(t, 0.25f, 0.4f, 0.62f) + 25f * Pulse(t, 0f, 0.15f, 0.28f));
            }
            clips["Jump"] = m.Build();
        }
        // Hit: a flinch.
        {
            float period = 0.4f;
            // The peak comes within 0.08 seconds and the rest of the clip is recovery, so the
            // flinch reads as sudden.
            var m = new Maker("Hit", period, false)
                .Roll("Body", t => 9f * Pulse(t, 0f, 0.08f, period))
                .Z("Body", t => -s.BodyLength * 0.06f * Pulse(t, 0f, 0.08f, period))
                .Pitch("Neck", t => neck - 18f * Pulse(t, 0f, 0.07f, period))
                .Pitch("Head", t => head - 10f * Pulse(t, 0f, 0.07f, period));
            clips["Hit"] = m.Build();
        }
        // Death: stagger and fall onto the side, legs out.
        {
            float period = 1.3f;
            // On its side the body rests half its width above the ground, plus a small gap: a
            // width of 0.4 gives 0.22.
            float lie = s.BodyWidth * 0.5f + 0.02f;
            // These use Ease, which holds its end value, where other one-shots use Pulse, which
            // returns. The last frame is therefore the lying pose. Forms like bodyY + (lie -
            // bodyY) × ease start at rest and arrive exactly at the target.
            var m = new Maker("Death", period, false)
                .Roll("Body", t => 84f * Ease(t, 0.25f, 0.8f))
                .Y("Body", t => bodyY + (lie - bodyY) * Ease(t, 0.3f, 0.85f) + s.BodyHeight * 0.04f * Pulse(t, 0f, 0.2f, 0.35f))
                .X("Body", t => s.LegLength * 0.45f * Ease(t, 0.3f, 0.85f))
                .Pitch("Neck", t => neck + (10f - neck) * Ease(t, 0.4f, 1.1f))
                .Pitch("Head", t => head + (0f - head) * Ease(t, 0.5f, 1.2f))
                .Pitch("Tail", t => tail + (-tail - 8f) * Ease(t, 0.5f, 1.1f));
            foreach (var l in legs)
            {
                bool front = l[0] == 'F';
                m.Pitch("Leg" + l, t => (front ? -25f : 20f) * Ease(t, 0.5f, 1.1f));
                m.Pitch("Shin" + l, t => 15f * Ease(t, 0.6f, 1.2f));
            }
            clips["Death"] = m.Build();
        }
        // Sleep: lie down on the belly, head on the paws, breathing slowly.
        {
            float period = 3.6f;
            // Lying on the belly, half the body's height is what keeps it off the ground, unlike
            // the half width used for the fall.
            float lie = s.BodyHeight * 0.5f + 0.02f;
            var m = new Maker("Sleep", period, true)
                .Y("Body", t => lie + s.BodyHeight * 0.02f * Sin01(t / period))
                .Pitch("Neck", t => 12f)
                .Pitch("Head", t => 2f + 2f * Sin01(t / period))
                .Pitch("Tail", t => -4f)
                .Yaw("Tail", t => 55f);
            foreach (var l in legs)
            {
                bool front = l[0] == 'F';
                // Forelegs stretch out ahead, while hind legs go back with the shins folded under
                // them.
                m.Pitch("Leg" + l, t => front ? -80f : 80f);
                m.Pitch("Shin" + l, t => front ? 0f : -150f);
            }
            clips["Sleep"] = m.Build();
        }
        return clips;
    }

    static Clip Gait(AnimalShape s, string name, bool run, float bodyY, float neck, float head, float tail, string[] legs)
    {
        float stride = Stride(s, run);
        // Stride over speed, so the shape's speed for this gait must be above zero. A stride of
        // 1.6 at 4 units per second lasts 0.4 seconds.
        float period = Period(s, run);
        bool heavy = Heavy(s);
        float duty = run ? (heavy ? 0.45f : RunDuty) : WalkDuty;
        // Takes the same stride and duty that the legs are timed with; changing either in one
        // place only would make the feet slide.
        float amp = Amplitude(stride, s.LegLength, duty);
        float flex = run ? (heavy ? 50f : 75f) : 40f;
        // Walk: a lateral sequence; heavy kinds trot when they hurry, the rest gallop.
        Dictionary<string, float> phase = !run
            ? new() { ["BL"] = 0f, ["FL"] = 0.25f, ["BR"] = 0.5f, ["FR"] = 0.75f }
            : heavy ? new() { ["FL"] = 0f, ["BR"] = 0f, ["FR"] = 0.5f, ["BL"] = 0.5f }
            : new() { ["BL"] = 0f, ["BR"] = 0.1f, ["FL"] = 0.48f, ["FR"] = 0.58f };
        // More intervals than the default, since a stride bends the legs sharply at lift-off and
        // landing.
        var m = new Maker(name, period, true, 32);
        float bob = s.LegLength * (run ? 0.06f : 0.02f);
        bool gallop = run && !heavy;
        // A leg swung out reaches less far down, so the body sinks by half the loss at full swing:
        // about 0.03 for legs of 0.5 at 28 degrees. Walk and trot bob twice per stride, a gallop
        // once.
        m.Y("Body", t => bodyY - s.LegLength * (1f - MathF.Cos(amp * MathF.PI / 180f)) * 0.5f + bob * MathF.Cos(MathF.Tau * (gallop ? 1f : 2f) * t / period));
        m.Pitch("Body", t => (gallop ? 5f : 1.2f) * Sin01(t / period + (gallop ? 0.25f : 0f)));
        m.Pitch("Neck", t => neck + (run ? 8f : 2f) + (gallop ? 6f : 3f) * Sin01((gallop ? 1f : 2f) * t / period + 0.1f));
        m.Pitch("Head", t => head - (gallop ? 4f : 1.5f) * Sin01((gallop ? 1f : 2f) * t / period + 0.1f));
        m.Pitch("Tail", t => tail + (run ? 25f : 0f) + 5f * Sin01(2 * t / period));
        m.Yaw("Tail", t => (run ? 6f : 10f) * Sin01(t / period));
        if (s.Saurian)
        {
            // The low sprawl walks with a side-to-side body wave.
            m.Yaw("Body", t => 6f * Sin01(t / period));
            // This replaces the tail yaw set above. The lags of 0.15 and 0.3 of a cycle pass the
            // bend on from the tail to its next joint.
            m.Yaw("Tail", t => -14f * Sin01(t / period - 0.15f));
            m.Yaw("Tail2", t => -18f * Sin01(t / period - 0.3f));
        }
        if (s.Trunk) m.Pitch("Trunk2", t => 25f + 10f * Sin01(t / period));
        foreach (var l in legs)
        {
            // The phase is added to the time, so a leg at 0.25 runs a quarter of a stride ahead of
            // one at 0.
            float ph = phase[l];
            bool hind = l[0] == 'B';
            m.Pitch("Leg" + l, t => LegCycle(Frac(t / period + ph), duty, amp, flex).swing);
            // Hind shins fold the opposite way to front ones. The cycle gets the same arguments as
            // the thigh, so the bend starts exactly at lift-off.
            m.Pitch("Shin" + l, t => (hind ? -1f : 1f) * LegCycle(Frac(t / period + ph), duty, amp, flex).flex);
        }
        return m.Build();
    }
    #endregion

    #region People
    static IReadOnlyDictionary<string, Clip> Biped(AnimalShape s)
    {
        // The body node sits at hip height, so leg length is also the standing height used in the
        // clips below.
        float hip = s.LegLength;
        var clips = new Dictionary<string, Clip>();
        clips["Idle"] = new Maker("Idle", 3f, true)
            .Y("Body", t => hip + 0.006f * Sin01(t / 3f))
            .Roll("ArmL", t => -4f - 1f * Sin01(t / 3f)).Roll("ArmR", t => 4f + 1f * Sin01(t / 3f))
            .Yaw("Head", t => 6f * Sin01(t / 3f)).Build();
        clips["Idle2"] = new Maker("Idle2", 4f, true)
            .Y("Body", t => hip)
            .Yaw("Head", t => 45f * (Pulse(t, 0.2f, 1.0f, 1.8f) - Pulse(t, 2.0f, 2.8f, 3.8f)))
            .Roll("ArmL", _ => -4f).Roll("ArmR", _ => 4f).Build();
        // The right arm goes up and the forearm shakes three times a second. The shake is
        // multiplied by a pulse that is zero by 2.4 seconds, so it leaves no step at the loop's
        // end.
        clips["Idle3"] = new Maker("Idle3", 3.5f, true)
            .Y("Body", t => hip)
            .Pitch("ArmR", t => -150f * Pulse(t, 0.3f, 0.9f, 2.8f)).Pitch("ForearmR", t => -60f * Pulse(t, 0.5f, 1.0f, 2.6f) + 12f * Sin01(t * 3f) * Pulse(t, 1.0f, 1.3f, 2.4f))
            .Pitch("Head", t => 8f * Pulse(t, 0.5f, 1f, 2.6f)).Roll("ArmL", _ => -4f).Build();
        foreach (var run in (bool[])[false, true])
        {
            string name = run ? "Run" : "Walk";
            float period = Period(s, run), duty = run ? 0.38f : 0.6f;
            // The swing comes from the same stride and duty as the timing, with the hip height as
            // leg length.
            float amp = Amplitude(Stride(s, run), hip, duty), flex = run ? 95f : 45f;
            var m = new Maker(name, period, true, 32)
                .Y("Body", t => hip - hip * (1f - MathF.Cos(amp * MathF.PI / 180f)) * 0.5f + hip * (run ? 0.04f : 0.015f) * MathF.Cos(MathF.Tau * 2f * t / period))
                .Pitch("Body", _ => run ? 10f : 2f)
                .Yaw("Body", t => 5f * Sin01(t / period));
            // The sides run half a stride apart. At phase 0 a leg is fully forward, at -amp, while
            // the arm on that side is at its positive peak, so the two oppose each other.
            foreach (var (side, ph) in new[] { ("L", 0f), ("R", 0.5f) })
            {
                m.Pitch("Leg" + side, t => LegCycle(Frac(t / period + ph), duty, amp, flex).swing);
                m.Pitch("Shin" + side, t => LegCycle(Frac(t / period + ph), duty, amp, flex).flex);
                // Arms swing against the legs.
                m.Pitch("Arm" + side, t => (run ? 40f : 22f) * MathF.Cos(MathF.Tau * (t / period + ph)));
                m.Pitch("Forearm" + side, _ => run ? -70f : -15f);
            }
            clips[name] = m.Build();
        }
        {
            float period = 0.8f, hit = period * 0.45f;
            // The arm winds up to -160 degrees by 0.25 seconds, is down to -70 at the blow, 0.11
            // seconds later, and returns to zero by the end.
            clips["Attack"] = new Maker("Attack", period, false).Event(hit, AttackEvent)
                .Y("Body", _ => hip)
                .Pitch("ArmR", t => -160f * Pulse(t, 0.02f, 0.25f, hit) - 70f * Pulse(t, 0.25f, hit, period))
                .Pitch("ForearmR", t => -40f * Pulse(t, 0.02f, 0.25f, hit))
                .Pitch("Body", t => -8f * Pulse(t, 0.02f, 0.25f, hit) + 14f * Pulse(t, 0.25f, hit, period))
                .Pitch("LegL", t => -20f * Pulse(t, 0.2f, hit, period)).Pitch("LegR", t => 15f * Pulse(t, 0.2f, hit, period)).Build();
        }
        clips["Eat"] = new Maker("Eat", 1.4f, false)
            .Y("Body", _ => hip).Pitch("ArmR", t => -110f * Pulse(t, 0f, 0.3f, 1.4f)).Pitch("ForearmR", t => -70f * Pulse(t, 0.1f, 0.35f, 1.3f))
            .Pitch("Head", t => 10f * Pulse(t, 0.3f, 0.5f, 1.3f)).Build();
        // The dips of 0.18 and 0.1 are fixed distances, not shares of the leg length as they are
        // for quadrupeds.
        clips["Jump"] = new Maker("Jump", 0.7f, false)
            .Y("Body", t => hip - 0.18f * Pulse(t, 0f, 0.12f, 0.25f) - 0.1f * Pulse(t, 0.55f, 0.62f, 0.7f))
            .Pitch("LegL", t => -50f * Pulse(t, 0.2f, 0.35f, 0.6f)).Pitch("ShinL", t => 80f * Pulse(t, 0.2f, 0.35f, 0.6f))
            .Pitch("LegR", t => -30f * Pulse(t, 0.2f, 0.35f, 0.6f)).Pitch("ShinR", t => 60f * Pulse(t, 0.2f, 0.35f, 0.6f))
            .Pitch("ArmL", t => -120f * Pulse(t, 0.15f, 0.3f, 0.6f)).Pitch("ArmR", t => -120f * Pulse(t, 0.15f, 0.3f, 0.6f)).Build();
        clips["Hit"] = new Maker("Hit", 0.4f, false)
            .Y("Body", _ => hip).Pitch("Body", t => -12f * Pulse(t, 0f, 0.08f, 0.4f)).Pitch("Head", t => -15f * Pulse(t, 0f, 0.06f, 0.4f))
            .Pitch("ArmL", t => -40f * Pulse(t, 0f, 0.1f, 0.4f)).Pitch("ArmR", t => -40f * Pulse(t, 0f, 0.1f, 0.4f)).Build();
        // The negative pitch tips the body over backwards, since a runner's forward lean is
        // positive. Height and slide finish just after the turn, and the eased values stay at the
        // lying pose.
        clips["Death"] = new Maker("Death", 1.3f, false)
            .Pitch("Body", t => -86f * Ease(t, 0.3f, 0.9f))
            .Y("Body", t => hip + (0.14f - hip) * Ease(t, 0.35f, 0.95f))
            .Z("Body", t => -0.4f * Ease(t, 0.35f, 0.95f))
            .Pitch("LegL", t => -30f * Ease(t, 0.2f, 0.8f)).Pitch("ShinL", t => 40f * Pulse(t, 0.2f, 0.5f, 1.1f))
            .Pitch("ArmL", t => -100f * Ease(t, 0.5f, 1.1f)).Pitch("ArmR", t => -60f * Ease(t, 0.5f, 1.1f)).Build();
        // Rolled onto the side, with constant angles for the limbs; only the height moves, as
        // breath.
        clips["Sleep"] = new Maker("Sleep", 3.6f, true)
            .Roll("Body", _ => 88f).Y("Body", t => 0.16f + 0.01f * Sin01(t / 3.6f)).Pitch("LegL", _ => -40f).Pitch("ShinL", _ => 60f)
            .Pitch("ArmL", _ => -90f).Pitch("ForearmL", _ => -90f).Build();
        return clips;
    }
    #endregion

    #region Snakes and birds
    static IReadOnlyDictionary<string, Clip> Serpent(AnimalShape s)
    {
        var clips = new Dictionary<string, Clip>();
        // Half the body's thickness puts the belly on the ground. The forward offset is four
        // ninths of the body length, 0.8 for a snake of 1.8. Each clip sets both, or the body
        // would shift when states change.
        float y = s.BodyHeight * 0.5f, z0 = s.BodyLength / 9f * 8f * 0.5f;
        Clip Slither(string name, float period, float amp, bool loop = true)
        {
            var m = new Maker(name, period, loop, 32).Y("Body", _ => y).Z("Body", _ => z0);
            m.Yaw("Body", t => amp * 0.6f * Sin01(t / period));
            m.Yaw("Head", t => -amp * 0.5f * Sin01(t / period));
            // The lag of 0.14 per segment adds up to 1.12 cycles at the eighth, so a little over
            // one full wave is visible along the body.
            for (int i = 1; i <= 8; i++)
            {
                // A for loop has one variable for all its passes, and the functions run only in
                // Build. Without this copy each segment would read the final value, 9.
                int k = i;
                // Each segment bends against the one before it a little later: a wave running tailwards.
                m.Yaw("Seg" + k, t => amp * 0.75f * Sin01(t / period - k * 0.14f));
            }
            return m.Build();
        }
        // A wave travels back along the body; one cycle moves it half a body length.
        clips["Walk"] = Slither("Walk", Period(s, false), 30f);
        clips["Run"] = Slither("Run", Period(s, true), 36f);
        // The remainder makes the tongue flick twice in the 3 seconds. It rests 0.06 short of
        // HeadLength and reaches it at the peak.
        clips["Idle"] = new Maker("Idle", 3f, true).Y("Body", _ => y).Z("Body", _ => z0)
            .Pitch("Head", t => -10f - 4f * Sin01(t / 3f)).Yaw("Seg1", t => 8f * Sin01(t / 3f)).Yaw("Seg3", t => -10f * Sin01(t / 3f))
            .Z("Tongue", t => s.HeadLength - 0.06f + 0.06f * Pulse(t % 1.5f, 0.1f, 0.2f, 0.3f)).Build();
        // The same wave as the gaits, but slow and shallow, serves as a restless idle.
        clips["Idle2"] = Slither("Idle2", 5f, 10f);
        clips["Idle3"] = new Maker("Idle3", 3f, true).Y("Body", t => y + 0.2f * Pulse(t, 0.3f, 0.9f, 2.6f)).Z("Body", _ => z0)
            .Pitch("Body", t => -40f * Pulse(t, 0.3f, 0.9f, 2.6f)).Pitch("Seg1", t => 30f * Pulse(t, 0.3f, 0.9f, 2.6f))
            .Pitch("Head", t => 10f * Pulse(t, 0.3f, 0.9f, 2.6f)).Build();
        {
            // Times are in seconds here, not shares of the period. The body rears first, then is
            // thrown 0.5 forward, arriving at the moment of the event.
            float period = 0.7f, hit = 0.3f;
            clips["Attack"] = new Maker("Attack", period, false).Event(hit, AttackEvent)
                .Y("Body", t => y + 0.25f * Pulse(t, 0f, 0.2f, period)).Z("Body", t => z0 + 0.5f * Pulse(t, 0.15f, hit, period))
                .Pitch("Body", t => -35f * Pulse(t, 0f, 0.15f, hit) + 10f * Pulse(t, 0.15f, hit, period))
                .Pitch("Seg1", t => 30f * Pulse(t, 0f, 0.15f, period)).Pitch("Head", t => 20f * Pulse(t, 0.15f, hit, period)).Build();
        }
        clips["Eat"] = new Maker("Eat", 1.4f, false).Y("Body", _ => y).Z("Body", _ => z0).Pitch("Head", t => 20f * Pulse(t, 0f, 0.3f, 1.4f) + 8f * MathF.Sin(t * 12f)).Build();
        // The same Clip object under a second name, so a change to the strike changes the jump as
        // well.
        clips["Jump"] = clips["Attack"];
        clips["Hit"] = new Maker("Hit", 0.4f, false).Y("Body", _ => y).Z("Body", _ => z0).Yaw("Seg1", t => 30f * Pulse(t, 0f, 0.08f, 0.4f)).Yaw("Head", t => -25f * Pulse(t, 0f, 0.08f, 0.4f)).Build();
        // Rolls the snake nearly belly up while bends of alternating sign leave it lying in a
        // loose zigzag.
        clips["Death"] = new Maker("Death", 1.2f, false).Y("Body", _ => y).Z("Body", _ => z0).Roll("Body", t => 170f * Ease(t, 0.2f, 0.9f))
            .Yaw("Seg2", t => 25f * Ease(t, 0.1f, 0.8f)).Yaw("Seg4", t => -30f * Ease(t, 0.1f, 0.8f)).Yaw("Seg6", t => 25f * Ease(t, 0.1f, 0.8f)).Build();
        // Six segments of 40 degrees each add up to a 240 degree coil.
        clips["Sleep"] = new Maker("Sleep", 4f, true).Y("Body", _ => y).Z("Body", _ => z0)
            .Yaw("Seg1", _ => 40f).Yaw("Seg2", _ => 40f).Yaw("Seg3", _ => 40f).Yaw("Seg4", _ => 40f).Yaw("Seg5", _ => 40f).Yaw("Seg6", _ => 40f).Build();
        return clips;
    }

    static IReadOnlyDictionary<string, Clip> Bird(AnimalShape s)
    {
        var clips = new Dictionary<string, Clip>();
        // The wings mirror each other through the opposite sign. The body moves around zero, with
        // no standing height added.
        Clip Flap(string name, float period, float amp) => new Maker(name, period, true)
            .Roll("WingL", t => amp * Sin01(t / period)).Roll("WingR", t => -amp * Sin01(t / period))
            .Y("Body", t => -0.04f * Sin01(t / period + 0.25f)).Pitch("Tail", t => 8f * Sin01(t / period)).Build();
        // The periods are fixed numbers, not taken from Period, as a wingbeat has no foot to keep
        // in step with the ground.
        clips["Walk"] = Flap("Walk", 0.32f, 45f);
        clips["Run"] = Flap("Run", 0.22f, 50f);
        // Gliding: wings held out, a slow rock.
        clips["Idle"] = new Maker("Idle", 2.4f, true).Roll("WingL", t => 8f + 6f * Sin01(t / 2.4f)).Roll("WingR", t => -8f - 6f * Sin01(t / 2.4f))
            .Roll("Body", t => 6f * Sin01(t / 2.4f)).Build();
        clips["Idle2"] = clips["Walk"];
        clips["Idle3"] = clips["Idle"];
        // Birds have no separate action clips. These names all point to the one flapping Run clip,
        // so the state machines still find each key they ask for.
        foreach (var n in (string[])["Attack", "Eat", "Jump", "Hit", "Death", "Sleep"]) clips[n] = clips["Run"];
        return clips;
    }
    #endregion
}
