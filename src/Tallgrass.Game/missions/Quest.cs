using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>The kind a side quest is about and how many are still wanted.</summary>
[Configured]
public sealed class QuestKeyValuePair
{
    public string quest_key = "";
    public int value;

    public QuestKeyValuePair() { }

    public QuestKeyValuePair(string quest_key, int value)
    {
        this.quest_key = quest_key ?? "";
        this.value = value;
    }

    public QuestKeyValuePair(QuestKeyValuePair other) : this(other.quest_key, other.value) { }
}

/// <summary>A side quest's record; the giver works on a copy, as the level mission does.</summary>
[Configured]
public class Quest
{
    public QuestGiverUi? QuestGiverUi;
    public string description = "";
    // The content's English for the log (description is in the run's language).
    public string logText = "";
    public TaskAction action_req = TaskAction.Eat;
    public QuestKeyValuePair quest_key_value = new();
    public Transform? point;
    public Transform? takePoint;
    public float radius;
    public int reward;
    public bool correct_zone;

    public Quest() { }

    /// <summary>
    /// QuestGiverUi and correct_zone are not carried over, so a copy starts with no row and outside
    /// its zone.
    /// </summary>
    public Quest(Quest other)
    {
        description = other.description;
        action_req = other.action_req;
        point = other.point;
        takePoint = other.takePoint;
        radius = other.radius;
        reward = other.reward;
        quest_key_value = other.quest_key_value != null ? new QuestKeyValuePair(other.quest_key_value) : new QuestKeyValuePair();
    }

    /// <summary>
    /// Keeps the caller's pair itself, so counting down here also changes theirs.
    /// </summary>
    public Quest(string Description, TaskAction action, QuestKeyValuePair TasKey, Transform? point, float Radius)
    {
        description = Description;
        action_req = action;
        quest_key_value = TasKey;
        this.point = point;
        radius = Radius;
    }

    public bool ZoneReq => point != null && radius > 0f;

    public int TotalReq => quest_key_value?.value ?? 0;
}
