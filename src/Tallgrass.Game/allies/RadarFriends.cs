using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// The animals the radar shows as friends: every tamed ally, baby and lost young registers its node here when
/// it joins the player. The radar reads <see cref="Friends"/> (or listens to <see cref="Registered"/>);
/// nodes of a scene that has gone are dropped on the next registration and skipped by <see cref="ForEachAlive"/>.
/// </summary>
public static class RadarFriends
{
    static List<Transform> friends => GameSession.Current.RadarFriends;

    /// <summary>Registered nodes in the order they came; entries are never removed while their scene lives.</summary>
    public static IReadOnlyList<Transform> Friends => friends;

    /// <summary>Raised for each node as it registers (a radar built later reads <see cref="Friends"/> instead).</summary>
    public static event Action<Transform>? Registered { add => GameSession.Current.RadarFriendRegistered += value; remove => GameSession.Current.RadarFriendRegistered -= value; }

    public static void AddToRadar(Transform node)
    {
        friends.RemoveAll(static t => t.Object.IsDestroyed);
        if (friends.Contains(node)) return;
        friends.Add(node);
        GameSession.Current.RadarFriendRegistered?.Invoke(node);
    }

    /// <summary>Calls <paramref name="visit"/> for every registered node that still exists, without a list.</summary>
    public static void ForEachAlive(Action<Transform> visit)
    {
        foreach (var t in friends)
            if (!t.Object.IsDestroyed) visit(t);
    }

    public static void Clear() => friends.Clear();
}
