using Tallgrass.Game;
using Tallgrass.World.Landscape;
using Tallgrass.World.Prefabs;
using Tallgrass.World.Screens;

namespace Tallgrass.World;

/// <summary>
/// How the game scene handles on a desktop: the orbit camera's view blockers and see-through leaves,
/// camera-relative steering, the touch controls drawn only while used, and the corner prompts for keys and
/// pad. Runs on a built game scene; it changes no rule of play.
/// </summary>
public static class PlayerFeelWiring
{
    /// <summary>The round action buttons of the HUD, in the order their prompts stack (bottom first).</summary>
    static readonly (string name, string caption)[] Actions =
    {
        ("Attack", "Attack"), ("Jump", "Jump"), ("Eat", "Eat"), ("Grab", "Grab"), ("Ally", "Tame"), ("Sleep", "Sleep"),
    };

    public static void Build(FollowCamera cam, PlayerController player, GameHud hud, WorldMap map)
    {
        var blockers = ViewBlockers.For(map);
        cam.ViewBlock = (from, to) => blockers.Clearance(from, to);
        cam.block_mask = Tallgrass.Engine.LayerMask.Of(WorldLayers.Props);
        var leaves = cam.Object.AddComponent<FoliageFade>();
        leaves.Blockers = blockers;
        leaves.Follow = cam;
        var steer = cam.Object.AddComponent<CameraSteering>();
        steer.player = player;
        var carried = player.Object.AddComponent<CarriedPose>();
        carried.player = player;
        carried.GroundHeight = map.HeightAt;
        TargetMarkerPrefab.Build(player);
        var prompts = BuildHud(hud);
        prompts.OnlyWhen("Grab", () => player.CanGrab);
        prompts.OnlyWhen("Attack", () => player.CanBite);
    }

    static ActionPrompts BuildHud(GameHud hud)
    {
        var root = hud.Canvas.Transform;
        var touch = hud.Canvas.Object.AddComponent<TouchControls>();
        touch.Add(hud.Joystick);

        var panel = new SceneObject("Action prompts", root);
        panel.AddComponent<UiRect>().Stretch();
        // Under the full-screen layers (hurt flash, sleep, death, pause), like the buttons it stands for.
        if (root.Find("DamageFlash") is { } flash) panel.Transform.SetSiblingIndex(flash.SiblingIndex);
        var prompts = panel.AddComponent<ActionPrompts>();
        prompts.touch = touch;
        // By name and kind: other HUD parts may reuse an action's word (the herd wheel has an "Attack" slice).
        var buttons = root.Object.GetComponentsInChildren<UiButton>(includeInactive: true);
        foreach (var (name, caption) in Actions)
        {
            var b = buttons.Find(x => x.Object.Name == name);
            if (b == null) continue;
            touch.Add(b);
            var label = b.Transform.Find("Label")?.Object.GetComponent<UiText>();
            prompts.Add(b, label, caption);
        }
        prompts.AddMoveLine();
        return prompts;
    }
}
