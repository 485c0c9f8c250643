/*
 * Covers three separate pieces of the game: the Sounder's pool of five voices, the tutorial
 * overlay and the level-up message. The sound tests register clips through StaticData.InitAudio
 * where they need them and then build a Sounder on a bare object. The others let MiniGame.Build
 * make a small game and look at its parts. StaticData is global, so each test sets the values it
 * depends on before it acts.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class SoundAndTutorialTests : GameTest
{
    /// <summary>
    /// The old children must exist before the Sounder is added, because it decides then whether to
    /// keep them or make its own.
    /// </summary>
    Sounder MakeSounder(int children = 0)
    {
        var o = new SceneObject("Sounder");
        for (int i = 0; i < children; i++) new SceneObject("Old" + i, o.Transform).AddComponent<AudioSource>();
        return o.AddComponent<Sounder>();
    }

    [Fact]
    public void Five_voices_are_made_as_numbered_children()
    {
        // Three children are too few. They are not topped up with two more but replaced, as the
        // names show.
        var s = MakeSounder(children: 3);
        Assert.Same(s, Sounder.Instance);
        Assert.Equal(5, s.Transform.ChildCount);
        Assert.Equal(new[] { "Source1", "Source2", "Source3", "Source4", "Source5" }, s.Transform.Children.Select(c => c.Object.Name));
        Assert.All(s.sources, v => { Assert.False(v.PlayOnAwake); Assert.False(v.Loop); });
    }

    [Fact]
    public void Five_children_already_there_are_kept()
    {
        // With exactly five sources the Sounder keeps the children it finds, names included.
        var s = MakeSounder(children: 5);
        Assert.Equal(new[] { "Old0", "Old1", "Old2", "Old3", "Old4" }, s.Transform.Children.Select(c => c.Object.Name));
        Assert.Equal(5, s.sources.Length);
    }

    [Fact]
    public void Six_requests_in_a_frame_fill_the_voices_then_cut_one_off()
    {
        // No step runs between the calls, so all clips are still playing when the sixth is
        // requested.
        var clips = Enumerable.Range(0, 6).Select(i => AudioClip.FromSamples("c" + i, new float[44100])).ToArray();
        StaticData.InitAudio(clips);
        var s = MakeSounder();
        for (int i = 0; i < 5; i++) s.Play("c" + i, 0.5f);
        Assert.Equal(clips.Take(5), s.sources.Select(v => v.Clip));
        Assert.All(s.sources, v => Assert.True(v.IsPlaying));
        Assert.Equal(0.5f, s.sources[0].Volume);
        // No voice is free, so c5 takes one over; which one is left open. Its volume must be the
        // default 1, not the 0.5 left by the clip it cut off.
        s.Play("c5");
        Assert.Single(s.sources, v => v.Clip == clips[5]);
        Assert.Equal(1f, s.sources.Single(v => v.Clip == clips[5]).Volume);
    }

    [Fact]
    public void An_unknown_name_plays_nothing()
    {
        // With an empty clip list the button sound is unknown too, and neither call may throw.
        StaticData.InitAudio(Array.Empty<AudioClip>());
        var s = MakeSounder();
        s.Play("nothing");
        s.PlayButtonSound();
        Assert.All(s.sources, v => Assert.False(v.IsPlaying));
    }

    // the tutorial's own level, the level played, whether its end completes the mission
    [Theory]
    [InlineData(-1, 1, false)]   // the campaign has no tutorial level: dismissing never wins a real mission
    [InlineData(5, 1, false)]
    [InlineData(5, 5, true)]
    public void The_tutorial_steps_through_resumes_and_completes_only_its_own_levels_mission(int own, int played, bool completes)
    {
        StaticData.MissionLevel = played;
        var g = MiniGame.Build(rt);
        var overlay = new SceneObject("Tutorial", active: false);
        var window = new SceneObject("Window");
        var tut = overlay.AddComponent<TutorialController>();
        tut.message = new SceneObject("Message", overlay.Transform).AddComponent<UiText>();
        tut.window = window;
        tut.mission_level = own;
        // Show opens the overlay and stops game time, which stays at 0 until the last message is
        // dismissed.
        tut.Show();
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.StartsWith("You are a big cat", tut.message.Text);
        // Starts at 1 because Show already displays the first message. With four messages, three
        // clicks lead to the last one and the fourth, after the loop, closes the overlay.
        for (int i = 1; i < tut.messages.Length; i++)
        {
            tut.OnClick();
            Assert.True(overlay.ActiveSelf);
        }
        Assert.DoesNotContain("{", tut.message.Text);   // the keys are the live ones
        tut.OnClick();
        // The mission and its 70 experience come only when the tutorial's own level equals the
        // level played; the tutorial itself counts as completed in all three cases.
        Assert.Equal(completes ? 1 : 0, g.task.completed);
        Assert.Equal(completes ? 70 : 0, StaticData.ExpCurrent);
        Assert.True(StaticData.TutorialCompleted);
        Assert.False(overlay.ActiveSelf);
        Assert.False(window.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(g.joystick.Shown);
        // Shown again it starts from its first step.
        tut.Show();
        Assert.StartsWith("You are a big cat", tut.message.Text);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void A_level_up_from_experience_tells_the_player_only_inside_the_table(int level, bool told)
    {
        var g = MiniGame.Build(rt);
        StaticData.PlayerLevel = level;
        // Emptied first, so that text found afterwards can only come from this level-up.
        g.player.UiLevelText!.Text = "";
        // One point more than the level needs gives exactly one level. From 5 the text becomes
        // "6"; from 6 the level still rises to 7, but the text stays empty.
        StaticData.AddExp(StaticData.ExpTotal + 1);
        Assert.Equal(level + 1, StaticData.PlayerLevel);
        Assert.Equal(told ? (level + 1).ToString() : "", g.player.UiLevelText.Text);
    }
}
