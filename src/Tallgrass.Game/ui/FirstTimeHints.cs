using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// A line of advice the first time each situation comes up: prey in reach, a body to eat or carry, energy too
/// low to come back by itself, the first night, an animal that would join the herd, a herd to give orders to, a
/// quest giver nearby. Each
/// is shown once per profile (kept in the progress), never for the bot, and not at all with the Hints setting off.
/// </summary>
public sealed class FirstTimeHints : Component
{
    [Flags]
    public enum Hint
    {
        None = 0, PreyInReach = 1, Carcass = 2, LowEnergy = 4, Night = 8, Ally = 16, QuestGiver = 32, Starving = 64, Herd = 128,
    }

    public const int All = 255;
    /// <summary>Energy under this never comes back by itself.</summary>
    public const float TiredEnergy = 16f;
    public const float GiverDistance = 20f;

    public PlayerController? player;
    public UiText? line;
    /// <summary>The panel the line sits on, shown while a hint is up.</summary>
    public SceneObject? panel;
    public bool night;
    [NotCopied] public List<Transform> givers = new();
    public float show_seconds = 7f;

    float left, nextCheck;

    /// <summary>The hint up now, for tests.</summary>
    [NotCopied] public Hint showing;

    static bool Wanted => !Launch.Bot && GameSettings.Current.Get(GameSettings.Hints);

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnUpdate()
    {
        if (left > 0f)
        {
            left -= Time.UnscaledDeltaTime;
            if (left <= 0f) Hide();
            return;
        }
        if (Time.TimeScale <= 0f || !Wanted || player == null || !player.IsAlive) return;
        nextCheck -= Time.DeltaTime;
        if (nextCheck > 0f) return;
        nextCheck = 0.25f;
        var due = Due();
        if (due != Hint.None) Show(due);
    }

    Hint Due()
    {
        var p = player!;
        if (night && !Seen(Hint.Night)) return Hint.Night;
        if (!Seen(Hint.LowEnergy) && p.stats != null && p.stats[StatType.energy] < TiredEnergy) return Hint.LowEnergy;
        if (!Seen(Hint.Starving) && p.stats != null && p.stats[StatType.hunger] <= 0) return Hint.Starving;
        if (!Seen(Hint.PreyInReach) && p.CanBite) return Hint.PreyInReach;
        if (!Seen(Hint.Carcass) && p.CanGrab && !p.grabing) return Hint.Carcass;
        if (!Seen(Hint.Ally) && p.btn_ally_image != null && p.btn_ally_image.Object.ActiveSelf) return Hint.Ally;
        if (!Seen(Hint.Herd) && HasHerd()) return Hint.Herd;
        if (!Seen(Hint.QuestGiver))
            foreach (var g in givers)
                if (!g.Object.IsDestroyed && g.Object.ActiveInHierarchy && Vector3.Distance(g.Position, p.position) < GiverDistance) return Hint.QuestGiver;
        return Hint.None;
    }

    public static string Text(Hint h) => h switch
    {
        Hint.PreyInReach => Texts.F("hint.preyInReach", Key("Attack")),
        Hint.Carcass => Texts.F("hint.carcass", Key("Eat"), Key("Grab")),
        Hint.LowEnergy => Texts.T("hint.lowEnergy"),
        Hint.Starving => Texts.T("hint.starving"),
        Hint.Night => Texts.F("hint.night", Key("Sleep")),
        Hint.Ally => Texts.F("hint.ally", Key("Ally")),
        Hint.QuestGiver => Texts.T("hint.questGiver"),
        Hint.Herd => Input.LastDevice == InputDevice.Gamepad ? Texts.F("hint.herdPad", Key(GameActions.HerdOrders))
            : Texts.F("hint.herd", Key(GameActions.HerdFollow), Key(GameActions.HerdStay), Key(GameActions.HerdAttack), Key(GameActions.HerdRegroup)),
        _ => "",
    };

    static string Key(string action)
    {
        string k = ActionPrompts.HintFor(action, Input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard);
        return k.Length > 0 ? k : action;
    }

    static bool HasHerd()
    {
        foreach (var a in Ally.Herd)
            if (a.IsAlive && a.ally) return true;
        return false;
    }

    static bool Seen(Hint h) => (StaticData.HintsShown & (int)h) != 0;

    public void Show(Hint h)
    {
        StaticData.HintsShown |= (int)h;
        StaticData.Save();
        showing = h;
        if (line != null) line.Text = Text(h);
        panel?.SetActive(true);
        left = show_seconds;
        Log.Info($"hint: {Text(h)}");
    }

    void Hide()
    {
        showing = Hint.None;
        panel?.SetActive(false);
    }
}
