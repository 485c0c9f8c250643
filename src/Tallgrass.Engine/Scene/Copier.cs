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
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.Object.Scene ?? Scene.Current;
        var root = CloneTree(template, parent, scene, map, isRoot: true);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;

        foreach (var (src, dst) in map)
            if (src is Component sc) CopyFields(sc, (Component)dst, map);
        lastMaps.AddOrUpdate(root, map);

        // Hooks run only now, with every reference in place.
        if (template.ActiveSelf) root.SetActive(true);
        return root;
    }

    /// <summary>The copy's counterpart of a component of the template (right after <see cref="Copy"/>).</summary>
    public static Component Counterpart(Component inTemplate, SceneObject copyRoot) =>
        lastMaps.TryGetValue(copyRoot, out var map) && map.TryGetValue(inTemplate, out var c)
            ? (Component)c
            : throw new InvalidOperationException("component is not part of that copy");

    static SceneObject CloneTree(SceneObject src, Transform? parent, Scene scene, Dictionary<object, object> map, bool isRoot)
    {
        var dst = new SceneObject(src.Name, scene, parent, active: !isRoot && src.ActiveSelf)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        if (isRoot && parent == null) dst.Name = src.Name + "(Clone)";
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
        foreach (var ch in src.Transform.children) CloneTree(ch.Object, dst.Transform, scene, map, isRoot: false);
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        dst.Enabled = src.Enabled;
        // Attach after the fields are set so that an engine component sees its configuration when it registers.
        dst.owner = null;
        ((SceneObject)map[src.Object]).AddComponent(dst);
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
