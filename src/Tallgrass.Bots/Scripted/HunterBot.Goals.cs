namespace Tallgrass.Bots;

/// <summary>
/// What the bot does, as two ordered lists of goals: the screens it answers, then what it goes for in the field.
/// Each frame the first goal that acts is followed and the rest wait; a goal that does nothing says so (false).
/// </summary>
public partial class HunterBot
{
    abstract class Goal
    {
        /// <summary>Acts on the stick and keys when this goal applies now; false hands over to the next.</summary>
        public abstract bool Act(HunterBot b);
    }

    static readonly Goal[] ScreenGoals = [new PlayAgainAfterWin(), new TakeRevive(), new AnswerQuestScreens()];

    static readonly Goal[] FieldGoals =
    [
        new WorkLoose(), new TendTheHerd(), new EatOrDrinkInReach(), new LiftBodyOffWater(), new BreakOff(),
        new FinishFight(), new QuestThatServesMission(), new FollowMission(), new FollowQuest(), new CarryToBase(),
        new DropUnwanted(), new Hunt(),
    ];

    /// <summary>The free-roaming level goes on after its win: play it again, so long runs keep playing.</summary>
    sealed class PlayAgainAfterWin : Goal
    {
        public override bool Act(HunterBot b)
        {
            if (MainConroller.Instance?.win_screen is not { } win || !win.Object.ActiveInHierarchy) return false;
            b.doing = "won";
            b.Stick(0f, 0f);
            if (StaticData.MissionLevel != 0) return true;
            if (b.wonAt < 0f) b.wonAt = b.realNow;
            else if (b.realNow - b.wonAt > 2f)
            {
                b.wonAt = -1f;
                UiButton? again = null;
                foreach (var button in win.GetComponentsInChildren<UiButton>())
                    if (button.Object.Name == "Restart" && button.IsActiveAndEnabled) again = button;
                if (again != null) again.OnClick.Invoke();
                else MainConroller.Instance.Restart();
            }
            return true;
        }
    }

    /// <summary>Lost a fight: take the revive the death screen offers, as a player would, and carry on.</summary>
    sealed class TakeRevive : Goal
    {
        public override bool Act(HunterBot b)
        {
            if (MainConroller.Instance?.dead_screen is not { ActiveInHierarchy: true }) return false;
            b.doing = "revive";
            b.target = null;
            b.Stick(0f, 0f);
            // Taps the revive button itself: the keys would press whichever button has the focus.
            if (b.realNow >= b.nextRevive)
            {
                b.nextRevive = b.realNow + 0.5f;
                if (b.ReviveButton() is { } revive) revive.OnClick.Invoke();
                else b.player!.Revival();
            }
            return true;
        }
    }

    sealed class AnswerQuestScreens : Goal
    {
        public override bool Act(HunterBot b) => b.AnswerQuestWindow();
    }

    sealed class WorkLoose : Goal
    {
        public override bool Act(HunterBot b) => b.Unstick(b.now);
    }

    sealed class TendTheHerd : Goal
    {
        public override bool Act(HunterBot b) => b.TendHerd();
    }

    /// <summary>Something to eat or drink in reach, and a need for it (an eat mission is always hungry).</summary>
    sealed class EatOrDrinkInReach : Goal
    {
        public override bool Act(HunterBot b)
        {
            var food = b.FoodInReach(out bool water);
            if (food == null || b.now < b.nextEat || b.player!.grabing) return false;
            if (!(water && b.tired || !water && (b.hungry || b.eatMission && b.CountsAsMeal(food)))) return false;
            b.doing = water ? "drink" : "eat";
            b.Stick(0f, 0f);
            b.PressEat(b.now);
            return true;
        }
    }

    /// <summary>
    /// Eating takes the first food in reach: standing in water, that is the water, never the body beside it.
    /// Picking the body up and dropping it at once empties the reach; the body comes back into it alone.
    /// </summary>
    sealed class LiftBodyOffWater : Goal
    {
        public override bool Act(HunterBot b)
        {
            b.FoodInReach(out bool water);
            var p = b.player!;
            if (!(water && b.hungry && !b.tired && b.now >= b.nextEat && (p.grabing || b.BodyInReach()))) return false;
            b.doing = p.grabing ? "drop body" : "lift body";
            b.Stick(0f, 0f);
            b.Press("Grab", Key.G, static q => q.Grap());
            b.nextEat = b.now + 0.2f;
            return true;
        }
    }

    /// <summary>
    /// Energy stops recovering below a floor, and a weak animal loses fights: break off, get away from whatever
    /// is fighting it, and make for water until it has recovered. Running from a faster animal that is already
    /// biting only gets the bot bitten from behind, so one it can beat is fought back while there is energy.
    /// </summary>
    sealed class BreakOff : Goal
    {
        public override bool Act(HunterBot b)
        {
            b.SizeUpAttacker();
            var p = b.player!;
            var stats = p.stats;
            bool spent = !b.canFight && !p.grabing || stats[StatType.health] < stats.GetMaxValue(StatType.health) * 0.45f;
            var danger = b.NearestFighter(14f);
            bool hunted = danger != null && !b.Beatable(danger) && !b.IsMissionTarget(danger);
            if ((spent || b.resting || hunted) && (b.attacker == null || !b.canFight) && !p.grabing)
            {
                b.resting = (spent || b.resting)
                    && (stats[StatType.energy] < stats.GetMaxValue(StatType.energy) * 0.6f || stats[StatType.health] < stats.GetMaxValue(StatType.health) * 0.8f);
                var foe = b.NearestFighter(18f);
                if (foe != null)
                {
                    b.doing = "flee";
                    b.SteerTo(p.position + MathX.NormalizeOrZero(Flat(p.position - foe.position)) * 20f, 0f);
                    return true;
                }
                if (b.tired && b.NearestWater(out var rest))
                {
                    b.doing = "to water";
                    b.SteerTo(rest, 0f);
                    return true;
                }
                if (b.resting)
                {
                    b.doing = "rest";
                    b.Stick(0f, 0f);
                    return true;
                }
                return false;
            }
            if (b.tired && !p.grabing && b.NearestWater(out var w) && Vector3.Distance(Flat(p.position), Flat(w)) < 60f)
            {
                b.doing = "to water";
                b.SteerTo(w, 0f);
                return true;
            }
            return false;
        }
    }

    /// <summary>A fight already on (sized up by <see cref="BreakOff"/>) is finished before anything else.</summary>
    sealed class FinishFight : Goal
    {
        public override bool Act(HunterBot b)
        {
            if (b.attacker == null || !b.canFight || b.attacker.Dead) return false;
            b.Fight(b.now, b.attacker);
            return true;
        }
    }

    sealed class QuestThatServesMission : Goal
    {
        public override bool Act(HunterBot b) => b.QuestFirst() && b.PlayQuest(b.now);
    }

    sealed class FollowMission : Goal
    {
        public override bool Act(HunterBot b) => b.PlayMission(b.now, b.hungry);
    }

    sealed class FollowQuest : Goal
    {
        public override bool Act(HunterBot b) => b.PlayQuest(b.now);
    }

    sealed class CarryToBase : Goal
    {
        public override bool Act(HunterBot b)
        {
            var p = b.player!;
            if (!b.carry_to_base || !p.grabing || b.base_position is not Vector3 home) return false;
            b.doing = "carry";
            if (Vector3.Distance(Flat(p.position), Flat(home)) < 6f) b.Press("Grab", Key.G, static q => q.Grap());
            else b.SteerTo(home, 0f);
            return true;
        }
    }

    /// <summary>Carrying something no mission wants: put it down.</summary>
    sealed class DropUnwanted : Goal
    {
        public override bool Act(HunterBot b)
        {
            if (!b.player!.grabing || b.carry_to_base) return false;
            b.doing = "drop";
            if (b.now >= b.nextPress) { b.Press("Grab", Key.G, static q => q.Grap()); b.nextPress = b.now + 1f; }
            return true;
        }
    }

    /// <summary>Nothing else to do: hunt whatever it can beat (and eat the bodies when hungry).</summary>
    sealed class Hunt : Goal
    {
        public override bool Act(HunterBot b)
        {
            b.HuntFor(b.now, static _ => true, "hunt", ignoreStrength: false, bodies: b.hungry || b.carry_to_base);
            return true;
        }
    }
}
