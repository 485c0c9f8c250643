using System.Reflection;
using Jitter2;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tallgrass.Engine.Physics;

/// <summary>
/// Sizes the physics package's bookkeeping sets up front: it keeps each body's contacts and connections, each
/// island's bodies and the world's contacts in collections that start empty and grow by doubling as play goes
/// on, one body and one island at a time, so steady play keeps allocating for minutes. The package offers no
/// capacity setting, so this reaches its private fields (of version 2.13); when a field is not there
/// (another version) it does nothing. Capacity alone changes no order of iteration, so no result changes.
/// </summary>
internal static class JitterSizing
{
    const BindingFlags Inst = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    static readonly FieldInfo? contacts = typeof(JBody).GetField("InternalContacts", Inst);
    static readonly FieldInfo? connections = typeof(JBody).GetField("InternalConnections", Inst);
    static readonly FieldInfo? island = typeof(JBody).GetField("InternalIsland", Inst);
    static readonly FieldInfo? islandBodies = island?.FieldType.GetField("InternalBodies", Inst);
    static readonly FieldInfo? arbiters = typeof(World).GetField("arbiters", Inst);
    static readonly FieldInfo? shards = arbiters?.FieldType.GetField("dictionaries", Inst);
    static readonly FieldInfo? treeNodes = typeof(Jitter2.Collision.DynamicTree).GetField("nodes", Inst);

    /// <summary>Room for this many nodes in the tree's node array (grown the way the tree grows it, by doubling).</summary>
    public static void TreeNodes(Jitter2.Collision.DynamicTree tree, int count)
    {
        try
        {
            if (treeNodes?.GetValue(tree) is not Jitter2.Collision.DynamicTree.Node[] nodes || nodes.Length == 0 || nodes.Length >= count) return;
            int size = nodes.Length;
            while (size < count) size *= 2;
            Array.Resize(ref nodes, size);
            treeNodes.SetValue(tree, nodes);
        }
        catch (Exception e) when (e is ArgumentException or TargetException or FieldAccessException) { }
    }

    /// <summary>Room for this many contacts and connections on the body, and bodies on its island.</summary>
    public static void Body(JBody body, int count)
    {
        try
        {
            (contacts?.GetValue(body) as HashSet<Jitter2.Dynamics.Arbiter>)?.EnsureCapacity(count);
            if (connections?.GetValue(body) is List<JBody> list && list.Capacity < count) list.Capacity = count;
            if (island?.GetValue(body) is { } isl) (islandBodies?.GetValue(isl) as HashSet<JBody>)?.EnsureCapacity(count);
        }
        catch (Exception e) when (e is ArgumentException or TargetException or FieldAccessException) { }
    }

    /// <summary>Room for this many contacts in the world, spread over its shards.</summary>
    public static void Contacts(World world, int count)
    {
        try
        {
            if (arbiters?.GetValue(world) is not { } sharded || shards?.GetValue(sharded) is not Array dicts || dicts.Length == 0) return;
            var ensure = dicts.GetType().GetElementType()?.GetMethod("EnsureCapacity", new[] { typeof(int) });
            if (ensure == null) return;
            int each = count / dicts.Length + 1;
            foreach (var d in dicts) if (d != null) ensure.Invoke(d, new object[] { each });
        }
        catch (Exception e) when (e is ArgumentException or TargetException or TargetInvocationException or FieldAccessException) { }
    }
}
