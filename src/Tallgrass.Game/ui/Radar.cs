using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// The heading-up minimap: turns with the player so that its facing points up and places one blip per
/// nearby animal (friends green, aggressive animals red, the rest yellow). One world unit is one unit of
/// the radar's own space. Images 0 and 1 under it are its pictures; every image after them is a blip,
/// so the number of blips bounds the animals shown.
/// </summary>
public sealed class Radar : Component
{
    public const float MAXR = 150f;
    /// <summary>Animals nearer than this (squared) are shown: about 70.4 units.</summary>
    public const float VisibleSqr = 4950f;
    /// <summary>Blips nearer the centre than this (radar units) are drawn this far out, clear of the player's arrow.</summary>
    public const float NearestShown = 5f;

    public static readonly Color FriendColor = new(0.35f, 0.95f, 0.35f);
    public static readonly Color EnemyColor = new(1f, 0.25f, 0.2f);
    public static readonly Color NeutralColor = new(1f, 0.9f, 0.25f);

    const string ClearName = "Clear";

    public enum Kind { Hidden, Friend, Enemy, Neutral }

    [NotCopied] public UiImage?[] radarObjects = Array.Empty<UiImage?>();
    [NotCopied] public UiImage?[] botColor = Array.Empty<UiImage?>();
    [NotCopied] public Transform? playerTransform;
    [NotCopied] public List<NPCBehaviour> npces = new(64);
    [NotCopied] public List<NPCBehaviour> questNPCes = new();
    [NotCopied] public List<Transform>? AddedNpc;
    [NotCopied] public List<Transform> pullAnimals = new(64);
    [NotCopied] public Color calpha = new(1f, 1f, 1f, 0f);
    [NotCopied] public float a;
    /// <summary>The places shown beside the animals (base, den, water, mission), when the HUD has them.</summary>
    public RadarMarkers? markers;
    public object? pull, questBots;
    public float x, y;

    /// <summary>Blips also differ by shape (friend circle, enemy triangle, neutral square), for colour-blind players.</summary>
    public bool blipShapes = true;
    /// <summary>Takes <see cref="blipShapes"/> from the player's settings each frame (off in tests that set it by hand).</summary>
    public bool followSettings = true;
    public string friendSprite = "circle";
    public string enemySprite = "triangle";
    public string neutralSprite = "square";

    // What each blip showed last, so names are only made again when a blip changes hands.
    [NotCopied] object?[] blipSource = Array.Empty<object?>();
    [NotCopied] Kind[] blipKind = Array.Empty<Kind>();
    [NotCopied] bool ready;
    // Local spawn zones place their animals when the player comes near, after the radar first looked round:
    // they are hand-placed animals too, so the radar asks the zones every frame.
    [NotCopied] List<SpawnZone> zones = new();

    /// <summary>Blips available (all images from the third on).</summary>
    public int Capacity => Math.Max(0, radarObjects.Length - 2);

    /// <summary>Registers an object shown as a friend (each herd follower registers itself). Never removed.</summary>
    public void AddToRadar(Transform tObj)
    {
        if (tObj == null || !friendSet.Add(tObj)) return;  // the herd registers through two doors; once is enough
        (AddedNpc ??= new List<Transform>()).Add(tObj);
    }

    [NotCopied] readonly HashSet<Transform> friendSet = new();
    [NotCopied] Action<Transform>? onFriend;

    protected override void OnDestroy()
    {
        if (onFriend != null) RadarFriends.Registered -= onFriend;
    }

    protected override void OnStart() => FirstRun();

    // No lambda in here: its closure would be made on every call, before the early return.
    void FirstRun()
    {
        if (ready) return;
        ready = true;
        calpha = new Color(1f, 1f, 1f, 0f);
        playerTransform = Scene.Find("Player")?.Transform;
        radarObjects = Object.GetComponentsInChildren<UiImage>(includeInactive: true).ToArray<UiImage?>();
        // Hand-placed animals: whatever stands in the scene now and is not a spawner's.
        var spawned = new List<NPCBehaviour>();
        BotController.Instance?.GetSpawnedObjects(spawned);
        questNPCes = Scene.FindAll<NPCBehaviour>();
        for (int i = questNPCes.Count - 1; i >= 0; i--)
            if (spawned.Contains(questNPCes[i])) questNPCes.RemoveAt(i);
        botColor = new UiImage?[radarObjects.Length];
        for (int i = 2; i < radarObjects.Length; i++) botColor[i] = radarObjects[i];
        blipSource = new object?[radarObjects.Length];
        blipKind = new Kind[radarObjects.Length];
        zones = Scene.FindAll<SpawnZone>(includeInactive: true);
        // The herd that joined before the radar ran, then each newcomer as it joins.
        foreach (var t in RadarFriends.Friends)
            if (!t.Object.IsDestroyed) AddToRadar(t);
        RadarFriends.Registered += onFriend = AddToRadar;
    }

    protected override void OnUpdate() => Refresh();

    /// <summary>The frame's work: turn with the player and place the blips (the bench times it alone).</summary>
    public void Refresh()
    {
        FirstRun();
        if (playerTransform == null || playerTransform.Object.IsDestroyed) playerTransform = Scene.Find("Player")?.Transform;
        if (playerTransform == null) return;

        if (followSettings) blipShapes = GameSettings.RadarShapes.Value;
        a = playerTransform.EulerAngles.Y;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, a);

        for (int i = 2; i < botColor.Length; i++)
            if (botColor[i] is { } img) img.Color = calpha;

        // A copy of the spawner's list, so adding the hand-placed ones never touches the spawner's own.
        npces.Clear();
        BotController.Instance?.GetSpawnedObjects(npces);
        pullAnimals.Clear();
        foreach (var n in npces)
            if (n.IsAlive && n.Object.ActiveInHierarchy) pullAnimals.Add(n.Transform);

        for (int i = questNPCes.Count - 1; i >= 0; i--)
            if (questNPCes[i] is not { IsAlive: true }) questNPCes.RemoveAt(i);
        npces.AddRange(questNPCes);
        foreach (var zone in zones)
        {
            if (!zone.IsAlive) continue;
            foreach (var o in zone.objects_spawned)
                if (!o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<NPCBehaviour>() is { } n) npces.Add(n);
        }

        var player = playerTransform.Position;
        int k = 0;
        // Only animals in range take a blip: with hundreds out, the far ones would use up every blip unseen
        // and hide the animals next to the player.
        foreach (var npc in npces)
        {
            if (k + 2 >= botColor.Length) break;
            var offset = npc.Transform.Position - player;
            if (offset.LengthSquared() >= VisibleSqr) continue;
            // A tamed animal still out with the spawner is one of the herd: a friend, whatever its teeth.
            var kind = npc.damage <= 0 || friendSet.Contains(npc.Transform) ? Kind.Friend : npc.agressive ? Kind.Enemy : Kind.Neutral;
            Show(k + 2, npc.Object, kind);
            Place(k + 2, offset);
            k++;
        }
        if (AddedNpc != null)
        {
            foreach (var t in AddedNpc)
            {
                if (k + 2 >= botColor.Length) break;
                if (t == null || t.Object.IsDestroyed) { k++; continue; }
                var offset = t.Position - player;
                // The herd keeps its blips whether near or not: one out of range is hidden and named "Clear".
                if (offset.LengthSquared() < VisibleSqr) Show(k + 2, t.Object, Kind.Friend);
                else Clear(k + 2);
                Place(k + 2, offset);
                k++;
            }
        }
    }

    void Show(int i, SceneObject who, Kind kind)
    {
        var img = botColor[i]!;
        img.Color = kind switch { Kind.Friend => FriendColor, Kind.Enemy => EnemyColor, _ => NeutralColor };
        if (blipShapes)
            img.Sprite = kind switch { Kind.Friend => friendSprite, Kind.Enemy => enemySprite, _ => neutralSprite };
        else img.Sprite = friendSprite;
        if (ReferenceEquals(blipSource[i], who) && blipKind[i] == kind) return;
        blipSource[i] = who;
        blipKind[i] = kind;
        img.Object.Name = Label(who, kind);
    }

    // Blips change hands as animals come and go: each animal's label is made once per kind and kept.
    [NotCopied] readonly Dictionary<(SceneObject, Kind), (string Name, string Label)> labels = new(512);

    string Label(SceneObject who, Kind kind)
    {
        if (labels.TryGetValue((who, kind), out var kept) && ReferenceEquals(kept.Name, who.Name)) return kept.Label;
        string label = kind switch
        {
            Kind.Friend => "Friend " + who.Name,
            Kind.Enemy => "Enemy " + who.Name,
            _ => "Neutral " + who.Name,
        };
        if (labels.Count > 4096) labels.Clear();
        labels[(who, kind)] = (who.Name, label);
        return label;
    }

    void Clear(int i)
    {
        var img = botColor[i]!;
        img.Color = calpha;
        blipSource[i] = null;
        blipKind[i] = Kind.Hidden;
        if (!ReferenceEquals(img.Object.Name, ClearName)) img.Object.Name = ClearName;
    }

    void Place(int i, Vector3 offset)
    {
        // An animal at the player's side would sit under the player's arrow: it keeps a little ring round it
        // (straight behind when it stands right on the spot).
        float x = offset.X, y = offset.Z, d2 = x * x + y * y;
        if (d2 < NearestShown * NearestShown)
        {
            if (d2 < 1e-6f)
            {
                var back = playerTransform != null ? -playerTransform.Forward : -Vector3.UnitZ;
                (x, y) = (back.X, back.Z);
                d2 = x * x + y * y;
                if (d2 < 1e-6f) (x, y, d2) = (0f, -1f, 1f);
            }
            float s = NearestShown / MathF.Sqrt(d2);
            x *= s;
            y *= s;
        }
        botColor[i]!.Transform.LocalPosition = new Vector3(x, y, 0f);
    }
}
