/*
 * Checks MonoPull, the pool that hands out scene objects by kind and takes them back. The pool
 * learns its kinds from the scene: a root object holds one group per kind, and the group's first
 * child is an inactive template to copy. Pool builds that layout and then calls Init, so the
 * children must exist before registration. The tests then follow objects through Pop and Return,
 * and look into pool.hash to see which entries are kept and which are in use. The last two tests
 * build their own layout because they need a duplicate group or an NPCBehaviour on the template.
 */
using Tallgrass.Engine;
using Tallgrass.Game;

namespace Tallgrass.Game.Tests;

public class PoolTests : GameTest
{
    /// <summary>
    /// Each pair gives a kind and the number of spare instances placed after its template. ("Rat",
    /// 2) makes a group "Rat" with the template at child 0 and spares at 1 and 2, all inactive.
    /// Zero leaves the template alone, so the first Pop has to make a copy.
    /// </summary>
    MonoPull Pool(params (string key, int ready)[] kinds)
    {
        var root = new SceneObject("Pool");
        foreach (var (key, ready) in kinds)
        {
            var group = new SceneObject(key, root.Transform);
            new SceneObject(key + " template", group.Transform, active: false);
            for (int i = 0; i < ready; i++) new SceneObject($"{key} {i}", group.Transform, active: false);
        }
        var pool = root.AddComponent<MonoPull>();
        pool.Init();
        return pool;
    }

    [Fact]
    public void A_kind_with_only_its_template_grows_by_a_named_copy_and_reuses_it()
    {
        var pool = Pool(("Wolf", 0));
        var a = pool.Pop("Wolf");
        Assert.Equal($"Wolf {a.Id}", a.Name);
        Assert.Same(pool.Get("Wolf").Transform.Parent, a.Transform.Parent);
        Assert.True(a.ActiveSelf);
        // Handing the object back deactivates it but keeps its entry, which is why the next Pop
        // gives the same object and the list still has one node. The template is not counted in
        // that list.
        pool.Return(a, "Wolf");
        Assert.False(a.ActiveSelf);
        Assert.Same(a, pool.Pop("Wolf"));
        Assert.Single(pool.hash["Wolf"]);
        Assert.False(pool.Get("Wolf").ActiveSelf);
    }

    [Fact]
    public void Ready_instances_are_handed_out_in_scene_order_before_new_ones()
    {
        var pool = Pool(("Rat", 2));
        // Child 0 of the group is the template, so the ready instances begin at index 1.
        var group = pool.Transform.GetChild(0);
        Assert.Same(group.GetChild(1).Object, pool.Pop("Rat"));
        Assert.Same(group.GetChild(2).Object, pool.Pop("Rat"));
        // Both spares are out, so this call grows the kind to 2 + 1 = 3 entries, all handed out.
        var third = pool.Pop("Rat");
        Assert.StartsWith("Rat ", third.Name);
        Assert.Equal(3, pool.hash["Rat"].Count);
        Assert.Equal(3, pool.CountOf("Rat", handedOut: true));
    }

    [Fact]
    public void Return_without_a_key_finds_the_kind()
    {
        var pool = Pool(("Rat", 1), ("Popup", 1));
        var p = pool.Pop("Popup");
        // With no key the pool has to search its kinds for the object; Popup is registered second,
        // so the search must go past Rat.
        pool.Return(p);
        Assert.False(pool.hash["Popup"][0].active);
        Assert.False(p.ActiveSelf);
    }

    [Fact]
    public void Returning_twice_leaves_one_free_instance()
    {
        var pool = Pool(("Rat", 1));
        var r = pool.Pop("Rat");
        pool.Return(r, "Rat");
        pool.Return(r, "Rat");
        // A second return must not create a second free entry. If it did, both of these calls
        // would hand out the same object to two users.
        Assert.Same(r, pool.Pop("Rat"));
        Assert.NotSame(r, pool.Pop("Rat"));
    }

    [Fact]
    public void A_destroyed_free_instance_is_replaced_by_a_new_one()
    {
        var pool = Pool(("Rat", 1));
        // The destroyed object's entry stays in the list, so the count becomes 2: the dead one and
        // its replacement. Pop must skip the dead entry rather than hand it out.
        SceneObject.DestroyNow(pool.hash["Rat"][0].obj);
        var r = pool.Pop("Rat");
        Assert.False(r.IsDestroyed);
        Assert.Equal(2, pool.hash["Rat"].Count);
    }

    [Fact]
    public void Unknown_keys_and_strangers_fail_without_changing_the_pool()
    {
        var pool = Pool(("Rat", 1));
        Assert.Throws<KeyNotFoundException>(() => pool.Pop("Bear"));
        Assert.Throws<KeyNotFoundException>(() => pool.Get("Bear"));
        var stranger = new SceneObject("Stranger");
        // An object the pool did not register is refused with or without a key, even when the key
        // itself is known. The count check at the end shows the stranger was not adopted.
        Assert.Throws<InvalidOperationException>(() => pool.Return(stranger));
        Assert.Throws<InvalidOperationException>(() => pool.Return(stranger, "Rat"));
        Assert.Single(pool.hash["Rat"]);
    }

    [Fact]
    public void PrintHash_lists_kinds_and_nodes_in_registration_order()
    {
        var pool = Pool(("Popup", 2), ("Rat", 0));
        // Drops whatever the setup logged, so the check below sees PrintHash alone.
        log.Clear();
        pool.PrintHash();
        Assert.Empty(log); // a debug line: only with --verbose
        var text = pool.HashText();
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two headings and two Popup nodes make four lines. Rat has just its template, which is
        // not listed, so its heading stands alone.
        Assert.Equal(4, lines.Length);
        Assert.Equal("Key \"Popup\" :", lines[0]);
        Assert.StartsWith("\t - Popup 0", lines[1]);
        Assert.StartsWith("\t - Popup 1", lines[2]);
        Assert.Equal("Key \"Rat\" :", lines[3]);
    }

    [Fact]
    public void A_duplicate_group_stops_registration_but_keeps_the_kinds_before_it()
    {
        var root = new SceneObject("Pool");
        // The second "Rat" ends registration without an exception reaching the caller, so Wolf,
        // which comes after it, is left out while the first Rat stays usable.
        foreach (var key in new[] { "Rat", "Rat", "Wolf" })
        {
            var group = new SceneObject(key, root.Transform);
            new SceneObject("t", group.Transform, active: false);
        }
        var pool = root.AddComponent<MonoPull>();
        pool.Init();
        Assert.True(pool.hash.ContainsKey("Rat"));
        Assert.False(pool.hash.ContainsKey("Wolf"));
    }

    [Fact]
    public void SetHealthHungred_derives_eating_values_from_health()
    {
        var root = new SceneObject("Pool");
        var group = new SceneObject("Deer", root.Transform);
        var t = new SceneObject("Deer template", group.Transform, active: false);
        var npc = t.AddComponent<NPCBehaviour>();
        npc.max_hp = 61;
        npc.values = new[] { new StatValuePair(StatType.health, 1), new StatValuePair(StatType.hunger, 1) };
        var pool = root.AddComponent<MonoPull>();
        // Works on the templates without Init having been called here. Both starting values of 1
        // are overwritten from max_hp: 61 / 2 gives 30 and 61 / 3 gives 20, with the fractions
        // dropped.
        pool.SetHealthHungred();
        Assert.Equal(30, npc.values[0].value);
        Assert.Equal(20, npc.values[1].value);
    }
}
