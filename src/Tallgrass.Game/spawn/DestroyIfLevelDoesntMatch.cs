using Tallgrass.Engine;

namespace Tallgrass.Game;

/// <summary>A hand-placed object that exists on one mission level only.</summary>
public class DestroyIfLevelDoesntMatch : Component
{
    public int levelNumber;

    protected override void OnStart()
    {
        if (levelNumber != StaticData.MissionLevel) SceneObject.DestroyNow(Object);
    }
}
