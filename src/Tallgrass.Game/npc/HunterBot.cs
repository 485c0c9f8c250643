using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// A scripted player for headless runs (--bot): walks to the nearest animal it can kill, attacks until it dies,
/// eats the body when hungry, drinks when near water and thirsty, carries prey home when asked to, and takes
/// the revive when it loses a fight. It only
/// pushes the stick and the buttons a player would; where a button has no on-screen widget in the scene, it
/// presses the player's own operation instead.
/// </summary>
public class HunterBot : Component
{
    /// <summary>Hunger below this share of its maximum sends the bot to eat.</summary>
    public float hungry_share = 0.7f;
    /// <summary>Energy below this share sends it to drink when water is near.</summary>
    public float thirsty_share = 0.5f;
    /// <summary>Animals with more health than this many blows are left alone.</summary>
    public int max_blows = 12;
    /// <summary>Carry dead prey to the base instead of eating it (delivery missions).</summary>
    public bool carry_to_base;
    public Vector3? base_position;
    /// <summary>Where water can be drunk, as (centre, radius) circles on the ground.</summary>
    public List<(Vector3 center, float radius)> waters = new();
    public float attack_period = 0.55f;

    [NotCopied] public ScriptedInput? source;
    [NotCopied] public NPCBehaviour? target;
    [NotCopied] public string doing = "";

    /// <summary>Attacks cost 5 energy, and energy stops coming back below 16: never spend below this.</summary>
    public const int MinEnergyToFight = 22;

    PlayerController? player;
    float nextAttack, nextEat, retarget;
    bool resting;
    List<UiButton>? buttons;
    readonly HashSet<Key> pressed = new();

    protected override void OnStart()
    {
        player = GetComponent<PlayerController>() ?? PlayerController.Instance;
        if (source == null && Input.Current?.Source is ScriptedInput s) source = s;
        if (source == null && Runtime.HasCurrent && Input.Current == null)
        {
            source = new ScriptedInput();
            Input.Install(Runtime.Current, source);
        }
        if (source != null) source.GamepadPresent = true;
    }

    protected override void OnUpdate()
    {
        string before = doing;
        Think();
        if (doing != before && Log.DebugEnabled) Log.Debug($"bot: {doing} (hunger {player?.stats?[StatType.hunger]}, energy {player?.stats?[StatType.energy]}, health {player?.stats?[StatType.health]}, target {target?.Name})");
    }

    void Think()
    {
        if (player == null || !player.IsAlive || source == null) return;
        foreach (var k in pressed) source.SetKey(k, false);
        pressed.Clear();
        if (player.stats == null) return;

        // Lost a fight: take the revive the death screen offers, as a player would, and carry on.
        if (MainConroller.Instance?.dead_screen is { ActiveInHierarchy: true })
        {
            doing = "revive";
            target = null;
            Stick(0f, 0f);
            Press("Submit", Key.Enter, static p => p.Revival());
            return;
        }

        float t = Time.GameTime;
        var stats = player.stats;
        bool hungry = stats[StatType.hunger] < stats.GetMaxValue(StatType.hunger) * hungry_share;
        bool tired = stats[StatType.energy] < stats.GetMaxValue(StatType.energy) * thirsty_share;

        if (TendHerd()) return;

        // Something to eat or drink in reach, and a need for it.
        var food = FoodInReach(out bool water);
        if (food != null && t >= nextEat && ((water && tired) || (!water && hungry)))
        {
            doing = water ? "drink" : "eat";
            Stick(0f, 0f);
            Press("Eat", Key.E, static p => p.Eat());
            nextEat = t + 0.4f;
            return;
        }
        // Eating takes the first food in reach: standing in water, that is the water, never the body beside it.
        // Picking the body up and dropping it at once empties the reach; the body comes back into it alone.
        if (water && hungry && !tired && t >= nextEat && (player.grabing || BodyInReach()))
        {
            doing = player.grabing ? "drop body" : "lift body";
            Stick(0f, 0f);
            Press("Grab", Key.G, static p => p.Grap());
            nextEat = t + 0.2f;
            return;
        }

        // Something already biting is fought back while there is energy for it: running from a faster animal
        // only gets the bot bitten from behind.
        bool canFight = stats[StatType.energy] >= MinEnergyToFight;
        var attacker = NearestFighter(5f);
        if (attacker != null && !Beatable(attacker)) attacker = null;   // too strong: run, below
        if (attacker != null && canFight)
        {
            target = attacker;
            retarget = t + 2f;
        }

        // Energy stops recovering below a floor, and a weak animal loses fights: break off, get away from
        // whatever is fighting it, and make for water until it has recovered.
        bool spent = !canFight || stats[StatType.health] < stats.GetMaxValue(StatType.health) * 0.45f;
        var danger = NearestFighter(14f);
        bool hunted = danger != null && !Beatable(danger);
        if ((spent || resting || hunted) && (attacker == null || !canFight))
        {
            resting = spent || resting
                ? stats[StatType.energy] < stats.GetMaxValue(StatType.energy) * 0.6f || stats[StatType.health] < stats.GetMaxValue(StatType.health) * 0.8f
                : false;
            var foe = NearestFighter(18f);
            if (foe != null)
            {
                doing = "flee";
                SteerTo(player.position + MathX.NormalizeOrZero(Flat(player.position - foe.position)) * 20f, 0f);
                return;
            }
            if (tired && NearestWater(out var rest))
            {
                doing = "to water";
                SteerTo(rest, 0f);
                return;
            }
            if (resting)
            {
                doing = "rest";
                Stick(0f, 0f);
                return;
            }
        }
        else if (tired && NearestWater(out var w) && Vector3.Distance(Flat(player.position), Flat(w)) < 60f)
        {
            doing = "to water";
            SteerTo(w, 0f);
            return;
        }

        if (carry_to_base && player.grabing && base_position.HasValue)
        {
            doing = "carry";
            if (Vector3.Distance(Flat(player.position), Flat(base_position.Value)) < 6f) Press("Grab", Key.G, static p => p.Grap());
            else SteerTo(base_position.Value, 0f);
            return;
        }

        if (target == null || !target.IsAlive || !target.Object.ActiveInHierarchy || t >= retarget)
        {
            target = PickTarget(hungry || carry_to_base);
            retarget = t + 2f;
        }
        if (target == null)
        {
            doing = "roam";
            Stick(0.6f, 1f);
            return;
        }

        if (target.Dead)
        {
            // The body: walk onto it (the eat branch above takes over in reach), or pick it up for the base.
            doing = "to body";
            if (carry_to_base && target.isWearable && InReach(target) && !player.grabing) Press("Grab", Key.G, static p => p.Grap());
            else if (!hungry && !carry_to_base) { target = null; retarget = 0f; return; }
            else SteerTo(target.position, 0.8f);
            return;
        }

        doing = "hunt";
        if (InReach(target))
        {
            SteerTo(target.position, 0f, 0f);
            if (t >= nextAttack)
            {
                Press("Attack", Key.J, static p => p.Attack());
                nextAttack = t + attack_period;
            }
        }
        else SteerTo(target.position, 1.2f);
    }

    /// <summary>
    /// Tames a wild animal or breeds with a tamed one when the ally button offers it, and walks over to a wild
    /// one close by while the herd has room: long runs then play the herd too.
    /// </summary>
    bool TendHerd()
    {
        var button = player!.btn_ally_image;
        if (button != null && button.Object.ActiveInHierarchy && Time.GameTime >= nextEat)
        {
            doing = "tame";
            Stick(0f, 0f);
            Press("Ally", Key.T, static p => p.AddAlly());
            nextEat = Time.GameTime + 0.4f;
            return true;
        }
        if (!StaticData.ally_info.AllyAllowed || NearestFighter(14f) != null) return false;
        Ally? wild = null;
        float best = WildAllyDetour * WildAllyDetour;
        // The wild ones are the scene's own, there from the start: looked up once.
        wildAllies ??= Scene.FindAll<Ally>(includeInactive: false);
        foreach (var a in wildAllies)
        {
            if (!a.IsAlive || a.ally || !a.IsActiveAndEnabled) continue;
            float d = Vector3.DistanceSquared(a.Transform.Position, player.position);
            if (d < best) { best = d; wild = a; }
        }
        if (wild == null) return false;
        doing = "to ally";
        SteerTo(wild.Transform.Position, 1.5f);
        return true;
    }

    List<Ally>? wildAllies;

    /// <summary>A wild ally this close is worth the walk.</summary>
    public const float WildAllyDetour = 35f;

    NPCBehaviour? PickTarget(bool wantBody)
    {
        int dmg = Math.Max(1, StaticData.GetStatValue(StatType.damage));
        NPCBehaviour? best = null;
        float bestD = float.MaxValue;
        var p = player!.position;
        void Consider(List<NPCBehaviour>? list)
        {
            if (list == null) return;
            foreach (var n in list)
            {
                if (n == null || !n.IsAlive || !n.Object.ActiveInHierarchy) continue;
                bool body = n.Dead && n.enable_to_eat;
                if (n.Dead && (!body || !wantBody)) continue;
                if (!n.Dead && !Beatable(n)) continue;
                float d = Vector3.DistanceSquared(n.position, p);
                if (body) d *= 0.25f;                      // a body nearby is worth a detour
                if (d < bestD) { bestD = d; best = n; }
            }
        }
        if (BotController.Instance != null) { BotController.Instance.GetSpawnedObjects(seen); Consider(seen); }
        if (AntController.Instance != null) { AntController.Instance.GetSpawnedObjects(seen); Consider(seen); }
        return best;
    }

    readonly List<NPCBehaviour> seen = new();

    /// <summary>Few enough blows to kill it that the bot wins the exchange.</summary>
    bool Beatable(NPCBehaviour n) => n.HP <= Math.Max(1, StaticData.GetStatValue(StatType.damage)) * max_blows;

    /// <summary>The nearest animal within a distance that is fighting the player.</summary>
    NPCBehaviour? NearestFighter(float within)
    {
        NPCBehaviour? best = null;
        float bestD = within * within;
        var p = player!.position;
        void Look(NPCBehaviour n)
        {
            if (n.Dead || n.state != NPCBehaviour.States.Agressive) return;
            float d = Vector3.DistanceSquared(n.position, p);
            if (d < bestD) { bestD = d; best = n; }
        }
        // Walks the spawners' lists in place: this runs every frame.
        var b = BotController.Instance;
        if (b != null) foreach (var node in b.objects_spawned) Look(node.npc);
        var a = AntController.Instance;
        if (a != null) foreach (var node in a.objects_spawned) Look(node.npc);
        return best;
    }

    bool InReach(NPCBehaviour n)
    {
        foreach (var o in player!.linked_ojects)
            if (ReferenceEquals(o, n)) return true;
        return false;
    }

    bool BodyInReach()
    {
        foreach (var o in player!.linked_ojects)
            if (o is NPCBehaviour { Dead: true, isWearable: true } n && n.interractale_type == InterractableType.Food) return true;
        return false;
    }

    Food? FoodInReach(out bool water)
    {
        water = false;
        foreach (var o in player!.linked_ojects)
            if (o.interractale_type == InterractableType.Food && o is Food f)
            {
                water = f.type_of_food is FoodType.WaterSingle or FoodType.WaterEndless;
                return f;
            }
        return null;
    }

    bool NearestWater(out Vector3 at)
    {
        at = default;
        float best = float.MaxValue;
        foreach (var (c, r) in waters)
        {
            var edge = c + MathX.NormalizeOrZero(Flat(player!.position - c)) * MathF.Max(0f, r - 1f);
            float d = Vector3.DistanceSquared(Flat(edge), Flat(player.position));
            if (d < best) { best = d; at = edge; }
        }
        return best < float.MaxValue;
    }

    /// <summary>Turns towards a point with the stick's x and walks with its y once roughly facing it.</summary>
    void SteerTo(Vector3 point, float stopAt, float walk = 1f)
    {
        var p = player!.Transform;
        var to = Flat(point - p.Position);
        float dist = to.Length();
        if (dist < 1e-3f) { Stick(0f, 0f); return; }
        float angle = MathX.DeltaAngle(MathX.YawOf(p.Forward), MathX.YawOf(to));
        float x = Math.Clamp(angle / 25f, -1f, 1f);
        float y = MathF.Abs(angle) < 50f && dist > stopAt ? walk : 0f;
        Stick(x, y);
    }

    void Stick(float x, float y) => source!.SetLeftStick(x, y);

    /// <summary>Presses the action's key for one frame when a widget listens for it, else calls the operation.</summary>
    void Press(string action, Key key, Action<PlayerController> direct)
    {
        buttons ??= Scene.FindAll<UiButton>(includeInactive: true);
        foreach (var b in buttons)
            if (b.IsAlive && b.Binding == action && b.IsActiveAndEnabled)
            {
                source!.SetKey(key, true);
                pressed.Add(key);
                return;
            }
        direct(player!);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
