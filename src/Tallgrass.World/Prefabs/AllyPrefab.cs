using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Physics;
using Tallgrass.Game;
using Tallgrass.World.Animals;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Prefabs;

/// <summary>
/// The roster's animals: each built once as an inactive template (what its babies are made from) and once
/// placed where the player meets it, all under the scene's <see cref="AllyController"/>, in roster order.
/// </summary>
public static class AllyPrefab
{
    public static AllyController Build(LandscapeObjects world, IReadOnlyList<AllyRow> roster)
    {
        var map = world.Map;
        var root = new SceneObject("Allies");
        var controller = root.AddComponent<AllyController>();
        controller.ground_height = map.HeightAt;
        var templates = new SceneObject("Ally templates", root.Transform, active: false);
        foreach (var r in roster)
        {
            var template = Template(templates.Transform, r);
            AnimalPrefab.AddSwimmer(template, map);
            var ally = Component.Instantiate(template, root.Transform);
            ally.Name = r.Name;
            ally.SetActive(true);
            PlaceToMeet(ally, map, r.Meet!);
            var a = ally.GetComponent<Ally>()!;
            a.prefab = template;
            controller.allies.Add(a);
        }
        return controller;
    }

    // Waiting beside the player's way out from a start, side-on so its coat shows.
    static void PlaceToMeet(SceneObject ally, WorldMap map, AllyMeet meet)
    {
        var start = map.StartPoints[Math.Clamp(meet.Level, 0, map.StartPoints.Count - 1)];
        var fwd = Vector3.Transform(Vector3.UnitZ, start.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, start.Rotation);
        var at = WorldMap.ClampToPlayable(start.Position + fwd * meet.Ahead + right * meet.Right);
        ally.Transform.Position = map.GroundPoint(at.X, at.Z) + Vector3.UnitY * 0.05f;
        ally.Transform.Rotation = start.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * (meet.Right >= 0 ? -0.5f : 0.5f));
    }

    /// <summary>One roster animal, inactive: its figure in its coat with the herd's machine, body, capsule and values.</summary>
    public static SceneObject Template(Transform parent, AllyRow r)
    {
        var o = new SceneObject(r.Name + " template", parent, active: false) { Tag = "ally" };
        var model = AnimalModels.Build(AllyRoster.ShapeOf(r), AllyAnimators.For(r.Kind), o.Transform);
        model.Name = "Model";
        if (r.Scale != 1f) model.Transform.LocalScale = new Vector3(r.Scale);
        var size = AnimalPrefab.SizeOf(model);

        var rb = o.AddComponent<RigidBody>();
        rb.Mass = MathF.Max(5f, 60f * size.X * size.Y * size.Z);
        rb.FreezeRotation = true;
        rb.Interpolation = Interpolation.Interpolate;
        // A lying capsule from chest to haunches: it keeps the herd apart and is what the player's reach finds.
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = MathF.Max(0.15f, size.Y * 0.45f);
        capsule.Height = MathF.Max(capsule.Radius * 2f, size.Z * 0.9f);
        capsule.Center = new Vector3(0f, capsule.Radius, 0f);
        capsule.Friction = 0.2f;

        var a = o.AddComponent<Ally>();
        a.move_speed = r.MoveSpeed;
        a.rotation_speed = r.TurnSpeed;
        a.damage = r.Damage;
        a.attack_range_sqr = r.AttackRange * r.AttackRange;
        a.follow_range_sqr = r.FollowRange * r.FollowRange;
        a.agrro_time = r.AgrroTime;
        a.attack_cd = r.AttackCd;
        a.max_hp = r.Hp;
        a.hp = r.Hp;
        a.regen_per_second = r.Regen;
        a.down_time = r.DownTime;
        a.anim = model.GetComponent<Animator>();
        // The attack state sends its hook to the animator's object.
        a.anim_event = model.AddComponent<AnimationEventRef>();
        return o;
    }
}
