using System.Collections;
using Tallgrass.Engine;
using Tallgrass.Engine.Rendering;

namespace Tallgrass.Game;

/// <summary>Flickering lights: every few tenths of a second each light takes its own random intensity.</summary>
public sealed class LightsBlink : Component
{
    public Light[] lights = Array.Empty<Light>();
    public float maxIntensity = 3f;
    public float minIntensity = 1f;
    public float maxBlinkDelay = 0.3f;
    public float minBlinkDelay = 0.1f;

    // Its own draws, so a flickering fire leaves the game's seeded random source alone.
    readonly Random rng = new(1301);

    float Range(float min, float max) => max <= min ? min : min + (float)rng.NextDouble() * (max - min);

    protected override void OnStart() => StartRoutine(cr_Blink(), "cr_Blink");

    IEnumerator cr_Blink()
    {
        while (true)
        {
            // Ends for good once switched off: switching back on does not start it again.
            if (!Enabled) yield break;
            yield return Wait.Seconds(Range(minBlinkDelay, maxBlinkDelay));
            foreach (var l in lights)
                if (l != null) l.Intensity = Range(minIntensity, maxIntensity);
        }
    }
}
