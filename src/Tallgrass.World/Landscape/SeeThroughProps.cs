namespace Tallgrass.World.Landscape;

/// <summary>
/// The scene's props placed apart from the landscape (cairns, quest posts): they hide the animal as a bush does
/// and are seen through the same way, as figures of <see cref="FoliageFade"/>.
/// </summary>
public sealed class SeeThroughProps
{
    readonly List<MeshRenderer> props = new();

    public IReadOnlyList<MeshRenderer> All => props;

    public static SeeThroughProps Of(Scene scene) => scene.Service<SeeThroughProps>();

    /// <summary>Marks <paramref name="r"/> as cut away where it stands in the view, and lists it.</summary>
    public static void Add(MeshRenderer r)
    {
        r.CutAway = true;
        Of(r.Scene).props.Add(r);
    }
}
