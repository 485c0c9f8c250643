/*
 * Sorts components onto step lists: Scene.Enlist asks Of for a component's type and adds it to
 * just the lists whose hook the type overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tallgrass.Engine;

/// <summary>Which step hooks a component type overrides, found once per type.</summary>
internal static class HookTable
{
    internal readonly record struct Hooks(bool Update, bool Fixed, bool Late);

    static readonly ConcurrentDictionary<Type, Hooks> table = new();

    public static Hooks Of(Type t) => table.GetOrAdd(t, static type => new Hooks(
        Overrides(type, "OnUpdate"), Overrides(type, "OnFixedUpdate"), Overrides(type, "OnLateUpdate")));

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method that hides the virtual with new is its own base definition, so it does not
        // count as an override.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
