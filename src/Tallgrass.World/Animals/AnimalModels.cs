/*
 * Turns an animal's shape data into a tree of named nodes with low-poly meshes, and then into
 * scene objects. A template is made once per species or coat: Make picks a builder by body plan,
 * the builder fills a Parts with nodes and mesh builders, and Make freezes these into meshes.
 * Nodes then copies the tree into the scene for each animal, while the meshes stay shared.
 * AddFarForms works only on a root that came from one of the build methods, because it looks up
 * the template recorded for that root. It builds the template again in coarse mode, bakes it into
 * one mesh and clusters that into a coarser one. The caches and the record of built roots share
 * one lock.
 */
using Tallgrass.Engine.Animation;
using Tallgrass.World.Content;
using Tallgrass.World.Landscape;
using Tallgrass.World.Meshes;

namespace Tallgrass.World.Animals;

/// <summary>One node of an animal's skeleton: where it sits on its parent, and the part drawn on it.</summary>
public sealed record PartNode(string Name, string? Parent, Vector3 Position, Quaternion Rotation, Mesh? Mesh);

/// <summary>The skeleton and shared meshes of one kind, built once.</summary>
public sealed class AnimalTemplate
{
    /// <summary>
    /// Kept after the build because the far forms are made by running Make on the same shape a
    /// second time.
    /// </summary>
    public required AnimalShape Shape;
    /// <summary>
    /// A parent must stand before its children, since instancing looks up the parent among the
    /// nodes already made. Names must be unique within a template. The list object is also the lock
    /// for the far forms.
    /// </summary>
    public required IReadOnlyList<PartNode> Nodes;
    /// <summary>Triangles of one animal.</summary>
    public int Triangles => Nodes.Sum(n => n.Mesh?.TriangleCount ?? 0);
    /// <summary>
    /// Searches the list in order for an exact name and gives null when the figure has no such
    /// part, as with "Tail" on a person.
    /// </summary>
    public PartNode? Node(string name) => Nodes.FirstOrDefault(n => n.Name == name);

    /// <summary>The still forms of the figure seen small, in the body node's space: coarse, then coarser (made on first use).</summary>
    public (Mesh Far, Mesh Tiny) FarForms
    {
        // The first caller builds both meshes while others wait on this template's own lock, and
        // later calls return the same pair. The lock is per template, so this work does not hold
        // up the building of other animals, which takes the static gate.
        get { lock (Nodes) return farForms ??= AnimalModels.MakeFarForms(this); }
    }
    (Mesh, Mesh)? farForms;
}

/// <summary>
/// Builds each kind of animal as a low-poly figure of simple parts on named nodes ("Body", "Neck", "Head",
/// "Tail", "LegFL"/"LegFR"/"LegBL"/"LegBR" with "ShinFL"... below them, "ArmL"/"LegL" for people,
/// "Seg1".. for snakes, "WingL"/"WingR" for birds). Meshes are shared by every animal of a kind.
/// The root faces +Z and stands on the ground at its origin.
/// </summary>
public static class AnimalModels
{
    /// <summary>
    /// Filled on first request and read only under the gate; nothing here removes an entry, so a
    /// template and its meshes live as long as the program.
    /// </summary>
    static readonly Dictionary<string, AnimalTemplate> templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards the two template caches and the record of built roots. It is taken twice by one
    /// thread when the coat lookup calls Template(key), which works because a C# lock is
    /// re-entrant.
    /// </summary>
    static readonly object gate = new();

    /// <summary>The figure of a species (by its key in the species table).</summary>
    public static AnimalTemplate Template(string key)
    {
        // Make runs inside the lock, so two threads asking for one new species cannot both build
        // it. If Make throws, nothing is stored and the next call tries again.
        lock (gate)
        {
            if (!templates.TryGetValue(key, out var t))
                templates[key] = t = Make(AnimalTable.Get(key).Shape);
            return t;
        }
    }

    /// <summary>The player's big cat, with the player's animator.</summary>
    public static SceneObject BuildPlayer(Transform? parent = null)
    {
        string key = AnimalTable.Player.Key;
        // Build is told to leave out its own animator, since the next line adds one with the
        // player's definition; otherwise the root would carry two.
        var go = Build(key, parent, withAnimator: false);
        go.AddComponent<Animator>().Definition = AnimalAnimators.ForPlayer(key);
        return go;
    }

    /// <summary>A new animal of the kind with its (NPC) animator, under <paramref name="parent"/> (or at the scene root).</summary>
    public static SceneObject Build(string key, Transform? parent = null, bool withAnimator = true)
    {
        var root = Nodes(Template(key), key, parent);
        if (withAnimator)
        {
            var anim = root.AddComponent<Animator>();
            anim.Definition = AnimalAnimators.For(key);
        }
        // Added whether or not the animator was, so the player's cat gets it from here as well.
        root.AddComponent<AnimatorRewind>();
        return root;
    }

    /// <summary>
    /// Keyed by the whole shape and not by its species key, because several coats can carry the
    /// same key. A shape must not be changed in a way that alters its equality once it has been
    /// used here.
    /// </summary>
    static readonly Dictionary<AnimalShape, AnimalTemplate> coats = new();

    /// <summary>An animal of a species in a coat of its own (its shape with other colours), with the given machine.</summary>
    public static SceneObject Build(AnimalShape shape, AnimatorDefinition machine, Transform? parent = null)
    {
        AnimalTemplate t;
        lock (gate)
        {
            // When the shape is the species' own, the species template is reused, so its meshes
            // and far forms are shared and not built twice. Any other shape gets a template of its
            // own, but its Key must still be one the species table knows.
            if (!coats.TryGetValue(shape, out t!))
                coats[shape] = t = shape == AnimalTable.Get(shape.Key).Shape ? Template(shape.Key) : Make(shape);
        }
        var root = Nodes(t, shape.Key, parent);
        root.AddComponent<Animator>().Definition = machine;
        root.AddComponent<AnimatorRewind>();
        return root;
    }

    /// <summary>Share of the view's height under which a far animal is drawn as its still form, then as its coarsest.</summary>
    public const float FarBelow = 0.045f, TinyBelow = 0.018f;

    /// <summary>
    /// Gives a built figure its still forms on the body node and the level of detail that swaps them in when the
    /// animal is small on the screen. <paramref name="height"/> is the figure's height in metres.
    /// </summary>
    public static LodGroup AddFarForms(SceneObject model, float height)
    {
        // Found by the root object itself and not by name, so passing a child node or a figure
        // made elsewhere throws ArgumentException.
        var t = Template(model);
        var body = model.Transform.FindDeep(BodyNode) ?? model.Transform;
        // Collected before the still forms are added. Taken later, the list would contain the far
        // and tiny renderers too, and they would count as part of the near figure. ToArray fixes
        // the list at this point.
        var near = model.GetComponentsInChildren<MeshRenderer>(true).ToArray();
        var (farMesh, tinyMesh) = t.FarForms;
        // Hangs a still form on the body node, so it follows the body's movement. No pose is set,
        // because the baked meshes are already in the body's space.
        MeshRenderer Form(string name, Mesh mesh)
        {
            var go = new SceneObject(name, body);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            return r;
        }
        var lod = model.AddComponent<LodGroup>();
        lod.Near = near;
        // Far and Below are matched by index, so their order must stay the same, larger share
        // first. A figure filling 3% of the view's height is under 0.045 but not under 0.018 and
        // shows the far form; at 1% it shows the tiny one.
        lod.Far = [Form("Far form", farMesh), Form("Tiny form", tinyMesh)];
        lod.Below = [FarBelow, TinyBelow];
        lod.Height = height;
        return lod;
    }

    /// <summary>
    /// Each plan builder must add a node with exactly this name, and every part must descend from
    /// it: baking walks up the parents until it meets this name.
    /// </summary>
    const string BodyNode = "Body";

    static AnimalTemplate Template(SceneObject model)
    {
        // The table compares keys by reference and does not keep them alive, so a discarded
        // figure's entry can go with it.
        lock (gate)
            return built.TryGetValue(model, out var made) ? made : throw new ArgumentException($"{model.Name} was not built by {nameof(AnimalModels)}", nameof(model));
    }

    // The template each figure was built from (figures die with their scenes).
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, AnimalTemplate> built = new();

    /// <summary>
    /// Runs Make again with the coarse flag on, so the same builder code yields a simpler figure.
    /// The flag is static and is cleared in a finally block, as an exception would otherwise leave
    /// later figures coarse. The coarse template is not cached; only the two meshes made from it
    /// are kept.
    /// </summary>
    internal static (Mesh Far, Mesh Tiny) MakeFarForms(AnimalTemplate t)
    {
        AnimalTemplate coarse;
        LowPoly.Coarse = true;
        try { coarse = Make(t.Shape); }
        finally { LowPoly.Coarse = false; }
        var far = Baked(coarse, $"{t.Shape.Key} far");
        return (far, Clustered(far, $"{t.Shape.Key} tiny", cellsAcross: 5));
    }

    // Every part at its rest place on the body, as one mesh in the body's space.
    static Mesh Baked(AnimalTemplate t, string name)
    {
        // ToDictionary throws on a repeated name, so a builder that adds the same node twice fails
        // here.
        var byName = t.Nodes.ToDictionary(n => n.Name);
        var merger = new MeshMerger();
        foreach (var n in t.Nodes)
        {
            if (n.Mesh == null) continue;
            // Gathers the transforms from the part up to the body, child first, as row vectors
            // need. A point on "ShinFL" is moved by the shin's pose, then by the pose of "LegFL",
            // and the walk stops there. The body's own pose is left out, which is what puts the
            // result in body space.
            var m = Matrix4x4.Identity;
            for (var at = n; at.Name != BodyNode; at = byName[at.Parent!])
            {
                m *= Matrix4x4.CreateFromQuaternion(at.Rotation) * Matrix4x4.CreateTranslation(at.Position);
                // Checked before the loop steps to the parent, so a part outside the body gives
                // this message and not a failed lookup on a null name.
                if (at.Parent == null) throw new InvalidOperationException($"{t.Shape.Key}: part {n.Name} is not on the body");
            }
            merger.Append(n.Mesh, m);
        }
        return merger.ToMesh(name);
    }

    /// <summary>
    /// A coarser copy of a flat-shaded mesh: corners that share a cell of a grid <paramref name="cellsAcross"/>
    /// cells over each side of the mesh's box become one (at their mean), faces that close up go, and each face
    /// left keeps its own colour and gets its own normal. Per side, so a long thin snake keeps its girth.
    /// </summary>
    internal static Mesh Clustered(Mesh mesh, string name, int cellsAcross)
    {
        var pos = mesh.Positions;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        var b = mesh.Bounds;
        var size = b.Max - b.Min;
        // Cell size is set for each axis apart: a box of 1 x 0.5 x 2 with 5 cells across gives
        // cells of 0.2 x 0.1 x 0.4. The floor of 0.0001 prevents division by zero when the mesh is
        // flat along an axis.
        var cell = Vector3.Max(size / cellsAcross, new Vector3(1e-4f));
        var cellOf = new int[pos.Length];
        var cells = new Dictionary<(int, int, int), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        for (int i = 0; i < pos.Length; i++)
        {
            // Measured from the box's lowest corner, so the values are not negative and the int
            // cast rounds down. Indices run from 0 up to cellsAcross, the last for corners lying
            // on the far side of the box.
            var q = (pos[i] - b.Min) / cell;
            var key = ((int)q.X, (int)q.Y, (int)q.Z);
            // A cell is numbered when its first corner arrives, and sums and counts grow together
            // so that this number indexes both. Each cell therefore holds at least one corner, and
            // the means below never divide by zero.
            if (!cells.TryGetValue(key, out int c)) { c = sums.Count; cells[key] = c; sums.Add(Vector3.Zero); counts.Add(0); }
            cellOf[i] = c;
            sums[c] += pos[i];
            counts[c]++;
        }
        var mb = new MeshBuilder();
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = cellOf[idx[t]], c1 = cellOf[idx[t + 1]], c2 = cellOf[idx[t + 2]];
            // Two corners in one cell have become the same point, so the face has shrunk to a line
            // or a dot.
            if (a == c1 || c1 == c2 || a == c2) continue;
            // The same three cells once, whichever way round (two faces of a thin part closing onto one plane keep one).
            var k = Sorted(a, c1, c2);
            // The first face met with these three cells wins, and its winding and colour are the
            // ones kept.
            if (!seen.Add(k)) continue;
            var pa = sums[a] / counts[a];
            var pb = sums[c1] / counts[c1];
            var pc = sums[c2] / counts[c2];
            var n = Vector3.Cross(pb - pa, pc - pa);
            // Three different cells can still have means on one line. The cross product is twice
            // the triangle's area, so this drops faces with an area under 0.0000005.
            if (n.LengthSquared() < 1e-12f) continue;
            var colour = col == null ? Color.White : Mix(col[idx[t]], col[idx[t + 1]], col[idx[t + 2]]);
            // Corners are not shared between faces, because each face needs its own normal and
            // colour to stay flat-shaded.
            int ia = mb.AddVertex(pa, n, colour), ib = mb.AddVertex(pb, n, colour), ic = mb.AddVertex(pc, n, colour);
            mb.AddTriangle(ia, ib, ic);
        }
        return mb.ToMesh(name);
    }

    /// <summary>
    /// Puts three numbers in rising order so that a set of cells has one key. All three swaps are
    /// needed: (3, 2, 1) becomes (2, 3, 1), then (2, 1, 3), then (1, 2, 3).
    /// </summary>
    static (int, int, int) Sorted(int a, int b, int c)
    {
        if (a > b) (a, b) = (b, a);
        if (b > c) (b, c) = (c, b);
        if (a > b) (a, b) = (b, a);
        return (a, b, c);
    }

    static Color Mix(Color a, Color b, Color c) => new((a.R + b.R + c.R) / 3f, (a.G + b.G + c.G) / 3f, (a.B + b.B + c.B) / 3f, (a.A + b.A + c.A) / 3f);

    /// <summary>
    /// Makes one scene object per template node below a new root. Poses are set on the new objects,
    /// so moving one animal leaves the template as it was, but the mesh is the shared one and a
    /// change to it shows on each animal using it.
    /// </summary>
    static SceneObject Nodes(AnimalTemplate t, string name, Transform? parent)
    {
        var root = new SceneObject(name, parent);
        // Recorded here, the one place each build method passes through, so that AddFarForms can
        // find the template again.
        lock (gate) built.AddOrUpdate(root, t);
        var made = new Dictionary<string, SceneObject>();
        foreach (var n in t.Nodes)
        {
            // A node without a parent goes on the root. A parent listed after its child, or
            // missing, makes this lookup throw.
            var p = n.Parent == null ? root.Transform : made[n.Parent].Transform;
            var go = new SceneObject(n.Name, p);
            go.Transform.SetLocalPose(n.Position, n.Rotation);
            if (n.Mesh != null) go.AddComponent<MeshRenderer>().Mesh = n.Mesh;
            made[n.Name] = go;
        }
        return root;
    }

    #region Building
    /// <summary>
    /// Scratch space for one run of Make. Nodes are listed without meshes while the builders are
    /// still being drawn into, and Make joins the two by name at the end.
    /// </summary>
    sealed class Parts
    {
        public readonly List<PartNode> Nodes = new();
        public readonly Dictionary<string, MeshBuilder> Meshes = new();
        /// <summary>
        /// Returns the builder so the caller can draw the part in the node's own space, with the
        /// joint at the origin. A repeated name would replace the earlier builder but leave both
        /// nodes in the list.
        /// </summary>
        public MeshBuilder Add(string name, string? parent, Vector3 pos, Quaternion? rot = null)
        {
            Nodes.Add(new PartNode(name, parent, pos, rot ?? Quaternion.Identity, null));
            var mb = new MeshBuilder();
            Meshes[name] = mb;
            return mb;
        }
        public void Empty(string name, string? parent, Vector3 pos, Quaternion? rot = null) =>
            Nodes.Add(new PartNode(name, parent, pos, rot ?? Quaternion.Identity, null));
    }

    static Color C(Rgb c) => c.ToColor();
    static Quaternion Pitch(float deg) => MathX.Euler(deg, 0, 0);

    /// <summary>
    /// Turns a shape into a finished template without touching the caches, so callers decide
    /// whether to keep it. A plan outside the four cases adds nothing and yields a template with no
    /// nodes.
    /// </summary>
    static AnimalTemplate Make(AnimalShape s)
    {
        var parts = new Parts();
        switch (s.Plan)
        {
            case BodyPlan.Quadruped: Quadruped(parts, s); break;
            case BodyPlan.Biped: Biped(parts, s); break;
            case BodyPlan.Serpent: Serpent(parts, s); break;
            case BodyPlan.Bird: Bird(parts, s); break;
        }
        // A node whose builder stayed empty keeps a null mesh and so gets no renderer. ToList
        // matters: left lazy, the query would create new meshes each time the nodes were read.
        var nodes = parts.Nodes.Select(n =>
            parts.Meshes.TryGetValue(n.Name, out var mb) && mb.VertexCount > 0 ? n with { Mesh = mb.ToMesh($"{s.Key} {n.Name}") } : n).ToList();
        return new AnimalTemplate { Shape = s, Nodes = nodes };
    }

    /// <summary>Belly colour underneath, main colour elsewhere; stripes by ring when the kind has them.</summary>
    static Func<int, Vector3, int, Color> Coat(AnimalShape s, bool stripes)
    {
        var main = C(s.Main);
        var belly = C(s.Belly);
        var mark = C(s.MarkColor ?? s.Dark);
        // Marks go on odd rings only, and faces looking well downwards take the belly colour even
        // there, as both tests use the same limit. Elsewhere the shade follows the slope: 1.02 for
        // a face looking straight up, 0.96 for one looking sideways.
        return (ring, n, rings) =>
        {
            if (stripes && ring % 2 == 1 && n.Y > -0.55f) return mark;
            if (n.Y < -0.55f) return belly;
            return LowPoly.Shade(main, 0.96f + 0.06f * n.Y);
        };
    }

    static void Quadruped(Parts p, AnimalShape s)
    {
        float len = s.BodyLength, wid = s.BodyWidth, ht = s.BodyHeight, legLen = s.LegLength;
        // The hips sit a quarter of the body height below the body node, so this puts them exactly
        // one leg length above the ground. With legs of 0.8 and a height of 0.6, the body is at
        // 0.95, the hips at 0.8 and the feet at 0. Change it together with the leg positions
        // below.
        float bodyY = legLen + ht * 0.25f;
        bool stripes = s.Marking == Marking.Stripes;
        var coat = Coat(s, stripes);

        // Body: a loaf from rump to chest, fuller at the chest for cats and bulls.
        var body = p.Add("Body", null, new Vector3(0, bodyY, 0));
        // Stripes are coloured ring by ring, so a striped body needs more rings to show several
        // bands.
        int rings = stripes ? 9 : 4;
        // The first curve scales the girth: about 0.79 at the rump, 1 some two fifths of the way
        // along and 0.62 at the front end. The last one arches the back by 6% of the height at the
        // middle.
        LowPoly.Loaf(body, new Vector3(0, 0, -len / 2), len, wid, ht, 7, rings,
            u => 0.62f + 0.38f * MathF.Sin(MathF.PI * MathF.Min(1f, 0.15f + u * 0.85f)), coat,
            u => ht * 0.06f * MathF.Sin(MathF.PI * u));
        if (s.Marking == Marking.Spots)
        {
            var spot = C(s.MarkColor ?? s.Dark);
            for (int i = 0; i < 14; i++)
            {
                // The hash takes only the spot's index, so the pattern is the same at each build.
                // With hash values from 0 to 1, the angle from the top stays within 1.2 radians,
                // which keeps the spots off the belly.
                float u = LowPoly.Hash01(i, 3), a = (LowPoly.Hash01(i, 5) - 0.5f) * 2.4f;
                var pos = new Vector3(MathF.Sin(a) * wid * 0.47f, MathF.Cos(a) * ht * 0.47f, (u - 0.5f) * len * 0.8f);
                LowPoly.Blob(body, pos, new Vector3(0.05f, 0.05f, 0.06f) * (len / 1.6f), spot, i, 0f, -2f, 0.02f);
            }
        }
        if (s.Pounces) BigCatBuild(body, s, len, wid, ht);
        if (s.Marking == Marking.Bristles)
        {
            // A ridge along the back: scutes for a crocodile, a bristly crest for a boar.
            var ridge = C(s.MarkColor ?? s.Dark);
            int n = 7;
            for (int i = 0; i < n; i++)
            {
                // Centres each of the seven spikes in its own seventh of the length, from -0.43 to
                // +0.43 of it, with the fourth at the middle.
                float z = -len / 2 + len * (i + 0.5f) / n;
                LowPoly.Prism(body, new Vector3(0, ht * 0.42f, z), wid * 0.12f, 0f, ht * 0.22f, 4, ridge, phase: 0.785f);
            }
        }

        // Neck and head.
        var neckBase = new Vector3(0, ht * 0.18f, len / 2 - wid * 0.15f);
        var neck = p.Add("Neck", "Body", neckBase, Pitch(s.NeckPitch));
        LowPoly.Loaf(neck, new Vector3(0, 0, -s.NeckThickness * 0.3f), s.NeckLength + s.NeckThickness * 0.5f, s.NeckThickness * 0.85f, s.NeckThickness, 6, stripes ? 4 : 1,
            u => 1f - 0.15f * u, coat);
        if (s.Mane)
        {
            var mane = C(s.Dark);
            if (s.FullMane)
            {
                LowPoly.Blob(neck, new Vector3(0, 0.05f, s.NeckLength * 0.7f), new Vector3(0.42f, 0.42f, 0.34f), mane, 11, 0.25f);
                LowPoly.Blob(neck, new Vector3(0, -0.1f, s.NeckLength * 0.3f), new Vector3(0.34f, 0.36f, 0.3f), LowPoly.Shade(mane, 1.15f), 12, 0.25f);
            }
            else
                LowPoly.TaperedBox(neck, new Vector3(0, s.NeckThickness * 0.45f, s.NeckLength * 0.5f), new(0.06f, s.NeckLength * 1.1f), new(0.03f, s.NeckLength * 1.0f), 0.12f, mane);
        }
        // Undoes most of the neck's pitch so that the head stays nearly level: the two angles add
        // up to 0.15 of NeckPitch plus 8 degrees. A neck at -40 gives the head 42, which leaves 2
        // in all.
        var head = p.Add("Head", "Neck", new Vector3(0, 0, s.NeckLength), Pitch(-s.NeckPitch * 0.85f + 8f));
        float hl = s.HeadLength, hw = s.HeadWidth, hh = s.HeadHeight;
        // Width left at the nose end, with the saurian case tested first. The profile below rises
        // from 0.9 to 1 at u = 0.4 and then falls evenly to this value, so both halves meet
        // without a step.
        float snoutK = s.Saurian ? 0.45f : s.Snout || s.Hooves ? 0.62f : 0.72f;
        LowPoly.Loaf(head, new Vector3(0, 0, -hl * 0.35f), hl, hw, hh, 6, stripes ? 4 : 2,
            u => u < 0.4f ? 0.9f + 0.25f * u : 1f - (1f - snoutK) * (u - 0.4f) / 0.6f, Coat(s, stripes), u => -hh * 0.12f * u);
        var eye = C(Rgb.Hex(0x141414));
        foreach (float side in (float[])[-1f, 1f])
        {
            LowPoly.Blob(head, new Vector3(side * hw * 0.44f, hh * 0.2f, hl * 0.02f), new Vector3(hw * 0.09f + 0.01f), eye, 1, 0f, -2f, 0f);
            // Small ears are drawn into the head's mesh and cannot move by themselves; big ears
            // are left for later, where they get nodes of their own. A size of zero means no ears.
            if (s.EarSize > 0 && !s.BigEars)
            {
                var earBase = new Vector3(side * hw * 0.3f, hh * 0.45f, -hl * 0.18f);
                if (s.RoundEars)
                    LowPoly.Blob(head, earBase + new Vector3(0, s.EarSize * 0.3f, 0), new Vector3(s.EarSize * 0.7f, s.EarSize * 0.7f, s.EarSize * 0.3f),
                        s.Rodent ? C(s.Dark) : C(s.Main), 3, 0f);
                else
                    LowPoly.Prism(head, earBase, s.EarSize * 0.45f, 0f, s.EarSize * 1.3f, 4, C(stripes ? s.Dark : s.Main), phase: 0.785f,
                        topShift: new Vector3(side * s.EarSize * 0.3f, 0, -s.EarSize * 0.2f));
            }
        }
        if (s.Snout) LowPoly.Prism(head, new Vector3(0, -hh * 0.12f, hl * 0.64f), hw * 0.22f, hw * 0.2f, 0.001f, 6, C(s.Dark), capTop: true);
        if (s.PigNose) LowPoly.Loaf(head, new Vector3(0, -hh * 0.12f, hl * 0.6f), 0.05f, hw * 0.5f, hh * 0.45f, 6, 1, _ => 1f, (_, _, _) => C(Rgb.Hex(0xC89A8A)));
        if (s.Tusks)
        {
            var ivory = C(Rgb.Hex(0xF2EAD6));
            float tl = s.TuskLength;
            foreach (float side in (float[])[-1f, 1f])
            {
                var at = new Vector3(side * hw * 0.28f, -hh * 0.3f, hl * s.TuskAt);
                LowPoly.Prism(head, at, tl * 0.12f, 0f, tl, 4, ivory, topShift: new Vector3(side * tl * 0.1f, -tl * 0.4f, tl * 0.9f));
            }
        }
        if (s.Horn)
        {
            var horn = C(Rgb.Hex(0xD8CCB4));
            LowPoly.Prism(head, new Vector3(0, hh * 0.25f, hl * 0.5f), 0.11f, 0f, 0.45f, 5, horn, topShift: new Vector3(0, 0, 0.08f));
            LowPoly.Prism(head, new Vector3(0, hh * 0.38f, hl * 0.22f), 0.07f, 0f, 0.22f, 5, horn);
        }
        if (s.Saurian)
        {
            // Teeth along the jaw line, eyes on top.
            var tooth = C(Rgb.Hex(0xF0ECD8));
            // Five teeth a side, pointing down through the negative height. The row closes in
            // towards the nose with the narrowing snout, from 0.3 of the head's width to 0.18.
            for (int i = 0; i < 5; i++)
                foreach (float side in (float[])[-1f, 1f])
                    LowPoly.Prism(head, new Vector3(side * hw * 0.3f * (1f - i * 0.1f), -hh * 0.28f, hl * (0.15f + i * 0.1f)), 0.02f, 0f, -0.05f, 3, tooth);
            foreach (float side in (float[])[-1f, 1f])
                LowPoly.Blob(head, new Vector3(side * hw * 0.25f, hh * 0.48f, -hl * 0.05f), new Vector3(0.05f), C(Rgb.Hex(0xC8B040)), 2, 0f);
        }
        if (s.Trunk)
        {
            // Each piece hangs from the end of the one before, so turning one carries the rest
            // along. Their pitches add up to 80 degrees from the head at rest. The piece length is
            // fixed and does not scale with the animal.
            float seg = 0.42f;
            var trunkCol = C(s.Main);
            var t1 = p.Add("Trunk1", "Head", new Vector3(0, -hh * 0.15f, hl * 0.62f), Pitch(35f));
            LowPoly.Loaf(t1, Vector3.Zero, seg, 0.28f, 0.28f, 6, 1, u => 1f - 0.15f * u, (_, n, _) => LowPoly.Shade(trunkCol, 0.95f + 0.05f * n.Y));
            var t2 = p.Add("Trunk2", "Trunk1", new Vector3(0, 0, seg), Pitch(25f));
            LowPoly.Loaf(t2, Vector3.Zero, seg, 0.23f, 0.23f, 6, 1, u => 1f - 0.2f * u, (_, n, _) => LowPoly.Shade(trunkCol, 0.95f + 0.05f * n.Y));
            var t3 = p.Add("Trunk3", "Trunk2", new Vector3(0, 0, seg), Pitch(20f));
            LowPoly.Loaf(t3, Vector3.Zero, seg * 0.9f, 0.18f, 0.18f, 6, 1, u => 1f - 0.25f * u, (_, n, _) => LowPoly.Shade(trunkCol, 0.95f + 0.05f * n.Y));
        }
        if (s.BigEars)
        {
            // The ears are the hide's own grey, the same on both faces, so no swing of the head turns them another colour.
            var ear = LowPoly.Shade(C(s.Main), 0.92f);
            foreach (float side in (float[])[-1f, 1f])
            {
                string name = side < 0 ? "EarL" : "EarR";
                var e = p.Add(name, "Head", new Vector3(side * hw * 0.42f, hh * 0.15f, -hl * 0.15f), MathX.Euler(0, side * 25f, 0));
                float es = s.EarSize;
                LowPoly.Card(e, new Vector3(0, es * 0.55f, 0), new Vector3(side * es * 0.9f, es * 0.6f, -es * 0.2f),
                    new Vector3(side * es * 1.0f, -es * 0.5f, -es * 0.25f), new Vector3(0, -es * 0.7f, 0), ear, backShade: 1f);
            }
        }

        // Tail: droops from the rump; crocodiles get a second, thick segment.
        var tailPos = new Vector3(0, ht * (s.Saurian ? 0f : 0.25f), -len / 2 + 0.02f);
        var tail = p.Add("Tail", "Body", tailPos, Pitch(-s.TailDroop));
        // A saurian's tail is split into two equal segments, so the first takes half the length
        // and "Tail2" starts at its end. Lengths are passed as negative to grow the tail
        // backwards, away from the head.
        float tlen = s.Saurian ? s.TailLength * 0.5f : s.TailLength;
        if (s.BushyTail)
            LowPoly.Loaf(tail, Vector3.Zero, -tlen, s.TailThickness * 1.6f, s.TailThickness * 1.6f, 5, 2, u => 0.5f + 0.6f * MathF.Sin(MathF.PI * u), (_, n, _) => C(s.Main));
        else
            LowPoly.Loaf(tail, Vector3.Zero, -tlen, s.TailThickness * 2, s.TailThickness * 2, 5, 1, u => 1f - 0.6f * u, coat);
        // The tuft grows with the tail only above a thickness of about 0.083; at 0.1 it is 1.2
        // times the base size, and thinner tails keep the base size.
        if (s.TailTuft)
            LowPoly.Blob(tail, new Vector3(0, 0, -tlen), new Vector3(0.06f, 0.09f, 0.06f) * MathF.Max(1f, s.TailThickness * 12f), C(s.Dark), 4, 0.2f);
        if (s.Saurian)
        {
            var tail2 = p.Add("Tail2", "Tail", new Vector3(0, 0, -tlen), Quaternion.Identity);
            LowPoly.Loaf(tail2, Vector3.Zero, -tlen, s.TailThickness * 1.4f, s.TailThickness * 1.1f, 5, 1, u => 1f - 0.85f * u, coat);
        }

        // Legs: thigh and shin, each a tapered box, with a hoof or paw.
        var legCol = C(s.Main);
        foreach (var (name, x, z) in new[] { ("FL", -1f, 1f), ("FR", 1f, 1f), ("BL", -1f, -1f), ("BR", 1f, -1f) })
        {
            // At 0.55 of the width a saurian's legs stand just outside the body's half width;
            // other animals have theirs tucked under it.
            float lx = x * wid * (s.Saurian ? 0.55f : 0.3f);
            float lz = z * len * 0.36f;
            var leg = p.Add("Leg" + name, "Body", new Vector3(lx, -ht * 0.25f, lz));
            // The lower part is what the upper leaves over, so the two sum to the leg length and
            // the foot meets the ground whatever the split.
            float upper = legLen * 0.52f, lower = legLen - upper;
            float t = s.LegThickness;
            // Reaches a little above the hip, so the top of the thigh sinks into the body and no
            // gap opens when the leg swings.
            LowPoly.TaperedBox(leg, new Vector3(0, -upper, 0), new(t * 0.85f, t * 0.85f), new(t * 1.3f, t * 1.5f), upper + t * 0.3f, legCol, limb: true);
            var shin = p.Add("Shin" + name, "Leg" + name, new Vector3(0, -upper, 0));
            var hoof = s.Hooves ? C(Rgb.Hex(0x2A2624)) : s.Rodent ? C(s.Dark) : LowPoly.Shade(C(s.Main), 0.85f);
            if (stripes)
            {
                // Banded lower legs.
                int bands = 3;
                for (int i = 0; i < bands; i++)
                {
                    // Stacks the bands from the foot up to the knee, starting at -lower, -2/3 and
                    // -1/3 of it. The first and third are dark.
                    float y0 = -lower + lower * i / bands, hgt = lower / bands;
                    LowPoly.TaperedBox(shin, new Vector3(0, y0, 0), new(t * 0.72f, t * 0.72f), new(t * 0.8f, t * 0.8f), hgt, i % 2 == 0 ? C(s.Dark) : C(s.Main), limb: true);
                }
            }
            else
                LowPoly.TaperedBox(shin, new Vector3(0, -lower, 0), new(t * 0.7f, t * 0.75f), new(t * 0.85f, t * 0.85f), lower, legCol, limb: true);
            // The height is capped by the shin, so thick, short legs are not all foot: a thickness
            // of 0.1 on a shin of 0.1 gives 0.03 and not 0.05.
            LowPoly.TaperedBox(shin, new Vector3(0, -lower, t * 0.12f), new(t * 1.0f, t * 1.2f), new(t * 0.8f, t * 0.9f), MathF.Min(t * 0.5f, lower * 0.3f), hoof, limb: true);
        }
    }

    // A big cat reads by its build: shoulder blades standing over the forelegs, round haunches, a deep chest,
    // and its coat's marks over all of them (seen from behind the animal, that is most of what shows).
    static void BigCatBuild(MeshBuilder body, AnimalShape s, float len, float wid, float ht)
    {
        var main = C(s.Main);
        var belly = C(s.Belly);
        foreach (float side in (float[])[-1f, 1f])
        {
            // The centres and radii of this shoulder and of the haunch below are repeated in the
            // rosette loop. Change them in both places, or the rosettes will float off the surface
            // or sink into it.
            LowPoly.Blob(body, new Vector3(side * wid * 0.26f, ht * 0.3f, len * 0.3f), new Vector3(wid * 0.27f, ht * 0.3f, len * 0.15f), LowPoly.Shade(main, 1.03f), 21, 0.08f, -2f, 0.05f);
            LowPoly.Blob(body, new Vector3(side * wid * 0.3f, ht * 0.05f, -len * 0.3f), new Vector3(wid * 0.3f, ht * 0.44f, len * 0.2f), main, 22, 0.06f, -2f, 0.06f);
            // The upper forelegs' muscle, where the leg meets the chest.
            LowPoly.Blob(body, new Vector3(side * wid * 0.3f, -ht * 0.22f, len * 0.36f), new Vector3(wid * 0.2f, ht * 0.3f, len * 0.1f), main, 23, 0.05f, -2f, 0.05f);
        }
        LowPoly.Blob(body, new Vector3(0, -ht * 0.2f, len * 0.34f), new Vector3(wid * 0.34f, ht * 0.34f, len * 0.14f), belly, 24, 0.05f, -2f, 0.04f);
        if (s.Marking != Marking.Spots) return;
        // Rosettes over shoulders and haunches, where the plain body loaf does not reach.
        var spot = C(s.MarkColor ?? s.Dark);
        for (int i = 0; i < 18; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // With the side this runs in fours: back left, back right, front left, front right.
            // Eighteen rosettes therefore put ten on the haunches and eight on the shoulders.
            bool back = i % 4 < 2;
            float u = LowPoly.Hash01(i, 7), v = LowPoly.Hash01(i, 9);
            var c = back ? new Vector3(side * wid * 0.3f, ht * 0.05f, -len * 0.3f) : new Vector3(side * wid * 0.26f, ht * 0.3f, len * 0.3f);
            var r = back ? new Vector3(wid * 0.3f, ht * 0.44f, len * 0.2f) : new Vector3(wid * 0.27f, ht * 0.3f, len * 0.15f);
            float a = (u - 0.5f) * 2.2f, bz = (v - 0.5f) * 1.4f;
            // A direction from the muscle's centre that points up and outwards: the added 0.3
            // keeps it off the hidden inner side, and also means the vector is never zero when
            // normalised.
            var n = Vector3.Normalize(new Vector3(side * MathF.Abs(MathF.Sin(a)) + side * 0.3f, MathF.Cos(a), bz * 0.6f));
            // Scaling the direction by the radii axis by axis lands it on the ellipsoid, and 0.98
            // sets the mark slightly into the skin. Mark size follows body length, with 1.6 as the
            // length at which it is unscaled.
            LowPoly.Blob(body, c + n * r * 0.98f, new Vector3(0.045f, 0.045f, 0.055f) * (len / 1.6f), spot, 40 + i, 0f, -2f, 0.02f);
        }
    }

    static void Biped(Parts p, AnimalShape s)
    {
        float legLen = s.LegLength, t = s.LegThickness;
        var shirt = C(s.Main);
        var trousers = C(s.Belly);
        // The coat colours serve as clothes here, and a missing mark colour falls back to a fixed
        // skin tone, unlike in Coat, where it falls back to the dark colour.
        var skin = C(s.MarkColor ?? Rgb.Hex(0xE0B090));
        var boots = C(s.Dark);
        var body = p.Add("Body", null, new Vector3(0, legLen, 0));
        // For an upright figure BodyLength is the depth from front to back, and BodyHeight runs up
        // the torso.
        LowPoly.TaperedBox(body, new Vector3(0, -0.05f, 0), new(s.BodyWidth * 0.85f, s.BodyLength * 0.9f), new(s.BodyWidth, s.BodyLength), s.BodyHeight, shirt);
        LowPoly.TaperedBox(body, new Vector3(0, -0.12f, 0), new(s.BodyWidth * 0.82f, s.BodyLength * 0.85f), new(s.BodyWidth * 0.86f, s.BodyLength * 0.9f), 0.1f, C(Rgb.Hex(0x5A3A22)));
        var head = p.Add("Head", "Body", new Vector3(0, s.BodyHeight + 0.02f, 0));
        LowPoly.Prism(head, Vector3.Zero, 0.06f, 0.06f, 0.08f, 5, skin, capTop: false);
        LowPoly.Blob(head, new Vector3(0, 0.18f, 0.01f), new Vector3(s.HeadWidth * 0.5f, s.HeadHeight * 0.5f, s.HeadLength * 0.5f), skin, 8, 0.06f, -2f, 0.04f);
        foreach (float side in (float[])[-1f, 1f])
            LowPoly.Blob(head, new Vector3(side * 0.045f, 0.2f, s.HeadLength * 0.47f), new Vector3(0.018f), C(Rgb.Hex(0x1A1A1A)), 1, 0f, -2f, 0f);
        // A wide-brimmed hat so a person reads at a distance.
        var hat = C(Rgb.Hex(0xB89458));
        LowPoly.Prism(head, new Vector3(0, 0.27f, 0), 0.25f, 0.24f, 0.03f, 8, hat, capBottom: true);
        LowPoly.Prism(head, new Vector3(0, 0.29f, 0), 0.13f, 0.11f, 0.12f, 8, LowPoly.Shade(hat, 0.85f));
        foreach (var (side, name) in new[] { (-1f, "L"), (1f, "R") })
        {
            // The shoulder lies just outside the torso so the arm can swing past it. Arm lengths
            // are fixed, so they do not follow the shape's size.
            var arm = p.Add("Arm" + name, "Body", new Vector3(side * (s.BodyWidth * 0.5f + 0.05f), s.BodyHeight - 0.06f, 0));
            LowPoly.TaperedBox(arm, new Vector3(0, -0.3f, 0), new(0.09f, 0.09f), new(0.12f, 0.12f), 0.32f, shirt, limb: true);
            var fore = p.Add("Forearm" + name, "Arm" + name, new Vector3(0, -0.3f, 0));
            LowPoly.TaperedBox(fore, new Vector3(0, -0.28f, 0), new(0.07f, 0.07f), new(0.085f, 0.085f), 0.28f, skin, limb: true);
            LowPoly.Blob(fore, new Vector3(0, -0.3f, 0), new Vector3(0.05f), skin, 2, 0f);
            var leg = p.Add("Leg" + name, "Body", new Vector3(side * s.BodyWidth * 0.24f, -0.08f, 0));
            // The hips are 0.08 below the body node, and each half of the leg gives up 0.04 to
            // match. With a leg length of 0.9 this is 0.9 - 0.08 - 0.41 - 0.41 = 0, so the shin
            // ends at ground level.
            float upper = legLen * 0.5f - 0.04f, lower = legLen * 0.5f - 0.04f;
            LowPoly.TaperedBox(leg, new Vector3(0, -upper, 0), new(t, t), new(t * 1.25f, t * 1.25f), upper + 0.04f, trousers, limb: true);
            var shin = p.Add("Shin" + name, "Leg" + name, new Vector3(0, -upper, 0));
            LowPoly.TaperedBox(shin, new Vector3(0, -lower, 0), new(t * 0.85f, t * 0.85f), new(t, t), lower, trousers, limb: true);
            LowPoly.TaperedBox(shin, new Vector3(0, -lower - 0.04f, 0.04f), new(t * 1.05f, t * 1.9f), new(t * 1.0f, t * 1.5f), 0.12f, boots, limb: true);
        }
    }

    static void Serpent(Parts p, AnimalShape s)
    {
        const int segs = 8;
        // One more than segs, because the front piece, "Body", takes a share of the length too.
        // For a length of 1.8 each piece is 0.2, and the chain runs from 0.8 in front of the root
        // to 1.0 behind it.
        float segLen = s.BodyLength / (segs + 1);
        float w = s.BodyWidth, h = s.BodyHeight;
        var coat = Coat(s, false);
        var mark = C(s.MarkColor ?? s.Dark);
        // "Body" is the front segment behind the head; each further segment hangs behind the one before.
        var body = p.Add("Body", null, new Vector3(0, h * 0.5f, segLen * segs * 0.5f));
        // Slightly longer than the spacing, as are the segments below, so neighbours overlap and
        // the joints stay covered when the snake bends.
        LowPoly.Loaf(body, new Vector3(0, 0, -segLen), segLen * 1.05f, w, h, 6, 1, _ => 1f, (r, n, k) => n.Y > 0.6f ? mark : coat(r, n, k));
        string parent = "Body";
        for (int i = 1; i <= segs; i++)
        {
            // Full girth for the first four segments, then an even taper: 0.625 at the sixth and
            // 0.25 at the last.
            float k = 1f - 0.75f * MathF.Max(0, i - segs * 0.5f) / (segs * 0.5f);
            var seg = p.Add("Seg" + i, parent, new Vector3(0, 0, -segLen));
            // A for loop has one variable for all its turns, so the colour callback captures this
            // copy and keeps its own segment's number whenever it is called.
            int ii = i;
            LowPoly.Loaf(seg, new Vector3(0, 0, -segLen), segLen * 1.08f, w * k, h * k, 6, 1, _ => 1f,
                (r, n, kk) => n.Y > 0.6f && ii % 2 == 0 ? mark : coat(r, n, kk));
            parent = "Seg" + i;
        }
        // Hung on the front piece and not at the end of the chain, so bending the segments behind
        // does not move the head.
        var head = p.Add("Head", "Body", new Vector3(0, 0.02f, 0));
        LowPoly.Loaf(head, Vector3.Zero, s.HeadLength, s.HeadWidth, s.HeadHeight, 6, 2, u => u < 0.5f ? 1f : 1f - 0.5f * (u - 0.5f) * 2f, coat);
        foreach (float side in (float[])[-1f, 1f])
            LowPoly.Blob(head, new Vector3(side * s.HeadWidth * 0.42f, s.HeadHeight * 0.25f, s.HeadLength * 0.45f), new Vector3(0.022f), C(Rgb.Hex(0xE0C020)), 1, 0f, -2f, 0f);
        var tongue = p.Add("Tongue", "Head", new Vector3(0, -0.01f, s.HeadLength));
        LowPoly.Card(tongue, new Vector3(-0.008f, 0, 0), new Vector3(0.008f, 0, 0), new Vector3(0.015f, 0, 0.08f), new Vector3(-0.015f, 0, 0.08f), C(Rgb.Hex(0xC83040)));
    }

    static void Bird(Parts p, AnimalShape s)
    {
        var main = C(s.Main);
        var belly = C(s.Belly);
        // The body lies at the root's origin and has no legs below it, so placing a bird means
        // placing its body and not its feet.
        var body = p.Add("Body", null, Vector3.Zero);
        // Runs from -0.45 to 0.35 of the body length, the same two points where the tail and the
        // head are attached. Change them together.
        LowPoly.Loaf(body, new Vector3(0, 0, -s.BodyLength * 0.45f), s.BodyLength * 0.8f, s.BodyWidth, s.BodyHeight, 6, 2,
            u => 0.5f + 0.5f * MathF.Sin(MathF.PI * (0.2f + 0.8f * u)), (_, n, _) => n.Y < -0.4f ? belly : main);
        var head = p.Add("Head", "Body", new Vector3(0, s.BodyHeight * 0.3f, s.BodyLength * 0.35f));
        LowPoly.Blob(head, Vector3.Zero, new Vector3(s.HeadWidth * 0.5f), main, 4, 0.05f);
        LowPoly.Prism(head, new Vector3(0, -0.01f, s.HeadWidth * 0.4f), 0.025f, 0f, 0.08f, 4, C(s.Dark), topShift: new Vector3(0, -0.09f, 0.07f));
        foreach (var (side, name) in new[] { (-1f, "L"), (1f, "R") })
        {
            // The node sits at the shoulder and the card starts at its origin, so turning the node
            // beats the wing about its root. The span is fixed at 0.85 a side and does not scale
            // with the body.
            var wing = p.Add("Wing" + name, "Body", new Vector3(side * s.BodyWidth * 0.4f, s.BodyHeight * 0.2f, 0));
            LowPoly.Card(wing, new Vector3(0, 0, 0.16f), new Vector3(side * 0.8f, 0, 0.03f), new Vector3(side * 0.85f, 0, -0.2f), new Vector3(0, 0, -0.2f), LowPoly.Shade(main, 0.9f));
        }
        var tail = p.Add("Tail", "Body", new Vector3(0, 0, -s.BodyLength * 0.45f));
        // A flat fan that widens from 0.08 at the rump to 0.2 at its end.
        LowPoly.Card(tail, new Vector3(-0.04f, 0, 0), new Vector3(0.04f, 0, 0), new Vector3(0.1f, 0, -s.TailLength), new Vector3(-0.1f, 0, -s.TailLength), main);
    }
    #endregion
}
