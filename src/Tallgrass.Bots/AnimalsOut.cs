namespace Tallgrass.Bots;

/// <summary>
/// Every animal out: both spawners' and the level's own hand-placed ones, walked in place (an iterator method
/// would be garbage at every look round).
/// </summary>
struct AnimalsOut(List<BotController.NPCNode>? big, List<AntController.NPCNode>? small, List<NPCBehaviour> placed)
{
    int list, at = -1;

    public static AnimalsOut Of(List<NPCBehaviour> placed) =>
        new(BotController.Instance?.objects_spawned, AntController.Instance?.objects_spawned, placed);

    public readonly AnimalsOut GetEnumerator() => this;

    public NPCBehaviour Current { get; private set; } = null!;

    public bool MoveNext()
    {
        for (; list < 3; list++, at = -1)
        {
            at++;
            if (list == 0) { if (big != null && at < big.Count) { Current = big[at].npc; return true; } }
            else if (list == 1) { if (small != null && at < small.Count) { Current = small[at].npc; return true; } }
            else if (at < placed.Count) { Current = placed[at]; return true; }
        }
        return false;
    }
}
