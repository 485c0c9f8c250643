using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Physics;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;
using Tallgrass.World.Prefabs;

namespace Tallgrass.Game.Tests.Balance;

/// <summary>How one meeting of the player and one animal ended: did the player get what it wanted, when, how hurt.</summary>
public sealed record Outcome(string Kind, string Test, bool PlayerWon, float Seconds, int HealthLeft)
{
    /// <summary>Whether the animal was ever in the player's reach.</summary>
    public bool Reached { get; init; }
    public override string ToString() => $"{Kind} {Test}: {(PlayerWon ? "yes" : "no")} after {Seconds:0.0} s, {HealthLeft} health left{(Reached ? ", reached" : "")}";
}

/// <summary>
/// The player at the level's start against one animal at a time, on the real landscape, steered by the stick
/// like a careful player would: bites whenever the bite is ready and the animal is in reach (the button's own
/// cooldown), runs straight at it or straight away from it, or stalks it (crouch and sprint held on the keys).
/// Nothing else lives in this world; between two meetings the player goes back to the start with every bar full.
/// </summary>
public sealed class Duel
{
    readonly Runtime rt;
    readonly TestStick stick;
    readonly ScriptedInput? keys;
    readonly PlayerController player;
    readonly Vector3 start;
    readonly Quaternion facing;
    NPCBehaviour npc = null!;
    float t, nextBite;
    bool reached;
    const float Step = 1f / 60f;

    /// <summary>Where a line a second goes while a meeting runs (distance, states, health), for tuning by hand.</summary>
    public Action<string>? Trace;

    /// <summary>A stalk needs <paramref name="keys"/> installed as the input (crouch and sprint are held keys).</summary>
    public Duel(Runtime rt, TestStick stick, PlayerController player, ScriptedInput? keys = null)
    {
        this.rt = rt;
        this.stick = stick;
        this.keys = keys;
        this.player = player;
        start = player.position;
        facing = player.Transform.Rotation;
        // The stick turns and walks the animal itself; seen from a camera that waits to swing behind, it would not.
        GameSettings.DirectSteering.Value = true;
        // Each meeting starts fresh: the revival that resets the bars gives no grace here.
        player.revive_grace = 0f;
        var pool = MonoPull.Instance ?? throw new InvalidOperationException("no object pool");
        // A level built without its animals has no kinds in the pool yet.
        if (!pool.hash.ContainsKey(AnimalTable.Spawned.First().Key))
        {
            AnimalPrefab.AddKinds(pool);
            pool.Init();
        }
    }

    /// <summary>A fight to the death.</summary>
    public Outcome Fight(string kind, float limit = 90f)
    {
        Meet(kind);
        return Run("fight", limit, Attack, () => npc.Dead);
    }

    /// <summary>One bite to start it off, then after it until it is dead.</summary>
    public Outcome Chase(string kind, float limit = 30f)
    {
        Meet(kind);
        Provoke();
        return Run("chase", limit, Attack, () => npc.Dead);
    }

    /// <summary>One bite, then straight away from it until it gives up.</summary>
    public Outcome Escape(string kind, float limit = 60f)
    {
        Meet(kind);
        Provoke();
        return Run("escape", limit, () => SteerTo(player.position + Flat(player.position - npc.position) * 10f, 1f), () => Calm);
    }

    /// <summary>
    /// Runs straight at an animal met <paramref name="distance"/> metres off, <paramref name="bearing"/> degrees off
    /// the player's facing, biting when it is in reach: a beginner who charges.
    /// </summary>
    public Outcome Charge(string kind, float distance, float bearing, float limit = 30f)
    {
        Meet(kind, distance, bearing);
        return Run("charge", limit, Attack, () => npc.Dead);
    }

    /// <summary>
    /// Crouch-walks at it; once the marked animal is within the pounce's range, pounces. If it bolts first, lets go
    /// of the crouch and sprints after it, biting when it is in reach.
    /// </summary>
    public Outcome Stalk(string kind, float distance, float bearing, float limit = 30f)
    {
        if (keys == null) throw new InvalidOperationException("a stalk holds keys: give the duel the installed input");
        Meet(kind, distance, bearing);
        var outcome = Run("stalk", limit, Creep, () => npc.Dead);
        keys.SetKey(Key.LeftControl, false).SetKey(Key.LeftShift, false);
        return outcome;
    }

    void Creep()
    {
        bool bolted = npc.state == NPCBehaviour.States.Panic;
        keys!.SetKey(Key.LeftControl, !bolted && !player.Pouncing).SetKey(Key.LeftShift, bolted);
        if (player.Pouncing) return;
        if (!bolted && player.crouching && player.BiteTarget == npc
            && Vector3.Distance(Flat(player.position), Flat(npc.position)) <= player.pounce_range * 0.95f && t >= nextBite)
        {
            player.Jump();
            nextBite = t + player.attack_cd;
            return;
        }
        if (bolted) Attack();
        else SteerTo(npc.position, 1f);
    }

    void Meet(string kind, float distance = 2.2f, float bearing = 0f)
    {
        if (npc != null)
        {
            // Carried out of reach first, so that the reach lets it go as it would any animal.
            var far = npc.position + new Vector3(500f, 0f, 0f);
            npc.GetComponent<RigidBody>()?.Teleport(far);
            npc.Transform.Position = far;
            Frames(3);
            MonoPull.Instance.Return(npc.Object);
        }
        if (Health <= 0) player.Revival();
        player.GetComponent<RigidBody>()?.Teleport(start);
        player.Transform.Position = start;
        player.Transform.Rotation = facing;
        foreach (var s in new[] { StatType.health, StatType.hunger, StatType.energy })
            player.stats[s] = player.stats.GetMaxValue(s);
        var o = MonoPull.Instance.Pop(kind);
        var at = start + Vector3.Transform(player.Transform.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, bearing * MathX.Deg2Rad)) * distance;
        at.Y = WorldMap.Shared.HeightAt(at.X, at.Z) + 0.05f;
        o.Transform.Position = at;
        o.Transform.Rotation = facing;
        npc = o.GetComponent<NPCBehaviour>()!;
        npc.GetComponent<RigidBody>()?.Teleport(at);
        npc.Init();
        nextBite = 0f;
        reached = false;
        Frames(20);
    }

    /// <summary>Goes for it until the first bite lands.</summary>
    void Provoke()
    {
        for (int i = 0; i < 300 && npc.hp == npc.max_hp; i++)
        {
            Attack();
            Frames(1);
        }
    }

    int Health => player.stats[StatType.health];
    bool PlayerDown => Health <= 0;
    bool Calm => npc.state is not (NPCBehaviour.States.Agressive or NPCBehaviour.States.Panic);

    Outcome Run(string test, float limit, Action drive, Func<bool> done)
    {
        float from = t;
        while (t - from < limit && !PlayerDown && !done())
        {
            drive();
            Frames(1);
            reached |= Reach;
            if (Trace != null && (int)MathF.Round((t - from) * 60f) % 60 == 0)
                Trace($"{test} {t - from:0.0} s: {Vector3.Distance(player.position, npc.position):0.0} m apart, {npc.state} at {npc.hp}, player at {Health}");
        }
        stick.Axes = Vector2.Zero;
        bool won = !PlayerDown && done();
        return new Outcome(npc.Object.Name, test, won, t - from, Math.Max(0, Health)) { Reached = reached };
    }

    void Attack()
    {
        if (Reach)
        {
            SteerTo(npc.position, 0f);
            Bite();
        }
        else SteerTo(npc.position, 1f);
    }

    bool Reach => player.linked_ojects.Contains(npc);

    void Bite()
    {
        if (t < nextBite || !Reach || player.stats[StatType.energy] < PlayerController.AttackEnergy) return;
        player.Attack();
        nextBite = t + player.attack_cd;
    }

    void SteerTo(Vector3 point, float walk)
    {
        var p = player.Transform;
        var to = Flat(point - p.Position);
        float angle = MathX.DeltaAngle(MathX.YawOf(p.Forward), MathX.YawOf(to));
        stick.Axes = new Vector2(Math.Clamp(angle / 25f, -1f, 1f), MathF.Abs(angle) < 50f ? walk : 0f);
    }

    void Frames(int n)
    {
        rt.Run(n);
        t += n * Step;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
