/*
 * Shows the scenery belonging to the mission level in play and offers tools to prepare it. At run
 * time Init uses StaticData.MissionLevel as a direct index into setActiveObj, so array order has
 * to match level numbers. The tools keep that match through the number in each container's name:
 * InstatuateSetActiveObj makes one container per task, InitSetActiveObj sorts the children and
 * rebuilds the array from them, and SetReach fills containers already in the array.
 */
using System.Globalization;
using System.Numerics;
using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>
/// The per-level containers under this root: only the current mission level's one is switched on. The
/// authoring tools build, sort and fill the containers from the mission list and the pool's templates.
/// </summary>
public class SetObjActiveOnLevel : Component
{
    public SceneObject?[] setActiveObj = Array.Empty<SceneObject?>();

    protected override void OnCreate() => Init();

    /// <summary>
    /// Runs on creation; after MissionLevel changes it has to be called again for the switch to
    /// show.
    /// </summary>
    public void Init()
    {
        foreach (var o in setActiveObj) o?.SetActive(false);
        int level = StaticData.MissionLevel;
        if (setActiveObj.Length == 0) return;
        if (level >= 0 && level < setActiveObj.Length) setActiveObj[level]?.SetActive(true);
        else Log.Error($"SetObjActiveOnLevel: no container for mission level {level} ({setActiveObj.Length} made)");
    }

    /// <summary>How wide the current container's dancers circle (5 when there are fewer than two).</summary>
    public float GetRadius()
    {
        // Only active dancers count, and the last one found sets the result: speed 6 and
        // rotation_speed 2 give 6 / 2 * 2 = 6.
        int level = StaticData.MissionLevel;
        var box = level >= 0 && level < setActiveObj.Length ? setActiveObj[level] : null;
        var dancers = box == null ? new List<NPCDance>() : box.GetComponentsInChildren<NPCDance>(includeInactive: false);
        if (dancers.Count < 2) return 5f;
        var last = dancers[^1];
        return last.speed / last.rotation_speed * 2f;
    }

    #region Authoring tools
    public void InstatuateSetActiveObj()
    {
        DestroyOldMission();
        var tasks = MainConroller.Instance?.task_controller?.tasks ?? new List<Task>();
        setActiveObj = new SceneObject?[tasks.Count];
        for (int i = 0; i < tasks.Count; i++)
            setActiveObj[i] = new SceneObject(string.Format(CultureInfo.InvariantCulture, " ({0})", i), Transform);
    }

    /// <summary>
    /// Sorting first makes child i the container numbered i. If Sort throws, setActiveObj keeps its
    /// previous contents.
    /// </summary>
    public void InitSetActiveObj()
    {
        Sort();
        var list = new SceneObject?[Transform.ChildCount];
        for (int i = 0; i < list.Length; i++) list[i] = Transform.GetChild(i).Object;
        setActiveObj = list;
    }

    /// <summary>Orders the containers by the number in their names; a name without one, a repeat or a gap is refused.</summary>
    public void Sort()
    {
        var byNumber = new Dictionary<int, Transform>();
        foreach (var c in Transform.Children.ToArray())
        {
            string digits = MissionPoints.KeyOf(c.Object.Name);
            // Numbers are compared as values, so "(3)" and "(03)" clash; digits too large for an
            // int are refused too.
            if (digits.Length == 0 || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || !byNumber.TryAdd(n, c))
                throw new InvalidOperationException($"SetObjActiveOnLevel: container '{c.Object.Name}' has no number of its own");
        }
        // Works from the highest number down because each container is moved to the front: placing
        // 2, then 1, then 0 ends as 0, 1, 2.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            if (!byNumber.TryGetValue(i, out var c)) throw new InvalidOperationException($"SetObjActiveOnLevel: no container numbered {i}");
            c.SetAsFirstSibling();
        }
    }

    /// <summary>Fills each Reach mission's container with decoration copies of its animal, in a loose row.</summary>
    public void SetReach()
    {
        var mc = MainConroller.Instance;
        var pool = mc?.pull ?? MonoPull.Instance;
        var tasks = mc?.task_controller?.tasks;
        if (pool == null || tasks == null) return;
        pool.InitForEditor();
        for (int i = 0; i < tasks.Count && i < setActiveObj.Length; i++)
        {
            var task = tasks[i];
            var box = setActiveObj[i];
            if (task.action_req != TaskAction.Reach || box == null) continue;
            box.SetActive(true);
            box.Name = string.Format(CultureInfo.InvariantCulture, " ({0}) {1}", i, task.action_req);
            // Captured before any copy is added, so the clean-up at the end removes just the
            // earlier contents. With an empty key the container is simply emptied.
            var old = box.Transform.Children.ToArray();
            string key = task.task_key_value?.task_key ?? "";
            if (key.Length > 0)
            {
                var at = task.point?.Position ?? box.Transform.Position;
                for (int b = 1; b <= task.TotalReq; b++)
                {
                    var copy = Instantiate(pool.Get(key));
                    copy.SetActive(true);
                    copy.Name = string.Format(CultureInfo.InvariantCulture, "{1} ({2}) M:({0})", i, key, b);
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "mission container: [{0}] = {1}", copy.Name, at + Vector3.UnitX * 3f));
                    copy.Transform.SetParent(box.Transform);
                    var jitter = Rand.InsideUnitCircle() * 3f;
                    // The offset builds on the previous copy's spot, so each one lands about 3
                    // units further along X and the scatter carries on down the row.
                    at += Vector3.UnitX * 3f + new Vector3(jitter.X, 0f, jitter.Y);
                    copy.Transform.Position = at;
                    // Odd copies turn by an angle from the first range and even ones from the
                    // second, so neighbours face different ways.
                    int angle = (b - 1) % 2 == 0 ? Rand.Range(270, 359) : Rand.Range(90, 180);
                    copy.Transform.Rotate(Vector3.UnitY, angle);
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "mission container: [{0}] turned {1}", copy.Name, angle));
                    var npc = copy.GetComponent<NPCBehaviour>();
                    // The copy is only decoration, so its behaviour and the named helper children
                    // are stripped.
                    if (npc != null) Destroy(npc);
                    DestroyObjByName(copy, "InteractableTrigger", "Health", "SpawnLock");
                }
            }
            foreach (var c in old) SceneObject.DestroyNow(c.Object);
        }
    }

    public void DestroyOldMission()
    {
        foreach (var c in Transform.Children.ToArray()) SceneObject.DestroyNow(c.Object);
    }

    /// <summary>
    /// Looks at direct children only and removes the first match for each name. The break also
    /// matters because destroying a child changes the collection being walked.
    /// </summary>
    public static void DestroyObjByName(SceneObject go, params string[] Names)
    {
        foreach (var name in Names)
            foreach (var c in go.Transform.Children)
                if (c.Object.Name == name) { SceneObject.DestroyNow(c.Object); break; }
    }
    #endregion
}
