using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tallgrass.Engine;

/// <summary>Marks a non-public field (or auto-property, with <c>[field: Configured]</c>) as configuration that copies of the object carry.</summary>
/// <summary>On a class: a configuration record that copies deep-copy instead of sharing.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class ConfiguredAttribute : Attribute { }

/// <summary>Marks a public field as run-time state that copies do not carry.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Copies a template object: its whole tree, each component's configured fields (public fields and
/// [Configured] ones), with references into the template's tree pointing into the copy. Other references
/// (meshes, clips, definitions, objects outside the tree) are shared. Hooks run once the whole copy exists.
/// </summary>
public static class Copier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsByType = new();
    static readonly ConditionalWeakTable<SceneObject, Dictionary<object, object>> lastMaps = new();

    public static SceneObject Copy(SceneObject template, Transform? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        var copy = CopyAhead(template, parent?.Object.Scene ?? Scene.Current, parent);
        var map = copy.Map;
        var root = Commit(copy, position, rotation);
        lastMaps.AddOrUpdate(root, map);
        return root;
    }

    /// <summary>
    /// Copies a template ahead of need and keeps the copy out of the scene: no ids, nothing registered, no hook
    /// run, not under <paramref name="parent"/> yet. <see cref="Commit"/> later puts it in as <see cref="Copy"/>
    /// would have at that moment, allocating nothing (the scene's lists are given room for it now).
    /// </summary>
    public static PreparedCopy Prepare(SceneObject template, Scene scene, Transform? parent)
    {
        var copy = CopyAhead(template, scene, parent);
        foreach (var o in copy.Objects)
            foreach (var c in o.components) c.OnMadeAhead();
        copy.Ahead = true;
        scene.MakeRoom(copy.Objects.Length, copy.ComponentCount);
        if (parent != null) parent.children.EnsureCapacity(parent.children.Count + ++parent.childrenAhead);
        return copy;
    }

    static PreparedCopy CopyAhead(SceneObject template, Scene scene, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var objects = new List<SceneObject>();
        var root = CloneTree(template, null, scene, map, objects, isRoot: true);
        int components = 0;
        foreach (var (src, dst) in map)
            if (src is Component sc) { CopyFields(sc, (Component)dst, map); components++; }
        return new PreparedCopy(template, root, parent, objects.ToArray(), map, components);
    }

    /// <summary>Puts a prepared copy into its scene under the parent it was prepared for; its hooks run if the template is active.</summary>
    public static SceneObject Commit(PreparedCopy copy, Vector3? position = null, Quaternion? rotation = null)
    {
        if (copy.Committed) throw new InvalidOperationException("that copy is already in the scene");
        copy.Committed = true;
        var root = copy.Root;
        var parent = copy.Parent;
        foreach (var o in copy.Objects) o.Enter();
        if (copy.Ahead)
        {
            root.Scene.RoomTaken(copy.Objects.Length, copy.ComponentCount);
            if (parent != null) parent.childrenAhead--;
        }
        if (parent != null) root.Transform.SetParentSilently(parent);
        else
        {
            root.Name = copy.Template.Name + "(Clone)";
            root.Scene.AddRoot(root);
        }
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        foreach (var o in copy.Objects)
            foreach (var c in o.components) o.Register(c);
        copy.Map = null!;

        // Hooks run only now, with every reference in place.
        if (copy.Template.ActiveSelf) root.SetActive(true);
        return root;
    }

    /// <summary>The copy's counterpart of a component of the template (right after <see cref="Copy"/>).</summary>
    public static Component Counterpart(Component inTemplate, SceneObject copyRoot) =>
        lastMaps.TryGetValue(copyRoot, out var map) && map.TryGetValue(inTemplate, out var c)
            ? (Component)c
            : throw new InvalidOperationException("component is not part of that copy");

    static SceneObject CloneTree(SceneObject src, Transform? parent, Scene scene, Dictionary<object, object> map, List<SceneObject> objects, bool isRoot)
    {
        var dst = SceneObject.Detached(src.Name, scene, parent, active: !isRoot && src.ActiveSelf);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        objects.Add(dst);
        dst.Transform.SetLocalPose(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (!c.IsAlive) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = copy;
        }
        foreach (var ch in src.Transform.children) CloneTree(ch.Object, dst.Transform, scene, map, objects, isRoot: false);
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        dst.Enabled = src.Enabled;
        // Held after the fields are set so that an engine component sees its configuration when it registers (at commit).
        dst.owner = null;
        ((SceneObject)map[src.Object]).Hold(dst);
        dst.OnCopiedFrom(src);
    }

    static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case SceneObject or Transform or Component:
                return map.TryGetValue(v, out var inCopy) ? inCopy : v;
            case Delegate: return null;
        }
        var t = v.GetType();
        if (t.IsValueType) return v;
        if (t.IsArray)
        {
            var a = (Array)v;
            var copy = Array.CreateInstance(t.GetElementType()!, a.Length);
            for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var e in src) copy.Add(CopyValue(e, map));
            return copy;
        }
        if (ConfiguredFields(t) is { } fields)
        {
            var copy = RuntimeHelpers.GetUninitializedObject(t);
            foreach (var f in fields) f.SetValue(copy, CopyValue(f.GetValue(v), map));
            return copy;
        }
        return v; // shared asset
    }

    // Per type, once: asking for attributes makes garbage on every call, and pools copy in the middle of play.
    static readonly ConcurrentDictionary<Type, FieldInfo[]?> configuredByType = new();

    /// <summary>The fields a copy of a [Configured] type gets, or null when values of the type are shared.</summary>
    static FieldInfo[]? ConfiguredFields(Type t) => configuredByType.GetOrAdd(t, static type =>
        type.GetCustomAttribute<ConfiguredAttribute>() != null && !typeof(Delegate).IsAssignableFrom(type) ? AllFields(type).ToArray() : null);

    static FieldInfo[] FieldsOf(Type t) => fieldsByType.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var ty = type; ty != null && ty != typeof(Component); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly) continue;
                if (f.GetCustomAttribute<NotCopiedAttribute>() != null || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                bool configured = f.IsPublic || f.GetCustomAttribute<ConfiguredAttribute>() != null;
                if (configured) list.Add(f);
            }
        }
        return list.ToArray();
    });

    static IEnumerable<FieldInfo> AllFields(Type t)
    {
        for (var ty = t; ty != null && ty != typeof(object); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<NotCopiedAttribute>() == null) yield return f;
    }
}

/// <summary>A copy of a template made ahead by <see cref="Copier.Prepare"/>, not yet in its scene.</summary>
public sealed class PreparedCopy(SceneObject template, SceneObject root, Transform? parent, SceneObject[] objects, Dictionary<object, object> map, int components)
{
    internal SceneObject Template => template;
    /// <summary>The copy's root; it has no id until committed.</summary>
    public SceneObject Root => root;
    internal Transform? Parent => parent;
    // Its nodes in the order a copy made at once would have been numbered.
    internal SceneObject[] Objects => objects;
    internal int ComponentCount => components;
    internal Dictionary<object, object> Map { get; set; } = map;
    public bool Committed { get; internal set; }
    // Made by Prepare: the scene and the parent keep room for it.
    internal bool Ahead { get; set; }
}
