using Tallgrass.Game.Tests;
using Tallgrass.World;

namespace Tallgrass.Bots.Tests;

/// <summary>The game tests' fixture with a bot of the given kind joining the game scene, as the app adds it.</summary>
public abstract class BotTest : GameTest
{
    protected BotTest(string kind) => rt.AddSystem(new BotStandIn(kind));

    public override void Dispose()
    {
        Launch.Bot = false;
        base.Dispose();
    }
}
