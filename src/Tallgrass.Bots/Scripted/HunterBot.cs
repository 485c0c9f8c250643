using Tallgrass.World.Landscape;

namespace Tallgrass.Bots;

/// <summary>
/// A scripted player for headless runs (--bot). It reads the running mission and does what it asks: hunts
/// the kind named (inside the zone when there is one), eats what counts, walks into zones, carries prey
/// there, holds prey against the clock, sleeps in a den, drinks, and waits by a mother while her young
/// catches up. Between missions, and when the mission has nothing for it to do, it hunts and eats to keep
/// going. It breaks off fights it is losing, drinks to get its energy back, takes the revive when it
/// dies, and works itself loose when it is stuck. It only pushes the stick and the buttons a player would;
/// where a button has no on-screen widget in the scene, it presses the player's own operation instead.
/// </summary>
public partial class HunterBot : Component
{
    /// <summary>Hunger below this share of its maximum sends the bot to eat.</summary>
    public float hungry_share = 0.7f;
    /// <summary>Energy below this share sends it to drink when water is near.</summary>
    public float thirsty_share = 0.5f;
    /// <summary>Animals with more health than this many blows are left alone (unless the mission names them).</summary>
    public int max_blows = 12;
    /// <summary>Carry dead prey to the base instead of eating it.</summary>
    public bool carry_to_base;
    public Vector3? base_position;
    /// <summary>The base's fence: the bot goes round it, and in and out by the gate.</summary>
    public float base_radius;
    public Vector3? base_gate;
    /// <summary>Where water can be drunk, as (centre, radius) circles on the ground.</summary>
    public List<(Vector3 center, float radius)> waters = new();
    public float attack_period = 0.55f;
    /// <summary>Follow the running mission (off: hunt only).</summary>
    public bool play_missions = true;

    [NotCopied] public ScriptedInput? source;
    [NotCopied] public NPCBehaviour? target;
    [NotCopied] public string doing = "";
    /// <summary>Game seconds spent in each activity, for the run report.</summary>
    [NotCopied] public readonly SortedDictionary<string, float> timeIn = new(StringComparer.Ordinal);

    /// <summary>Attacks cost 5 energy, and energy stops coming back below 16: never spend below this.</summary>
    public const int MinEnergyToFight = 22;
    const float RetargetPeriod = 2f, ScanPeriod = 2f;

    PlayerController? player;
    float nextAttack, nextEat, retarget, nextScan, nextPress, nextRevive, wonAt = -1f;
    bool resting;
    List<UiButton>? buttons;
    readonly HashSet<Key> pressed = new();
    readonly List<NPCBehaviour> seen = new();
    readonly List<NPCBehaviour> placed = new();
    readonly List<Food> items = new();
    readonly List<Vector3> dens = new();
    // Bodies and items it could not reach, left alone until the time noted.
    readonly Dictionary<Component, float> ignored = new();
    Component? approaching;
    float approachSince;
    Vector3 stuckFrom;
    float stuckSince, unstickUntil, unstickTurn = 1f;

    /// <summary>Puts the bot on the player, with the map's water, base and gate.</summary>
    public static HunterBot Join(PlayerController player, WorldMap map)
    {
        var bot = player.Object.AddComponent<HunterBot>();
        foreach (var water in map.Waters) bot.waters.Add((water.Center, water.Radius));
        bot.base_position = map.Base.Center;
        bot.base_radius = map.Base.Radius;
        bot.base_gate = map.Base.GatePoint;
        return bot;
    }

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
        RunReport.Section("bot", Report);
    }

    protected override void OnUpdate()
    {
        string before = doing;
        Think();
        if (doing.Length > 0) timeIn[doing] = (timeIn.TryGetValue(doing, out float s) ? s : 0f) + Time.DeltaTime;
        if (doing != before && Log.DebugEnabled) Log.Debug($"bot: {doing} (hunger {player?.stats?[StatType.hunger]}, energy {player?.stats?[StatType.energy]}, health {player?.stats?[StatType.health]}, target {target?.Name})");
    }

    Dictionary<string, object>? Report()
    {
        if (!IsAlive) return null;
        var d = new Dictionary<string, object>(StringComparer.Ordinal) { ["doing"] = doing, ["at"] = player != null ? $"{player.position.X:F0} {player.position.Z:F0}" : "" };
        if (Mission is { } tc) d["zoneAt"] = $"{tc.ZoneCenter.X:F0} {tc.ZoneCenter.Z:F0} r{tc.ZoneRadius:F0}";
        foreach (var (k, v) in timeIn) d["s_" + k] = MathF.Round(v, 1);
        return d;
    }

    #region The mission
    TaskController? Mission => MainConroller.Instance?.task_controller;

    bool MissionOpen(out TaskController tc, out Task task)
    {
        tc = Mission!;
        task = tc?.Current_task!;
        return play_missions && tc != null && task != null && tc.missionId >= 0 && tc.completedAt < 0f;
    }

    /// <summary>The animal counts for the running kill or eat mission.</summary>
    static bool Wanted(NPCBehaviour n, string key)
    {
        if (key.Length == 0 || key == TaskController.AnyKey) return true;
        return Array.IndexOf(n.task_key, key) >= 0;
    }

    bool InZone(TaskController tc, Vector3 p, float margin = 0f) =>
        Vector3.Distance(Flat(p), Flat(tc.ZoneCenter)) < tc.ZoneRadius + margin;

    /// <summary>Steps the running mission asks for; false when it needs nothing special right now.</summary>
    bool PlayMission(float t, bool hungry)
    {
        if (!MissionOpen(out var tc, out var m)) return false;
        var p = player!;
        string key = m.task_key_value?.task_key ?? "";
        bool zone = m.ZoneReq;

        if (StaticData.MissionLevel == PlayerController.DrinkMissionLevel) return GoDrink();

        switch (m.action_req)
        {
            case TaskAction.Reach:
            case TaskAction.Bring:
            case TaskAction.Take:
                if (!zone) return false;
                if (m.action_req == TaskAction.Bring && !p.grabing && GrabNearBody(t, 25f, eatOnly: null)) return true;
                // A zone without its take point is a place to bring someone to: stand right by it.
                if (m.action_req == TaskAction.Take && m.takePoint == null) return GoNear(tc.ZoneCenter, MathF.Min(4f, tc.ZoneRadius * 0.4f), "lead to zone");
                return GoToZone(tc, "to zone", stay: true);

            case TaskAction.Sleep:
                return GoSleep();

            case TaskAction.TimeGrap:
                if (p.grabing && p.Grab != null)
                {
                    doing = "hold";
                    var foe = NearestFighter(16f);
                    if (foe != null) SteerTo(p.position + MathX.NormalizeOrZero(Flat(p.position - foe.position)) * 20f, 0f);
                    else Stick(0f, 0f);
                    return true;
                }
                if (GrabNearBody(t, 40f, eatOnly: null)) return true;
                return HuntFor(t, n => n.isWearable, "hunt to hold", ignoreStrength: false);

            case TaskAction.Grap:
            case TaskAction.GrapEat:
            {
                bool forEating = m.action_req == TaskAction.GrapEat;
                if (p.grabing && p.Grab != null)
                {
                    // A GrapEat takes a body (the level's or a kill), a Grap an animal carried alive.
                    bool body = p.Grab.isEat || p.Grab.isDead;
                    if (body != forEating) { Press("Grab", Key.G, static q => q.Grap()); doing = "drop"; return true; }
                    return GoToZone(tc, "carry to zone", stay: false);
                }
                if (GrabNearBody(t, 400f, eatOnly: forEating)) return true;
                if (forEating) return false;
                // Nothing alive to carry in reach: a kill would not count.
                return false;
            }

            case TaskAction.Kill:
            case TaskAction.Save:
                if (zone && !tc.correct_zone)
                {
                    // A target already fighting it inside the zone's edge is taken on where it stands.
                    if (target != null && !target.Dead && InZone(tc, target.position, 4f) && InReach(target)) return false;
                    return GoToZone(tc, "to hunting ground", stay: false);
                }
                Want(tc, key, zone);
                return HuntFor(t, wantedHere ??= WantedHere, Label("hunt ", key.Length > 0 ? key : "any"), ignoreStrength: true)
                    || (zone && Wander(tc));

            case TaskAction.KillThemAll:
                return HuntFor(t, static _ => true, "hunt all", ignoreStrength: false);

            case TaskAction.Eat:
            {
                // Every meal counts outside a zone; inside one, any meal in it or the named kind anywhere.
                if (EatNearItem(t, tc, zone)) return true;
                Want(tc, key, zone);
                if (target != null && target.Dead && CountsAsMealHere(target) && !IsIgnored(target)) return ToBody(t, target, grab: false);
                if (zone && !tc.correct_zone && !HasWanted(key)) return GoToZone(tc, "to feeding ground", stay: false);
                return HuntFor(t, mealOfOurs ??= MealOfOurs, "hunt to eat", ignoreStrength: false, bodies: true);
            }
        }
        return false;
    }

    // What the running mission wants hunted, for the predicates below: a lambda over PlayMission's locals
    // would be a new closure every frame.
    TaskController? wantTc;
    string wantKey = "";
    bool wantZone;
    Func<NPCBehaviour, bool>? wantedHere, mealOfOurs;
    readonly Dictionary<(string, string), string> labels = new();

    void Want(TaskController tc, string key, bool zone)
    {
        wantTc = tc;
        wantKey = key;
        wantZone = zone;
    }

    bool WantedHere(NPCBehaviour n) => Wanted(n, wantKey) && (!wantZone || InZone(wantTc!, n.position, 12f));

    // Every meal counts outside a zone; inside one, any meal in it or the named kind anywhere.
    bool CountsAsMealHere(NPCBehaviour n) => !wantZone || Wanted(n, wantKey) || InZone(wantTc!, n.position, -1f);

    bool MealOfOurs(NPCBehaviour n) => CountsAsMealHere(n) && (IsSpawnedByMain(n) || placed.Contains(n));

    /// <summary>An activity's name for the report, made once per kind of animal.</summary>
    string Label(string what, string key)
    {
        if (!labels.TryGetValue((what, key), out var s)) labels[(what, key)] = s = what + key;
        return s;
    }

    bool HasWanted(string key)
    {
        foreach (var n in Candidates()) if (!n.Dead && Wanted(n, key)) return true;
        return false;
    }

    bool GoToZone(TaskController tc, string what, bool stay)
    {
        doing = what;
        if (tc.correct_zone)
        {
            if (stay) { Stick(0f, 0f); return true; }
            return false;
        }
        SteerTo(tc.ZoneCenter, 0f);
        return true;
    }

    bool GoNear(Vector3 at, float within, string what)
    {
        doing = what;
        if (Vector3.Distance(Flat(at), Flat(player!.position)) <= within) Stick(0f, 0f);
        else SteerTo(at, within * 0.5f);
        return true;
    }

    bool Wander(TaskController tc)
    {
        doing = "search zone";
        float a = Time.GameTime * 0.3f;
        SteerTo(tc.ZoneCenter + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * tc.ZoneRadius * 0.6f, 0f);
        return true;
    }

    bool GoDrink()
    {
        var food = FoodInReach(out bool water);
        if (food != null && water && Time.GameTime >= nextEat)
        {
            doing = "drink for the mission";
            Stick(0f, 0f);
            Press("Eat", Key.E, static p => p.Eat());
            nextEat = Time.GameTime + 0.5f;
            return true;
        }
        if (!NearestWater(out var w)) return false;
        doing = "to water for the mission";
        SteerTo(w, 0f);
        return true;
    }

    bool GoSleep()
    {
        var mc = MainConroller.Instance;
        if (mc?.sleepImage is { ActiveInHierarchy: true })
        {
            doing = "sleep";
            Stick(0f, 0f);
            return true;
        }
        if (mc?.sleepButton is { } b && b.Object.ActiveInHierarchy)
        {
            doing = "lie down";
            Stick(0f, 0f);
            if (Time.GameTime >= nextPress)
            {
                Press("Sleep", Key.Z, static p => p.Sleep());
                nextPress = Time.GameTime + 1f;
            }
            return true;
        }
        if (dens.Count == 0) return false;
        var p = player!.position;
        var best = dens[0];
        foreach (var d in dens) if (Vector3.DistanceSquared(d, p) < Vector3.DistanceSquared(best, p)) best = d;
        doing = "to den";
        SteerTo(best, 0f);
        return true;
    }

    /// <summary>Picks up a body (or a carcass) near by: for the clock, the zone or the base.</summary>
    bool GrabNearBody(float t, float within, bool? eatOnly)
    {
        NPCBehaviour? best = null;
        float bestD = within * within;
        var p = player!.position;
        foreach (var n in Candidates())
        {
            if (!n.isWearable || IsIgnored(n) || n.isGrap) continue;
            // For a body to eat: the level's own first, a kill will do; for a carry alive: a live one that lets itself be carried.
            bool ok = eatOnly switch
            {
                true => n.isEat || n.Dead,
                false => !n.Dead && !n.isEat && n.isMaterial,
                null => n.Dead,
            };
            if (!ok) continue;
            float d = Vector3.DistanceSquared(n.position, p);
            if (d < bestD) { bestD = d; best = n; }
        }
        if (best == null) return false;
        target = best;
        retarget = t + RetargetPeriod;
        return ToBody(t, best, grab: true);
    }

    bool EatNearItem(float t, TaskController tc, bool zone)
    {
        Food? best = null;
        float bestD = 300f * 300f;
        var p = player!.position;
        foreach (var f in items)
        {
            if (!f.IsAlive || !f.Object.ActiveInHierarchy || IsIgnored(f) || !f.enable_to_eat) continue;
            if (zone && !InZone(tc, f.Transform.Position, -1f)) continue;
            float d = Vector3.DistanceSquared(f.Transform.Position, p);
            if (d < bestD) { bestD = d; best = f; }
        }
        if (best == null) return false;
        doing = "to meal";
        if (ReachOrGiveUp(best, t, grab: false)) { Stick(0f, 0f); PressEat(t); }
        else SteerTo(best.Transform.Position, 0.5f);
        return true;
    }
    #endregion

    /// <summary>Answers the screens first, then looks round, then follows the first goal in the field that acts.</summary>
    void Think()
    {
        if (player == null || !player.IsAlive || source == null) return;
        foreach (var k in pressed) source.SetKey(k, false);
        pressed.Clear();
        if (player.stats == null) return;

        realNow = Time.RealTime;
        foreach (var g in ScreenGoals) if (g.Act(this)) return;
        LookRound();
        foreach (var g in FieldGoals) if (g.Act(this)) return;
    }

    // What this look round found, for the goals: read once a frame, in the order they come.
    float realNow, now;
    bool hungry, tired, eatMission, canFight;
    NPCBehaviour? attacker;

    void LookRound()
    {
        now = Time.GameTime;
        if (now >= nextScan) Scan(now);
        var stats = player!.stats;
        hungry = stats[StatType.hunger] < stats.GetMaxValue(StatType.hunger) * hungry_share;
        tired = stats[StatType.energy] < stats.GetMaxValue(StatType.energy) * thirsty_share;
        eatMission = MissionOpen(out _, out var m) && m.action_req == TaskAction.Eat;
    }

    /// <summary>
    /// Whether something already biting is fought back: while there is energy for it, and when it can be
    /// beaten (or the mission names it). It becomes the target at once.
    /// </summary>
    void SizeUpAttacker()
    {
        var stats = player!.stats;
        canFight = stats[StatType.energy] >= MinEnergyToFight && !player.grabing;
        attacker = NearestFighter(5f);
        if (attacker != null && !Beatable(attacker) && !IsMissionTarget(attacker)) attacker = null;   // too strong: run
        if (attacker != null && canFight)
        {
            target = attacker;
            retarget = now + RetargetPeriod;
        }
    }

    /// <summary>Goes after the nearest animal that passes the filter (and its body, when asked); false when there is none.</summary>
    bool HuntFor(float t, Func<NPCBehaviour, bool> wanted, string what, bool ignoreStrength, bool bodies = false)
    {
        if (target == null || !target.IsAlive || !target.Object.ActiveInHierarchy || t >= retarget || !wanted(target) || IsIgnored(target))
        {
            target = PickTarget(wanted, bodies, ignoreStrength);
            retarget = t + RetargetPeriod;
        }
        if (target == null)
        {
            doing = "roam";
            Stick(0.6f, 1f);
            return what != "hunt" ? false : true;
        }
        if (target.Dead)
        {
            if (!bodies) { target = null; retarget = 0f; return false; }
            if (carry_to_base && target.isWearable) return ToBody(t, target, grab: true);
            return ToBody(t, target, grab: false);
        }
        doing = what;
        Fight(t, target);
        return true;
    }

    void Fight(float t, NPCBehaviour n)
    {
        if (InReach(n))
        {
            SteerTo(n.position, 0f, 0f);
            if (t >= nextAttack && player!.stats[StatType.energy] >= PlayerController.AttackEnergy)
            {
                Press("Attack", Key.J, static p => p.Attack());
                nextAttack = t + attack_period;
            }
        }
        else SteerTo(n.position, 1.2f);
    }

    /// <summary>Walks onto a body and eats or grabs it; a body it cannot get into reach of is given up for a while.</summary>
    bool ToBody(float t, NPCBehaviour body, bool grab)
    {
        doing = grab ? "to body (grab)" : "to body";
        if (ReachOrGiveUp(body, t, grab))
        {
            Stick(0f, 0f);
            if (grab)
            {
                if (!player!.grabing && t >= nextPress)
                {
                    Press("Grab", Key.G, static p => p.Grap());
                    nextPress = t + 0.5f;
                }
            }
            else PressEat(t);
        }
        else SteerTo(body.position, 0.5f);
        return true;
    }

    /// <summary>
    /// The thing is what the button would take: eating takes the first food in reach, grabbing the last
    /// animal. Something else in the way (the river beside a body) means walking on; a thing it cannot get
    /// to that way within a few seconds is given up for a while.
    /// </summary>
    bool ReachOrGiveUp(Component thing, float t, bool grab)
    {
        IInterractable? taken = null;
        foreach (var o in player!.linked_ojects)
        {
            if (grab ? o.interractale_type is not (InterractableType.Enemy or InterractableType.Food) : o.interractale_type != InterractableType.Food) continue;
            taken = o;
            if (!grab) break;
        }
        if (ReferenceEquals(taken, thing)) { approaching = null; return true; }
        var at = thing.Transform.Position;
        if (Vector3.Distance(Flat(at), Flat(player.position)) < 4f)
        {
            if (!ReferenceEquals(approaching, thing)) { approaching = thing; approachSince = t; }
            else if (t - approachSince > 3f)
            {
                ignored[thing] = t + 30f;
                approaching = null;
                if (ReferenceEquals(target, thing)) target = null;
            }
        }
        return false;
    }

    void PressEat(float t)
    {
        if (t < nextEat) return;
        Press("Eat", Key.E, static p => p.Eat());
        nextEat = t + 0.4f;
    }

    // A bush never runs out and a stray carcass is no one's: only animals and the level's own items count for a meal mission.
    bool CountsAsMeal(Food f) => f is NPCBehaviour || items.Contains(f);

    bool IsIgnored(Component c) => ignored.TryGetValue(c, out float until) && Time.GameTime < until;

    bool IsMissionTarget(NPCBehaviour n)
    {
        if (!MissionOpen(out _, out var m)) return false;
        if (m.action_req is not (TaskAction.Kill or TaskAction.Save)) return false;
        string key = m.task_key_value?.task_key ?? "";
        return key.Length > 0 && key != TaskController.AnyKey && Wanted(n, key);
    }

    static bool IsSpawnedByMain(NPCBehaviour n)
    {
        var b = BotController.Instance;
        if (b == null) return false;
        foreach (var node in b.objects_spawned) if (ReferenceEquals(node.npc, n)) return true;
        return false;
    }

    /// <summary>Stuck against something while walking: turn away for a moment and try again.</summary>
    bool Unstick(float t)
    {
        var p = player!.position;
        if (t < unstickUntil)
        {
            doing = "unstick";
            Stick(unstickTurn, 1f);
            if (Rand.Value < 0.02f) Press("Jump", Key.Space, static q => q.Jump());
            stuckFrom = p;
            stuckSince = t;
            return true;
        }
        bool walking = stickY > 0.3f;
        if (!walking || Vector3.Distance(Flat(p), Flat(stuckFrom)) > 1.5f)
        {
            stuckFrom = p;
            stuckSince = t;
            return false;
        }
        if (t - stuckSince > 4f)
        {
            unstickUntil = t + 1.5f;
            unstickTurn = Rand.Value < 0.5f ? -1f : 1f;
        }
        return false;
    }

    /// <summary>Finds the scene's hand-placed animals, edible props of missions, and sleeping places every few seconds.</summary>
    void Scan(float t)
    {
        nextScan = t + ScanPeriod;
        placed.Clear();
        items.Clear();
        confined.Clear();
        Scene.FindAll(confined);
        foreach (var c in confined)
        {
            if (!c.Object.ActiveInHierarchy) continue;
            var npc = c.GetComponent<NPCBehaviour>();
            if (npc != null) placed.Add(npc);
            else if (c.GetComponent<Food>() is { } f) items.Add(f);
        }
        if (dens.Count == 0)
            foreach (var s in Scene.FindAll<Sleep>()) dens.Add(s.Transform.Position);
        if (ignored.Count > 64)
        {
            var stale = new List<Component>();
            foreach (var (k, until) in ignored) if (until < t || !k.IsAlive) stale.Add(k);
            foreach (var k in stale) ignored.Remove(k);
        }
    }

    readonly List<ConfineBot> confined = new();

    /// <summary>Every animal out: both spawners' and the level's own.</summary>
    AnimalsOut Candidates() => AnimalsOut.Of(placed);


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

    NPCBehaviour? PickTarget(Func<NPCBehaviour, bool> wanted, bool wantBody, bool ignoreStrength)
    {
        NPCBehaviour? best = null;
        float bestD = float.MaxValue;
        var p = player!.position;
        foreach (var n in Candidates())
        {
            if (n == null || !n.IsAlive || !n.Object.ActiveInHierarchy || n.isGrap || IsIgnored(n) || !wanted(n)) continue;
            bool body = n.Dead && n.enable_to_eat;
            if (n.Dead && (!body || !wantBody)) continue;
            if (!n.Dead && !ignoreStrength && !Beatable(n)) continue;
            float d = Vector3.DistanceSquared(n.position, p);
            if (body) d *= 0.25f;                      // a body nearby is worth a detour
            if (d < bestD) { bestD = d; best = n; }
        }
        return best;
    }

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
        // Walks the lists in place: this runs every frame.
        var b = BotController.Instance;
        if (b != null) foreach (var node in b.objects_spawned) Look(node.npc);
        var a = AntController.Instance;
        if (a != null) foreach (var node in a.objects_spawned) Look(node.npc);
        foreach (var n in placed) if (n.IsAlive) Look(n);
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
        point = Route(point);
        var p = player!.Transform;
        var to = Flat(point - p.Position);
        float dist = to.Length();
        if (dist < 1e-3f) { Stick(0f, 0f); return; }
        float angle = MathX.DeltaAngle(MathX.YawOf(p.Forward), MathX.YawOf(to));
        float x = Math.Clamp(angle / 25f, -1f, 1f);
        float y = MathF.Abs(angle) < 50f && dist > stopAt ? walk : 0f;
        Stick(x, y);
    }

    float stickY;

    /// <summary>Where to head for now so as not to walk into the base's fence: round it, or through its gate.</summary>
    Vector3 Route(Vector3 point)
    {
        if (base_radius <= 0f || base_position is not Vector3 c || base_gate is not Vector3 gate) return point;
        var p = Flat(player!.position);
        var cf = Flat(c);
        float fence = base_radius + 1.5f;
        bool meInside = Vector3.Distance(p, cf) < fence, itInside = Vector3.Distance(Flat(point), cf) < base_radius - 1f;
        var gateDir = MathX.NormalizeOrZero(Flat(gate) - cf);
        var gateIn = cf + gateDir * (base_radius * 0.6f);
        if (meInside && itInside) return point;
        if (meInside)
        {
            // Out by the gate: first to its inner side, then through.
            float along = Vector3.Dot(p - cf, gateDir);
            return along < base_radius * 0.5f ? gateIn : gate;
        }
        if (itInside) return Vector3.Distance(p, Flat(gate)) < 3f ? gateIn : Detour(p, Flat(gate), cf, fence + 3f);
        return Detour(p, Flat(point), cf, fence + 3f);
    }

    /// <summary>A point beside the circle when the straight way from a to b cuts through it.</summary>
    static Vector3 Detour(Vector3 a, Vector3 b, Vector3 c, float r)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-4f) return b;
        float t = Math.Clamp(Vector3.Dot(c - a, ab) / len2, 0f, 1f);
        var closest = a + ab * t;
        if (Vector3.Distance(closest, c) >= r || t <= 0f || t >= 1f) return b;
        var side = MathX.NormalizeOrZero(closest - c);
        if (side == Vector3.Zero) side = MathX.NormalizeOrZero(new Vector3(-ab.Z, 0f, ab.X));
        return c + side * (r + 4f);
    }

    void Stick(float x, float y)
    {
        stickY = y;
        source!.SetLeftStick(x, y);
    }

    UiButton? ReviveButton()
    {
        buttons ??= Scene.FindAll<UiButton>(includeInactive: true);
        foreach (var b in buttons)
            if (b.IsAlive && b.Binding == "Submit" && b.IsActiveAndEnabled && b.Interactable) return b;
        return null;
    }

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
