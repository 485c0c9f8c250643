/*
 * Works out the frame's sun, ambient, fog, point light and cut-out values and sends them to the
 * lit shader programs. SetLighting computes everything once, then PutLighting copies it into lit
 * and, when there are cut-outs, into litCut as well. The point light arrays and the eye position
 * pass between them through fields, so the fields must be filled before PutLighting runs. The same
 * pass sets particleLight, which DrawParticles multiplies into particles that do not glow.
 */
using System.Numerics;
using Raylib_cs;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;
using EColor = Tallgrass.Engine.Color;

namespace Tallgrass.Desktop;

// The sun, the ambient light, fog and point lights put into the lit programs.
unsafe partial class SceneRenderer
{
    // Puffs are not shaded per pixel; they take the scene's overall light so night clouds are not white.
    EColor particleLight = EColor.White;

    void SetLighting(RenderSettings s, Light? sun)
    {
        var dir = sun != null ? Vector3.Normalize(sun.Direction) : new Vector3(0, -1, 0);
        var sunCol = sun != null ? (sun.Color * sun.Intensity).ToVector3() : Vector3.Zero;
        var amb = (s.AmbientColor * s.AmbientIntensity).ToVector3();
        // Capped at one per channel: ambient 0.5 and sun 1 give 0.4 + 0.6 = 1, and a brighter sun
        // adds nothing more.
        var pl = Vector3.Min(amb * 0.8f + sunCol * 0.6f, Vector3.One);
        particleLight = new EColor(pl.X, pl.Y, pl.Z);
        var fog = s.FogColor.ToVector3();
        // A mode of -1 in X is how the shader is told that fog is off.
        var fogParams = new Vector4(s.Fog ? (int)s.FogMode : -1, s.FogStart, s.FogEnd, s.FogDensity);
        var grade = new Vector2(MathX.Clamp01(s.LightTint), MathF.Max(0f, s.Saturation));

        // The nearest point lights to the eye.
        points.Clear();
        foreach (var w in RenderWorld.Running())
            foreach (var l in w.Lights)
                if (l.Type == LightType.Point && l.Intensity > 0f) points.Add(l);
        // Sorting matters only when some lights have to be dropped; otherwise all are sent and
        // their order is left alone.
        if (points.Count > Shaders.MaxPointLights)
            points.Sort(nearLightFirst);
        int n = Math.Min(points.Count, Shaders.MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            pointPos[i] = new Vector4(points[i].Transform.Position, points[i].Range);
            pointColor[i] = (points[i].Color * points[i].Intensity).ToVector3();
        }

        cutCount = 0;
        foreach (var c in s.CutOuts)
        {
            // Without the cut shader the count stays 0, so the return further down is taken before
            // litCut is touched.
            if (!cutShaderValid || cutCount == RenderSettings.MaxCutOuts) break;
            if (c.Fade <= 0f) continue;
            cutShape[cutCount] = new Vector4(c.Base, c.Radius);
            cutSpan[cutCount] = new Vector2(c.Height, MathX.Clamp01(c.Fade));
            var box = new Bounds(c.Base - new Vector3(c.Radius, 0f, c.Radius), c.Base + new Vector3(c.Radius, c.Height, c.Radius));
            // The first box replaces the bounds left by the last frame and later ones grow it; the
            // count goes up in the same expression, after the comparison.
            cutBounds = cutCount++ == 0 ? box : cutBounds.Encapsulate(box);
        }
        PutLighting(lit, litU, dir, sunCol, amb, fog, fogParams, grade, n);
        if (cutCount == 0) return;
        PutLighting(litCut, cutU, dir, sunCol, amb, fog, fogParams, grade, n);
        Raylib.SetShaderValue(litCut, cutU.CutCount, cutCount, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(litCut, cutU.CutShape, cutShape, ShaderUniformDataType.Vec4, cutCount);
        Raylib.SetShaderValueV(litCut, cutU.CutSpan, cutSpan, ShaderUniformDataType.Vec2, cutCount);
    }

    void PutLighting(Shader sh, LitUniforms u, Vector3 dir, Vector3 sunCol, Vector3 amb, Vector3 fog, Vector4 fogParams, Vector2 grade, int n)
    {
        Raylib.SetShaderValue(sh, u.SunDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, u.SunColor, sunCol, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, u.Ambient, amb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, u.ViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, u.FogColor, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, u.FogParams, fogParams, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sh, u.Grade, grade, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sh, u.PointCount, n, ShaderUniformDataType.Int);
        // The count is sent even when it is 0, which switches off the lights of the frame before;
        // the arrays can then keep their old contents.
        if (n > 0)
        {
            Raylib.SetShaderValueV(sh, u.PointPos, pointPos, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(sh, u.PointColor, pointColor, ShaderUniformDataType.Vec3, n);
        }
    }
}
