/*
 * Tests a prize wheel at two levels. Setup builds only the prize list, so the random choice and
 * the clamping of ids can be checked without a scene. Menu loads a scene with the whole wheel
 * screen; the tests then click its buttons and run frames to follow a spin from the press to the
 * payout. Gold is static state that Menu initialises, so a test sets its starting gold after
 * calling Menu.
 */
using HL.Plugins.RewardSpin;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;
using Tallgrass.World;
using Tallgrass.World.Content;
using Tallgrass.World.Screens;

namespace Tallgrass.Game.Tests.Rewards;

public class PrizeWheelTests : GameTest
{
    /// <summary>
    /// Prizes are worth 100, 200, 300 and so on in the order of the chances, so an amount tells
    /// which index was picked.
    /// </summary>
    static SpinWheelSetup Setup(bool useChances, params int[] chances) => new()
    {
        rewardsList = chances.Select((c, i) => new RewardItem(100 * (i + 1), c)).ToArray(),
        useChances = useChances,
    };

    [Theory]
    [InlineData(true, new[] { 50, 30, 20 })]
    [InlineData(true, new[] { 0, 7, 0, 1 })]
    [InlineData(false, new[] { 5, 0, 9, 1, 1, 3 })]
    public void The_choice_follows_the_chances_over_many_spins(bool useChances, int[] chances)
    {
        var setup = Setup(useChances, chances);
        const int spins = 60_000;
        var hits = new int[chances.Length];
        for (int i = 0; i < spins; i++) hits[setup.GetRandItem()]++;
        // With chances 50, 30, 20 the 60,000 spins should split 30,000, 18,000 and 12,000. With
        // useChances off the numbers are ignored, and six prizes get 10,000 each.
        double total = useChances ? chances.Sum() : chances.Length;
        for (int i = 0; i < chances.Length; i++)
        {
            double expected = spins * (useChances ? chances[i] : 1) / total;
            // A prize with no chance may not come up even once. For the others 7% is wide: the
            // smallest expected count is 7,500, where 7% is 525 and the standard deviation about
            // 81, so bad luck practically never fails the test.
            if (expected == 0) Assert.Equal(0, hits[i]);
            else Assert.InRange(hits[i], expected * 0.93, expected * 1.07);
        }
    }

    [Fact]
    public void All_chances_zero_always_give_the_first_prize_and_ids_are_clamped()
    {
        var setup = Setup(true, 0, 0, 0);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(0, setup.GetRandItem()));
        Assert.Equal(100, setup.GetReward(-4));
        Assert.Equal(300, setup.GetReward(99));
        // A setup without any prizes filled in must still answer with index 0.
        Assert.Equal(0, new SpinWheelSetup().GetRandItem());
    }

    WheelScreen.Parts Menu(params (int count, int chance)[] prizes)
    {
        rt.Scenes.Register("wheel", s =>
        {
            var root = new SceneObject("Canvas", s);
            root.AddComponent<Canvas>();
            var file = PrizesTable.Load(ContentFiles.Read(ContentFiles.Prizes));
            // Without arguments the prizes from the content file stay; with them the list is
            // replaced, and the order given is the order on the wheel.
            if (prizes.Length > 0) file.Prizes = prizes.Select(p => new PrizeRow { Count = p.count, Chance = p.chance }).ToList();
            WheelScreen.Build(root, new SceneObject("Menu", root.Transform), file);
        });
        StaticData.Init();
        rt.Scenes.LoadNow("wheel");
        Step();
        // These static instances belong to the loaded scene, so they are read only after the load
        // and one step.
        var ui = RewardSpinUIHandler.Instance!;
        return new WheelScreen.Parts(ui, RewardSpinScript.Instance!, SpinWheel.Instance!, ui.spinWheelBtn!, ui.panel!);
    }

    [Fact]
    public void One_spin_per_load_stops_on_the_chosen_prize_and_pays_it_once()
    {
        // Only the third prize has a chance, so the random pick is certain to be 400 at index 2.
        var w = Menu((100, 0), (250, 0), (400, 1), (0, 0), (50, 0), (75, 0), (80, 0), (90, 0));
        StaticData.GoldCurrent = 10;
        w.Open.Click();
        Assert.True(w.Panel.ActiveSelf);
        var spin = w.Handler.spinBtn!;
        spin.Click();
        Assert.False(spin.Interactable);
        Assert.True(w.Wheel.spinning);
        Assert.False(w.Handler.closeButton!.Interactable);

        // Half-way: turning, nothing paid yet.
        Seconds(2.5f);
        Assert.True(w.Wheel.spinning);
        Assert.Equal(10, StaticData.GoldCurrent);

        Seconds(8f);
        Assert.False(w.Wheel.spinning);
        int turns = w.Wheel.randomTime * 3 * 360;
        // Eight prizes make slices of 45 degrees, so index 2 rests at 90 past the full turns. If
        // randomTime were 2, the angle would be 2 * 3 * 360 + 90 = 2250.
        Assert.Equal(turns + 2 * 45f, w.Wheel.Angle);
        Assert.Equal(410, StaticData.GoldCurrent);
        // The payout must reach the stored preferences as well as the value in memory.
        Assert.Equal(410, Prefs.GetInt("GoldCurrent"));
        Assert.True(w.Handler.popupWin!.ActiveSelf);
        Assert.Equal("400", w.Handler.textCount!.Text);
        Assert.Equal("You won 400 gold!", w.Handler.textTitle!.Text);

        // The button stays off: a second press does nothing, and nothing pays twice.
        Assert.False(spin.Click());
        // Longer than the 10.5 s the first spin was given, so a second spin would have paid by
        // now.
        Seconds(11f);
        Assert.Equal(410, StaticData.GoldCurrent);

        // Close shuts the popup first, then the panel.
        w.Handler.OnCloseClick();
        Assert.False(w.Handler.popupWin.ActiveSelf);
        Assert.True(w.Panel.ActiveSelf);
        w.Handler.OnCloseClick();
        Assert.False(w.Panel.ActiveSelf);
    }

    [Fact]
    public void A_zero_prize_shows_no_luck_and_keeps_the_gold()
    {
        // Only the prize of 0 can be drawn, which makes the losing result certain.
        var w = Menu((100, 0), (0, 1), (400, 0));
        StaticData.GoldCurrent = 33;
        w.Open.Click();
        w.Handler.spinBtn!.Click();
        Seconds(10.5f);
        Assert.False(w.Wheel.spinning);
        Assert.Equal(33, StaticData.GoldCurrent);
        Assert.True(w.Handler.popupLose!.ActiveSelf);
        Assert.False(w.Handler.popupWin!.ActiveSelf);
    }

    [Fact]
    public void A_long_frame_moves_the_spin_on_by_at_most_a_short_step()
    {
        var w = Menu();
        w.Open.Click();
        w.Handler.spinBtn!.Click();
        rt.Run(1, 1f); // one frame of a whole second
        rt.Run(1, 1f);
        // Two long frames are 0.3 s of spin: far from the end of even the short spin.
        Assert.True(w.Wheel.spinning);
        // At 0.15 s of spin for each long frame, 70 more add 10.5 s, enough to finish.
        rt.Run(70, 1f);
        Assert.False(w.Wheel.spinning);
    }
}
