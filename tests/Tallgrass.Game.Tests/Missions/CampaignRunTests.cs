using System.Text.Json;
using Tallgrass;
using Tallgrass.Engine;

namespace Tallgrass.Game.Tests.Missions;

/// <summary>Levels played by the bot from the command line, as a player would start them: the mission must be won.</summary>
public class CampaignRunTests : IDisposable
{
    readonly string profile = Path.Combine(Path.GetTempPath(), "tallgrass-campaign-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    // A zone to reach, a kill, a carry to a den, a lost young led home: 2.5 minutes each is plenty.
    [Theory]
    [InlineData(1, "Reach")]
    [InlineData(10, "GrapEat")]
    [InlineData(12, "Kill")]
    [InlineData(18, "Take")]
    public void The_bot_wins_the_level(int level, string action)
    {
        string report = Path.Combine(profile, "r.json");
        var o = Options.Parse(["--headless", "--bot", "--level", level.ToString(), "--frames", "9000", "--profile", profile, "--report", report], out var error);
        Assert.Null(error);
        Assert.Equal(0, GameApp.Run(o!));
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        var m = r.GetProperty("mission");
        Assert.Equal(level, m.GetProperty("level").GetInt32());
        Assert.Equal(action, m.GetProperty("action").GetString());
        Assert.True(m.GetProperty("completed").GetBoolean(), $"level {level} not won: {m}; bot {r.GetProperty("bot")}");
    }
}
