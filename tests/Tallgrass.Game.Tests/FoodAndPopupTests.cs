/*
 * Checks what eating and drinking report, how a used water barrel goes away and returns, and how
 * the two kinds of popup time their fade. Each test builds a MiniGame on the inherited runtime,
 * acts on one component and lets game time pass with Seconds. The food tests read their result
 * from the pool's "Popup" list, so the MiniGame has to exist before anything is eaten. The popup
 * tests set their own durations, and the moments they sample follow from those numbers.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class FoodAndPopupTests : GameTest
{
    /// <summary>
    /// Inactive entries in the pool's list are skipped and the last active one is taken. With no
    /// active popup, Last throws and the test fails there.
    /// </summary>
    static WorldText LastPopup(MiniGame g) =>
        g.pull.hash["Popup"].Last(n => n.active).obj.GetComponent<WorldText>()!;

    [Fact]
    public void Eating_shows_health_and_food_gained_and_raises_OnEat_once()
    {
        var g = MiniGame.Build(rt);
        var f = MiniGame.MakeFood(FoodType.FoodSingle, new StatValuePair(StatType.health, 10), new StatValuePair(StatType.hunger, 30));
        // A place away from the origin shows that the popup takes the food's position, three units
        // up: (5, 0, 5) gives (5, 3, 5).
        f.Transform.Position = new Vector3(5, 0, 5);
        int eaten = 0;
        f.OnEat += food => { Assert.Same(f, food); eaten++; };
        f.Eated();
        Assert.Equal(1, eaten);
        var text = LastPopup(g);
        Assert.Equal("Health +10 \n Food +30", text.Text);
        Assert.Equal(Color.White, text.Color);
        Assert.Equal(new Vector3(5, 3, 5), text.Transform.Position);
    }

    [Fact]
    public void Without_a_hunger_pair_the_food_line_shows_zero_and_the_last_pair_counts()
    {
        var g = MiniGame.Build(rt);
        // Two health pairs and no hunger pair: the 7 replaces the 4 instead of adding up to 11,
        // and the food line still appears, as +0.
        var f = MiniGame.MakeFood(FoodType.FoodEndless, new StatValuePair(StatType.health, 4), new StatValuePair(StatType.health, 7));
        // The Chinese game reads the popup exactly as its table writes it.
        GameSession.Current.Language = "zh-CN";
        f.Eated();
        Assert.Equal("生命值 +7 \n 食物 +0", LastPopup(g).Text);
    }

    [Fact]
    public void Drinking_shows_the_last_energy_pair()
    {
        var g = MiniGame.Build(rt);
        var f = MiniGame.MakeFood(FoodType.WaterEndless, new StatValuePair(StatType.energy, 5), new StatValuePair(StatType.energy, 12));
        int eaten = 0;
        f.OnEat += _ => eaten++;
        f.Drink();
        // The later pair wins again, 12 and not 17. The line break stays although nothing follows
        // it.
        Assert.Equal("Water +12 \n ", LastPopup(g).Text);
        Assert.Equal(1, eaten);
    }

    [Fact]
    public void Food_neither_hides_itself_nor_applies_its_values()
    {
        var g = MiniGame.Build(rt);
        // Hunger starts at 10, so a food that applied its own 30 would show up as a changed value
        // below.
        g.player.Stats.SetCurrentValue(StatType.hunger, 10);
        var f = MiniGame.MakeFood(FoodType.FoodSingle, new StatValuePair(StatType.hunger, 30));
        f.Eated();
        Assert.True(f.Object.ActiveSelf);
        Assert.Equal(10, g.player.Stats[StatType.hunger]);
    }

    [Fact]
    public void A_water_barrel_is_away_for_its_time_then_back()
    {
        var g = MiniGame.Build(rt);
        var o = new SceneObject("Barrel") { Tag = "water" };
        var mesh = o.AddComponent<MeshRenderer>();
        var col = o.AddComponent<BoxCollider>();
        var barrel = o.AddComponent<water_barrel>();
        barrel.Use();
        Assert.False(mesh.Enabled);
        Assert.False(col.Enabled);
        Assert.Equal("Untagged", o.Tag);
        // The two waits bracket a 30 second absence: still away at 29.9 s, back at 30.1 s.
        Seconds(29.9f);
        Assert.Equal("Untagged", o.Tag);
        Seconds(0.2f);
        Assert.True(mesh.Enabled);
        Assert.True(col.Enabled);
        Assert.Equal("water", o.Tag);
    }

    [Fact]
    public void PopupInfo_holds_then_fades_then_hides()
    {
        // With these times the label is opaque until about 3 s and gone at about 4 s. The samples
        // fall at 1.9, 2.95, 3.45 (about half faded) and 4.05 s.
        var g = MiniGame.Build(rt, m => { m.popup.show_time = 2f; m.popup.flash_time = 1f; });
        g.popup.Show("Level UP!");
        Assert.Equal("Level UP!", g.popup.label!.Text);
        Seconds(1.9f);
        Assert.Equal(1f, g.popup.label.Color.A);
        Seconds(1.05f); // one second into the fade: still opaque
        Assert.Equal(1f, g.popup.label.Color.A, 1);
        Seconds(0.5f);
        Assert.InRange(g.popup.label.Color.A, 0.4f, 0.6f);
        Assert.True(g.popup.Object.ActiveSelf);
        Seconds(0.6f);
        Assert.False(g.popup.Object.ActiveSelf);
    }

    [Fact]
    public void A_new_PopupInfo_text_restarts_the_timing()
    {
        var g = MiniGame.Build(rt, m => { m.popup.show_time = 2f; m.popup.flash_time = 1f; });
        g.popup.Show("first");
        Seconds(0.5f);
        g.popup.Show("second");
        // This is 4.2 s after "first", which would be hidden by now, but only 3.7 s after
        // "second". The next 0.4 s takes the second text past its own 4 s.
        Seconds(3.7f);
        Assert.True(g.popup.Object.ActiveSelf);
        Assert.Equal("second", g.popup.label!.Text);
        Seconds(0.4f);
        Assert.False(g.popup.Object.ActiveSelf);
    }

    [Fact]
    public void InGamePopup_uses_its_own_lifetime_for_zero_fades_and_goes_back_to_the_pool()
    {
        var g = MiniGame.Build(rt);
        var obj = g.pull.Pop("Popup");
        var popup = obj.GetComponent<InGamePopup>()!;
        // Show gets a lifetime of 0, so the 1.5 s set here counts. The fade fills its last second:
        // opaque at 0.45 s, half gone at 1 s, over by 1.55 s. At speed 2 the popup has risen about
        // 0.9 by the first sample.
        popup.TTL = 1.5f;
        popup.fade_time = 1f;
        popup.speed = 2f;
        popup.Show(Vector3.Zero, Color.Yellow, "+5", 0f);
        Assert.Equal(1.5f, popup.special_ttl);
        Seconds(0.45f);
        Assert.Equal(1f, popup.text!.Color.A);
        Assert.True(popup.Transform.Position.Y > 0.8f);
        Seconds(0.55f);
        Assert.InRange(popup.text.Color.A, 0.4f, 0.6f);
        Assert.Equal(Color.Yellow.R, popup.text.Color.R);
        Seconds(0.55f);
        Assert.False(obj.ActiveSelf);
        // Being inactive is not enough: the pool must also count no popup as handed out, or it
        // could not be used again.
        Assert.Equal(0, g.pull.CountOf("Popup", handedOut: true));
    }
}

