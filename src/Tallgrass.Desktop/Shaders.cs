/*
 * Holds the GLSL source for two shader programs, a lit one for the scene and a plain one for the
 * sky, as text to be compiled elsewhere. The stages of a pair are joined by name: LitVertex hands
 * fragColor and fragToEye to LitFragment, so a renamed output must be renamed in both.
 * LitFragmentCut is the same fragment text with CUT defined right after the version line, which
 * must stay the first directive. That replacement looks for the exact version text, so changing it
 * in LitFragment alone leaves the cutting code switched off.
 */
namespace Tallgrass.Desktop;

/// <summary>
/// The lit scene shader: one directional light, up to four point lights, ambient light and fog, in world space.
/// Everything is worked out per vertex: our faces are flat-shaded, so per-pixel lighting bought nothing but
/// cost most of the frame on a software rasteriser. The fragment stage only adds the fog and cuts foliage away.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The shader text repeats this number as the literal size of pointPos and pointColor, so
    /// change them together. The vertex loop trusts pointCount, which must stay between 0 and this
    /// value.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// The blade test reads the raw vertexNormal, since normalising n loses the half length that
    /// marks a blade. Its s is the length that makes s * n minus the 0.8 lean a unit vector again.
    /// For a face normal (1, 0, 0), the leaning normal is (1, 0.8, 0) normalised, n.y is about
    /// 0.625 and s about 1.28, which gives (1, 0, 0) back; seen from behind, n becomes (-1, 0.8, 0)
    /// normalised. Point lights fall off with the square of the remaining range, so at half range a
    /// quarter is left. With lit at 0 the light is ignored.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float lit;
        uniform float twoSided;
        uniform vec2 grade;   // how much of the light's colour is kept, saturation
        uniform int pointCount;
        uniform vec4 pointPos[4]; // xyz position, w range
        uniform vec3 pointColor[4];
        out vec4 fragColor;
        out vec3 fragToEye;
        void main()
        {
            vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toEye = viewPos - pos;
            // Double-sided cards are also seen from behind: light the side that faces the eye.
            if (twoSided > 0.5)
            {
                // A half-length normal marks a blade of grass: its normal leans up by 0.8 from the face's
                // (LowPoly.BladeLean). Seen from behind it is lit as the back leaning up, not as an underside.
                if (length(vertexNormal) < 0.75)
                {
                    float s = 0.8 * n.y + sqrt(0.64 * n.y * n.y + 0.36);
                    vec3 face = s * n - vec3(0.0, 0.8, 0.0);
                    if (dot(face, toEye) < 0.0) n = normalize(vec3(0.0, 0.8, 0.0) - face);
                }
                else if (dot(n, toEye) < 0.0) n = -n;
            }
            vec4 base = vertexColor * colDiffuse;
            // Sky-ish ambient: a little brighter on top than underneath.
            vec3 light = ambient * (0.75 + 0.25 * n.y);
            light += sunColor * max(dot(n, -sunDir), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i].xyz - pos;
                float dist = length(d);
                float att = clamp(1.0 - dist / max(pointPos[i].w, 0.001), 0.0, 1.0);
                light += pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
            }
            // Under a coloured light (the moon) a surface keeps its own hue: part of the light counts as grey.
            float lum = dot(light, vec3(0.299, 0.587, 0.114));
            light = mix(vec3(lum), light, grade.x);
            vec3 color = base.rgb * mix(vec3(1.0), light, lit);
            float cl = dot(color, vec3(0.299, 0.587, 0.114));
            color = max(mix(vec3(cl), color, grade.y), 0.0);
            fragColor = vec4(color, base.a);
            fragToEye = toEye;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// World position is rebuilt as viewPos minus fragToEye, so both stages need the same viewPos.
    /// Each cut is an upright cylinder from its base up to cutSpan.x, at most eight of them, with a
    /// radius above zero for smoothstep. With radius 2 and fade 0.5, about half the pixels go
    /// within 1.6 of the axis, thinning to none at 2. Linear fog from 10 to 50 is half strength at
    /// distance 30; the 0.001 floor avoids dividing by zero when start equals end.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragToEye;
        uniform vec3 fogColor;
        uniform vec4 fogParams;   // mode (-1 off, 0 linear, 1 exp, 2 exp2), start, end, density
        uniform vec3 viewPos;
        uniform int cutCount;
        uniform vec4 cutShape[8]; // base xyz, radius
        uniform vec2 cutSpan[8];  // height, fade
        out vec4 finalColor;
        void main()
        {
            // Foliage in front of the camera dissolves: a screen-fixed noise against how far it has faded,
            // softened towards the rim so no hard edge cuts across a crown.
        #ifdef CUT
            {
                vec3 pos = viewPos - fragToEye;
                float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
                for (int i = 0; i < cutCount; i++)
                {
                    vec3 d = pos - cutShape[i].xyz;
                    float r = cutShape[i].w;
                    if (d.y < 0.0 || d.y > cutSpan[i].x) continue;
                    float k = cutSpan[i].y * (1.0 - smoothstep(r * 0.8, r, length(d.xz)));
                    if (noise < k) discard;
                }
            }
        #endif
            vec3 color = fragColor.rgb;
            // Fog per pixel: it changes along big faces (the ground) where per-vertex values would not do.
            if (fogParams.x >= 0.0)
            {
                float dist = length(fragToEye);
                float f;
                if (fogParams.x < 0.5) f = clamp((dist - fogParams.y) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
                else if (fogParams.x < 1.5) f = 1.0 - exp(-fogParams.w * dist);
                else f = 1.0 - exp(-(fogParams.w * dist) * (fogParams.w * dist));
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, fragColor.a);
        }
        """;

    /// <summary>The lit fragment stage that also cuts the foliage in front of the camera away.</summary>
    public static readonly string LitFragmentCut = LitFragment.Replace("#version 330", "#version 330\n#define CUT");

    /// <summary>
    /// The sky dome and stars: vertex colours only, pushed onto the far plane so the dome can be drawn after
    /// the opaque world and only fills the pixels nothing else covered.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    /// <summary>
    /// Passes the interpolated colour and alpha through, with no light or fog. Depth comes from
    /// SkyVertex: z is w times 0.99999, so after the divide it lands just inside the far plane and
    /// is not clipped.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
