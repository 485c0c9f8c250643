using Tallgrass.Engine;

namespace Tallgrass.World;

public static partial class WorldScenes
{
    static void BuildGallery(Scene scene)
    {
        _ = scene;
    }
}
