namespace Tallgrass.World.Art;

/// <summary>Signed distances of flat shapes (negative inside) and their soft edge, for the drawn icons.</summary>
static class Sdf
{
    /// <summary>How much of a pixel a shape covers at distance <paramref name="d"/>, with an edge <paramref name="aa"/> wide.</summary>
    public static float Cover(float d, float aa) => Math.Clamp(0.5f - d / (2f * aa), 0f, 1f);

    /// <summary>Writes one RGBA pixel.</summary>
    public static void Put(byte[] px, int i, Vector3 c, float alpha)
    {
        px[i] = (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f);
        px[i + 1] = (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f);
        px[i + 2] = (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f);
        px[i + 3] = (byte)(alpha * 255f + 0.5f);
    }

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    public static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        var d = Vector2.Abs(p - c) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    /// <summary>An ellipse of half axes <paramref name="r"/> (a close enough distance for soft edges).</summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }
}
