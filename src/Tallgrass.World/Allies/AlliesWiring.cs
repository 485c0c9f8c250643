/*
 * Builds the herd's part of the scene from the roster. For each row, Build makes an inactive
 * template, places an active copy of it relative to a level's start point, and lists the copy in
 * both the AllyController and the returned Herd. Template derives the body's mass and capsule from
 * the model's measured Size, so the model has to be built and scaled first. When there is a HUD
 * canvas, BuildPanel adds a fixed number of hidden rows and hands them to the HerdPanel.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;
using Tallgrass.Game;
using Tallgrass.World.Animals;
using Tallgrass.World.Landscape;

namespace Tallgrass.World.Allies;

/// <summary>
/// The herd's side of the "game" scene: the roster's animals waiting where the player meets them (each with
/// its template for babies), the <see cref="AllyController"/> that restores the stored herd, and the herd's
/// health bars on the HUD.
/// </summary>
public static class AlliesWiring
{
    /// <summary>Herd rows on the HUD: every roster ally and three babies.</summary>
    public const int BabyRows = 3;

    /// <summary>
    /// What Build hands back: Allies follows roster order, and Panel stays null when no HUD was
    /// given.
    /// </summary>
    public sealed class Herd
    {
        public AllyController Controller = null!;
        public readonly List<Ally> Allies = new();
        public HerdPanel? Panel;
    }

    /// <summary>Off: the scene gets no allies (runs that measure the player alone).</summary>
    public static bool Enabled { get; set; } = true;

    public static Herd Build(LandscapeObjects world, IReadOnlyList<AllyEntry> roster, Canvas? hud)
    {
        var h = new Herd();
        // An empty roster lets the rest of Build run unchanged: the controller still exists, and a
        // HUD still gets its three baby rows.
        if (!Enabled) roster = Array.Empty<AllyEntry>();
        var map = world.Map;
        var root = new SceneObject("Allies");
        h.Controller = root.AddComponent<AllyController>();
        h.Controller.ground_height = map.HeightAt;
        // Templates are inactive themselves and sit under an inactive parent, so they only hold
        // values to copy; each copy is switched on by hand below.
        var templates = new SceneObject("Ally templates", root.Transform, active: false);
        foreach (var e in roster)
        {
            var template = Template(templates.Transform, e);
            var copy = Component.Instantiate(template, root.Transform);
            copy.Name = e.Name;
            copy.SetActive(true);
            // A level outside the list uses the nearest start point: level 9 with 5 starts gives
            // index 4. The map must have at least one start, or Clamp throws.
            var start = map.StartPoints[Math.Clamp(e.Meet.Level, 0, map.StartPoints.Count - 1)];
            var fwd = Vector3.Transform(Vector3.UnitZ, start.Rotation);
            var right = Vector3.Transform(Vector3.UnitX, start.Rotation);
            // The offsets turn with the start's rotation. With no rotation, Ahead 10 and Right -3
            // move the ally by (-3, 0, 10).
            var at = start.Position + fwd * e.Meet.Ahead + right * e.Meet.Right;
            at = WorldMap.ClampToPlayable(at);
            // The ground is looked up after the clamp, because the clamp may have changed X and Z.
            // The 0.05 lift starts the body just above the surface.
            copy.Transform.Position = map.GroundPoint(at.X, at.Z) + Vector3.UnitY * 0.05f;
            // Waiting side-on to the player's way in, so the coat shows.
            copy.Transform.Rotation = start.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * (e.Meet.Right >= 0 ? -0.5f : 0.5f));
            var ally = copy.GetComponent<Ally>()!;
            ally.prefab = template;
            // Adding in loop order keeps the allies in the order of the roster, whose row order is
            // the id stored in saved games.
            h.Controller.allies.Add(ally);
            h.Allies.Add(ally);
        }
        if (hud != null) h.Panel = BuildPanel(hud.Object, roster.Count + BabyRows);
        return h;
    }

    /// <summary>One roster animal, inactive: the model in its coat, the herd's machine, body, capsule and values.</summary>
    public static SceneObject Template(Transform parent, AllyEntry e)
    {
        var o = new SceneObject(e.Name + " template", parent, active: false) { Tag = "ally" };
        var kind = AllyRoster.KindOf(e);
        var model = AnimalModels.Build(AllyRoster.ShapeOf(e), AllyAnimators.For(kind), o.Transform);
        model.Name = "Model";
        if (e.Scale != 1f) model.Transform.LocalScale = new Vector3(e.Scale);
        // Measured after the scale is set, so mass and capsule fit the scaled animal.
        var size = Size(model);

        var rb = o.AddComponent<RigidBody>();
        // Mass grows with the volume of the box: 1 x 1 x 1.5 gives 90, while 0.4 x 0.4 x 0.5 would
        // give 4.8 and is raised to 5.
        rb.Mass = MathF.Max(5f, 60f * size.X * size.Y * size.Z);
        rb.FreezeRotation = true;
        rb.Interpolation = Interpolation.Interpolate;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = MathF.Max(0.15f, size.Y * 0.45f);
        // The length comes from the body's Z size but is never less than the capsule's diameter. A
        // model 1 high and 1.6 long gets radius 0.45 and height 1.44; the centre is then raised by
        // one radius.
        capsule.Height = MathF.Max(capsule.Radius * 2f, size.Z * 0.9f);
        capsule.Center = new Vector3(0f, capsule.Radius, 0f);
        capsule.Friction = 0.2f;

        var a = o.AddComponent<Ally>();
        a.move_speed = e.MoveSpeed;
        a.rotation_speed = e.TurnSpeed;
        a.damage = e.Damage;
        // The roster holds plain distances and the ally holds squares, so a range of 3 is stored
        // as 9.
        a.attack_range_sqr = e.AttackRange * e.AttackRange;
        a.follow_range_sqr = e.FollowRange * e.FollowRange;
        a.agrro_time = e.AgrroTime;
        a.attack_cd = e.AttackCd;
        a.max_hp = e.Hp;
        a.hp = e.Hp;
        a.regen_per_second = e.Regen;
        a.down_time = e.DownTime;
        a.anim = model.GetComponent<Animator>();
        // The attack state sends its hook to the animator's object.
        a.anim_event = model.AddComponent<AnimationEventRef>();
        return o;
    }

    /// <summary>
    /// Merges the bounds of the model's mesh renderers into one box. Without a renderer the size is
    /// 1 on each axis, and no axis comes out below 0.1, so the mass and capsule never rest on a
    /// zero or negative size.
    /// </summary>
    static Vector3 Size(SceneObject model)
    {
        Tallgrass.Engine.Bounds? box = null;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
            box = box == null ? r.WorldBounds : box.Value.Encapsulate(r.WorldBounds);
        // Height runs from the model's origin to the top of the box, so anything below the origin
        // does not count towards it.
        var size = box == null ? Vector3.One : new Vector3(box.Value.Size.X, box.Value.Max.Y - model.Transform.Position.Y, box.Value.Size.Z);
        return Vector3.Max(size, new Vector3(0.1f));
    }

    #region HUD
    static readonly Color Plate = new(0f, 0f, 0f, 0.45f);
    const float RowHeight = 20f, Width = 232f;

    /// <summary>Under the player's own bars: a name and a bar per herd member, rows hidden until used.</summary>
    static HerdPanel BuildPanel(SceneObject hud, int rowCount)
    {
        var o = new SceneObject("Herd", hud.Transform);
        // Six rows give a height of 128: six times 20, plus 4 units of margin above and below.
        o.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(Width, rowCount * RowHeight + 8f), new Vector2(16f, -156f), new Vector2(0f, 1f));
        var panel = o.AddComponent<HerdPanel>();
        for (int i = 0; i < rowCount; i++)
        {
            var row = new SceneObject("Member " + i, o.Transform, active: false);
            // Row i starts 4 + 20 * i below the panel's top, and being 18 high it leaves a gap of
            // 2 before the next.
            row.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(Width, RowHeight - 2f), new Vector2(0f, -4f - i * RowHeight), new Vector2(0f, 1f));
            var plate = row.AddComponent<UiImage>();
            plate.Color = Plate;
            plate.CornerRadius = 6f;
            plate.RaycastTarget = false;

            var name = new SceneObject("Name", row.Transform);
            name.AddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(80f, RowHeight - 2f), new Vector2(8f, 0f), new Vector2(0f, 0.5f));
            var label = name.AddComponent<UiText>();
            label.FontSize = 14f;
            label.Color = Color.White;
            label.Alignment = UiAlignment.MiddleLeft;

            var back = new SceneObject("Bar", row.Transform);
            // The name takes 8 to 88 across the row and the bar 88 to 224, which leaves 8 free at
            // the right edge of the 232 width.
            back.AddComponent<UiRect>().Place(new Vector2(0f, 0.5f), new Vector2(Width - 96f, 10f), new Vector2(88f, 0f), new Vector2(0f, 0.5f));
            var backImg = back.AddComponent<UiImage>();
            backImg.Color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
            backImg.CornerRadius = 4f;
            backImg.RaycastTarget = false;
            var fill = new SceneObject("Fill", back.Transform);
            fill.AddComponent<UiRect>().Stretch(1f, 1f, 1f, 1f);
            var fillImg = fill.AddComponent<UiImage>();
            fillImg.FillMethod = FillMethod.Horizontal;
            fillImg.FillAmount = 1f;
            fillImg.CornerRadius = 3f;
            fillImg.RaycastTarget = false;
            panel.rows.Add(new HerdPanel.Row { root = row, fill = fillImg, label = label });
        }
        return panel;
    }
    #endregion
}
