using System.Numerics;
using Tallgrass.Desktop;
using Tallgrass.Engine;
using Tallgrass.Engine.Physics;
using Tallgrass.Engine.Rendering;
using Tallgrass.Game;
using Tallgrass.World;
using Tallgrass.World.Landscape;
using EColor = Tallgrass.Engine.Color;
using Mesh = Tallgrass.Engine.Rendering.Mesh;

namespace Tallgrass.Desktop.Tests;

/// <summary>Whatever stands between the camera and the cat, the cat stays in the picture: its pixels are counted.</summary>
public class CameraSightTests
{
    const int W = 640, H = 360;

    [WindowTheory]
    [InlineData("bush", 30)]
    [InlineData("bush", 60)]
    [InlineData("roof", 30)]
    [InlineData("roof", 60)]
    [InlineData("ally", 30)]
    [InlineData("ally", 60)]
    [InlineData("crown", 30)]
    [InlineData("crown", 60)]
    [InlineData("trunk", 30)]
    [InlineData("trunk", 60)]
    [InlineData("cairn", 30)]
    [InlineData("cairn", 60)]
    [InlineData("boulder", 30)]
    [InlineData("boulder", 60)]
    public void The_cat_stays_in_sight_behind_a_bush_the_roof_an_ally_a_crown_a_trunk_a_cairn_or_a_boulder(string blocker, int fps)
    {
        using var dir = new TempDir();
        using var rt = new Runtime();
        using var win = Start(rt, dir, blocker == "ally" ? 5 : 1, fps, "sight.png");
        var p = MainConroller.Instance!.player!;
        var cam = p.camera!.GetComponent<FollowCamera>()!;

        var map = WorldMap.Shared;
        var start = p.position;
        Action? hold = null;
        switch (blocker)
        {
            case "bush":
            {
                var bush = StartSpots.AllSets(map).Where(s => s.Kind == StartSpotKind.Berries).MinBy(s => Vector3.DistanceSquared(s.Position, start)).Position;
                var away = Vector3.Normalize(MathX.Flat(bush - start));
                Put(p, bush + away * 2.2f, away);
                break;
            }
            case "roof":
            {
                // Under the front of the roof, facing out of the shelter: the high view behind looks down through it.
                var under = map.Base.Center + LandscapeBuilder.ShelterOffset(map.Base);
                var facing = Vector3.Normalize(MathX.Flat(map.Base.Center - under));
                Put(p, under + facing * 1.5f, facing);
                break;
            }
            case "crown":
            {
                var tree = map.Props.Where(t => t.Kind == PropKind.TreeBroadleaf && map.InPlayableArea(t.Position.X, t.Position.Z))
                    .MinBy(t => Vector3.DistanceSquared(t.Position, start))!;
                var away = Vector3.Normalize(MathX.Flat(start - tree.Position));
                Put(p, tree.Position + away * 3f, away);
                cam.pitch = 40f;
                break;
            }
            case "trunk":
            {
                // Seen from the side just past a trunk, which stands beside the line to it: the camera has no
                // cause to pull in, yet the trunk covers the cat's middle.
                var tree = map.Props.Where(t => t.Kind == PropKind.TreeBroadleaf && map.InPlayableArea(t.Position.X, t.Position.Z))
                    .MinBy(t => Vector3.DistanceSquared(t.Position, start))!;
                var ahead = Vector3.Normalize(MathX.Flat(start - tree.Position));
                var side = Vector3.Cross(Vector3.UnitY, ahead);
                Put(p, tree.Position + ahead * 1.2f + side * (0.35f * tree.Scale + 0.4f), side);
                float along = MathX.YawOf(ahead);
                cam.targetDistance = 5f;
                hold = () => cam.yaw = along;
                break;
            }
            case "cairn":
            {
                // Just past the nearest hidden spot's cairn, the camera low behind it.
                var cairn = SeeThroughProps.Of(rt.ActiveScene).All.Where(r => r.Transform.Parent!.Object.Name.StartsWith("Spot:"))
                    .MinBy(r => Vector3.DistanceSquared(r.Transform.Position, start))!.Transform.Position;
                var away = Vector3.Normalize(MathX.Flat(start - cairn));
                Put(p, cairn + away * 1.3f, away);
                cam.pitch = 8f;
                break;
            }
            case "boulder":
            {
                // Just past a boulder, the camera low behind it: solid, so the camera pulls in in front of it.
                var rock = map.Props.Where(t => t.Kind == PropKind.Boulder && map.InPlayableArea(t.Position.X, t.Position.Z))
                    .MinBy(t => Vector3.DistanceSquared(t.Position, start))!;
                var away = Vector3.Normalize(MathX.Flat(start - rock.Position));
                Put(p, rock.Position + away * (2.2f * rock.Scale + 0.8f), away);
                cam.pitch = 10f;
                break;
            }
            case "ally":
            {
                var ally = Assert.IsType<Ally>(Ally.Herd[0], exactMatch: false);
                Put(p, p.position, p.Transform.Forward);
                // Kept on the line between the camera and the cat, however it wants to follow.
                hold = () =>
                {
                    var at = map.GroundPoint(p.position.X, p.position.Z) - p.Transform.Forward * 2.6f;
                    at = map.GroundPoint(at.X, at.Z);
                    ally.GetComponent<RigidBody>()?.Teleport(at);
                    ally.Transform.Position = at;
                };
                break;
            }
        }
        cam.Snap();
        hold?.Invoke();
        Assert.Equal(0, win.Run(rt, beforeFrame: (_, _) => hold?.Invoke()));
        int seen = CatPixels(dir.File("sight.png"));
        // The same view without the fading: the blocker does stand in the way.
        var fade = cam.GetComponent<FoliageFade>()!;
        fade.Enabled = false;
        RenderSettings.Of(rt.ActiveScene).CutOuts.Clear();
        // What is pulled in past is in the way only once the camera no longer minds it.
        if (blocker == "boulder") { cam.ViewBlock = null; cam.block_mask = LayerMask.None; cam.Snap(); }
        Assert.Equal(0, win.Run(rt, beforeFrame: (_, _) => hold?.Invoke()));
        int hidden = CatPixels(dir.File("sight.png"));
        Assert.True(seen > 150, $"{blocker} at {fps} fps: {seen} pixels of the cat in sight (without fading {hidden})");
        // A trunk is narrow: it covers a strip of the cat where the others cover most of it.
        float hides = blocker == "trunk" ? 0.06f : 0.25f;
        Assert.True(hidden < seen * (1f - hides), $"{blocker} at {fps} fps: the {blocker} hid only {seen - hidden} of {seen} pixels without fading");
    }

    [WindowTheory]
    [InlineData("ally", 30)]
    [InlineData("ally", 60)]
    [InlineData("wild", 30)]
    [InlineData("wild", 60)]
    public void An_animal_standing_right_beside_the_camera_fades_and_the_cat_stays_in_sight(string who, int fps)
    {
        using var dir = new TempDir();
        using var rt = new Runtime();
        using var win = Start(rt, dir, 5, fps, "near.png");
        var p = MainConroller.Instance!.player!;
        var cam = p.camera!.GetComponent<FollowCamera>()!;
        // Every ally out of the picture but the one counted.
        foreach (var other in Ally.Herd.Skip(who == "ally" ? 1 : 0)) other.Object.SetActive(false);
        SceneObject animal;
        if (who == "ally") animal = Ally.Herd[0].Object;
        else
        {
            // The nearest living wild animal of some size (its figure's level-of-detail group sits on its model).
            var lods = new List<LodGroup>();
            foreach (var l in RenderWorld.Of(rt.ActiveScene).LodGroups) lods.Add(l);
            var lod = lods.Where(l => l.IsActiveAndEnabled && l.Height > 0.7f && l.Transform.Parent!.Object.GetComponent<NPCBehaviour>() is { Dead: false, mobility: > 0f } && l.Transform.Parent!.Object.GetComponent<Ally>() == null)
                .MinBy(l => Vector3.DistanceSquared(l.Transform.Position, p.position))!;
            animal = lod.Transform.Parent!.Object;
        }
        Paint(animal, new EColor(0f, 1f, 1f));
        Put(p, p.position, p.Transform.Forward);
        cam.Snap();
        var map = WorldMap.Shared;
        // On the ground just ahead of the camera and off to the side: not on the line to the cat, but big in the lower picture.
        void Hold()
        {
            var eye = cam.Transform.Position;
            var ahead = Vector3.Normalize(MathX.Flat(p.position - eye));
            var side = Vector3.Cross(Vector3.UnitY, ahead);
            var at = map.GroundPoint(eye.X + ahead.X * 3.2f + side.X * 0.9f, eye.Z + ahead.Z * 3.2f + side.Z * 0.9f);
            animal.GetComponent<RigidBody>()?.Teleport(at);
            animal.Transform.Position = at;
            animal.Transform.Rotation = MathX.LookRotation(ahead);
        }
        Assert.Equal(0, win.Run(rt, beforeFrame: (_, _) => Hold()));
        var faded = ScreenImage.Load(dir.File("near.png"))!;
        var fade = cam.GetComponent<FoliageFade>()!;
        fade.Enabled = false;
        RenderSettings.Of(rt.ActiveScene).CutOuts.Clear();
        Assert.Equal(0, win.Run(rt, beforeFrame: (_, _) => Hold()));
        var whole = ScreenImage.Load(dir.File("near.png"))!;
        int allyWhole = Count(whole, AllyColour), allyFaded = Count(faded, AllyColour), cat = Count(faded, CatColour);
        Assert.True(allyWhole > 1500, $"{who} at {fps} fps: the animal beside the camera shows {allyWhole} pixels undimmed");
        Assert.True(allyFaded < allyWhole * 0.35f, $"{who} at {fps} fps: faded it still shows {allyFaded} of {allyWhole} pixels");
        Assert.True(cat > 150, $"{who} at {fps} fps: {cat} pixels of the cat in sight");
    }

    // The level in a small window, run half a second, the cat painted.
    static DesktopWindow Start(Runtime rt, TempDir dir, int level, int fps, string shot)
    {
        GameBoot.Start(rt, new LaunchSettings { Level = level, Seed = 7 }, new PreferenceStore());
        var win = DesktopWindow.Open(new DesktopSettings
        {
            Width = W, Height = H, Frames = fps / 2, ScreenshotPath = dir.File(shot), ScreenshotStep = 1f / fps, ProfileDir = dir.Path, NoSound = true,
        });
        Assert.NotNull(win);
        rt.Scenes.LoadNow(WorldScenes.Game);
        Assert.Equal(0, win.Run(rt));
        Paint(MainConroller.Instance!.player!);
        return win;
    }

    // The cat in one flat colour the landscape does not have.
    static void Paint(PlayerController p) => Paint(p.Transform.Find("Model")!.Object, new EColor(1f, 0f, 1f));

    static void Paint(SceneObject figure, EColor colour)
    {
        foreach (var r in figure.GetComponentsInChildren<MeshRenderer>(true))
        {
            var m = r.Mesh!;
            r.Mesh = new Mesh(m.Name, m.Positions, m.Normals, m.Indices);
            r.Color = colour;
            r.Lit = 0f;
        }
    }

    static bool CatColour(byte r, byte g, byte b) => r > 200 && g < 70 && b > 200;
    static bool AllyColour(byte r, byte g, byte b) => r < 70 && g > 200 && b > 200;

    static int Count(ScreenImage img, Func<byte, byte, byte, bool> colour)
    {
        int n = 0;
        for (int i = 0; i < img.Rgba.Length; i += 4)
            if (colour(img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2])) n++;
        return n;
    }

    static void Put(PlayerController p, Vector3 at, Vector3 facing)
    {
        at = WorldMap.Shared.GroundPoint(at.X, at.Z) + Vector3.UnitY * 0.05f;
        p.GetComponent<RigidBody>()?.Teleport(at);
        p.Transform.Position = at;
        p.Transform.Rotation = MathX.LookRotation(facing);
    }

    static int CatPixels(string png) => Count(ScreenImage.Load(png)!, CatColour);
}
