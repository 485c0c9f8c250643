/*
 * Draws the sky round the eye: a coloured dome, stars, and the sun or moon as soft quads. DrawSky
 * compares the sky's colours with the copies kept from the last build and calls BuildSky when they
 * differ; the dome and star meshes then go through Upload like other meshes. It needs a camera and
 * the current eye position. Depth writing and culling are off while it draws, and both are
 * switched back on at the end along with depth testing.
 */
using System.Numerics;
using Raylib_cs;
using Tallgrass.Engine.Rendering;
using EColor = Tallgrass.Engine.Color;
using EMesh = Tallgrass.Engine.Rendering.Mesh;

namespace Tallgrass.Desktop;

// The sky dome and the stars.
unsafe partial class SceneRenderer
{
    void DrawSky(RenderSettings s, Light? sun)
    {
        var sky = s.Sky;
        if (skyDome == null || skyBuiltFor != sky || skyTop != sky.Top || skyHorizon != sky.Horizon || skyBottom != sky.Bottom || skyGlow != sky.HorizonGlow)
            BuildSky(sky);
        // Stays inside the far plane: a far clip of 500 gives 400, and from 750 upwards it is 600.
        float radius = MathF.Min(camera!.FarClip * 0.8f, 600f);
        var world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye);
        // Drawn behind the world (on the far plane, depth tested) when the sky shader is there, else first and over everything.
        if (skyShaderValid) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        // The sky must leave no depth behind, or it could hide things drawn after it.
        Rlgl.DisableDepthMask();
        // The dome is seen from inside.
        Rlgl.DisableBackfaceCulling();
        var mat = skyShaderValid ? skyMaterial : plainMaterial;
        var dome = Upload(skyDome!);
        // Unpack comes first, turning the packed 16-bit positions back into the unit dome before
        // it is scaled and moved. The transpose changes System.Numerics' row-vector layout to the
        // one raylib expects.
        if (dome != null) Raylib.DrawMesh(dome.Mesh, mat, Matrix4x4.Transpose(dome.Unpack * world));
        if (sky.Stars > 0 && stars != null)
        {
            var st = Upload(stars);
            if (st != null) Raylib.DrawMesh(st.Mesh, mat, Matrix4x4.Transpose(st.Unpack * world));
        }
        if (sky.Sun && sun != null)
        {
            var toSun = -Vector3.Normalize(sun.Direction);
            // Still drawn until its centre is about 11 degrees below the horizon, so the wide halo
            // does not vanish while part of it shows. The moon, with a smaller halo, stops at
            // about 6.
            if (toSun.Y > -0.2f)
            {
                var c = eye + toSun * radius * 0.9f;
                var col = sun.Color;
                Quad(puff, c, radius * 0.09f, new EColor(1f, 0.95f, 0.8f, 0.55f), Billboard.Full);
                Quad(puff, c, radius * 0.035f, new EColor(MathF.Min(1f, col.R + 0.3f), MathF.Min(1f, col.G + 0.3f), MathF.Min(1f, col.B + 0.3f), 1f), Billboard.Full);
                Rlgl.DrawRenderBatchActive();
            }
        }
        else if (sky.Moon && sun != null)
        {
            // The moon uses the same light as the sun would, and shows only when the sky's Sun is
            // off.
            var toMoon = -Vector3.Normalize(sun.Direction);
            if (toMoon.Y > -0.1f)
            {
                var c = eye + toMoon * radius * 0.9f;
                Quad(puff, c, radius * 0.07f, new EColor(0.55f, 0.65f, 0.9f, 0.22f), Billboard.Full);
                Quad(puff, c, radius * 0.022f, new EColor(0.95f, 0.97f, 1f, 1f), Billboard.Full);
                Quad(puff, c, radius * 0.016f, new EColor(1f, 1f, 1f, 1f), Billboard.Full);
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    void BuildSky(Sky sky)
    {
        skyBuiltFor = sky;
        skyTop = sky.Top; skyHorizon = sky.Horizon; skyBottom = sky.Bottom; skyGlow = sky.HorizonGlow;
        const int segments = 24, rings = 16;
        var b = new MeshBuilder();
        // One extra column repeats the first at the seam, so no triangle has to wrap round: 17 by
        // 25 makes 425 vertices.
        var grid = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float y = MathF.Cos(phi);
            // Ring 0 is straight up (y = 1), ring 8 the horizon and ring 16 straight down. Powers
            // below 1 leave the horizon colour quickly: at y = 0.5 the blend is already 68% of the
            // top colour.
            var col = y >= 0 ? EColor.Lerp(sky.Horizon, sky.Top, MathF.Pow(y, 0.55f)) : EColor.Lerp(sky.Horizon, sky.Bottom, MathF.Pow(-y, 0.4f));
            // The glow hugs the horizon, a little above it and less below.
            float glow = y >= 0 ? MathF.Exp(-y * 7f) : MathF.Exp(y * 14f);
            // The glow is added, not blended: at y = 0.1 about half of it is left, at y = -0.1 a
            // quarter.
            col = new EColor(col.R + sky.HorizonGlow.R * glow, col.G + sky.HorizonGlow.G * glow, col.B + sky.HorizonGlow.B * glow, 1f);
            for (int sI = 0; sI <= segments; sI++)
            {
                float theta = 2f * MathF.PI * sI / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), y, MathF.Sin(phi) * MathF.Cos(theta));
                grid[r, sI] = b.AddVertex(n, -n, col);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int sI = 0; sI < segments; sI++)
            {
                b.AddTriangle(grid[r, sI], grid[r + 1, sI], grid[r, sI + 1]);
                b.AddTriangle(grid[r, sI + 1], grid[r + 1, sI], grid[r + 1, sI + 1]);
            }
        // Freed at once instead of waiting for a collection. It must also leave the uploaded list,
        // or FreeDeadMeshes would free the same buffers again.
        if (skyDome?.BackendHandle is GpuMesh old && old.Valid) { UnloadFromRaylib(old.Mesh); uploaded.Remove(old); }
        skyDome = b.ToMesh("Sky dome");

        // With no stars wanted the old mesh stays, but DrawSky checks the count before drawing it.
        if (sky.Stars > 0)
        {
            if (stars?.BackendHandle is GpuMesh os && os.Valid) { UnloadFromRaylib(os.Mesh); uploaded.Remove(os); }
            stars = StarField(sky.Stars);
        }
    }

    // Round stars of three sizes: a bright core and a rim that fades out, so they read as points of light, not squares.
    static EMesh StarField(int count)
    {
        const int sides = 8;
        var sb = new MeshBuilder();
        // The fixed seed gives the same stars at every rebuild, so they do not jump when only the
        // colours change. Adding or reordering random draws below moves them all.
        var rng = new Random(7);
        Span<int> ring = stackalloc int[sides];
        Span<int> rim = stackalloc int[sides];
        // 3500 stars make 59,500 vertices, which 16-bit indices can still reach.
        for (int i = 0; i < Math.Min(count, 3500); i++)  // 17 vertices each, within one mesh
        {
            var d = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 0.95f + 0.05f, (float)rng.NextDouble() * 2 - 1);
            d = Vector3.Normalize(d) * 0.97f;
            double pick = rng.NextDouble();
            // 70% are small, 24% medium and 6% large. The same pick sets the brightness below, so
            // the small ones are also the dimmer ones.
            float size = pick < 0.7 ? 0.0016f : pick < 0.94 ? 0.0026f : 0.0040f;
            size *= 0.85f + 0.3f * (float)rng.NextDouble();
            var right = Vector3.Normalize(Vector3.Cross(d, Vector3.UnitY));
            // A star straight overhead is parallel to the Y axis; the cross product is then zero
            // and normalizing it gives NaN.
            if (!float.IsFinite(right.X)) right = Vector3.UnitX;
            var up = Vector3.Cross(right, d);
            float br = pick < 0.7 ? 0.5f + (float)rng.NextDouble() * 0.3f : 0.8f + (float)rng.NextDouble() * 0.2f;
            float warm = (float)rng.NextDouble();
            var c = new EColor(br * (0.9f + 0.1f * warm), br * 0.95f, br * (1.05f - 0.15f * warm), 1f);
            var edge = c; edge.A = 0.85f;
            var fade = c; fade.A = 0f;
            int centre = sb.AddVertex(d, -d, c);
            for (int k = 0; k < sides; k++)
            {
                float a = k * MathF.Tau / sides;
                var dir = right * MathF.Cos(a) + up * MathF.Sin(a);
                // The core ends at 0.6 of the size, nearly opaque, and the rim fades to nothing at
                // 1.4.
                ring[k] = sb.AddVertex(d + dir * size * 0.6f, -d, edge);
                rim[k] = sb.AddVertex(d + dir * size * 1.4f, -d, fade);
            }
            for (int k = 0; k < sides; k++)
            {
                // The last side wraps round to the first point, closing the ring.
                int n = (k + 1) % sides;
                sb.AddTriangle(centre, ring[n], ring[k]);
                sb.AddTriangle(ring[k], ring[n], rim[n]);
                sb.AddTriangle(ring[k], rim[n], rim[k]);
            }
        }
        return sb.ToMesh("Stars");
    }
}
