namespace Tallgrass.Bench;

/// <summary>Drawing under a real window: the game's frame rate, and our renderer against a bare Raylib loop.</summary>
public static class DrawBench
{
    public static SectionResult Run(BenchOptions o)
    {
        var r = new SectionResult();
        r.Add(Row.NotAvailable("draw.fps50", "drawing: game frames per second, 1280x720, 50 animals", "not built yet", ">= 60 fps"));
        r.Add(Row.NotAvailable("draw.ratio", "drawing: our frame time / bare Raylib loop, same meshes", "not built yet", "<= 1.25 x"));
        return r;
    }
}
