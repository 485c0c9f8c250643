/*
 * Turns the quest and achievement tables into scene objects for one level and links them to the
 * HUD and the player. Build first fills the quest controller with records, window, zone template,
 * arrow and givers, then makes the achievement panel and the hidden spots, and only then the
 * achievement records, which look their spots up by name. Places written in the tables are
 * resolved against the map; one that can't be resolved yields no giver, spot or quest point, and
 * the build carries on. The meshes are static and shared between builds, while the scene objects
 * are made anew each time.
 */
using Tallgrass.Engine.Physics;
using Tallgrass.Game;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;
using Tallgrass.World.Meshes;
using Tallgrass.World.Screens;

namespace Tallgrass.World;

/// <summary>
/// The side quests and achievements of a "game" scene, from content/quests.json and content/achievements.json:
/// the quest manager with this level's givers, the quests' zone and row templates, the quest arrow, the offer
/// window and list; the achievement controller with its panel, its announcement and the hidden spots.
/// </summary>
public static class QuestWiring
{
    #region Tuning
    /// <summary>
    /// Radius of a giver's trigger, well beyond the totem's own 0.55, so the offer comes before the
    /// player touches the wood.
    /// </summary>
    const float GiverReach = 4f;
    /// <summary>Where the mission arrow floats (the quest arrow shows on the free-roaming level, which has none), a little higher.</summary>
    static readonly Vector3 ArrowPlace = new(0f, 3.0f, 2.4f);
    /// <summary>
    /// Used for both the totem's band and the quest flag, so givers and zones read as belonging
    /// together.
    /// </summary>
    static readonly Color GiverColor = new(0.25f, 0.55f, 0.95f);
    static readonly Color ArrowColor = new(0.3f, 0.85f, 1f);
    static readonly Color ArrowRim = new(0.03f, 0.1f, 0.18f);
    static readonly Color SpotColor = new(0.62f, 0.6f, 0.55f);
    #endregion

    /// <summary>What the wiring made, for the composer, tests and tools.</summary>
    public sealed record Side(TaskGiverController Quests, TaskGiverWindows Window, QuestScreen.Parts QuestUi, SceneObject Givers, Transform Arrow,
        AchievementController Achievements, AchievementsScreen.Parts Panel, IReadOnlyDictionary<string, SceneObject> Spots);

    public static Side Build(LandscapeObjects world, int level, GameHud hud, PlayerController player)
    {
        var map = world.Map;
        var hudRoot = hud.Canvas.Object;

        // Quests.
        var ui = QuestScreen.Build(hudRoot, hud.Screens);
        var o = new SceneObject("Quest givers");
        var tgc = o.AddComponent<TaskGiverController>();
        var points = new SceneObject("Quest points", o.Transform);
        // Only the quests GiverQuests picks for this level become records; their points are
        // gathered under one node.
        foreach (var q in GiverQuests.For(QuestsTable.Table, level)) tgc.QuestsList.Add(Record(q, map, level, points));
        tgc.QuestsGui = ui.Rows;
        tgc.QuestsPanel = ui.List;
        tgc.PrfQuestGui = ui.RowTemplate;
        tgc.PrfQuest = ZoneTemplate(o);
        tgc.windows = ui.Window;
        // Controller and window refer to each other, so both links have to be set before either is
        // used.
        ui.Window.controller = tgc;
        ui.Next.OnClick.AddListener(tgc.SelectNext);
        var arrow = BuildArrow(player);
        tgc.arrow = arrow;
        var givers = new SceneObject("Givers");
        tgc.QuestGiver = givers;
        foreach (var g in QuestsTable.Table.Givers)
        {
            // Givers of other levels and givers without a place are passed over; a place that
            // doesn't resolve on this map is dropped just below.
            if (g.Level != level || g.At == null) continue;
            var at = CampaignChecks.Resolve(g.At, map, level, out _);
            if (at != null) Giver(givers, at.Value, ui.Window);
        }

        // Achievements.
        var rows = AchievementsTable.Table;
        // The panel gets as many entries as the table has achievements, and Tasks pairs the two by
        // index, so both must keep the table's order.
        var panel = AchievementsScreen.Build(hud.Screens, rows.Achievements.Count);
        var ao = new SceneObject("Achievements");
        var ac = ao.AddComponent<AchievementController>();
        ac.achievementsPanel = panel.Layer;
        ac.newAchievementsPanel = AchievementsScreen.BuildAnnouncement(hudRoot);
        // Spots by exact, case-sensitive name. If two rows share a name, both cairns stand in the
        // scene but the later one takes the entry.
        var spots = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var s in rows.Spots)
        {
            var at = s.At == null ? null : CampaignChecks.Resolve(s.At, map, level, out _);
            if (at != null) spots[s.Name] = Spot(ao, s, at.Value, ac);
        }
        // Has to follow the loop above: Tasks reads the finished dictionary, and a spot added
        // later would leave its achievement without a point.
        ac.achievement = Tasks(rows, panel.Rows, spots);
        hud.PauseMore.Achievements.OnClick.AddListener(() => panel.Layer.SetActive(true));
        return new Side(tgc, ui.Window, ui, givers, arrow, ac, panel, spots);
    }

    /// <summary>The achievement records of the table, each with its list entry (and its spot for Find).</summary>
    public static AchievementController.AchievementTask[] Tasks(AchievementsFile rows, AchievementAttribute[] entries, IReadOnlyDictionary<string, SceneObject>? spots)
    {
        // Result i belongs to table row i and to entries[i]. With fewer entries than rows the
        // surplus records get a null entry, and a record gets a null point when its row names no
        // spot, no spots were passed or the name isn't among them.
        var list = new AchievementController.AchievementTask[rows.Achievements.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var r = rows.Achievements[i];
            list[i] = new AchievementController.AchievementTask
            {
                name = r.Name,
                AchievementText = ContentKeys.Shown(ContentKeys.AchievementText(r.Name), r.Text),
                title = ContentKeys.Shown(ContentKeys.AchievementTitle(r.Name), r.Name),
                achievementType = r.Type,
                task_keys_values = new AchievementController.TaskKeyValuePair(r.Key, r.Value),
                achievementAttribute = i < entries.Length ? entries[i] : null,
                point = r.Spot != null && spots != null && spots.TryGetValue(r.Spot, out var p) ? p : null,
                reward = r.Reward,
            };
        }
        return list;
    }

    static Quest Record(QuestRow r, WorldMap map, int level, SceneObject points)
    {
        // The shown text is looked up by the row's index in the whole table, not in this level's
        // selection, so reordering the table's quests shifts their text keys. logText keeps the
        // table's own text.
        var q = new Quest(ContentKeys.Shown(ContentKeys.Quest(QuestsTable.Table.Quests.IndexOf(r)), r.Text), r.Action, new QuestKeyValuePair(r.Key, r.Count), null, r.Radius) { reward = r.Reward, logText = r.Text };
        // A quest without a zone, or with one that doesn't resolve, is still returned, but gets no
        // point node here.
        if (r.Zone != null && CampaignChecks.Resolve(r.Zone, map, level, out _) is { } at)
        {
            var p = new SceneObject("Quest point: " + r.Text, points.Transform);
            p.Transform.Position = at;
            q.point = p.Transform;
        }
        return q;
    }

    /// <summary>
    /// Made on first use by the methods below and kept for later builds, so changing one of these
    /// meshes changes every object that shows it.
    /// </summary>
    static Mesh? zoneMesh, giverMesh, arrowMesh, spotMesh;

    // A quest's zone: the trigger the quest counts in, and a blue pole the player can make for.
    static SceneObject ZoneTemplate(SceneObject parent)
    {
        // Inactive, so the template itself doesn't run as a quest. Its trigger has a radius of 1;
        // the quest's own radius travels in its record.
        var t = new SceneObject("Quest zone", parent.Transform, active: false);
        var s = t.AddComponent<SphereCollider>();
        s.IsTrigger = true;
        s.Radius = 1f;
        t.AddComponent<QuestControll>();
        var art = new SceneObject("Art", t.Transform) { Layer = WorldLayers.Props };
        // The pole is 4 high and centred at 2, so it stands on the zone's origin; the flag hangs
        // from 3.2 to 3.9.
        art.AddComponent<MeshRenderer>().Mesh = zoneMesh ??= new MeshBuilder()
            .AddCylinder(new Vector3(0f, 2f, 0f), 0.08f, 0.07f, 4f, 6, new Color(0.4f, 0.3f, 0.2f))
            .AddBox(new Vector3(0.55f, 3.55f, 0f), new Vector3(1.05f, 0.7f, 0.04f), GiverColor).ToMesh("Quest flag");
        return t;
    }

    // A giver: a painted totem with its trigger; walking into it offers a quest.
    static void Giver(SceneObject parent, Vector3 at, TaskGiverWindows window)
    {
        var g = new SceneObject("Quest giver", parent.Transform);
        g.Transform.Position = at;
        var s = g.AddComponent<SphereCollider>();
        s.IsTrigger = true;
        s.Radius = GiverReach;
        g.AddComponent<TaskGiver>().windows = window;
        var art = new SceneObject("Art", g.Transform) { Layer = WorldLayers.Props };
        var r = art.AddComponent<MeshRenderer>();
        // Stacked from the ground up: the post ends at 2.2, the blue band fills 2.2 to 2.7, and
        // the ball starts at 2.65, sinking slightly into the band so no gap shows.
        r.Mesh = giverMesh ??= new MeshBuilder()
            .AddCylinder(new Vector3(0f, 1.1f, 0f), 0.45f, 0.4f, 2.2f, 10, new Color(0.5f, 0.36f, 0.22f))
            .AddCylinder(new Vector3(0f, 2.45f, 0f), 0.55f, 0.55f, 0.5f, 10, GiverColor)
            .AddSphere(new Vector3(0f, 3.1f, 0f), 0.45f, 10, 8, new Color(1f, 0.82f, 0.3f)).ToMesh("Quest giver");
        r.Lit = 0.7f;
        SeeThroughProps.Add(r);
    }

    // A hidden spot: a small cairn, easy to walk past.
    static SceneObject Spot(SceneObject parent, SpotRow row, Vector3 at, AchievementController ac)
    {
        var o = new SceneObject("Spot: " + row.Name, parent.Transform);
        o.Transform.Position = at;
        var s = o.AddComponent<SphereCollider>();
        s.IsTrigger = true;
        // The finding distance comes from the table row, so it can differ between spots though
        // they share one mesh.
        s.Radius = row.Radius;
        o.AddComponent<AchievementQuestFind>().achievementController = ac;
        var art = new SceneObject("Art", o.Transform) { Layer = WorldLayers.Props };
        var r = art.AddComponent<MeshRenderer>();
        r.Mesh = spotMesh ??= new MeshBuilder()
            .AddSphere(new Vector3(0f, 0.3f, 0f), 0.55f, 7, 5, SpotColor)
            .AddSphere(new Vector3(0.1f, 0.85f, 0.05f), 0.35f, 6, 4, SpotColor)
            .AddSphere(new Vector3(0f, 1.2f, 0f), 0.2f, 5, 4, SpotColor).ToMesh("Cairn");
        SeeThroughProps.Add(r);
        return o;
    }

    // The quest arrow looks at the zone, then tips 60 degrees: the art leans back by as much to point at it.
    static Transform BuildArrow(PlayerController? player)
    {
        // Parented to the player, so ArrowPlace is an offset that moves along with the animal;
        // without a player it is a place in the world.
        var o = new SceneObject("Quest arrow", player?.Transform);
        o.Transform.LocalPosition = ArrowPlace;
        var tilt = new SceneObject("Tilt", o.Transform);
        // Taken from the controller's own constant, so the lean keeps cancelling the tip if that
        // angle is changed.
        tilt.Transform.LocalRotation = MathX.Euler(-TaskGiverController.ArrowTilt, 0f, 0f);
        ArrowMesh.AddArt(tilt.Transform, arrowMesh ??= ArrowMesh.Build("Quest arrow", ArrowColor, ArrowColor, ArrowRim),
            player, ArrowPlace, MathX.Euler(90f, 0f, 0f));
        // Hidden once its art is in place; the controller holds its transform and can show it from
        // there.
        o.SetActive(false);
        return o.Transform;
    }
}
