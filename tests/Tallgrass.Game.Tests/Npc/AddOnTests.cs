/*
 * Checks the components that can be added to an animal or placed near it: automatic battle range,
 * pinning, the enemy finder, range outlines and the health bar. Tests create animals with Npc,
 * attach the component, run game time with Step or Seconds, and read the resulting state,
 * positions, lines or colours. Several expectations depend on timing, with a step of 1/60 s and
 * range checks one second apart, so the waits are chosen to fall on a given side of a check.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;

namespace Tallgrass.Game.Tests.Npc;

public class AddOnTests : NpcTest
{
    [Fact]
    public void Auto_battle_range_sends_into_battle_near_and_calms_beyond_it_whatever_the_calm_distance()
    {
        var n = Npc(new Vector3(8, 0, 0), n => { n.calm_down_distance = 100f; n.coward = false; });
        var auto = n.Object.AddComponent<NPCAutoBattleRange>();
        // The range is compared as a squared distance: the animal at 8 gives 64, which is below
        // 100.
        auto.agrro_range_sqr = 10f * 10f;
        Seconds(0.9f);
        Assert.Equal(NPCBehaviour.States.Idle, n.state);    // the first check comes after 1 s
        Seconds(0.3f);
        Assert.Equal(NPCBehaviour.States.Agressive, n.state);

        // Hit from beyond the auto range: it calms down at the next check although within 100.
        var far = Npc(new Vector3(40, 0, 0), n => n.calm_down_distance = 100f);
        far.Object.AddComponent<NPCAutoBattleRange>().agrro_range_sqr = 100f;
        // Waits past the first check, so the hit lands between two checks and the aggressive state
        // can be seen before the next one, about 0.9 s later, ends it.
        Seconds(1.1f);
        far.TakeDamage(1);
        Assert.Equal(NPCBehaviour.States.Agressive, far.state);
        Seconds(1.0f);
        Assert.Equal(NPCBehaviour.States.Idle, far.state);
    }

    [Theory]
    [InlineData(150f, true)]
    [InlineData(99.9f, false)]
    public void Pinned_animals_stay_put_until_the_player_is_near(float distance, bool pinned)
    {
        var o = new SceneObject("pinned");
        o.Transform.Position = new Vector3(distance, 0, 0);
        o.AddComponent<NPCDontMove>();
        // These steps come before the push so that the place to hold is taken at the starting
        // point. The pinned animal is then put back from 145 to 150, while the near one keeps its
        // new 94.9.
        Step(2);
        o.Transform.Position += new Vector3(-5, 0, 0);
        Step(1);
        Assert.Equal(pinned ? distance : distance - 5f, o.Transform.Position.X, 3);
    }

    [Fact]
    public void Enemy_finder_reports_only_bodies_tagged_Enemy()
    {
        var finderObj = new SceneObject("finder");
        var sphere = finderObj.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 3f;
        var finder = finderObj.AddComponent<EnemiesInterractibleSercher>();
        var found = new List<IInterractable>();
        // Subscribed before the animals exist, so no entry can be missed. Both then stand 1 unit
        // from the centre, well within the radius of 3, which leaves the tag as the difference
        // between them.
        finder.OnObjectEnter += found.Add;

        var enemy = Npc(new Vector3(1, 0, 0), n => n.Object.Tag = "Enemy");
        var friend = Npc(new Vector3(-1, 0, 0), n => n.Object.Tag = "Ally");
        Step(5);
        Assert.Contains(enemy, found);
        Assert.DoesNotContain(friend, found);
    }

    [Fact]
    public void Range_outlines_are_diamonds_one_unit_up_in_their_colours()
    {
        var n = Npc(new Vector3(10, 2, -4), n => { n.attack_range = 2f; n.calm_down_distance = 30f; });
        var auto = n.Object.AddComponent<NPCAutoBattleRange>();
        auto.agrro_range_sqr = 16f;
        var r = n.Object.AddComponent<EditorNPC_ranges>();
        r.npc_behaviour = n;
        r.battle_range = auto;
        var overlay = new SceneObject("overlay").AddComponent<RangeOverlay>();
        var lines = new List<RangeLine>();
        overlay.Collect(lines);
        // Three ranges with four sides each: attack 2 in red, automatic battle 4 (the root of 16)
        // in yellow and calm-down 30 in green.
        Assert.Equal(12, lines.Count);
        var c = n.position + Vector3.UnitY;
        var yellow = lines.Where(l => l.Color == Color.Yellow).ToList();
        Assert.Equal(4, yellow.Count);
        // A side joins two neighbouring corners, here from 4 along -X to 4 along +Z, so the
        // corners lie at the full range and the middle of a side lies closer in.
        Assert.Contains(yellow, l => l.From == c - Vector3.UnitX * 4f && l.To == c + Vector3.UnitZ * 4f);
        Assert.All(lines.Where(l => l.Color == Color.Red), l => Assert.Equal(2f, Vector3.Distance(l.From, c), 3));
        Assert.All(lines.Where(l => l.Color == Color.Green), l => Assert.Equal(30f, Vector3.Distance(l.To, c), 3));
    }

    [Fact]
    public void The_overlay_draws_nothing_until_toggled()
    {
        var n = Npc(new Vector3(5, 0, 0));
        n.Object.AddComponent<EditorNPC_ranges>().npc_behaviour = n;
        var overlay = new SceneObject("overlay").AddComponent<RangeOverlay>();
        Step(2);
        Assert.Empty(overlay.Transform.Children);
        Assert.False(RangeOverlay.DeveloperMode);
        overlay.Toggle();
        Step(1);
        // No battle_range is assigned here, so two outlines remain, attack and calm-down, with
        // four lines each.
        Assert.Equal(8, overlay.Transform.Children.Count(c => c.Object.ActiveSelf));
        overlay.Toggle();
        Step(1);
        // Checks for active children, so lines that are kept but hidden pass as well as removed
        // ones.
        Assert.DoesNotContain(overlay.Transform.Children, c => c.Object.ActiveSelf);
    }

    [Fact]
    public void Health_bar_fades_in_over_its_time_and_out_on_death()
    {
        var n = Npc(new Vector3(20, 0, 0));
        var bar = n.indicator!;
        Assert.Equal(1f, bar.value);
        Step(15);               // 0.25 s of 0.5
        Assert.InRange(bar.sr_fill!.Color.A, 0.4f, 0.6f);
        // 35 steps make about 0.58 s, past the 0.5 s fade, so the colour must have settled at
        // full.
        Step(20);
        Assert.Equal(1f, bar.sr_back!.Color.A, 3);
        n.TakeDamage(40);
        // The fill is measured against its own starting width: 40 damage leaves 0.6 of it, which
        // means a full health of 100.
        Assert.Equal(0.6f, bar.fill_trans!.LocalScale.X / bar.base_x_scale, 3);
        // More than the 60 health left, so the animal dies and the bar fades out at the same pace
        // as it came in.
        n.TakeDamage(100);
        Step(15);
        Assert.InRange(bar.sr_fill.Color.A, 0.4f, 0.6f);
        Step(20);
        Assert.Equal(0f, bar.sr_fill.Color.A, 3);
    }
}
