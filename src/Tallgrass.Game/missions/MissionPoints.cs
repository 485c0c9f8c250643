using System.Text.RegularExpressions;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The named points of a level, found by the number in each child's name ("Point (12)" is point "12").</summary>
public sealed partial class MissionPoints : Component
{
    public sealed class Point
    {
        public string key = "";
        public Transform? t_point;

        public Point() { }
        public Point(string key, Transform t_point)
        {
            this.key = key;
            this.t_point = t_point;
        }
    }

    static MissionPoints? _instance { get => GameSession.Current.One<MissionPoints>(); set => GameSession.Current.SetOne(value); }

    [NotCopied] public List<Point>? points;
    [NotCopied] public Dictionary<string, Transform>? Points;

    public static MissionPoints? instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive) return _instance;
            _instance = Runtime.HasCurrent ? Runtime.Current.ActiveScene.FindFirst<MissionPoints>(includeInactive: true) : null;
            return _instance;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();

    /// <summary>The key of a child's name: its first run of digits, or "" when it has none.</summary>
    public static string KeyOf(string name)
    {
        var m = Digits().Match(name ?? "");
        return m.Success ? m.Value : "";
    }

    public void InitPoints()
    {
        if (points == null) points = new List<Point>();
        else points.Clear();
        Points = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var child in Transform.Children)
        {
            string key = KeyOf(child.Object.Name);
            points.Add(new Point(key, child));
            if (!Points.TryAdd(key, child))
            {
                // Two points answer to one key: the level's points are authored wrong, and the later ones are not taken.
                Log.Error($"MissionPoints: '{child.Object.Name}' gives the key '{key}', which an earlier point already has");
                return;
            }
        }
    }

    public Transform? this[string key]
    {
        get
        {
            if (Points == null) InitPoints();
            return Points!.TryGetValue(key, out var t) ? t : null;
        }
    }

    public bool Contains(string key)
    {
        if (Points == null) InitPoints();
        return Points!.ContainsKey(key);
    }
}
