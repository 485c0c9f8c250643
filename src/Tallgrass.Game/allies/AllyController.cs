using System.Globalization;
using System.Numerics;
using System.Text;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>
/// The herd across games: every ally of the scene in a fixed order (an ally's place in <see cref="allies"/> is
/// the id stored for it, so the order of the roster must never change), the stored list of tamed ids, the
/// level presets, the babies remade from the child count, and the line-up behind the player at the start.
/// </summary>
public class AllyController : Component
{
    public const string TamedKey = "TamedAllies";
    /// <summary>Longer stored texts are damaged: only this much is read.</summary>
    public const int MaxStoredLength = 1024;

    public List<Ally> allies = new();
    public char[] separator = { ',' };
    /// <summary>The babies remade at this start, in order.</summary>
    [NotCopied] public List<Ally> babies = new();

    /// <summary>The ground height at a point, when the scene has ground: placements never end up under it.</summary>
    public Func<float, float, float>? ground_height;

    Action<Ally>? save;

    #region Start-up
    public virtual void Init()
    {
        var ids = GetTamedAlliesID();
        var player = MainConroller.Instance?.player ?? PlayerController.Instance;
        var p = player?.Transform;

        int preset = PresetCount(StaticData.MissionLevel);
        for (int i = 0; i < preset && i < allies.Count; i++) allies[i]?.AddToHerd();

        if (ids != null)
            foreach (int id in ids)
                if (id >= 0 && id < allies.Count && allies[id] != null) allies[id].AddToHerd();

        babies.Clear();
        if (player != null)
        {
            int children = Math.Min(StaticData.ally_info.child_count, allies.Count);
            for (int i = 0; i < children; i++)
                if (allies[i] != null) babies.Add(player.MakeBaby(allies[i]));
        }

        save ??= SaveTamedAlliedID;
        int k = 0;
        foreach (var a in allies)
        {
            if (a == null) continue;
            a.OnTame -= save;
            a.OnTame += save;
            if (!a.ally || p == null) continue;
            Place(a, p.Position - 2f * p.Forward + (k - 2) * p.Right + Vector3.UnitY, p.Rotation);
            k++;
        }
        if (p != null)
            for (int i = 0; i < babies.Count; i++)
                Place(babies[i], p.Position - 50f * p.Forward + 10f * i * p.Right, p.Rotation);

        RegisterReport();
    }

    /// <summary>How many of the first allies a level starts with already tamed (the levels table's "allies").</summary>
    public static int PresetCount(int level) => LevelRules.TamedAtStart(level);

    void Place(Ally a, Vector3 at, Quaternion facing)
    {
        if (ground_height != null) at.Y = MathF.Max(at.Y, ground_height(at.X, at.Z) + 0.05f);
        a.Transform.Rotation = facing;
        var body = a.GetComponent<RigidBody>();
        if (body != null) body.Teleport(at);
        else a.Transform.Position = at;
    }
    #endregion

    #region Stored ids
    /// <summary>
    /// The stored ids, or null when none are stored. A damaged text gives what can still be read: pieces that
    /// are not plain non-negative numbers, repeats, ids past the roster and anything past the length limit
    /// are skipped, with one log line.
    /// </summary>
    int[]? GetTamedAlliesID()
    {
        string text = Prefs.GetString(TamedKey, "");
        if (string.IsNullOrEmpty(text)) return null;
        bool cut = text.Length > MaxStoredLength;
        var readable = cut ? text.AsSpan(0, MaxStoredLength) : text.AsSpan();
        var ids = new List<int>();
        int skipped = 0;
        char sep = separator.Length > 0 ? separator[0] : ',';
        foreach (var range in readable.Split(sep))
        {
            var piece = readable[range].Trim();
            bool last = range.End.GetOffset(readable.Length) == readable.Length;
            // The last piece of a cut text may be a number cut short: it is not trusted.
            if ((cut && last)
                || !int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int id)
                || id >= allies.Count
                || ids.Contains(id))
            {
                skipped++;
                continue;
            }
            ids.Add(id);
        }
        if (skipped > 0 || cut)
            Log.Warn($"{TamedKey}: restored {ids.Count} allies, skipped {skipped} damaged entries of a {text.Length}-character text");
        return ids.ToArray();
    }

    /// <summary>Stores the ids of every tamed ally, in roster order ("0,2,3").</summary>
    void SaveTamedAlliedID(Ally _)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < allies.Count; i++)
        {
            if (allies[i] == null || !allies[i].ally) continue;
            sb.Append(i.ToString(CultureInfo.InvariantCulture)).Append(',');
        }
        if (sb.Length > 0) sb.Length--;
        Prefs.SetString(TamedKey, sb.ToString());
    }

    /// <summary>Forgets the stored herd and young.</summary>
    public void ClearAllyData()
    {
        Prefs.SetString(TamedKey, "");
        Prefs.SetInt("ChildCount", 0);
        Prefs.SetInt("AllyCount", 0);
    }

    /// <summary>Developer shortcut: a full stored herd.</summary>
    public void MaxAllies()
    {
        Prefs.SetString(TamedKey, "0,1,2,3,4");
        Prefs.SetInt("ChildCount", 3);
        Prefs.SetInt("AllyCount", 5);
    }
    #endregion

    #region Report
    /// <summary>What the herd amounts to now, for the run report.</summary>
    public Dictionary<string, int> HerdSummary()
    {
        int tamed = 0, children = 0, alive = 0, following = 0, kills = 0;
        var p = PlayerController.Instance?.Transform;
        foreach (var a in Ally.Herd)
        {
            if (!a.IsAlive) continue;
            if (allies.Contains(a)) tamed++;
            else children++;
            if (a.Alive) alive++;
            if (a.Alive && p != null && Vector3.DistanceSquared(a.Transform.Position, p.Position) <= FollowingDistanceSqr) following++;
            kills += a.kills;
        }
        return new Dictionary<string, int>
        {
            ["tamed"] = tamed,
            ["children"] = children,
            ["alive"] = alive,
            ["following"] = following,
            ["kills"] = kills,
        };
    }

    /// <summary>Within this (squared) distance of the player a herd member counts as following it.</summary>
    public const float FollowingDistanceSqr = 30f * 30f;

    void RegisterReport()
    {
        var self = this;
        RunReport.Section("herd", () => self.IsAlive ? self.HerdSummary() : null);
    }
    #endregion
}
