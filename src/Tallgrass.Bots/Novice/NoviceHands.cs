namespace Tallgrass.Bots.Novice;

/// <summary>
/// The novice's hands on the keyboard and mouse, the same input a person has: W A S D held for a way relative to
/// the camera (eight ways, as the keys give them), the action keys tapped, crouch and sprint held down, the mouse
/// moved to a button and clicked.
/// Every order reaches the keys a reaction time after the look it came from (250 ms, give or take 80), a bite up to
/// 150 ms later still, and a way is off by up to 10 degrees. Nothing here touches the game: only the input source.
/// </summary>
public sealed class NoviceHands
{
    public const float Reaction = 0.25f, ReactionSpread = 0.08f, BiteLateness = 0.15f, HeadingNoise = 10f;
    const float TapSeconds = 0.07f;

    enum Order : byte { Move, Stop, Tap, Click, Down, Up }

    struct Pending
    {
        public float Due;
        public Order Order;
        public float Angle;
        public Key Key;
        public Vector2 At;
    }

    readonly Pending[] queue = new Pending[24];
    int queued;
    readonly Random random;
    Key tapped;
    float tapUntil;
    bool clicking;
    int clickFrames;

    public NoviceHands(ScriptedInput keys, Random random)
    {
        Keys = keys;
        this.random = random;
    }

    /// <summary>The input source the hands work; a person's keyboard, mouse and nothing else.</summary>
    public ScriptedInput Keys { get; }

    /// <summary>The way held now, relative to the camera (degrees, 0 ahead, positive to the right), or NaN when still.</summary>
    public float Holding { get; private set; } = float.NaN;

    float Delay() => Reaction + (float)(random.NextDouble() * 2.0 - 1.0) * ReactionSpread;

    /// <summary>Run a way relative to the camera as it was seen at the look (0 is straight into the screen).</summary>
    public void Run(float now, float angle) =>
        Add(new Pending { Due = now + Delay(), Order = Order.Move, Angle = angle + (float)(random.NextDouble() * 2.0 - 1.0) * HeadingNoise });

    public void Stop(float now) => Add(new Pending { Due = now + Delay(), Order = Order.Stop });

    public void Tap(float now, Key key, bool bite = false) =>
        Add(new Pending { Due = now + Delay() + (bite ? (float)random.NextDouble() * BiteLateness : 0f), Order = Order.Tap, Key = key });

    /// <summary>Holds a key down (crouch, sprint) or lets it go, a reaction time from now.</summary>
    public void Hold(float now, Key key, bool down) => Add(new Pending { Due = now + Delay(), Order = down ? Order.Down : Order.Up, Key = key });

    public void Click(float now, Vector2 at) =>
        Add(new Pending { Due = now + Delay() + 0.3f, Order = Order.Click, At = at + new Vector2((float)random.NextDouble() * 16f - 8f, (float)random.NextDouble() * 10f - 5f) });

    /// <summary>Orders still on their way to the keys.</summary>
    public int InFlight => queued;

    void Add(in Pending p)
    {
        if (queued == queue.Length) return;
        queue[queued++] = p;
    }

    /// <summary>Every frame: the orders whose time has come reach the keys, taps and clicks are let go.</summary>
    public void Frame(float now)
    {
        if (tapped != Key.None && now >= tapUntil) { Keys.SetKey(tapped, false); tapped = Key.None; }
        if (clicking && --clickFrames <= 0) { Keys.SetMouseButton(MouseButton.Left, false); clicking = false; }
        for (int i = 0; i < queued;)
        {
            if (queue[i].Due > now) { i++; continue; }
            var p = queue[i];
            for (int j = i + 1; j < queued; j++) queue[j - 1] = queue[j];
            queued--;
            Do(p, now);
        }
    }

    void Do(in Pending p, float now)
    {
        switch (p.Order)
        {
            case Order.Move:
                Hold(p.Angle);
                break;
            case Order.Stop:
                Hold(float.NaN);
                break;
            case Order.Tap:
                if (tapped != Key.None) Keys.SetKey(tapped, false);
                tapped = p.Key;
                tapUntil = now + TapSeconds;
                Keys.SetKey(p.Key, true);
                break;
            case Order.Down or Order.Up:
                Keys.SetKey(p.Key, p.Order == Order.Down);
                break;
            case Order.Click:
                Keys.MoveMouse(p.At.X, p.At.Y);
                Keys.SetMouseButton(MouseButton.Left, true);
                clicking = true;
                clickFrames = 3;
                break;
        }
    }

    /// <summary>The W A S D keys nearest the way: eight ways, as a keyboard has.</summary>
    void Hold(float angle)
    {
        Holding = angle;
        bool w = false, a = false, s = false, d = false;
        if (!float.IsNaN(angle))
        {
            int octant = (int)MathF.Round(MathX.DeltaAngle(0f, angle) / 45f);
            switch ((octant + 8) % 8)
            {
                case 0: w = true; break;
                case 1: w = d = true; break;
                case 2: d = true; break;
                case 3: s = d = true; break;
                case 4: s = true; break;
                case 5: s = a = true; break;
                case 6: a = true; break;
                case 7: w = a = true; break;
            }
        }
        Keys.SetKey(Key.W, w).SetKey(Key.A, a).SetKey(Key.S, s).SetKey(Key.D, d);
    }

    /// <summary>Lets go of everything (a screen came up).</summary>
    public void LetGo()
    {
        queued = 0;
        Hold(float.NaN);
        if (tapped != Key.None) { Keys.SetKey(tapped, false); tapped = Key.None; }
        Keys.SetKey(Key.LeftControl, false).SetKey(Key.LeftShift, false);
    }
}
