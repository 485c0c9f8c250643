using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>What the player told the herd. Follow is the herd's own way: it follows and answers the player's fights.</summary>
public enum HerdOrder { Follow = 0, Stay = 1, Attack = 2, Regroup = 3 }

// Orders from the player: stay here, attack the marked animal, come back now. Without one given an ally
// follows and fights by the usual rules; attack and regroup end in following once done.
public partial class Ally
{
    [NotCopied] public HerdOrder order;
    /// <summary>Where a staying ally holds.</summary>
    [NotCopied] public Vector3 stay_at;
    // Stay taken from the session as it joined: its place is where it stands at its first range check, once placed.
    [NotCopied] bool stayUnplaced;

    /// <summary>Pushed this far (flat) from where it was told to stay, a staying ally walks back.</summary>
    public const float StaySlack = 1.5f;

    /// <summary>
    /// Takes an order. Attack needs a live animal to go at (it answers false without one and keeps its order);
    /// stay holds where it stands now; regroup drops any fight and comes back to the player.
    /// </summary>
    public bool Command(HerdOrder o, NPCBehaviour? at = null)
    {
        if (!ally) return false;
        switch (o)
        {
            case HerdOrder.Attack:
                if (!Attackable(at)) return false;
                enemy = at;
                target = at!.Transform;
                anim?.SetBool("Agrro", true);
                current_agrro_time = MathF.Max(agrro_time, RangeCheckPeriod);
                break;
            case HerdOrder.Stay:
                DropFight();
                stay_at = Transform.Position;
                stayUnplaced = false;
                break;
            case HerdOrder.Regroup:
                DropFight();
                break;
            case HerdOrder.Follow:
                if (order == HerdOrder.Attack && enemy != null) current_agrro_time = MathF.Min(current_agrro_time, agrro_time);
                break;
        }
        order = o;
        settled = false;
        stalls = 0;
        return true;
    }

    // A herd's standing order reaches an ally that joins it (the next level's herd, a new cub).
    void TakeStandingOrder()
    {
        if (GameSession.Current.HerdOrder != HerdOrder.Stay || order == HerdOrder.Stay) return;
        Command(HerdOrder.Stay);
        stayUnplaced = true;
    }

    static bool Attackable(NPCBehaviour? npc) => npc != null && npc.IsAlive && npc.Object.ActiveInHierarchy && !npc.Dead && !npc.isDead;

    void DropFight()
    {
        enemy = null;
        target = player?.Transform;
        current_agrro_time = 0f;
        anim?.SetBool("Agrro", false);
    }

    // Back to following once an ordered attack or regroup is done.
    void Lapse()
    {
        order = HerdOrder.Follow;
        Log.Info($"herd: {Name} follows again");
    }

    // Every frame before the usual timers: an ordered attack holds its enemy until it falls; staying and
    // regrouping allies fight nothing.
    void KeepOrder()
    {
        if (order == HerdOrder.Attack)
        {
            if (!Attackable(enemy)) Lapse();
            else current_agrro_time = MathF.Max(current_agrro_time, MathF.Max(agrro_time, RangeCheckPeriod));
        }
        else if (enemy != null || current_agrro_time > 0f) DropFight();
    }

    // The range check under an order that moves the ally its own way; false leaves it to the usual check.
    bool CheckOrderedRange()
    {
        if (order == HerdOrder.Stay)
        {
            if (stayUnplaced)
            {
                stayUnplaced = false;
                stay_at = Transform.Position;
            }
            var off = stay_at - Transform.Position;
            off.Y = 0f;
            out_of_range = off.LengthSquared() > StaySlack * StaySlack;
            anim?.SetBool("AttackRange", !out_of_range);
            return true;
        }
        if (order != HerdOrder.Regroup || target == null) return false;
        float d2 = Vector3.DistanceSquared(target.Position, Transform.Position);
        out_of_range = Settle(d2, d2 > follow_range_sqr);
        anim?.SetBool("AttackRange", !out_of_range);
        CatchUp(d2);
        if (!out_of_range) Lapse();
        return true;
    }

    // Where the ally turns: a staying ally pushed off its place walks back to it, else it faces its target.
    Vector3 FacePoint(Transform to) => order == HerdOrder.Stay && out_of_range ? stay_at : to.Position;
}
