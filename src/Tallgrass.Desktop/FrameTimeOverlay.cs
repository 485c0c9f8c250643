/*
 * Keeps the timings of recent frames in a ring buffer and draws them as a panel of averages over a
 * stacked graph. Record is meant to run once per frame and stores a sample even while the panel is
 * hidden, so the graph has its past when Visible turns on. It also rebuilds the label strings from
 * time to time through RefreshLabels; Draw reuses those strings but reads the graph straight from
 * the ring.
 */
using System.Numerics;
using Raylib_cs;
using Tallgrass.Engine;
using EColor = Tallgrass.Engine.Color;

namespace Tallgrass.Desktop;

/// <summary>
/// The F3 display: frames per second and where a frame's time goes (physics, update, late step,
/// drawing, and the rest: waiting for the display, the window and the OS), averaged over half a second,
/// with a stacked graph of the last frames.
/// </summary>
public sealed class FrameTimeOverlay
{
    const int History = 120;
    /// <summary>
    /// The order here must match Colors and the columns Record writes into samples, since one index
    /// c serves them all.
    /// </summary>
    static readonly string[] Names = { "physics", "update", "late", "draw", "other" };
    static readonly EColor[] Colors =
    {
        new(0.35f, 0.65f, 1f), new(0.4f, 0.9f, 0.4f), new(1f, 0.85f, 0.3f), new(1f, 0.45f, 0.35f), new(0.6f, 0.6f, 0.6f),
    };

    readonly float[,] samples = new float[History, 5];
    readonly float[] wall = new float[History];
    /// <summary>
    /// head is the slot written next; count stops at History, after which each new frame overwrites
    /// the oldest.
    /// </summary>
    int head, count;
    readonly string[] labels = new string[5];
    string header = "";
    /// <summary>
    /// Starts above the 0.5 s threshold so the first visible Record fills the labels at once.
    /// </summary>
    double sinceLabel = 1;

    public bool Visible { get; set; }
    public int Renderers, Triangles;

    /// <summary>Adds a frame: the engine's timings and the wall-clock length of the whole frame.</summary>
    public void Record(in FrameTimings t, double frameMs)
    {
        // Timer differences could make the parts exceed the whole, so the remainder stops at zero.
        double other = Math.Max(0, frameMs - t.Physics - t.Update - t.Late - t.Draw);
        samples[head, 0] = (float)t.Physics;
        samples[head, 1] = (float)t.Update;
        samples[head, 2] = (float)t.Late;
        samples[head, 3] = (float)t.Draw;
        samples[head, 4] = (float)other;
        wall[head] = (float)frameMs;
        head = (head + 1) % History;
        count = Math.Min(count + 1, History);
        sinceLabel += frameMs / 1000.0;
        if (Visible && sinceLabel >= 0.5) RefreshLabels();
    }

    void RefreshLabels()
    {
        // Averages at most the newest 30 frames, however long they took.
        int n = Math.Min(count, 30);
        if (n == 0) return;
        sinceLabel = 0;
        var sum = new double[5];
        double w = 0;
        for (int k = 0; k < n; k++)
        {
            // Walks back from the newest frame; adding History keeps the index from going negative
            // (head 0, k 0 gives 119).
            int i = (head - 1 - k + History) % History;
            for (int c = 0; c < 5; c++) sum[c] += samples[i, c];
            w += wall[i];
        }
        double frame = w / n;
        // The rate comes from the mean frame time: 20 ms gives 50 fps.
        header = $"{(frame > 0 ? 1000.0 / frame : 0):0} fps   {frame:0.0} ms a frame   {Renderers} meshes, {Triangles / 1000.0:0.#}k triangles";
        for (int c = 0; c < 5; c++) labels[c] = $"{sum[c] / n:0.00} ms";
    }

    public void Draw(GameFont font, int screenW, int screenH)
    {
        if (!Visible) return;
        if (header.Length == 0) RefreshLabels();
        const int x = 10, y = 10, w = 330, rowH = 20;
        int h = 30 + rowH * 5 + 70;
        Raylib.DrawRectangle(x, y, w, h, new Raylib_cs.Color(0, 0, 0, 170));
        font.Draw(header, new Vector2(x + 8, y + 6), 17, EColor.White);
        for (int c = 0; c < 5; c++)
        {
            int ry = y + 30 + c * rowH;
            Raylib.DrawRectangle(x + 8, ry + 4, 10, 10, SceneRenderer.ToRl(Colors[c]));
            font.Draw(Names[c], new Vector2(x + 24, ry), 17, EColor.White);
            // Labels stay null until a refresh has found a recorded frame.
            string v = labels[c] ?? "";
            font.Draw(v, new Vector2(x + 190 - font.Measure(v, 17).X, ry), 17, EColor.White);
        }
        // Stacked graph, 33 ms tall, a line at 16.7 ms.
        int gx = x + 8, gy = y + h - 8, gh = 60;
        float scale = gh / 33.3f;
        for (int k = 0; k < count; k++)
        {
            // k = 0 is the oldest kept frame, so time runs left to right.
            int i = (head - count + k + History) % History;
            float acc = 0;
            for (int c = 0; c < 5; c++)
            {
                float v = samples[i, c] * scale;
                int top = (int)(gy - acc - v);
                int hh = (int)MathF.Ceiling(MathF.Min(v, gh - acc));
                // Multiplying before dividing spreads 120 columns over 264 pixels: k = 119 lands
                // at 261, not 238.
                if (hh > 0) Raylib.DrawRectangle(gx + k * 264 / History, top, 2, hh, SceneRenderer.ToRl(Colors[c]));
                acc += v;
                if (acc >= gh) break;
            }
        }
        Raylib.DrawLine(gx, (int)(gy - 16.7f * scale), gx + 264, (int)(gy - 16.7f * scale), new Raylib_cs.Color(255, 255, 255, 120));
    }
}
