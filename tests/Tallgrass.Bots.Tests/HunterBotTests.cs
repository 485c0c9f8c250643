/*
 * Plays the scripted bot in a loaded game scene and judges it by what the game records: kill,
 * attack and revival counters, the player's position and the time scale. The tests pass their own
 * ScriptedInput to LoadGame, so the keys the bot holds can be read back after a step.
 */
namespace Tallgrass.Bots.Tests;

/// <summary>The bot in the real game scene, through the same stick and keys a player has.</summary>
public class HunterBotTests() : BotTest(BotStandIn.Scripted)
{
    [Fact]
    public void The_bot_hunts_with_the_stick_and_the_attack_key()
    {
        var keys = new ScriptedInput();
        LoadGame(2, animals: true, bot: true, keys: keys);   // a hunt: level 1 is a walk
        var bot = rt.ActiveScene.FindFirst<HunterBot>();
        Assert.NotNull(bot);
        Step();
        Assert.Same(keys, bot!.source);
        var start = PlayerController.Instance!.position;
        int jDown = 0;
        // At most 60 * 90 = 5400 steps; the first kill ends the loop early.
        for (int i = 0; i < 60 * 90 && GameEvents.kills == 0; i++)
        {
            Step();
            if (keys.IsKeyDown(Key.J)) jDown++;
        }
        Assert.True(GameEvents.kills > 0, $"no kill; bot was '{bot.doing}'");
        Assert.True(jDown > 0, "the attack went through the key");
        Assert.True(GameEvents.attacks > 0);
        Assert.NotEqual(start, PlayerController.Instance!.position);
    }

    [Fact]
    public void The_bot_takes_the_revive_after_losing_a_fight()
    {
        var keys = new ScriptedInput();
        LoadGame(animals: true, bot: true, keys: keys);
        Step();
        var pc = PlayerController.Instance!;
        pc.Death();
        // Death stops game time, so the bot must get the revive taken while the scale is 0.
        Assert.Equal(0f, Time.TimeScale);
        Step(3);
        var mc = MainConroller.Instance!;
        Assert.False(mc.dead_screen!.ActiveSelf, "still on the death screen");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, GameEvents.revivals);
    }
}
