using Tallgrass.Game;

namespace Tallgrass.World.Meshes;

/// <summary>
/// A guiding arrow: a flat, thick arrow pointing along +Y with its face towards -Z, and a dark rim just
/// behind it that shows round its edge from the front, so it reads against grass and sky alike.
/// </summary>
public static class ArrowMesh
{
    /// <summary>Outline in the plane, tail to tip: half the shaft's width, where the head starts, half the head's width, the tip.</summary>
    const float Shaft = 0.11f, Tail = -0.62f, Neck = 0.05f, Head = 0.4f, Tip = 0.62f;
    const float Thick = 0.07f, Rim = 0.07f;

    /// <summary>
    /// The arrow's drawn part under <paramref name="parent"/>: <paramref name="mesh"/>, softly lit, kept facing the
    /// camera and floating at <paramref name="place"/> (height, -, distance) beyond <paramref name="player"/>.
    /// <paramref name="rest"/> is the art's turn on its node, set before the facing reads it.
    /// </summary>
    public static SceneObject AddArt(Transform parent, Mesh mesh, PlayerController? player, Vector3 place, Quaternion? rest = null)
    {
        var art = new SceneObject("Art", parent);
        if (rest is { } q) art.Transform.LocalRotation = q;
        var r = art.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Lit = 0.35f;
        var facing = art.AddComponent<ArrowFacing>();
        (facing.anchor, facing.height, facing.ahead) = (player?.Transform, place.Y, place.Z);
        return art;
    }

    public static Mesh Build(string name, Color shaft, Color head, Color rim)
    {
        var b = new MeshBuilder();
        Slab(b, Outline(0f), -Thick, Thick, shaft, head);
        // The rim sits behind the slab, larger by its width all round.
        Slab(b, Outline(Rim), Thick, Thick + 0.015f, rim, rim);
        return b.ToMesh(name);
    }

    // Tail corners, neck corners, head corners and the tip, counter-clockwise from the tail's left corner.
    static Vector2[] Outline(float grow) =>
    [
        new(-Shaft - grow, Tail - grow), new(Shaft + grow, Tail - grow), new(Shaft + grow, Neck - grow),
        new(Head + grow * 2.2f, Neck - grow), new(0f, Tip + grow * 2.2f), new(-Head - grow * 2.2f, Neck - grow), new(-Shaft - grow, Neck - grow),
    ];

    static void Slab(MeshBuilder b, Vector2[] o, float front, float back, Color shaft, Color head)
    {
        Vector3 P(int i, float z) => new(o[i].X, o[i].Y, z);
        foreach (var (z, n) in (ReadOnlySpan<(float, Vector3)>)[(front, -Vector3.UnitZ), (back, Vector3.UnitZ)])
        {
            b.AddQuad(P(0, z), P(1, z), P(2, z), P(6, z), n, shaft);
            b.AddTriangle(P(3, z), P(4, z), P(5, z), n, head);
        }
        for (int i = 0; i < o.Length; i++)
        {
            int j = (i + 1) % o.Length;
            var edge = o[j] - o[i];
            var outward = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0f));
            b.AddQuad(P(i, front), P(j, front), P(j, back), P(i, back), outward, i is >= 2 and <= 5 ? head : shaft);
        }
    }
}
