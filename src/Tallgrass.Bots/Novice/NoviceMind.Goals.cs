namespace Tallgrass.Bots.Novice;

/// <summary>The novice's goals, in the order a new player minds them; the first that applies is followed at each look.</summary>
public sealed partial class NoviceMind
{
    abstract class Goal
    {
        /// <summary>Orders the hands when this goal applies now; false hands over to the next.</summary>
        public abstract bool Try(NoviceMind m);
    }

    static readonly Goal[] Goals =
    [
        new AnswerScreen(), new RunWhenHurt(), new BiteBack(), new DrinkWhenTired(), new EatWhenHungry(), new DoTheMission(), new LookAround(),
    ];

    /// <summary>A screen over the game: the death screen's Revive, a win's stop, an offer's Accept, a window's OK.</summary>
    sealed class AnswerScreen : Goal
    {
        static readonly string[] Answers = ["Revive", "OK", "Accept", "Continue", "Close", "Got it", "Play"];

        public override bool Try(NoviceMind m)
        {
            var buttons = m.eyes.Buttons;
            if (buttons.Length == 0 && m.eyes.Playing) { m.onDeathScreen = false; return false; }
            m.StopMoving();
            foreach (var b in buttons)
                if (b.Label == "Next level") { m.Doing = "won"; return true; }
            if (m.FedUp(buttons, out var restart))
            {
                m.Doing = "restart";
                m.ClickOnce(restart);
                return true;
            }
            foreach (var answer in Answers)
                foreach (var b in buttons)
                    if (b.Label == answer)
                    {
                        m.Doing = answer == "Revive" ? "revive" : "screen";
                        m.ClickOnce(b);
                        return true;
                    }
            if (!m.eyes.Playing) { m.Doing = "screen"; return true; }
            return false;
        }
    }

    float nextClick, lastDeath = -100f;
    bool onDeathScreen;

    void ClickOnce(in ScreenButton b)
    {
        if (eyes.Now < nextClick) return;
        nextClick = eyes.Now + 2f;
        hands.Click(eyes.Now, b.Center);
    }

    /// <summary>Dead again soon after the last revive: a person gives this try up and starts the level again.</summary>
    bool FedUp(ReadOnlySpan<ScreenButton> buttons, out ScreenButton restart)
    {
        restart = default;
        bool revive = false, found = false;
        foreach (var b in buttons)
        {
            if (b.Label == "Revive") revive = true;
            if (b.Label == "Restart") { restart = b; found = true; }
        }
        if (!revive) { onDeathScreen = false; return false; }
        if (!onDeathScreen)
        {
            onDeathScreen = true;
            giveUp = eyes.Now - lastDeath < RestartAfterDeathsWithin;
            lastDeath = eyes.Now;
        }
        return giveUp && found;
    }

    bool giveUp;
    /// <summary>Two deaths this close together and the try is given up.</summary>
    const float RestartAfterDeathsWithin = 45f;

    /// <summary>Badly hurt with something big near, or bitten by what is in view: run the other way for a few seconds.</summary>
    sealed class RunWhenHurt : Goal
    {
        public override bool Try(NoviceMind m)
        {
            var e = m.eyes;
            if (e.Health < 0f || e.Health >= LowHealth && e.Now >= m.fleeUntil) return false;
            if (e.Health < LowHealth && m.ThreatNear(e.Hurt ? 5f : 12f, bigOnly: !e.Hurt, out m.fleeFrom)) m.fleeUntil = e.Now + 4f;
            if (e.Now >= m.fleeUntil) return false;
            m.Doing = "flee";
            m.GoTo(e.Self + MathX.NormalizeOrZero(MathX.Flat(e.Self - m.fleeFrom)) * 20f, 0f);
            return true;
        }
    }

    float fleeUntil;
    Vector3 fleeFrom;

    /// <summary>Just bitten, by something small enough, right there: bite it back.</summary>
    sealed class BiteBack : Goal
    {
        public override bool Try(NoviceMind m)
        {
            var e = m.eyes;
            if (e.Hurt) m.bittenAt = e.Now;
            if (e.Now - m.bittenAt > 3f || e.Carrying) return false;
            if (!m.memory.Nearest(Seen.Animal, "", e.Self, out var biter, m.ignored, smallOnly: true) || m.Distance(biter.At) > 5f) return false;
            return m.Chase(biter);
        }
    }

    float bittenAt = -10f;

    bool ThreatNear(float within, bool bigOnly, out Vector3 at)
    {
        at = default;
        float best = within * within;
        bool found = false;
        foreach (var s in eyes.InView)
        {
            if (s.What != Seen.Animal || bigOnly && !s.Big) continue;
            float d = s.Distance * s.Distance;
            if (d < best) { best = d; at = s.At; found = true; }
        }
        return found;
    }

    /// <summary>The energy bar low and water remembered: go and drink.</summary>
    sealed class DrinkWhenTired : Goal
    {
        public override bool Try(NoviceMind m)
        {
            var e = m.eyes;
            if (e.Energy < 0f || e.Energy >= LowEnergy && !m.drinking) return false;
            if (m.drinking && e.Energy > 0.9f) { m.drinking = false; return false; }
            if (!m.memory.Nearest(Seen.Water, "", e.Self, out var water) && !m.RadarMark("W", out water.At)) return false;
            m.drinking = true;
            return m.Drink(water.At);
        }
    }

    bool drinking;

    bool Drink(Vector3 water)
    {
        Doing = "to water";
        if (eyes.Prompt("Drink"))
        {
            Doing = "drink";
            StopMoving();
            Press(Key.E);
            return true;
        }
        GoTo(water, 0f);
        return true;
    }

    /// <summary>The food bar low: eat a body or a bush it knows of.</summary>
    sealed class EatWhenHungry : Goal
    {
        public override bool Try(NoviceMind m)
        {
            var e = m.eyes;
            if (e.Food < 0f || e.Food >= LowFood) return false;
            // Prey in its mouth is kept for the mission until it is starving; then it is put down and eaten.
            if (e.Carrying)
            {
                if (e.Food >= LowFood * 0.3f) return false;
                m.Doing = "drop to eat";
                m.Press(Key.G);
                return true;
            }
            if (m.EatHere()) return true;
            if (m.memory.Nearest(Seen.Body, "", e.Self, out var food, m.ignored) || m.memory.Nearest(Seen.Food, "", e.Self, out food, m.ignored))
            {
                m.Doing = "to food";
                m.Approach(food, grab: false);
                return true;
            }
            // Nothing to eat in sight: something small to kill will do.
            return e.Food < LowFood * 0.5f && m.memory.Nearest(Seen.Animal, "", e.Self, out var prey, m.ignored, smallOnly: true) && m.Chase(prey);
        }
    }

    /// <summary>The mission as it was understood.</summary>
    sealed class DoTheMission : Goal
    {
        public override bool Try(NoviceMind m) => m.Understood.Act switch
        {
            Act.Hunt => m.Hunt(m.Understood.Kind, eat: false),
            Act.Eat => m.Hunt(m.Understood.Kind, eat: !m.Understood.DontEat),
            Act.Drink => m.DrinkForMission(),
            Act.Sleep => m.SleepAtDen(),
            Act.Carry or Act.Hold => m.CarryOrHold(),
            Act.Reach or Act.Lead => m.GoToPlace("to the place"),
            _ => false,
        };
    }

    /// <summary>The kinds a person knows for small, quick prey: stalked, not charged.</summary>
    internal static bool IsSmallPrey(string kind) => kind is "Mouse" or "Rat";

    /// <summary>Nothing to do that it can see: run somewhere new, turning now and then.</summary>
    sealed class LookAround : Goal
    {
        public override bool Try(NoviceMind m)
        {
            m.Doing = m.Understood.Act == Act.None ? "wander" : "search";
            m.Explore();
            return true;
        }
    }
}
