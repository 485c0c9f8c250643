namespace Tallgrass.Game;

/// <summary>
/// Current and maximum value of each stat for one stay in the game scene. Current values are always
/// clamped to 0..maximum; every write of a live stat is announced through <see cref="OnValueChanged"/>.
/// </summary>
public sealed class PlayerStats
{
    readonly Dictionary<StatType, int> current_values = new();
    readonly Dictionary<StatType, int> max_values = new();

    /// <summary>Raised after a current value was stored, with the stored (clamped) value.</summary>
    public event Action<StatType, int>? OnValueChanged;

    public PlayerStats(int max_hp, int max_hunger, int max_energy, int max_damage, int max_armor, int max_regenHp)
    {
        int[] maxima = { max_hp, max_hunger, max_energy, max_damage, max_armor, max_regenHp };
        for (int i = 0; i < maxima.Length; i++)
        {
            max_values[(StatType)i] = maxima[i];
            current_values[(StatType)i] = maxima[i];
        }
    }

    /// <summary>The indexer's write announces only the live stats (health, hunger, energy).</summary>
    public int this[StatType type]
    {
        get => current_values[type];
        set
        {
            int stored = Store(type, value);
            if (type is not (StatType.damage or StatType.armor or StatType.regenHp)) Raise(type, stored);
        }
    }

    public int GetCurrentValue(StatType type) => current_values[type];
    public int GetMaxValue(StatType type) => max_values[type];

    /// <summary>Replaces the maximum; the current value is not re-clamped and nothing is announced.</summary>
    public void SetMaxValue(StatType type, int value) => max_values[type] = value;

    public void SetCurrentValue(StatType type, int value) => Raise(type, Store(type, value));

    public void AddValue(StatType type, int delta) => Raise(type, Store(type, (int)Math.Clamp((long)current_values[type] + delta, int.MinValue, int.MaxValue)));

    public void Decriment(StatType type) => AddValue(type, -1);

    int Store(StatType type, int value)
    {
        int max = max_values[type];
        int v = value < 0 ? 0 : value > max ? max : value;
        if (max < 0) v = 0;
        current_values[type] = v;
        return v;
    }

    void Raise(StatType type, int value) => OnValueChanged?.Invoke(type, value);
}
