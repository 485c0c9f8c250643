/*
 * Turns a species into a box-built figure with a matching animation state machine. BuildModel
 * picks a Look by species key, hands it to Quadruped, Biped or Serpent to create the nodes and
 * meshes, then attaches an Animator whose definition comes from Machine. The builders and Machine
 * meet through node names and rest poses: a clip turns "Neck" or "LegFL" by name, so renaming or
 * re-posing a node means changing the clips too. Definitions are cached per species key and shared
 * by its animals, under a lock. BirdModel stands apart, with one looping flap clip and no state
 * machine.
 */
using System.Numerics;
using Tallgrass.Engine;
using Tallgrass.Engine.Animation;
using Tallgrass.Engine.Rendering;
using Tallgrass.Game;

namespace Tallgrass.World;

// The animals' bodies and their animation machine. Each figure is a few coloured blocks on named nodes
// ("Pivot", "Body", "Head", "Neck", "LegFL"...), so the procedural clips below can move them.
public static partial class AnimalsWiring
{
    /// <summary>A built figure: its animator, its head node and its size (width, height, length).</summary>
    public readonly record struct AnimalModel(Animator Animator, Transform Head, Vector3 Size);

    /// <summary>
    /// Unscaled proportions and colours of one figure. Vectors run width, height, length (X, Y, Z),
    /// with +Z forward; Leg is the height of the hip joints above the ground and also the leg's
    /// length. A Tail of 0 means no tail node is built and no tail curves are added to the clips.
    /// </summary>
    sealed record Look(Vector3 Body, float Leg, Vector3 Head, float Neck, Color Main, Color Dark, Color Accent, bool Upright = false, bool Serpent = false,
        bool Trunk = false, bool Horn = false, bool Mane = false, bool Stripes = false, bool BigEars = false, float Tail = 0.5f);

    static readonly Color Eye = new(0.05f, 0.05f, 0.05f);

    /// <summary>
    /// Matches the key exactly, case included. A key without its own row gets the last one, a plain
    /// brown quadruped, so a new species still has a figure before it is given proportions here.
    /// </summary>
    static Look LookOf(Species s) => s.Key switch
    {
        "Zebra" => new(new(0.55f, 0.7f, 1.8f), 0.95f, new(0.26f, 0.3f, 0.6f), 0.7f, new(0.95f, 0.94f, 0.9f), new(0.12f, 0.12f, 0.14f), new(0.12f, 0.12f, 0.14f), Mane: true, Stripes: true),
        "Elephant" => new(new(1.5f, 1.6f, 2.8f), 1.5f, new(0.9f, 1.0f, 0.9f), 0.25f, new(0.56f, 0.56f, 0.6f), new(0.42f, 0.42f, 0.46f), new(0.95f, 0.93f, 0.85f), Trunk: true, BigEars: true, Tail: 0.8f),
        "Lion" => new(new(0.6f, 0.62f, 1.7f), 0.72f, new(0.4f, 0.38f, 0.46f), 0.35f, new(0.84f, 0.64f, 0.35f), new(0.55f, 0.36f, 0.18f), new(0.5f, 0.3f, 0.14f), Mane: true, Tail: 0.9f),
        "Crocodile" => new(new(0.7f, 0.4f, 2.6f), 0.25f, new(0.42f, 0.26f, 0.9f), 0.05f, new(0.3f, 0.42f, 0.22f), new(0.2f, 0.28f, 0.15f), new(0.85f, 0.8f, 0.5f), Tail: 1.6f),
        "Wolf" => new(new(0.42f, 0.5f, 1.3f), 0.65f, new(0.3f, 0.3f, 0.5f), 0.3f, new(0.5f, 0.5f, 0.52f), new(0.32f, 0.32f, 0.34f), new(0.85f, 0.85f, 0.82f), Tail: 0.6f),
        "Snake" => new(new(0.22f, 0.2f, 2.4f), 0f, new(0.26f, 0.18f, 0.36f), 0f, new(0.45f, 0.6f, 0.2f), new(0.25f, 0.35f, 0.1f), new(0.9f, 0.85f, 0.3f), Serpent: true, Tail: 0f),
        "Mouse" => new(new(0.16f, 0.15f, 0.3f), 0.07f, new(0.13f, 0.12f, 0.16f), 0.02f, new(0.62f, 0.58f, 0.55f), new(0.45f, 0.4f, 0.38f), new(0.95f, 0.7f, 0.7f), BigEars: true, Tail: 0.3f),
        "Rat" => new(new(0.2f, 0.19f, 0.42f), 0.09f, new(0.15f, 0.14f, 0.2f), 0.02f, new(0.42f, 0.36f, 0.32f), new(0.3f, 0.26f, 0.23f), new(0.9f, 0.65f, 0.65f), Tail: 0.45f),
        "Boar" => new(new(0.6f, 0.65f, 1.3f), 0.45f, new(0.4f, 0.4f, 0.5f), 0.1f, new(0.4f, 0.3f, 0.24f), new(0.25f, 0.18f, 0.14f), new(0.95f, 0.92f, 0.85f), Mane: true, Tail: 0.25f),
        "Rhinoceros" => new(new(1.2f, 1.2f, 2.6f), 0.9f, new(0.6f, 0.6f, 0.9f), 0.15f, new(0.55f, 0.52f, 0.5f), new(0.4f, 0.38f, 0.36f), new(0.85f, 0.82f, 0.75f), Horn: true, Tail: 0.4f),
        "Hippo" => new(new(1.3f, 1.0f, 2.4f), 0.5f, new(0.8f, 0.6f, 0.8f), 0.1f, new(0.52f, 0.42f, 0.5f), new(0.4f, 0.3f, 0.38f), new(0.85f, 0.6f, 0.6f), Tail: 0.25f),
        "Human" => new(new(0.45f, 0.7f, 0.28f), 0.85f, new(0.24f, 0.28f, 0.26f), 0.08f, new(0.25f, 0.4f, 0.65f), new(0.3f, 0.22f, 0.16f), new(0.86f, 0.67f, 0.52f), Upright: true, Tail: 0f),
        _ => new(new(0.5f, 0.5f, 1f), 0.5f, new(0.3f, 0.3f, 0.4f), 0.2f, new(0.6f, 0.5f, 0.4f), new(0.4f, 0.3f, 0.2f), new(0.8f, 0.7f, 0.6f)),
    };

    /// <summary>
    /// One definition per species key, shared by its animators. It is built from the first Species
    /// seen with that key, so speeds passed later under the same key do not alter its clips. Access
    /// it under its own lock.
    /// </summary>
    static readonly Dictionary<string, AnimatorDefinition> machines = new(StringComparer.Ordinal);

    /// <summary>Builds the figure of a kind under its template and returns its animator and head.</summary>
    public static AnimalModel BuildModel(Transform parent, Species s)
    {
        var look = LookOf(s);
        float k = s.Scale;
        var model = new SceneObject("Model", parent);
        // The species scale sits on the Model node alone, so the builders below work in unscaled
        // units and the returned size has to be multiplied by the same k.
        model.Transform.LocalScale = new Vector3(k);
        // Pivot lies at ground level between Model and the parts. Clips bob, lunge and topple the
        // whole figure through it without touching the scale on Model.
        var pivot = new SceneObject("Pivot", model.Transform);
        Transform head;
        Vector3 size;
        if (look.Upright) (head, size) = Biped(pivot.Transform, look);
        else if (look.Serpent) (head, size) = Serpent(pivot.Transform, look);
        else (head, size) = Quadruped(pivot.Transform, look);
        var anim = model.AddComponent<Animator>();
        // The lock covers lookup, building and storing together, so two threads building the same
        // kind cannot both create its machine.
        lock (machines)
        {
            if (!machines.TryGetValue(s.Key, out var def)) machines[s.Key] = def = Machine(s, look);
            anim.Definition = def;
        }
        return new AnimalModel(anim, head, size * k);
    }

    /// <summary>
    /// Creates a node with a box centred on it, so a part that should swing from one end needs a
    /// parent node at that end and an offset of half its length. Colour is baked into the mesh.
    /// </summary>
    static MeshRenderer Block(Transform parent, string name, Vector3 local, Vector3 size, Color color, bool stripes = false, Color? stripeColor = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        var b = new MeshBuilder().AddBox(Vector3.Zero, size, color);
        // Bands run from -0.4 to 0.4 of the length in steps of 0.16: for a 1.8 m body, from -0.72
        // every 0.288. Each is 2% wider than the body and reaches 0.08 + 0.43 = 0.51 of its height
        // above centre, so it stands just proud of the sides and back, while the lowest 15% stays
        // plain. The length must be above zero, or z would never advance.
        if (stripes && stripeColor.HasValue)
            for (float z = -size.Z * 0.4f; z <= size.Z * 0.4f; z += size.Z * 0.16f)
                b.AddBox(new Vector3(0, size.Y * 0.08f, z), new Vector3(size.X * 1.02f, size.Y * 0.86f, size.Z * 0.05f), stripeColor.Value);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh(name);
        return r;
    }

    /// <summary>A leg hanging from its hip joint: the node turns at the joint, the block hangs below it.</summary>
    static void Leg(Transform parent, string name, Vector3 hip, float length, float thick, Color color, Color hoof)
    {
        var joint = new SceneObject(name, parent);
        joint.Transform.LocalPosition = hip;
        // The shank fills the upper 90% of the length and the slightly wider hoof the last 10%,
        // ending exactly at -length. A leg as long as its hip is high therefore just touches the
        // ground.
        var b = new MeshBuilder()
            .AddBox(new Vector3(0, -length * 0.45f, 0), new Vector3(thick, length * 0.9f, thick), color)
            .AddBox(new Vector3(0, -length * 0.95f, 0), new Vector3(thick * 1.1f, length * 0.1f, thick * 1.1f), hoof);
        joint.AddComponent<MeshRenderer>().Mesh = b.ToMesh(name);
    }

    /// <summary>
    /// Builds a four-legged figure and returns its head node and unscaled size.
    /// </summary>
    static (Transform, Vector3) Quadruped(Transform pivot, Look l)
    {
        var body = l.Body;
        // Puts the underside of the body at hip height. For the zebra that is 0.95 + 0.35 = 1.3
        // for the centre, with the back at 1.65.
        float bodyY = l.Leg + body.Y * 0.5f;
        Block(pivot, "Body", new Vector3(0, bodyY, 0), body, l.Main, l.Stripes, l.Dark);
        // Legs follow the narrower side of the body but never go below 5 cm: the zebra gets 0.55 *
        // 0.28 = 0.154, while the mouse's 0.045 is raised to 0.05.
        float thick = MathF.Max(0.05f, MathF.Min(body.X, body.Z) * 0.28f);
        float hx = body.X * 0.32f, hz = body.Z * 0.38f;
        Leg(pivot, "LegFL", new Vector3(-hx, l.Leg, hz), l.Leg, thick, l.Main, l.Dark);
        Leg(pivot, "LegFR", new Vector3(hx, l.Leg, hz), l.Leg, thick, l.Main, l.Dark);
        Leg(pivot, "LegBL", new Vector3(-hx, l.Leg, -hz), l.Leg, thick, l.Main, l.Dark);
        Leg(pivot, "LegBR", new Vector3(hx, l.Leg, -hz), l.Leg, thick, l.Main, l.Dark);

        // Neck from the front of the body, head at its end.
        var neck = new SceneObject("Neck", pivot);
        neck.Transform.LocalPosition = new Vector3(0, bodyY + body.Y * 0.3f, body.Z * 0.45f);
        // Tilts the neck's front end upward. The graze clip in Machine starts and ends at this
        // same -35, so change both together or the neck will jump when grazing begins.
        neck.Transform.LocalRotation = MathX.Euler(-35f, 0f, 0f);
        // Very short necks, such as the mouse's 0.02, get no block. The Neck node exists
        // regardless, because the head hangs from it and the clips turn it.
        if (l.Neck > 0.04f) Block(neck.Transform, "NeckBlock", new Vector3(0, 0, l.Neck * 0.5f), new Vector3(body.X * 0.45f, body.Y * 0.45f, l.Neck), l.Main);
        var head = new SceneObject("Head", neck.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0, l.Neck + l.Head.Z * 0.4f);
        // Cancels the neck's -35 pitch so that the skull sits level.
        head.Transform.LocalRotation = MathX.Euler(35f, 0f, 0f);
        Block(head.Transform, "Skull", Vector3.Zero, l.Head, l.Main);
        Block(head.Transform, "Muzzle", new Vector3(0, -l.Head.Y * 0.15f, l.Head.Z * 0.5f), l.Head * new Vector3(0.7f, 0.55f, 0.35f), l.Dark);
        // Eyes grow with the head once it is wider than a third of a metre: the elephant's 0.9
        // gives a factor of 2.7, while the zebra's 0.26 stays at 1.
        Block(head.Transform, "EyeL", new Vector3(-l.Head.X * 0.5f, l.Head.Y * 0.2f, l.Head.Z * 0.2f), new Vector3(0.04f, 0.05f, 0.05f) * MathF.Max(1f, l.Head.X * 3f), Eye);
        Block(head.Transform, "EyeR", new Vector3(l.Head.X * 0.5f, l.Head.Y * 0.2f, l.Head.Z * 0.2f), new Vector3(0.04f, 0.05f, 0.05f) * MathF.Max(1f, l.Head.X * 3f), Eye);
        // Big ears are square, at 90% of the head's height; ordinary ones are 35% high and half as
        // wide as they are high.
        float ear = l.BigEars ? l.Head.Y * 0.9f : l.Head.Y * 0.35f;
        Block(head.Transform, "EarL", new Vector3(-l.Head.X * 0.45f, l.Head.Y * 0.55f, -l.Head.Z * 0.2f), new Vector3(l.BigEars ? ear : ear * 0.5f, ear, 0.04f + ear * 0.1f), l.Dark);
        Block(head.Transform, "EarR", new Vector3(l.Head.X * 0.45f, l.Head.Y * 0.55f, -l.Head.Z * 0.2f), new Vector3(l.BigEars ? ear : ear * 0.5f, ear, 0.04f + ear * 0.1f), l.Dark);
        if (l.Trunk) Block(head.Transform, "Trunk", new Vector3(0, -l.Head.Y * 0.7f, l.Head.Z * 0.55f), new Vector3(l.Head.X * 0.25f, l.Head.Y * 1.2f, l.Head.X * 0.25f), l.Main);
        if (l.Trunk) Block(head.Transform, "Tusks", new Vector3(0, -l.Head.Y * 0.35f, l.Head.Z * 0.6f), new Vector3(l.Head.X * 0.8f, 0.08f, l.Head.Z * 0.5f), l.Accent);
        if (l.Horn) Block(head.Transform, "Horn", new Vector3(0, l.Head.Y * 0.35f, l.Head.Z * 0.6f), new Vector3(0.12f, l.Head.Y * 0.6f, 0.12f), l.Accent);
        // Hangs from the neck, so it dips along when the animal grazes. The 0.2 minimum keeps it
        // visible on short necks: the boar's 0.1 would give only 0.11.
        if (l.Mane) Block(neck.Transform, "Mane", new Vector3(0, body.Y * 0.25f, l.Neck * 0.5f), new Vector3(body.X * 0.6f, body.Y * 0.35f, MathF.Max(0.2f, l.Neck * 1.1f)), l.Dark);

        // Machine tests the same condition before adding tail curves; keep the two in step so that
        // clips and nodes agree.
        if (l.Tail > 0f)
        {
            var tail = new SceneObject("Tail", pivot);
            tail.Transform.LocalPosition = new Vector3(0, bodyY + body.Y * 0.3f, -body.Z * 0.5f);
            tail.Transform.LocalRotation = MathX.Euler(40f, 0f, 0f);
            Block(tail.Transform, "TailBlock", new Vector3(0, 0, -l.Tail * 0.5f), new Vector3(thick * 0.5f, thick * 0.5f, l.Tail), l.Dark);
        }
        // The height stops at the back and leaves out the raised neck and head; the length adds
        // neck and head as if stretched straight out, and ignores the tail. For the zebra: 0.55
        // wide, 1.65 high, 3.1 long.
        return (head.Transform, new Vector3(body.X, l.Leg + body.Y, body.Z + l.Neck + l.Head.Z));
    }

    /// <summary>
    /// Builds an upright figure from the same node names as the quadruped, which lets it share the
    /// gait clips.
    /// </summary>
    static (Transform, Vector3) Biped(Transform pivot, Look l)
    {
        var body = l.Body;
        float hips = l.Leg;
        Leg(pivot, "LegFL", new Vector3(-body.X * 0.25f, hips, 0), hips, body.X * 0.3f, new Color(0.3f, 0.28f, 0.25f), l.Dark);
        Leg(pivot, "LegFR", new Vector3(body.X * 0.25f, hips, 0), hips, body.X * 0.3f, new Color(0.3f, 0.28f, 0.25f), l.Dark);
        Block(pivot, "Body", new Vector3(0, hips + body.Y * 0.5f, 0), body, l.Main);
        // The arms are named as hind legs. Gait swings LegFL with LegBR and LegFR with LegBL, so
        // each arm moves with the opposite leg, as in a human walk. They hang from 95% of the
        // torso's height and are equally long, so the hands end at hip level.
        Leg(pivot, "LegBL", new Vector3(-body.X * 0.62f, hips + body.Y * 0.95f, 0), body.Y * 0.95f, body.X * 0.22f, l.Main, l.Accent);
        Leg(pivot, "LegBR", new Vector3(body.X * 0.62f, hips + body.Y * 0.95f, 0), body.Y * 0.95f, body.X * 0.22f, l.Main, l.Accent);
        var neck = new SceneObject("Neck", pivot);
        neck.Transform.LocalPosition = new Vector3(0, hips + body.Y, 0);
        var head = new SceneObject("Head", neck.Transform);
        head.Transform.LocalPosition = new Vector3(0, l.Head.Y * 0.6f, 0);
        Block(head.Transform, "Skull", Vector3.Zero, l.Head, l.Accent);
        Block(head.Transform, "Hair", new Vector3(0, l.Head.Y * 0.45f, -0.02f), l.Head * new Vector3(1.05f, 0.25f, 1.05f), l.Dark);
        Block(head.Transform, "EyeL", new Vector3(-l.Head.X * 0.22f, l.Head.Y * 0.1f, l.Head.Z * 0.5f), new Vector3(0.04f), Eye);
        Block(head.Transform, "EyeR", new Vector3(l.Head.X * 0.22f, l.Head.Y * 0.1f, l.Head.Z * 0.5f), new Vector3(0.04f), Eye);
        // The 1.2 head heights cover the skull, whose top is 1.1 above the neck, and the hair,
        // which reaches 1.175. The depth is at least 0.4, since the torso alone is only 0.28.
        return (head.Transform, new Vector3(body.X * 1.4f, hips + body.Y + l.Head.Y * 1.2f, MathF.Max(body.Z, 0.4f)));
    }

    /// <summary>
    /// Builds a legless figure as a straight row of segments along Z, resting on the ground.
    /// </summary>
    static (Transform, Vector3) Serpent(Transform pivot, Look l)
    {
        var body = l.Body;
        int parts = 6;
        float seg = body.Z / parts;
        for (int i = 0; i < parts; i++)
        {
            // Segments run from front to back. The front one must be called "Body" because the
            // idle clip's breathing scales that node; the others keep still in that clip.
            var part = new SceneObject(i == 0 ? "Body" : "Segment" + i, pivot);
            part.Transform.LocalPosition = new Vector3(0, body.Y * 0.5f, body.Z * 0.5f - seg * (i + 0.5f));
            // Each segment is 10% of full size thinner than the one before, from 1 at the front to
            // 0.5 at the sixth. The 1.05 length below makes neighbours overlap, which hides the
            // joints.
            float taper = 1f - i * 0.1f;
            var b = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(body.X * taper, body.Y * taper, seg * 1.05f), i % 2 == 0 ? l.Main : l.Dark);
            part.AddComponent<MeshRenderer>().Mesh = b.ToMesh("segment");
        }
        var neck = new SceneObject("Neck", pivot);
        neck.Transform.LocalPosition = new Vector3(0, body.Y * 0.5f, body.Z * 0.5f);
        var head = new SceneObject("Head", neck.Transform);
        head.Transform.LocalPosition = new Vector3(0, body.Y * 0.2f, l.Head.Z * 0.45f);
        Block(head.Transform, "Skull", Vector3.Zero, l.Head, l.Main);
        Block(head.Transform, "EyeL", new Vector3(-l.Head.X * 0.5f, l.Head.Y * 0.25f, l.Head.Z * 0.2f), new Vector3(0.04f), Eye);
        Block(head.Transform, "EyeR", new Vector3(l.Head.X * 0.5f, l.Head.Y * 0.25f, l.Head.Z * 0.2f), new Vector3(0.04f), Eye);
        Block(head.Transform, "Tongue", new Vector3(0, -l.Head.Y * 0.2f, l.Head.Z * 0.6f), new Vector3(0.03f, 0.01f, 0.12f), new Color(0.8f, 0.1f, 0.15f));
        return (head.Transform, new Vector3(body.X, body.Y, body.Z + l.Head.Z));
    }

    /// <summary>
    /// Builds a bird whose index sets its name and colour: even ones are dark grey, odd ones brown.
    /// Each bird gets its own clip and definition rather than a cached one.
    /// </summary>
    static SceneObject BirdModel(Transform parent, int index)
    {
        var bird = new SceneObject("Bird " + index, parent);
        var color = index % 2 == 0 ? new Color(0.2f, 0.2f, 0.22f) : new Color(0.55f, 0.4f, 0.25f);
        Block(bird.Transform, "Body", Vector3.Zero, new Vector3(0.3f, 0.25f, 0.7f), color);
        Block(bird.Transform, "Head", new Vector3(0, 0.08f, 0.42f), new Vector3(0.18f, 0.18f, 0.2f), color);
        Block(bird.Transform, "Beak", new Vector3(0, 0.06f, 0.58f), new Vector3(0.06f, 0.05f, 0.14f), new Color(0.95f, 0.75f, 0.2f));
        // The wing nodes sit on the body's centre line, and each 1.2 wide feather block is shifted
        // by 0.6, so its inner edge lies on the node and the wing flaps from its root.
        var left = new SceneObject("WingL", bird.Transform);
        var right = new SceneObject("WingR", bird.Transform);
        Block(left.Transform, "Feathers", new Vector3(-0.6f, 0, 0), new Vector3(1.2f, 0.04f, 0.4f), LowColor(color));
        Block(right.Transform, "Feathers", new Vector3(0.6f, 0, 0), new Vector3(1.2f, 0.04f, 0.4f), LowColor(color));
        // Opposite amplitudes mirror the two wings, so they rise and fall together.
        var flap = new Clip("flap", 0.6f)
            .Euler("WingL", null, null, Curve.Sine(0.6f, 28f))
            .Euler("WingR", null, null, Curve.Sine(0.6f, -28f));
        bird.AddComponent<Animator>().Definition = AnimatorDefinition.ForClip(flap);
        bird.Transform.LocalScale = new Vector3(1.6f);
        return bird;
    }

    static Color LowColor(Color c) => new(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f);

    /// <summary>
    /// The animal's machine: idle variants picked by "Rnd", walk while not idle, run while provoked, the first
    /// blow on reaching the player and every later one when "AttackEnable" arms it, and "Death" played directly.
    /// </summary>
    static AnimatorDefinition Machine(Species s, Look l)
    {
        // Step length follows leg length, with a floor of 0.4 that also serves the legless snake
        // and the tiny rodents, whose cycles would otherwise shrink towards nothing.
        float stride = MathF.Max(0.4f, l.Leg * 1.1f);
        // Time for one full leg cycle, two strides at walking speed. With legs of 0.95 and a speed
        // of 2, it is 1.045 * 2 / 2 = 1.045 s. The inner Max keeps a zero speed from dividing by
        // zero; the outer one caps how fast the legs can move.
        float walkPeriod = MathF.Max(0.35f, stride * 2f / MathF.Max(0.5f, s.WalkSpeed));
        float runPeriod = MathF.Max(0.25f, stride * 2.4f / MathF.Max(1f, s.DashSpeed));
        float swing = l.Serpent ? 0f : 28f;

        // Swings diagonal leg pairs in opposite phase. The bob has half the period, so the body
        // rises twice per cycle, once for each pair. A serpent has a swing of 0 and sways its
        // whole body by 12 degrees instead.
        Clip Gait(string name, float period, float amp, float bob)
        {
            var c = new Clip(name, period)
                .Euler("LegFL", Curve.Sine(period, amp), null, null)
                .Euler("LegBR", Curve.Sine(period, amp), null, null)
                .Euler("LegFR", Curve.Sine(period, -amp), null, null)
                .Euler("LegBL", Curve.Sine(period, -amp), null, null)
                .Position("Pivot", null, Curve.Sine(period / 2f, bob), null);
            if (l.Serpent) c.Euler("Pivot", null, Curve.Sine(period, 12f), null);
            if (l.Tail > 0f) c.Euler("Tail", null, Curve.Sine(period, 15f), null);
            return c;
        }

        var idle = new Clip("idle", 2f).Scale("Body", Curve.Constant(1f), Curve.Sine(2f, 0.02f, 1f), Curve.Constant(1f));
        if (l.Tail > 0f) idle.Euler("Tail", null, Curve.Sine(2f, 10f), null);
        var graze = new Clip("graze", 3f, loop: false)
            .Euler("Neck", Curve.Smooth((0f, -35f), (0.8f, 25f), (2.2f, 25f), (3f, -35f)), null, null);
        // Upright and serpent figures have an unpitched neck, so the -35 keys above would bend it.
        // Their version nods the head instead, starting and ending at 0.
        if (l.Upright || l.Serpent) graze = new Clip("graze", 3f, loop: false).Euler("Head", Curve.Smooth((0f, 0f), (0.8f, 25f), (2.2f, 25f), (3f, 0f)), null, null);
        var look = new Clip("look", 3f, loop: false)
            .Euler("Head", null, Curve.Smooth((0f, 0f), (0.7f, 40f), (1.5f, 40f), (2.2f, -35f), (3f, 0f)), null);
        // Draws back 0.15 by 0.15 s, lunges 0.35 forward at 0.3 s as the head dips, and is back in
        // place at 0.6 s.
        var attack = new Clip("attack", 0.6f, loop: false)
            .Position("Pivot", null, null, Curve.Smooth((0f, 0f), (0.15f, -0.15f), (0.3f, 0.35f), (0.6f, 0f)))
            .Euler("Head", Curve.Smooth((0f, 0f), (0.3f, 25f), (0.6f, 0f)), null, null);
        var ready = new Clip("ready", 1f).Position("Pivot", null, Curve.Sine(1f, 0.03f), null);
        float fallSide = l.Upright ? 0f : 90f;
        // Upright figures fall backwards by 85 degrees; the others roll 90 degrees onto their
        // side. Rolling about the ground-level pivot would sink half the body's width, so the
        // figure is lifted meanwhile: the elephant by 0.75 - 0.6 = 0.15, the zebra by the 0.05
        // minimum.
        var death = new Clip("death", 0.8f, loop: false)
            .Euler("Pivot", Curve.Linear(0f, 0f, 0.8f, l.Upright ? -85f : 0f), null, Curve.Linear(0f, 0f, 0.8f, fallSide))
            .Position("Pivot", null, Curve.Linear(0f, 0f, 0.8f, l.Upright ? 0.1f : MathF.Max(0.05f, l.Body.X * 0.5f - l.Leg * 0.4f)), null);

        // Parameters and states are linked by text, so code that sets them must use these exact
        // spellings, "Agrro" included. Walk and the idles reach Attack only through Run, and a
        // blow once begun plays to its end before Ready decides: strike again, chase if the target
        // left range, or calm down. Death has no transitions in or out, so the figure holds that
        // pose until another state is played, as AnimatorRewind does when the animal returns.
        return new AnimatorDefinition(s.Key)
            .Bool("Idle", true).Bool("Agrro").Bool("AttackRange").Trigger("AttackEnable").Trigger("DamageTaken")
            .Float("Rnd").Float("Speed", 1f)
            .State("Idle", idle)
            .State("Idle2", graze)
            .State("Idle3", look)
            .State("Walk", Gait("walk", walkPeriod, swing, 0.02f), st => st.With(new MotionSpeedSMB()))
            .State("Run", Gait("run", runPeriod, swing * 1.6f, 0.06f), st => st.With(new MotionSpeedSMB()))
            .State("Attack", attack, st => st.With(new NPCAttackSMB()))
            .State("Ready", ready)
            .State("Death", death)
            .DefaultState("Idle")
            .Transition("Idle", "Idle2", t => t.ExitAt(1f).Greater("Rnd", 0.65f).Blend(0.25f))
            .Transition("Idle", "Idle3", t => t.ExitAt(1f).Less("Rnd", 0.2f).Blend(0.25f))
            .Transition("Idle2", "Idle", t => t.ExitAt(1f).Blend(0.2f))
            .Transition("Idle3", "Idle", t => t.ExitAt(1f).Blend(0.2f))
            .Transition("Idle", "Run", t => t.IsTrue("Agrro").Blend(0.15f))
            .Transition("Idle2", "Run", t => t.IsTrue("Agrro").Blend(0.15f))
            .Transition("Idle3", "Run", t => t.IsTrue("Agrro").Blend(0.15f))
            .Transition("Idle", "Walk", t => t.IsFalse("Idle").Blend(0.2f))
            .Transition("Idle2", "Walk", t => t.IsFalse("Idle").Blend(0.2f))
            .Transition("Idle3", "Walk", t => t.IsFalse("Idle").Blend(0.2f))
            .Transition("Walk", "Run", t => t.IsTrue("Agrro").Blend(0.15f))
            .Transition("Walk", "Idle", t => t.IsTrue("Idle").Blend(0.2f))
            .Transition("Run", "Attack", t => t.IsTrue("AttackRange").Blend(0.1f))
            .Transition("Run", "Walk", t => t.IsFalse("Agrro").IsFalse("Idle").Blend(0.2f))
            .Transition("Run", "Idle", t => t.IsFalse("Agrro").IsTrue("Idle").Blend(0.2f))
            .Transition("Attack", "Ready", t => t.ExitAt(1f).Blend(0.1f))
            .Transition("Ready", "Attack", t => t.Trigger("AttackEnable").IsTrue("AttackRange").Blend(0.1f))
            .Transition("Ready", "Run", t => t.IsFalse("AttackRange").IsTrue("Agrro").Blend(0.15f))
            .Transition("Ready", "Idle", t => t.IsFalse("Agrro").Blend(0.2f));
    }
}
