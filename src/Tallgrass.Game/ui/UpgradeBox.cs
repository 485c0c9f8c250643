using System.Globalization;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>The upgrade screen: six rows, one per stat; a bought level takes effect on the living animal at once.</summary>
public sealed class UpgradeBox : Component
{
    public const int MaxStatLevel = 11;
    /// <summary>Player levels above this show the unlocked indicator.</summary>
    public const int CritLevel = 20;

    public UpgradeItem? health, hunger, energy, damage, armor, regenHp;
    public UiText? gold;
    public UiText? mainGold;
    public UiImage? crit;
    public string crit_locked = "crit_locked";
    public string crit_unlocked = "crit_unlocked";
    [NotCopied] public Dictionary<StatType, UpgradeItem?> items = new();
    public StatisticBox? statisticBox;
    /// <summary>Says why a press bought nothing.</summary>
    public UiText? note;

    /// <summary>Raised after a level was bought (the stat that rose).</summary>
    public event Action<StatType>? OnUpgraded;

    protected override void OnCreate() => Init();

    // Gold may have changed since the panel was last up (a kill, a win).
    protected override void OnEnable()
    {
        if (note != null) note.Text = "";
        if (items.Count > 0) Show();
    }

    public void Init()
    {
        items = new Dictionary<StatType, UpgradeItem?>
        {
            [StatType.health] = health,
            [StatType.hunger] = hunger,
            [StatType.energy] = energy,
            [StatType.damage] = damage,
            [StatType.armor] = armor,
            [StatType.regenHp] = regenHp,
        };
        Show();
    }

    public void Show()
    {
        string g = StaticData.GoldCurrent.ToString(CultureInfo.InvariantCulture);
        if (gold != null) gold.Text = g;
        if (mainGold != null) mainGold.Text = g;
        foreach (var (type, item) in items)
        {
            int price = StaticData.GetUpgradePrice(type);
            item?.SetValue(StaticData.StatLevels[type] / (float)MaxStatLevel, price, StaticData.GetStatValueNext(type), StaticData.GoldCurrent >= price);
        }
        if (crit != null) crit.Sprite = StaticData.PlayerLevel > CritLevel ? crit_unlocked : crit_locked;
    }

    public void IncreaseStat(int s_type)
    {
        if (!Enum.IsDefined(typeof(StatType), s_type)) return;
        var type = (StatType)s_type;
        // The row's button is gone at the top level, but a key or a stale click must not buy past it.
        if (StaticData.StatLevels[type] >= MaxStatLevel) return;
        int price = StaticData.GetUpgradePrice(type);
        if (StaticData.GoldCurrent < price)
        {
            string why = Refusal.Gold(price);
            if (note != null) note.Text = why;
            Refusal.Say(why);
            return;
        }
        if (note != null) note.Text = "";
        StaticData.GoldCurrent -= price;
        StaticData.StatLevels[type] += 1;
        var player = MainConroller.Instance?.player ?? PlayerController.Instance;
        if (player != null && player.stats != null) player.StatIncreased(type);
        StaticData.Save();
        Show();
        statisticBox?.Show();
        MainConroller.Instance?.RefreshGold();
        OnUpgraded?.Invoke(type);
    }
}
