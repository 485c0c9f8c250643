using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// The player's orders to the herd: a key for each (follow, stay, attack the marked animal, regroup), or on a pad
/// the order wheel: hold its button, point the right stick at an order, let go. Each order given says so on the
/// popup line; the standing one (follow or stay) is kept in the session, so the next level's herd takes it too.
/// </summary>
public sealed class HerdCommands : Component
{
    /// <summary>The wheel and its four orders (by <see cref="HerdOrder"/>), each a panel and its word.</summary>
    public SceneObject? wheel;
    public UiImage?[] slices = new UiImage?[4];
    public UiText?[] captions = new UiText?[4];
    public Color slice_color = new(0f, 0f, 0f, 0.6f), chosen_color = new(0.96f, 0.78f, 0.25f, 0.95f);
    public Color caption_color = Color.White, chosen_caption_color = new(0.12f, 0.08f, 0.04f);

    /// <summary>The stick must be pushed this far to point at an order; nearer the middle the wheel gives none.</summary>
    public const float PickReach = 0.5f;

    static HerdCommands? current { get => GameSession.Current.One<HerdCommands>(); set => GameSession.Current.SetOne(value); }

    /// <summary>The scene's order keys and wheel, if it has them.</summary>
    public static HerdCommands? Current => current is { IsAlive: true } c ? c : null;

    /// <summary>The wheel is up: the right stick points at orders instead of turning the camera.</summary>
    public bool Choosing { get; private set; }
    /// <summary>The order the stick points at while the wheel is up.</summary>
    public HerdOrder? Pointed { get; private set; }

    static readonly (string Action, HerdOrder Order)[] keys =
    [
        (GameActions.HerdFollow, HerdOrder.Follow), (GameActions.HerdStay, HerdOrder.Stay),
        (GameActions.HerdAttack, HerdOrder.Attack), (GameActions.HerdRegroup, HerdOrder.Regroup),
    ];

    protected override void OnCreate() => current = this;

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    protected override void OnUpdate()
    {
        if (Time.TimeScale <= 0f)
        {
            Close();
            return;
        }
        foreach (var (action, order) in keys)
            if (Input.GetButtonDown(action)) Give(order);
        Wheel();
    }

    void Wheel()
    {
        if (!Choosing)
        {
            if (!Input.GetButtonDown(GameActions.HerdOrders)) return;
            Choosing = true;
            Pointed = null;
            wheel?.SetActive(true);
        }
        if (Input.GetButton(GameActions.HerdOrders))
        {
            var stick = Input.Stick(GamepadAxis.RightX, GamepadAxis.RightY);
            // Once pointed the choice holds as the stick springs back, so letting go of both at once still gives it.
            if (Pick(stick) is { } p) Pointed = p;
            Show();
            return;
        }
        var chosen = Pointed;
        Close();
        if (chosen is { } o) Give(o);
    }

    void Close()
    {
        Choosing = false;
        Pointed = null;
        if (wheel is { ActiveSelf: true }) wheel.SetActive(false);
    }

    void Show()
    {
        for (int i = 0; i < slices.Length; i++)
        {
            bool chosen = Pointed is { } p && (int)p == i;
            if (slices[i] is { } s) s.Color = chosen ? chosen_color : slice_color;
            if (i < captions.Length && captions[i] is { } c) c.Color = chosen ? chosen_caption_color : caption_color;
        }
    }

    /// <summary>
    /// The order a stick pushed this way points at: up follow, right attack, down stay, left regroup; none
    /// nearer the middle than <see cref="PickReach"/>. The stick reads +Y up.
    /// </summary>
    public static HerdOrder? Pick(Vector2 stick)
    {
        if (!(stick.LengthSquared() >= PickReach * PickReach)) return null;
        if (MathF.Abs(stick.Y) >= MathF.Abs(stick.X)) return stick.Y > 0f ? HerdOrder.Follow : HerdOrder.Stay;
        return stick.X > 0f ? HerdOrder.Attack : HerdOrder.Regroup;
    }

    /// <summary>Tells every ally of the herd <paramref name="order"/>; attack goes at the animal the player has marked.</summary>
    public static bool Give(HerdOrder order)
    {
        var herd = Ally.Herd;
        bool any = false;
        foreach (var a in herd) any |= a.IsAlive && a.ally;
        if (!any)
        {
            Refusal.Say(Texts.T("herd.none"));
            return false;
        }
        NPCBehaviour? at = null;
        if (order == HerdOrder.Attack)
        {
            at = PlayerController.Instance?.BiteTarget;
            if (at == null)
            {
                Refusal.Say(Texts.T("herd.noTarget"));
                return false;
            }
        }
        foreach (var a in herd)
            if (a.IsAlive && a.ally) a.Command(order, at);
        // Attack and regroup end in following: what a new scene's herd takes is follow or stay.
        GameSession.Current.HerdOrder = order == HerdOrder.Stay ? HerdOrder.Stay : HerdOrder.Follow;
        // An attack names its animal: the ring may move on to another while the herd is at the first.
        MainConroller.Instance?.popup?.Show(at != null ? Texts.F("herd.attackAt", TargetMarker.Called(at)) : Texts.F("herd.ordered", Word(order)));
        Log.Info($"herd: ordered {order}" + (at != null ? $" at {at.Name}" : ""));
        return true;
    }

    /// <summary>The order as its short word ("stay").</summary>
    public static string Word(HerdOrder order) => Texts.T("herd.order." + order);
}
