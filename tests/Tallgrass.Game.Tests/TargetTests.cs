using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Physics;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

/// <summary>The animal the next bite hits is marked, named with its health, and the target key picks another in reach.</summary>
public class TargetTests : GameTest
{
    readonly ScriptedInput keys = new();

    NPCBehaviour Put(PlayerController p, string kind, float side)
    {
        var npc = MonoPull.Instance.Pop(kind).GetComponent<NPCBehaviour>()!;
        npc.Init(); // as a spawner does
        npc.Transform.Position = p.position + p.Transform.Forward * 1.1f + p.Transform.Right * side;
        npc.GetComponent<RigidBody>()?.Teleport(npc.Transform.Position);
        if (!p.linked_ojects.Contains(npc)) p.linked_ojects.Add(npc);
        return npc;
    }

    void Tap(Key k)
    {
        keys.SetKey(k);
        Step(1);
        keys.SetKey(k, false);
        Step(1);
    }

    [Fact]
    public void The_marker_follows_the_animal_the_bite_hits_and_the_target_key_moves_it_to_another_in_reach()
    {
        var p = LoadGame(1, animals: true, keys: keys).player!;
        Seconds(0.5f);
        var marker = p.Scene.FindAll<TargetMarker>().Single();
        Step(1);
        Assert.Null(p.BiteTarget);
        Assert.False(marker.ring!.Object.ActiveSelf);

        var rat = Put(p, "Rat", 0.35f);
        var mouse = Put(p, "Mouse", -0.35f);
        Step(1);
        // The rule: the enemy that came into reach last.
        var last = p.linked_ojects.Last(o => o is NPCBehaviour n && (n == mouse || n == rat));
        var other = last == mouse ? rat : mouse;
        Assert.Same(last, p.BiteTarget);
        Assert.True(marker.ring.Object.ActiveSelf);
        Assert.True(Vector2.Distance(new(marker.ring.Position.X, marker.ring.Position.Z), new(((NPCBehaviour)last).position.X, ((NPCBehaviour)last).position.Z)) < 0.05f);
        Assert.StartsWith(last == mouse ? "Mouse " : "Rat ", marker.label!.Text);

        Tap(Key.Tab);
        Assert.Same(other, p.BiteTarget);
        Assert.StartsWith(other == mouse ? "Mouse " : "Rat ", marker.label.Text);
        Assert.True(marker.label.Text.EndsWith($"{other.max_hp}/{other.max_hp}"), marker.label.Text);
        p.Attack();
        Step(1);
        Assert.True(other.hp < other.max_hp, "the bite hit the chosen target");
        Assert.Equal(((NPCBehaviour)last).max_hp, ((NPCBehaviour)last).hp);
        Assert.Contains($"{other.hp}/{other.max_hp}", marker.label.Text);

        // Health going up and down between values shown before makes no new label text: no garbage a bite.
        var late = (Action)Delegate.CreateDelegate(typeof(Action), marker, typeof(TargetMarker).GetMethod("OnLateUpdate",
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!);
        int hurt = other.hp;
        long least = long.MaxValue;
        // The quietest of a few rounds: other threads of a loaded machine do not count, but a stray JIT might.
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 40; i++)
            {
                other.hp = (i & 1) == 0 ? other.max_hp : hurt;
                late();
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.Contains($"{hurt}/{other.max_hp}", marker.label.Text);

        // Out of reach, the pick gives way to the rule again.
        p.linked_ojects.Remove(other);
        Step(1);
        Assert.Same(last, p.BiteTarget);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // a plain jump stays a jump
    public void A_jump_from_a_crouch_pounces_on_the_marked_animal_and_bites_it_on_landing(bool crouch)
    {
        var p = LoadGame(1, animals: true, keys: keys).player!;
        Seconds(0.5f);
        var mouse = Put(p, "Mouse", 0f);
        Step(1);
        Assert.Same(mouse, p.BiteTarget);
        keys.SetKey(Key.LeftControl, crouch);
        Step(2);
        Tap(Key.Space);
        Assert.Equal(crouch, p.Pouncing);
        Seconds(p.pounce_seconds + 0.2f);
        Assert.False(p.Pouncing);
        Assert.Equal(crouch, mouse.hp < mouse.max_hp);
    }

    NPCBehaviour OnlySpawnedMouse(PlayerController p)
    {
        // One of the small-game spawner's own mice, the rest put away so no other animal takes the mark.
        NPCBehaviour? SpawnedMouse() => MainConroller.Instance!.spawnAnt!.objects_spawned.Select(o => o.npc)
            .FirstOrDefault(n => n.Object.Name.StartsWith("Mouse", StringComparison.Ordinal) && !n.Dead);
        for (int i = 0; i < 60 && SpawnedMouse() == null; i++) Seconds(0.5f);
        var mouse = SpawnedMouse();
        Assert.NotNull(mouse);
        foreach (var n in p.Scene.FindAll<NPCBehaviour>()) if (n != mouse) n.Object.SetActive(false);
        mouse!.mobility = 0f;
        return mouse;
    }

    void PutAhead(PlayerController p, NPCBehaviour npc, float distance)
    {
        var at = p.position + p.Transform.Forward * distance;
        at.Y = Tallgrass.World.Landscape.WorldMap.Shared.HeightAt(at.X, at.Z) + 0.05f;
        npc.GetComponent<RigidBody>()?.Teleport(at);
        npc.Transform.Position = at;
    }

    [Fact]
    public void A_mouse_pounced_on_from_beyond_where_it_notices_a_crouch_is_caught()
    {
        var p = LoadGame(1, animals: true, keys: keys).player!;
        Seconds(0.5f);
        var mouse = OnlySpawnedMouse(p);
        keys.SetKey(Key.LeftControl);
        Step(2);
        PutAhead(p, mouse, 4.2f);
        Step(3);
        Assert.Same(mouse, p.BiteTarget);
        Assert.Equal(NPCBehaviour.States.Idle, mouse.state);   // a crouching cat 4 m off is not noticed
        Tap(Key.Space);
        Assert.True(p.Pouncing);
        Seconds(p.pounce_seconds + 0.2f);
        Assert.True(mouse.Dead, $"the pounce missed: {mouse.hp}/{mouse.max_hp}, {Vector3.Distance(mouse.position, p.position):F1} m off");
    }

    [Fact]
    public void The_body_of_small_game_killed_in_reach_is_offered_as_food_and_eaten()
    {
        var p = LoadGame(1, animals: true, keys: keys).player!;
        Seconds(0.5f);
        var mouse = OnlySpawnedMouse(p);
        mouse.distanceFlee = 0f;   // it stays put to be bitten
        PutAhead(p, mouse, 1.5f);
        keys.SetKey(Key.W);   // keys in use: the prompts are up
        Step(1);
        keys.SetKey(Key.W, false);
        Step(3);
        Assert.Same(mouse, p.BiteTarget);
        var prompts = p.Scene.FindFirst<ActionPrompts>()!;
        Assert.Contains("Attack", prompts.Visible.Select(v => v.Action));
        p.Attack();
        Assert.True(mouse.Dead);
        Seconds(0.5f);
        Assert.True(p.btn_eat_image!.Object.ActiveSelf, "the body in reach is offered as food");
        int eaten = GameEvents.eaten;
        Tap(Key.E);
        Assert.Equal(eaten + 1, GameEvents.eaten);
    }
}
