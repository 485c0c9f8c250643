/*
 * Moves one sphere trigger to the place listed for a mission and tracks whether the player stands
 * in it. SetMission decides by radius: 0, which is also the answer for an id outside the table,
 * switches the trigger and arrow off and counts the zone as reached, while any other radius goes
 * on to Place. After that the trigger callbacks keep correct_zone current, and OnUpdate turns the
 * arrow according to the ID that SetMission stored.
 */
using System.Globalization;
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game;

/// <summary>A plain zone marker with its own table of places per mission; it only says when the player got there.</summary>
public class TaskAuxScript : Component
{
    public event Action? OnZoneReached;

    public Transform? arrow;
    [NotCopied] public bool correct_zone;
    public Transform?[] positions = Array.Empty<Transform?>();
    public float[] radiuses = Array.Empty<float>();
    public string[] special_names = Array.Empty<string>();
    Vector3 tmpVect3;
    [NotCopied] public int ID;

    SphereCollider? Trigger => GetComponent<SphereCollider>();

    float RadiusOf(int id) => id >= 0 && id < radiuses.Length ? radiuses[id] : 0f;

    public void SetMission(int id)
    {
        ID = id;
        var trigger = Trigger;
        if (RadiusOf(id) == 0f)
        {
            if (trigger != null) trigger.Enabled = false;
            correct_zone = true;
            arrow?.Object.SetActive(false);
            return;
        }
        Place(id, trigger);
    }

    void Place(int id, SphereCollider? trigger)
    {
        if (trigger != null)
        {
            trigger.Enabled = true;
            trigger.Radius = RadiusOf(id);
        }
        // With no place listed for the id, the marker keeps its present position.
        if (id >= 0 && id < positions.Length && positions[id] != null) Transform.Position = positions[id]!.Position;
        correct_zone = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive || !other.Object.CompareTag("Player")) return;
        correct_zone = true;
        OnZoneReached?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsAlive && other.Object.CompareTag("Player")) correct_zone = false;
    }

    protected override void OnUpdate()
    {
        if (arrow == null || RadiusOf(ID) == 0f) return;
        tmpVect3 = Transform.Position;
        arrow.LookAt(tmpVect3);
        var e = arrow.EulerAngles;
        // LookAt has set the whole rotation; only X is overwritten, so the heading towards the
        // zone stays.
        e.X = 60f;
        arrow.EulerAngles = e;
    }

    public void DebugActivateTask(int id)
    {
        float r = RadiusOf(id);
        var at = id >= 0 && id < positions.Length ? positions[id] : null;
        // A radius of 0 prints "-" for the position too, even where one is listed.
        string pos = r == 0f || at == null ? "-" : at.Position.ToString();
        string rad = r == 0f ? "-" : r.ToString(CultureInfo.InvariantCulture);
        string special = id >= 0 && id < special_names.Length ? special_names[id] : "";
        Log.Info(string.Format(CultureInfo.InvariantCulture, "mission point: ID: {0}, Position: {1}, Radius: {2}, Special: {3}", id, pos, rad, special));
        Place(id, Trigger);
    }
}
