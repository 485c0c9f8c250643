using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// Places on the radar: the base, the nearest den, the nearest water, the mission's zone and the zones of the
/// running side quests (one "Quest" marker each, as many as the HUD built). Inside the
/// radar's range a marker sits where the place is; farther away it waits on the rim, pointing the way.
/// Its object turns with the radar; each marker's own picture and letter stay upright.
/// </summary>
public sealed class RadarMarkers : Component
{
    /// <summary>How far from the centre a marker on the rim sits (radar units, one per world unit).</summary>
    public float edge = 66f;
    public Radar? radar;
    /// <summary>The level's mission: while it asks for a place, the "Mission" marker points there.</summary>
    public TaskController? mission;
    /// <summary>The level's quest givers: each running quest with a zone takes one of the "Quest" markers.</summary>
    public TaskGiverController? quests;
    public const string QuestGroup = "Quest";
    [NotCopied] public Transform? player;

    public sealed class Marker
    {
        public string group = "";
        public UiRect? rect;
        /// <summary>Candidate places (the nearest is shown); a target transform, when set, wins.</summary>
        public Vector3[] points = Array.Empty<Vector3>();
        public Transform? target;
        public bool visible = true;
        [NotCopied] public bool onEdge;
        /// <summary>The quest the arrow guides to: its marker is drawn a little larger.</summary>
        [NotCopied] public bool selected;
    }

    [Configured] public List<Marker> markers = new();

    public Marker? Find(string group)
    {
        foreach (var m in markers) if (m.group == group) return m;
        return null;
    }

    /// <summary>Points a marker at a moving place (the mission's zone); null hides it.</summary>
    public void SetTarget(string group, Transform? target)
    {
        if (Find(group) is not { } m) return;
        m.target = target;
        m.visible = target != null;
    }

    protected override void OnLateUpdate()
    {
        if (player == null || player.Object.IsDestroyed) player = Scene.Find("Player")?.Transform;
        if (player == null) return;
        float a = radar != null ? radar.Transform.LocalEulerAngles.Z : player.EulerAngles.Y;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, a);
        if (mission != null && Find("Mission") is { } zone)
        {
            // Where the mission wants the player: its zone, or the nearest that counts (none with guidance off).
            var to = !mission.IsAlive ? null : Launch.Headless ? (mission.current_task is { ZoneReq: true } ? mission.Transform : null)
                : mission.GuideShown ? mission.GuideTarget : null;
            zone.target = to;
            zone.visible = to != null;
        }
        if (quests != null) FillQuests(quests);
        var at = player.Position;
        foreach (var m in markers)
        {
            if (m.rect == null) continue;
            bool show = m.visible && (m.target != null || m.points.Length > 0);
            if (m.rect.Object.ActiveSelf != show) m.rect.Object.SetActive(show);
            if (!show) continue;
            var place = m.target != null ? m.target.Position : Nearest(m.points, at);
            var d = new Vector2(place.X - at.X, place.Z - at.Z);
            float len = d.Length();
            m.onEdge = len > edge;
            if (m.onEdge) d *= edge / len;
            m.rect.Transform.LocalPosition = new Vector3(d.X, d.Y, 0f);
            m.rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, -a);
            float scale = (m.onEdge ? 0.8f : 1f) * (m.selected ? 1.2f : 1f);
            m.rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    // The running quests with a zone, in the list's order, one to a marker; markers left over hide.
    void FillQuests(TaskGiverController giver)
    {
        var list = giver.IsAlive ? giver.ActiveQuestsList : null;
        int next = 0;
        foreach (var m in markers)
        {
            if (m.group != QuestGroup) continue;
            QuestControll? q = null;
            while (list != null && q == null && next < list.Count)
            {
                var c = list[next++];
                if (c.IsAlive && !c.isComleted && (Launch.Headless ? c.CurrentQuest.ZoneReq : c.guide != null)) q = c;
            }
            m.target = q == null ? null : Launch.Headless ? q.Transform : q.guide;
            m.visible = q != null;
            m.selected = q != null && q.isCurrentQuest;
        }
    }

    static Vector3 Nearest(Vector3[] points, Vector3 from)
    {
        var best = points[0];
        float bestD = float.MaxValue;
        foreach (var p in points)
        {
            float dx = p.X - from.X, dz = p.Z - from.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }
}
