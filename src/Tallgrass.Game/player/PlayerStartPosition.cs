using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>A level's start point: on its level it puts the player at its pose when it first runs.</summary>
public sealed class PlayerStartPosition : Component
{
    public Transform? startPosition;
    public int levelNumber;
    [NotCopied] public SceneObject? player;

    protected override void OnStart()
    {
        if (levelNumber != StaticData.MissionLevel) return;
        player = Scene.Find("Player");
        var pose = startPosition ?? Transform;
        player?.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }
}
