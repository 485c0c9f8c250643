using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>Fills its spot with pooled objects while the player is inside its trigger, and gives them back when it leaves.</summary>
public class SpawnZone : Component
{
    public const float _aux_height = 100f;
    const float RayLength = 500f, AttachRayLength = 3000f;

    public int max_objects = 3;
    public float spawn_radius = 10f;
    public LayerMask layer_mask = new(-1);
    public string[] allowed_objects_keys = Array.Empty<string>();
    [NotCopied] public MonoPull? pull;
    [NotCopied] public List<SceneObject> objects_spawned = new();
    public float respawn_cd, activate_radius;
    /// <summary>Wake each animal placed (a fresh life), so a pooled one never arrives as last time's body. Off: it is only placed.</summary>
    public bool init_objects;

    protected override void OnStart()
    {
        objects_spawned = new List<SceneObject>();
        pull = MonoPull.Instance;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        for (int i = 0; i < max_objects; i++)
            if (!Spawn()) break;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) Clear();
    }

    static bool IsPlayer(Collider other) => other.IsAlive && other.Object.GetComponent<PlayerController>() != null;

    /// <summary>Places one object; false when the zone cannot (no kinds, an unknown kind, no ground below).</summary>
    public bool Spawn()
    {
        var pool = pull ?? MonoPull.Instance;
        string key = GetRndObject();
        if (pool == null || pool.hash == null || key.Length == 0 || !pool.hash.ContainsKey(key))
        {
            Log.Warn($"{this}: cannot place '{key}'");
            return false;
        }
        if (!GetRndSpawnPosition(out var at)) return true;   // this spot has no ground; the next draw may
        var obj = pool.Pop(key);
        obj.Transform.Position = at;
        var body = obj.GetComponent<RigidBody>();
        body?.Teleport(at);
        if (init_objects) obj.GetComponent<NPCBehaviour>()?.Init();
        objects_spawned.Add(obj);
        return true;
    }

    public bool GetRndSpawnPosition(out Vector3 at)
    {
        var c = Rand.InsideUnitCircle() * spawn_radius;
        var from = Transform.Position + new Vector3(c.X, _aux_height, c.Y);
        if (Physics.Raycast(from, -Vector3.UnitY, RayLength, layer_mask, out var hit))
        {
            at = hit.Point;
            return true;
        }
        at = default;
        return false;
    }

    public string GetRndObject() =>
        allowed_objects_keys.Length == 0 ? "" : allowed_objects_keys[Rand.Range(0, allowed_objects_keys.Length)] ?? "";

    public void Clear()
    {
        var pool = pull ?? MonoPull.Instance;
        foreach (var o in objects_spawned)
            if (pool != null && !o.IsDestroyed) pool.Return(o);
        objects_spawned.Clear();
    }

    /// <summary>Authoring aid: drops the zone onto the ground under it (or over it).</summary>
    public void AttachToGround()
    {
        var p = Transform.Position;
        if (Physics.Raycast(p, -Vector3.UnitY, AttachRayLength, layer_mask, out var hit)
            || Physics.Raycast(p, Vector3.UnitY, AttachRayLength, layer_mask, out hit))
            Transform.Position = hit.Point;
    }
}
