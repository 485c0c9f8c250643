using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;
using Tallgrass.World.Landscape;

namespace Tallgrass.Bots.Novice;

/// <summary>
/// The novice's eyes: they read the screen as it is drawn and the world as the camera shows it. A thing is seen
/// when it is inside the view, within the camera's view distance for its layer, not under a HUD panel, big enough
/// on the screen to notice, and a line from the camera reaches it past the scenery and the ground. Nothing the
/// game keeps to itself (an animal's state, a mission's key or count, a quest's target) goes through.
/// </summary>
public sealed class ScreenEyes : IPerception
{
    /// <summary>The screen the picture is judged on (the window a person would have).</summary>
    public const float ScreenHeight = 720f, ScreenWidth = 1280f;
    /// <summary>Smaller than this on the screen (pixels high) goes unnoticed; below the second, its kind cannot be told.</summary>
    public const float NoticePixels = 7f, TellPixels = 28f;
    /// <summary>From this size on the screen a thing catches the eye at once; smaller ones are noticed now and then, and
    /// seldom away from the middle of the picture.</summary>
    public const float StrikingPixels = 45f;
    /// <summary>Distances from its own animal are judged off by up to this share (each thing its own error).</summary>
    public const float DepthError = 0.2f;
    /// <summary>The player's animal stands about this high: anything bigger looks dangerous.</summary>
    const float OwnHeight = 1.1f;
    const int MaxInView = 48, MaxButtons = 12, MaxRadar = 24, MaxQuests = 8;
    const float RescanPeriod = 3f;

    static readonly LayerMask Blocking = WorldLayers.GroundMask | 1 << WorldLayers.Props;

    readonly PlayerController player;
    readonly WorldMap map;
    readonly Sighting[] inView = new Sighting[MaxInView];
    readonly ScreenButton[] buttons = new ScreenButton[MaxButtons];
    readonly RadarMark[] radar = new RadarMark[MaxRadar];
    readonly string[] quests = new string[MaxQuests];
    int inViewCount, buttonCount, radarCount, questCount;

    // What the screen and the land are made of, found once and again every few seconds (cheap lists, no reading of state).
    Camera? camera;
    FollowCamera? follow;
    MissionBox? box;
    UiText? clock;
    PopupInfo? popup;
    SceneObject? flash, prompts;
    TargetMarker? marker;
    Radar? dial;
    RadarMarkers? marks;
    ArrowFacing? arrow;
    TaskGiverController? questList;
    readonly List<UiButton> allButtons = new();
    readonly List<UiText> texts = new();
    readonly List<ConfineBot> confined = new();
    readonly List<NPCBehaviour> placed = new();
    readonly List<Food> foods = new();
    readonly List<Sleep> dens = new();
    readonly List<TaskGiver> givers = new();
    readonly List<(Seen what, Vector3 at, object key)> props = new();
    readonly object[] waterKeys;
    readonly object baseKey = new();
    readonly List<MeshRenderer> renderers = new();
    readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, string> species = new(StringComparer.Ordinal);
    float nextScan = -1f;
    bool wasHurt;

    readonly Random random;
    readonly int depthSeed;
    // What has caught the eye, and when it was last in view: a thing watched stays noticed while it is in sight.
    readonly Dictionary<int, float> noticed = new();
    readonly List<int> stale = new();

    public ScreenEyes(PlayerController player, WorldMap map, Random random)
    {
        this.player = player;
        this.map = map;
        this.random = random;
        depthSeed = random.Next();
        waterKeys = new object[map.Waters.Count];
        for (int i = 0; i < waterKeys.Length; i++) waterKeys[i] = new object();
    }

    /// <summary>Off: the screen is read as if the mission box were not drawn (a test of what the mind knows without it).</summary>
    public bool MissionBoxCovered { get; set; }

    public float Now { get; private set; }
    public float Health { get; private set; } = -1f;
    public float Food { get; private set; } = -1f;
    public float Energy { get; private set; } = -1f;
    public string? MissionText { get; private set; }
    public string MissionCount { get; private set; } = "";
    public string Message { get; private set; } = "";
    public string Clock { get; private set; } = "";
    public ReadOnlySpan<ScreenButton> Buttons => buttons.AsSpan(0, buttonCount);
    public ReadOnlySpan<RadarMark> Radar => radar.AsSpan(0, radarCount);
    public ReadOnlySpan<Sighting> InView => inView.AsSpan(0, inViewCount);
    public ReadOnlySpan<string> Quests => quests.AsSpan(0, questCount);
    public Vector3 Arrow { get; private set; }
    public Vector3 Self { get; private set; }
    public float SelfYaw { get; private set; }
    public float CameraYaw { get; private set; }
    public bool Hurt { get; private set; }
    public bool Carrying { get; private set; }
    public bool Playing { get; private set; }
    public bool LookingForSmall { get; set; }
    /// <summary>How much sooner a small animal is seen by eyes looking out for one than by eyes that come upon it.</summary>
    public const float SearchGain = 4f;

    readonly string[] promptCaptions = new string[8];
    int promptCount;

    public bool Prompt(string caption)
    {
        for (int i = 0; i < promptCount; i++) if (promptCaptions[i] == caption) return true;
        return false;
    }

    /// <summary>Takes one look: the screen, then the land.</summary>
    public void Look()
    {
        // A person's clock: it runs on while the game is stopped behind a screen.
        Now = Time.RealTime;
        if (Now >= nextScan || camera == null || !camera.IsAlive) Scan();
        Self = player.position;
        SelfYaw = MathX.YawOf(player.Transform.Forward);
        CameraYaw = follow != null ? follow.yaw : camera != null ? MathX.YawOf(camera.Transform.Forward) : SelfYaw;
        Playing = Time.TimeScale > 0f;
        Carrying = player.grabing && player.Grab != null;
        ReadBars();
        ReadMission();
        ReadPrompts();
        ReadButtons();
        ReadRadar();
        ReadQuests();
        bool hurtNow = flash != null && flash.ActiveInHierarchy;
        Hurt = hurtNow && !wasHurt;
        wasHurt = hurtNow;
        Arrow = arrow != null && arrow.Object.ActiveInHierarchy && camera != null && InPicture(arrow.Transform.Position, out _)
            ? MathX.NormalizeOrZero(MathX.Flat(arrow.Pointing)) : Vector3.Zero;
        inViewCount = 0;
        if (camera != null && Playing) LookAtTheLand();
        ForgetUnwatched();
    }

    #region The screen
    void ReadBars()
    {
        Health = Bar(player.hp_indicator);
        Food = Bar(player.hunger_indicator);
        Energy = Bar(player.energy_indicator);
    }

    static float Bar(Indicator? bar) => bar != null && bar.Object.ActiveInHierarchy && bar.fill != null ? bar.fill.FillAmount : -1f;

    void ReadMission()
    {
        bool shown = !MissionBoxCovered && box != null && box.Object.ActiveInHierarchy && box.task != null;
        MissionText = shown && box!.task!.Text.Length > 0 ? box.task.Text : null;
        MissionCount = shown && box!.progress != null && box.progress.Object.ActiveInHierarchy ? box.progress.Text : "";
        Message = popup?.label is { } l && l.Object.ActiveInHierarchy && l.Color.A > 0.05f ? l.Text : "";
        Clock = clock != null && clock.Object.ActiveInHierarchy ? clock.Text : "";
    }

    void ReadPrompts()
    {
        promptCount = 0;
        if (prompts == null || !prompts.ActiveInHierarchy) return;
        var t = prompts.Transform;
        for (int i = 0; i < t.ChildCount && promptCount < promptCaptions.Length; i++)
        {
            var row = t.GetChild(i).Object;
            if (!row.ActiveSelf || !row.Name.StartsWith("Prompt ", StringComparison.Ordinal)) continue;
            // A dimmed row is an action on offer but not now (an attack without the energy for it).
            if (row.GetComponent<UiGroup>() is { Alpha: < 0.9f }) continue;
            if (row.Transform.FindDeep("Label")?.Object.GetComponent<UiText>() is { } label) promptCaptions[promptCount++] = label.Text;
        }
    }

    // The HUD's own round buttons are the prompts' business; these are the screens' (death, win, lock, offers).
    static bool PlayButton(string? binding) => binding is "Attack" or "Jump" or "Eat" or "Grab" or "Ally" or "Sleep" or "Pause";

    void ReadButtons()
    {
        buttonCount = 0;
        foreach (var b in allButtons)
        {
            if (buttonCount >= MaxButtons) break;
            if (!b.IsAlive || !b.IsActiveAndEnabled || !b.Interactable || PlayButton(b.Binding)) continue;
            if (DrawnAlpha(b.Object) < 0.5f || b.GetComponent<UiRect>() is not { } rect) continue;
            texts.Clear();
            b.Object.GetComponentsInChildren(texts);
            string label = "";
            foreach (var t in texts) if (t.Text.Length > 0) { label = t.Text; break; }
            buttons[buttonCount++] = new ScreenButton { Label = label, Center = rect.ScreenCenter };
        }
    }

    static float DrawnAlpha(SceneObject o)
    {
        float a = 1f;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<UiGroup>() is { } g) a *= g.Alpha;
        return a;
    }

    void ReadRadar()
    {
        radarCount = 0;
        if (dial == null || !dial.Object.ActiveInHierarchy) return;
        foreach (var blip in dial.botColor)
        {
            if (radarCount >= MaxRadar) break;
            if (blip == null || !blip.Object.ActiveInHierarchy || blip.Color.A < 0.1f) continue;
            var p = blip.Transform.LocalPosition;
            string label = blip.Color.R > 0.9f && blip.Color.G < 0.5f ? "enemy" : blip.Color.G > 0.9f && blip.Color.R < 0.5f ? "friend" : "animal";
            radar[radarCount++] = new RadarMark { Label = label, Toward = OffDial(p), Far = false };
        }
        if (marks == null) return;
        foreach (var m in marks.markers)
        {
            if (radarCount >= MaxRadar) break;
            if (m.rect == null || !m.rect.Object.ActiveInHierarchy) continue;
            string label = Letter(m.group);
            radar[radarCount++] = new RadarMark { Label = label, Toward = OffDial(m.rect.Transform.LocalPosition), Far = m.onEdge };
        }
    }

    readonly Dictionary<string, string> letters = new(StringComparer.Ordinal) { ["Mission"] = "!", [RadarMarkers.QuestGroup] = "?" };

    /// <summary>The letter an edge marker shows (B, W, D...), made once per kind of marker.</summary>
    string Letter(string group)
    {
        if (!letters.TryGetValue(group, out var l)) letters[group] = l = group.Length > 0 ? group[..1] : "";
        return l;
    }

    // A point on the dial as a way on the ground: the dial turns with the animal, so up on it is where the
    // animal faces on the screen, and a person reads it that way round; its units are metres.
    static Vector3 OffDial(Vector3 local) => new(local.X, 0f, local.Y);

    void ReadQuests()
    {
        questCount = 0;
        if (questList == null || !questList.IsAlive) return;
        foreach (var q in questList.ActiveQuestsList)
        {
            if (questCount >= MaxQuests) break;
            if (q.IsAlive && !q.isComleted) quests[questCount++] = q.CurrentQuest.description;
        }
    }
    #endregion

    #region The land
    void LookAtTheLand()
    {
        foreach (var n in Walk()) LookAtAnimal(n);
        foreach (var f in foods)
        {
            if (!f.IsAlive || !f.Object.ActiveInHierarchy || f is NPCBehaviour || !f.enable_to_eat) continue;
            // A trough is water to drink from; the ponds and the river are the map's own waters, below.
            bool water = f.type_of_food is FoodType.WaterSingle or FoodType.WaterEndless;
            if (water && f.GetComponent<water_barrel>() == null) continue;
            Consider(f, water ? Seen.Water : Seen.Food, "", f.Transform.Position + new Vector3(0f, 0.5f, 0f), 1.0f, 1.2f);
        }
        foreach (var d in dens)
            if (d.IsAlive && d.Object.ActiveInHierarchy) Consider(d, Seen.Den, "", d.Transform.Position + new Vector3(0f, 1.2f, 0f), 2.5f, 3f);
        foreach (var g in givers)
            if (g.IsAlive && g.Object.ActiveInHierarchy) Consider(g, Seen.Giver, "", g.Transform.Position + new Vector3(0f, 1f, 0f), 1.8f, 1f);
        for (int i = 0; i < props.Count; i++)
            Consider(props[i].key, props[i].what, "", props[i].at + new Vector3(0f, 1f, 0f), props[i].what == Seen.RedFlag ? 3.2f : 0.6f, 0.8f);
        var eye = camera!.Transform.Position;
        for (int i = 0; i < map.Waters.Count; i++)
        {
            var w = map.Waters[i];
            var edge = w.Center + MathX.NormalizeOrZero(MathX.Flat(eye - w.Center)) * (w.Radius * 0.8f);
            edge.Y = map.HeightAt(edge.X, edge.Z) + 0.3f;
            Consider(waterKeys[i], Seen.Water, "", edge, 2f, 1f);
        }
        var home = map.Base.Center + MathX.NormalizeOrZero(MathX.Flat(eye - map.Base.Center)) * map.Base.Radius;
        home.Y = map.HeightAt(home.X, home.Z) + 1f;
        Consider(baseKey, Seen.Base, "", home, 2f, 2f);
        // The fence is what is seen; what a person takes in is the yard inside it.
        if (inViewCount > 0 && inView[inViewCount - 1].What == Seen.Base)
        {
            var yard = map.Base.Center;
            yard.Y = map.HeightAt(yard.X, yard.Z);
            inView[inViewCount - 1].At = yard;
            inView[inViewCount - 1].Distance = Vector3.Distance(MathX.Flat(yard), MathX.Flat(Self));
        }
    }

    void LookAtAnimal(NPCBehaviour n)
    {
        if (!n.IsAlive || !n.Object.ActiveInHierarchy || ReferenceEquals(n.Object, player.Object)) return;
        var b = n.bounds;
        float height = MathF.Max(0.15f, MathF.Max(b.Size.Y, MathF.Max(b.Size.X, b.Size.Z) * 0.6f));
        var at = b.Size == Vector3.Zero ? n.position + new Vector3(0f, 0.3f, 0f) : b.Center;
        // A carcass a level lays out is drawn in its death pose: a body, whatever its health says.
        bool lying = n.Dead || n.GetComponent<Tallgrass.World.CampaignWiring.LyingBody>() != null;
        // The red bar over a small animal catches the eye before the animal does (its kind is still told by the body).
        float catches = height;
        if (!lying && n.indicator is { } bar && bar.Object.ActiveInHierarchy)
            catches = MathF.Max(height, bar.Transform.Position.Y + 0.05f - b.Min.Y);
        // The ring's label over the bite's target names it, however small the animal is.
        string? named = marker?.label is { } l && l.Object.ActiveInHierarchy && marker.ring is { } ring
            && Vector3.DistanceSquared(MathX.Flat(ring.Position), MathX.Flat(n.position)) < 0.3f * 0.3f ? KindOnLabel(l.Text) : null;
        Consider(n, lying ? Seen.Body : Seen.Animal, SpeciesOf(n), at, height, MathF.Max(0.2f, b.Size.X * 0.5f), catches, named);
    }

    // "Mouse  15/15" reads "Mouse".
    static string KindOnLabel(string text)
    {
        int cut = text.IndexOf("  ", StringComparison.Ordinal);
        return cut > 0 ? text[..cut] : text;
    }

    /// <summary>Adds the thing to this look if a person would see it there.</summary>
    void Consider(object thing, Seen what, string kind, Vector3 at, float height, float shortBy, float catches = 0f, string? named = null)
    {
        if (inViewCount >= MaxInView) return;
        if (!InPicture(at, out float dist)) return;
        float perMetre = 1f / (dist * MathF.Tan(camera!.FieldOfView * 0.5f * MathX.Deg2Rad)) * (ScreenHeight * 0.5f);
        float pixels = height * perMetre, eyeCatching = MathF.Max(height, catches) * perMetre;
        if (eyeCatching < NoticePixels) return;
        var eye = camera.Transform.Position;
        var to = at - eye;
        float reach = to.Length() - shortBy;
        if (reach > 0.5f && Physics.World.Raycast(eye, to, reach, Blocking, out _)) return;
        int id = IdOf(thing);
        if (named == null && !Notices(id, eyeCatching, at)) return;
        // Where it seems to be: as far from its own animal as judged, with the thing's own error (a person
        // judges against the animal on the screen, so the error shrinks as the two come together).
        var seemsAt = Self + (at - Self) * (1f + DepthErrorOf(id));
        seemsAt.Y = at.Y;
        inView[inViewCount++] = new Sighting
        {
            Id = id,
            What = what,
            Species = named ?? (pixels >= TellPixels ? kind : ""),
            At = seemsAt,
            Distance = Vector3.Distance(MathX.Flat(seemsAt), MathX.Flat(Self)),
            Pixels = pixels,
            Big = height > OwnHeight * 1.35f,
            Tiny = height < OwnHeight * 0.4f,
        };
    }

    /// <summary>In the view, within the view distance, and not under a HUD panel.</summary>
    bool InPicture(Vector3 at, out float dist)
    {
        var cam = camera!;
        dist = Vector3.Distance(at, cam.Transform.Position);
        if (dist > cam.CullDistanceOf(WorldLayers.Props) || dist < 0.3f) return false;
        var v = cam.WorldToViewportPoint(at);
        if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) return false;
        var screen = new Vector2(v.X * ScreenWidth, (1f - v.Y) * ScreenHeight);
        // The HUD's panels hide what is behind them; the popup line is only letters over the picture.
        var panels = HudKeepOut.Live;
        for (int i = 0; i < panels.Count; i++)
        {
            var r = panels[i];
            if (r.IsAlive && r.Object.ActiveInHierarchy && r.GetComponent<PopupInfo>() == null && r.ScreenBounds.Contains(screen)) return false;
        }
        if (box != null && box.Object.ActiveInHierarchy && box.GetComponent<UiRect>() is { } boxRect && boxRect.ScreenBounds.Contains(screen)) return false;
        return true;
    }

    /// <summary>
    /// Whether the eye takes the thing in at this look: at once when it is big on the screen or already being
    /// watched; else by chance, a chance per second that grows with the square of its size on the screen, and is
    /// small away from the middle of the picture (a few pixels of mouse in the grass are seldom seen at all).
    /// </summary>
    bool Notices(int id, float pixels, Vector3 at)
    {
        if (noticed.ContainsKey(id) || pixels >= StrikingPixels)
        {
            noticed[id] = Now;
            return true;
        }
        var v = camera!.WorldToViewportPoint(at);
        bool middle = MathF.Abs(v.X - 0.5f) < 0.3f && MathF.Abs(v.Y - 0.5f) < 0.3f;
        float size = (pixels - NoticePixels) / (StrikingPixels - NoticePixels);
        float perSecond = size * size * (middle ? 0.6f : 0.1f) * (LookingForSmall ? SearchGain : 1f);
        if (random.NextDouble() >= perSecond * LookSeconds) return false;
        noticed[id] = Now;
        return true;
    }

    /// <summary>The time between two looks (the mind looks at most ten times a second).</summary>
    public float LookSeconds { get; set; } = 0.1f;

    void ForgetUnwatched()
    {
        stale.Clear();
        foreach (var (id, at) in noticed) if (Now - at > 1.5f) stale.Add(id);
        foreach (var id in stale) noticed.Remove(id);
    }

    float DepthErrorOf(int id)
    {
        uint h = unchecked((uint)(id * 0x9E3779B1) ^ (uint)depthSeed);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6D);
        h ^= h >> 12;
        return ((h & 0xFFFF) / 65535f * 2f - 1f) * DepthError;
    }

    int IdOf(object thing)
    {
        if (!ids.TryGetValue(thing, out int id))
        {
            if (ids.Count > 4096) ids.Clear();
            ids[thing] = id = ids.Count + 1;
        }
        return id;
    }

    /// <summary>The species a person would name, from the animal's figure (the kind it was made as).</summary>
    string SpeciesOf(NPCBehaviour n)
    {
        string name = n.Object.Name;
        if (species.TryGetValue(name, out var s)) return s;
        int cut = name.IndexOfAny([' ', '(', '_']);
        s = cut > 0 ? name[..cut] : name;
        if (species.Count < 512) species[name] = s;
        return s;
    }

    AnimalsOut Walk() => AnimalsOut.Of(placed);

    #endregion

    /// <summary>Finds the screen's parts and the land's things again (scenes change, levels place their own).</summary>
    void Scan()
    {
        nextScan = Now + RescanPeriod;
        var scene = player.Scene;
        if (scene == null) return;
        follow ??= scene.FindFirst<FollowCamera>();
        camera = follow?.GetComponent<Camera>() ?? Camera.Main;
        box ??= scene.FindFirst<MissionBox>();
        popup ??= scene.FindFirst<PopupInfo>();
        dial ??= scene.FindFirst<Radar>();
        marks ??= scene.FindFirst<RadarMarkers>();
        questList ??= MainConroller.Instance?.quest_controller;
        clock ??= MainConroller.Instance?.task_controller?.timerText;
        flash ??= player.damage_popup?.Object;
        prompts ??= scene.FindFirst<ActionPrompts>()?.Object;
        marker ??= scene.FindFirst<TargetMarker>();
        arrow = MainConroller.Instance?.task_controller?.arrow?.Object.GetComponentInChildren<ArrowFacing>(includeInactive: true);
        allButtons.Clear();
        scene.FindAll(allButtons, includeInactive: true);
        confined.Clear();
        scene.FindAll(confined);
        placed.Clear();
        foreach (var c in confined)
            if (c.Object.ActiveInHierarchy && c.GetComponent<NPCBehaviour>() is { } n) placed.Add(n);
        foods.Clear();
        scene.FindAll(foods);
        dens.Clear();
        scene.FindAll(dens);
        givers.Clear();
        scene.FindAll(givers);
        props.Clear();
        renderers.Clear();
        scene.FindAll(renderers);
        foreach (var r in renderers)
        {
            var what = r.Mesh?.Name switch { "Flag" => Seen.RedFlag, "Stones" => Seen.Stones, "Bones" => Seen.Bones, _ => (Seen?)null };
            if (what is Seen w && r.Object.ActiveInHierarchy) props.Add((w, r.Transform.Position, r));
        }
    }
}
