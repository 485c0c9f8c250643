/*
 * Turns an operation name into a delegate call on a component. Invoke, Has and CreateRoutine go
 * through Resolve, which looks up the pair of runtime type and name and lets Build search the
 * class chain by reflection on a miss. Build has Bind wrap each method it picks in a delegate
 * typed for the component's class. A name that matches nothing is cached as null, so asking again
 * costs one lookup.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tallgrass.Engine;

/// <summary>
/// Operations called by name (animation events, host callbacks, delayed calls): resolved once per type and name,
/// then called through a cached delegate.
/// </summary>
internal static class MessageTable
{
    /// <summary>
    /// At least one of the three is set. Overloads sharing a name can fill several, and Invoke then
    /// chooses.
    /// </summary>
    sealed record Entry(Action<Component>? NoArg, Action<Component, string>? StringArg, Func<Component, IEnumerator>? Routine);

    // Sized for a whole game's pairs up front, so a kind seen late in play does not regrow the table.
    static readonly ConcurrentDictionary<(Type, string), Entry?> table = new(concurrencyLevel: 1, capacity: 1024);
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Calls the operation if the component has it; returns whether it did.</summary>
    public static bool Invoke(Component c, string name, string? argument)
    {
        var e = Resolve(c.GetType(), name);
        if (e == null) return false;
        try
        {
            // The argument picks the overload: with both forms present, null calls the plain one
            // and "x" the string one. A lone string form gets "" for null, and a lone plain form
            // drops the argument.
            if (e.StringArg != null && (argument != null || e.NoArg == null)) e.StringArg(c, argument ?? "");
            else if (e.NoArg != null) e.NoArg(c);
            else if (e.Routine != null) c.RunRoutine(e.Routine(c), name);
            else return false;
        }
        catch (Exception ex) { Log.Exception(ex, $"in {c}.{name}"); }
        // Also true when the operation threw: the exception is logged above, and the result says
        // that a method was found.
        return true;
    }

    public static bool Has(Type t, string name) => Resolve(t, name) != null;

    /// <summary>
    /// Hands the routine to the caller without scheduling it. Unlike in Invoke, an exception from
    /// the call passes through.
    /// </summary>
    public static IEnumerator? CreateRoutine(Component c, string name)
    {
        var e = Resolve(c.GetType(), name);
        if (e?.Routine == null)
        {
            Log.Warn($"{c}: no routine named '{name}'");
            return null;
        }
        return e.Routine(c);
    }

    static Entry? Resolve(Type t, string name) => table.GetOrAdd((t, name), static key => Build(key.Item1, key.Item2));

    static Entry? Build(Type t, string name)
    {
        Action<Component>? noArg = null;
        Action<Component, string>? strArg = null;
        Func<Component, IEnumerator>? routine = null;
        // Walks from the most derived class up, and the first match of each form wins, so a
        // derived method beats a base one. Going class by class also finds private methods of base
        // classes, which reflection on the derived type leaves out.
        for (var type = t; type != null && type != typeof(object); type = type.BaseType)
        {
            // By name: asking for every method would make an info object for each of them, mid-play.
            foreach (var member in type.GetMember(name, MemberTypes.Method, Flags | BindingFlags.DeclaredOnly))
            {
                if (member is not MethodInfo m || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 && m.ReturnType == typeof(void) && noArg == null)
                    noArg = (Action<Component>)Bind(nameof(MakeNoArg), t, m);
                else if (ps.Length == 0 && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && routine == null)
                    routine = (Func<Component, IEnumerator>)Bind(nameof(MakeRoutine), t, m);
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(string) && m.ReturnType == typeof(void) && strArg == null)
                    strArg = (Action<Component, string>)Bind(nameof(MakeStringArg), t, m);
            }
        }
        return noArg == null && strArg == null && routine == null ? null : new Entry(noArg, strArg, routine);
    }

    /// <summary>
    /// The type is known only at run time, so the generic maker is closed over it by reflection
    /// here, and later calls pay just for a cast and a delegate call.
    /// </summary>
    static Delegate Bind(string maker, Type t, MethodInfo m) =>
        (Delegate)typeof(MessageTable).GetMethod(maker, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(t).Invoke(null, [m])!;

    static Action<Component> MakeNoArg<T>(MethodInfo m) where T : Component
    {
        // With a null first argument, this binds an open instance delegate: its first parameter
        // becomes the target, so one delegate serves all components of the type.
        var d = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), null, m);
        return c => d((T)c);
    }

    static Action<Component, string> MakeStringArg<T>(MethodInfo m) where T : Component
    {
        var d = (Action<T, string>)Delegate.CreateDelegate(typeof(Action<T, string>), null, m);
        return (c, s) => d((T)c, s);
    }

    static Func<Component, IEnumerator> MakeRoutine<T>(MethodInfo m) where T : Component
    {
        var d = (Func<T, IEnumerator>)Delegate.CreateDelegate(typeof(Func<T, IEnumerator>), null, m);
        return c => d((T)c);
    }
}
