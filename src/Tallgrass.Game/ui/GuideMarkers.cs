using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// Markers on the HUD over where the mission and each running quest want the player, with the distance; a
/// target out of view sits at the edge of the view on its side. Shown with guidance "Full". The sense key
/// (<see cref="SenseAction"/>) lights up, for a few seconds and through any scenery, the food, water, dens and
/// the mission's targets near the player, then cools down.
/// </summary>
public sealed class GuideMarkers : Component
{
    public const string SenseAction = "Sense";
    public const float SenseSeconds = 6f, SenseCooldown = 20f, SenseRange = 90f;

    public sealed class Marker
    {
        public UiRect? rect;
        public UiText? label;
        public UiText? distance;
    }

    public TaskController? mission;
    public TaskGiverController? quests;
    public PlayerController? player;
    /// <summary>The first is the mission's, the others the quests'.</summary>
    [NotCopied] public List<Marker> markers = new();
    [NotCopied] public List<Marker> sensed = new();
    /// <summary>Food, water and dens of the map, for the sense.</summary>
    [NotCopied] public List<(Vector3 at, string what)> places = new();
    /// <summary>Keeps the markers clear of the view's edge, as a share of its size.</summary>
    public float margin = 0.06f;
    /// <summary>At the top an edge marker stays below the HUD's band (bars, level, mission box, radar).</summary>
    public float top_margin = 0.3f;

    [NotCopied] public float senseLeft, coolLeft;
    readonly List<(Vector3 at, string what)> near = new();

    public bool Sensing => senseLeft > 0f;

    /// <summary>Distances shown often enough to make their texts before play ("0 m" to this).</summary>
    const int WarmMetres = 1000;

    // The distance changes as the player runs: its texts made now, not one new string a metre in play.
    protected override void OnStart()
    {
        DistanceFormat = Texts.T("hud.metres");
        NumberTexts.Warm(DistanceFormat, 0, WarmMetres);
    }

    // The run's language's (the table hands back one string, so the texts made are kept by it).
    string DistanceFormat = "{0} m";

    protected override void OnLateUpdate()
    {
        senseLeft = MathF.Max(0f, senseLeft - Time.DeltaTime);
        coolLeft = MathF.Max(0f, coolLeft - Time.DeltaTime);
        if (Time.TimeScale > 0f && Engine.Input.Input.GetButtonDown(SenseAction)) Sense();

        var cam = Camera.Main;
        bool full = GameSettings.Current.Get(GameSettings.Guide) == Guidance.Full;
        int k = 0;
        if (cam != null && player != null && full && Time.TimeScale > 0f)
        {
            if (mission != null && mission.IsAlive && mission.GuideShown) Place(markers, k++, cam, mission.GuideTarget!.Position, "!");
            if (quests != null && quests.IsAlive)
                foreach (var q in quests.ActiveQuestsList)
                    if (k < markers.Count && q.IsAlive && !q.isComleted && q.guide != null && !(q.CurrentQuest.ZoneReq && q.Correct_zone))
                        Place(markers, k++, cam, q.guide.Position, "?");
        }
        for (int i = k; i < markers.Count; i++) Hide(markers[i]);

        int s = 0;
        if (cam != null && player != null && Sensing)
        {
            Gather();
            foreach (var (at, what) in near)
            {
                if (s >= sensed.Count) break;
                // Only what is in view: the sense shows through the scenery, not round the back.
                var vp = cam.WorldToViewportPoint(at);
                if (vp.Z <= 0f || vp.X < 0f || vp.X > 1f || vp.Y < 0f || vp.Y > 1f) continue;
                Place(sensed, s++, cam, at, what);
            }
        }
        for (int i = s; i < sensed.Count; i++) Hide(sensed[i]);
    }

    /// <summary>The sense key: on for a few seconds, or a word on how long until it can be used again.</summary>
    public void Sense()
    {
        if (coolLeft > 0f)
        {
            Refusal.Say(Texts.F("hud.senseCooling", (int)MathF.Ceiling(coolLeft)));
            return;
        }
        senseLeft = SenseSeconds;
        coolLeft = SenseCooldown;
        Log.Info("sense: food, water, dens and targets light up");
    }

    /// <summary>How many of each kind of place the sense shows at most, nearest first.</summary>
    public int per_kind = 3;

    // The mission's target and the map's places in range, nearest first, a few of each kind.
    void Gather()
    {
        near.Clear();
        var from = player!.position;
        if (mission?.GuideTarget is { } t && Vector3.Distance(t.Position, from) < SenseRange * 1.5f) near.Add((t.Position, "target"));
        int start = near.Count;
        foreach (var p in places)
            if (Vector3.Distance(p.at, from) < SenseRange) near.Add(p);
        near.Sort(start, near.Count - start, Comparer<(Vector3 at, string what)>.Create((a, b) =>
            Vector3.DistanceSquared(a.at, from).CompareTo(Vector3.DistanceSquared(b.at, from))));
        // A few of each kind: the nearest.
        for (int i = near.Count - 1; i >= start; i--)
        {
            int before = 0;
            for (int j = start; j < i; j++) if (near[j].what == near[i].what) before++;
            if (before >= per_kind) near.RemoveAt(i);
        }
    }

    void Place(List<Marker> list, int i, Camera cam, Vector3 world, string label)
    {
        if (i >= list.Count) return;
        var m = list[i];
        if (m.rect == null) return;
        var vp = cam.WorldToViewportPoint(world + Vector3.UnitY * 1.5f);
        m.rect.AnchorMin = m.rect.AnchorMax = OnScreen(vp.X, vp.Y, vp.Z <= 0f, margin, top_margin);
        m.rect.AnchoredPosition = Vector2.Zero;
        if (m.label != null) m.label.Text = label;
        if (m.distance != null)
        {
            int d = (int)MathF.Round(Vector3.Distance(world, player!.position));
            m.distance.Text = NumberTexts.Format(DistanceFormat, d);
        }
        if (!m.rect.Object.ActiveSelf) m.rect.Object.SetActive(true);
    }

    /// <summary>
    /// Where a marker for a point at viewport (<paramref name="x"/>, <paramref name="y"/>, y up) stands: there if in
    /// view; out of view or behind, pushed along its way from the middle onto the edge; never up in the HUD's top band.
    /// </summary>
    public static Vector2 OnScreen(float x, float y, bool behind, float margin, float topMargin)
    {
        if (behind) { x = 1f - x; y = 1f - y; }
        float dx = x - 0.5f, dy = y - 0.5f, side = 0.5f - margin, top = 0.5f - MathF.Max(margin, topMargin);
        float outside = MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) / side;
        // In view but up in the HUD's band (a target on the horizon): straight below it, where it can be seen.
        if (!behind && outside <= 1f) return new Vector2(x, MathF.Min(y, 0.5f + top));
        // Behind and dead centre: at the bottom edge, where "behind" reads best.
        if (MathF.Abs(dx) < 1e-4f && MathF.Abs(dy) < 1e-4f) return new Vector2(0.5f, margin);
        float over = MathF.Max(MathF.Abs(dx) / side, dy > 0f ? dy / top : -dy / side);
        return new Vector2(0.5f + dx / over, 0.5f + dy / over);
    }

    static void Hide(Marker m)
    {
        if (m.rect != null && m.rect.Object.ActiveSelf) m.rect.Object.SetActive(false);
    }
}
