/*
 * Tests the behaviours attached to animator states, without an NPC around them. A small machine is
 * stepped by the Runtime while the tests set parameters, and what a behaviour does on entering,
 * during and on leaving its state is read back from the animator or the relay.
 */
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;

namespace Tallgrass.Game.Tests.Npc;

public class StateBehaviourTests : IDisposable
{
    readonly Runtime rt = new();
    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Go alone leads round the circle: true enters Attack, false moves on to Walk, and true again
    /// returns to Idle.
    /// </summary>
    static AnimatorDefinition Machine() => new AnimatorDefinition("test")
        .Bool("Go").Trigger("DamageTaken").Float("Speed", 1f)
        .State("Idle", new Clip("idle", 1f))
        .State("Attack", new Clip("attack", 1f), s => s.With(new NPCAttackSMB()))
        .State("Walk", new Clip("walk", 1f), s => s.With(new MotionSpeedSMB()))
        .Transition("Idle", "Attack", t => t.IsTrue("Go"))
        .Transition("Attack", "Walk", t => t.IsFalse("Go"))
        .Transition("Walk", "Idle", t => t.IsTrue("Go"));

    [Fact]
    public void Attack_state_lands_the_blow_on_entry_and_clears_DamageTaken_on_exit()
    {
        var o = new SceneObject("model");
        var anim = o.AddComponent<Animator>();
        anim.Definition = Machine();
        var relay = o.AddComponent<AnimationEventRef>();
        int blows = 0;
        relay.Init(new Action[] { () => blows++ });
        rt.Run(2);
        anim.SetBool("Go", true);
        rt.Run(3);
        Assert.True(anim.IsInState("Attack"));
        Assert.Equal(1, blows);
        // No transition here uses DamageTaken, so nothing but leaving Attack can clear it.
        anim.SetTrigger("DamageTaken");
        anim.SetBool("Go", false);
        rt.Run(3);
        Assert.True(anim.IsInState("Walk"));
        Assert.False(anim.GetTrigger("DamageTaken"));
        Assert.Equal(1, blows);
    }

    [Fact]
    public void Motion_state_follows_the_Speed_parameter_and_restores_1_on_exit()
    {
        var o = new SceneObject("model");
        var anim = o.AddComponent<Animator>();
        anim.Definition = Machine();
        rt.Run(2);
        anim.Play("Walk");
        anim.SetFloat("Speed", 2.5f);
        rt.Run(3);
        Assert.Equal(2.5f, anim.Speed);
        anim.SetBool("Go", true);
        rt.Run(2);
        // Go is still true, so the machine may already have passed through Idle into Attack; the
        // test asks only that Walk has been left.
        Assert.False(anim.IsInState("Walk"));
        Assert.Equal(1f, anim.Speed);
    }

    [Fact]
    public void Standing_animal_sets_Stand()
    {
        var o = new SceneObject("deco");
        var anim = o.AddComponent<Animator>();
        // The Idle state has no clip, since the parameter is all that this test reads.
        anim.Definition = new AnimatorDefinition("stand").Bool("Stand").State("Idle", null);
        o.AddComponent<IdleAnimal>();
        rt.Run(1);
        Assert.True(anim.GetBool("Stand"));
    }
}
