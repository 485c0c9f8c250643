namespace Tallgrass.Game;

/// <summary>How many allies and children the player has, and how many its level allows.</summary>
public sealed class AllyInfo
{
    public int ally_count;
    public int child_count;
    public readonly int[] levels_to_ally;
    public readonly int[] levels_to_child;

    public AllyInfo()
    {
        levels_to_ally = new[] { 1, 3, 6, 9 };
        levels_to_child = new[] { 10, 20, 30 };
    }

    /// <summary>Sets both counts without saving (used while loading).</summary>
    public void Init(int ally_count, int child_count)
    {
        this.ally_count = ally_count;
        this.child_count = child_count;
    }

    public int AllyCount
    {
        get => ally_count;
        set { ally_count = value; StaticData.Save(); }
    }

    public int ChildCount
    {
        get => child_count;
        set { child_count = value; StaticData.Save(); }
    }

    public int AllyCapacity => Capacity(levels_to_ally);
    public int ChildCapacity => Capacity(levels_to_child);
    public bool AllyAllowed => ally_count < AllyCapacity;
    public bool ChildAllowed => child_count < ChildCapacity;

    /// <summary>The player level that opens the next ally slot; -1 once every slot is open.</summary>
    public int NextAllyLevel => Next(levels_to_ally);
    /// <summary>The player level that opens the next child slot; -1 once every slot is open.</summary>
    public int NextChildLevel => Next(levels_to_child);

    static int Capacity(int[] thresholds)
    {
        for (int i = 0; i < thresholds.Length; i++)
            if (thresholds[i] > StaticData.PlayerLevel) return i;
        return thresholds.Length;
    }

    int Next(int[] thresholds)
    {
        int cap = Capacity(thresholds);
        return cap < thresholds.Length ? thresholds[cap] : -1;
    }
}
