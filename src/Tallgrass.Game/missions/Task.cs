using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The kind a mission is about and how many are still wanted.</summary>
[Configured]
public sealed class TaskKeyValuePair
{
    public string task_key = "";
    public int value;

    public TaskKeyValuePair() { }

    public TaskKeyValuePair(string task_key, int value)
    {
        this.task_key = task_key ?? "";
        this.value = value;
    }

    public TaskKeyValuePair(TaskKeyValuePair other) : this(other.task_key, other.value) { }
}

/// <summary>
/// One level's mission. The controller counts down a copy, never the listed record, so a restart
/// (or a second copy) starts from the authored count again.
/// </summary>
[Configured]
public sealed class Task
{
    public string description = "";
    public TaskAction action_req = TaskAction.Eat;
    public TaskKeyValuePair task_key_value = new();
    public Transform? point;
    public Transform? takePoint;
    public float radius;
    public int reward;

    public Task() { }

    public Task(Task other)
    {
        description = other.description;
        action_req = other.action_req;
        point = other.point;
        takePoint = other.takePoint;
        radius = other.radius;
        reward = other.reward;
        task_key_value = other.task_key_value != null ? new TaskKeyValuePair(other.task_key_value) : new TaskKeyValuePair();
    }

    public Task(string Description, TaskAction action, TaskKeyValuePair TasKey, Transform? point, float Radius)
    {
        description = Description;
        action_req = action;
        task_key_value = TasKey;
        this.point = point;
        radius = Radius;
    }

    /// <summary>Counted inside a zone: a target and a radius.</summary>
    public bool ZoneReq => point != null && radius > 0f;

    public int TotalReq => task_key_value?.value ?? 0;
}
