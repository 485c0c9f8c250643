/*
 * Builds the notices text from the game's deps file and the package folders on this machine, then
 * checks the text and the list of packages left without a licence. The first test uses the deps
 * file of the built game as it is; the second adds two invented packages to a copy, so that both
 * ways of failing show up in the missing list.
 */
using System.Text.Json.Nodes;
using Tallgrass.Notices;

namespace Tallgrass.Desktop.Tests;

/// <summary>The shipped notices come from the packages the game is built with; one without a licence stops the release.</summary>
public class NoticesTests
{
    static readonly string GameDeps = Path.Combine(AppContext.BaseDirectory, "Tallgrass.deps.json");
    /// <summary>
    /// Extra folders are searched along with the default ones, so a test can add a package without
    /// hiding the real ones.
    /// </summary>
    static NoticeBuilder Builder(params string[] extraFolders) =>
        new([.. extraFolders, .. NoticeFolders.Default()], Path.Combine(AppContext.BaseDirectory, "licenses"));

    [Fact]
    public void Every_package_the_game_ships_has_an_entry_with_its_licence_and_the_font_has_one()
    {
        string text = Builder().Build(AppContext.BaseDirectory, GameDeps, "Tallgrass", out var missing);
        Assert.Empty(missing);
        var listed = NoticeBuilder.Listed(GameDeps);
        Assert.Contains(listed, l => l.Id == "Jitter2");
        // The line breaks on both sides demand a whole line, so an id that is only the tail of a
        // longer one does not pass.
        foreach (var (id, version, _) in listed) Assert.Contains($"\n{id} {version}\n", text);
        Assert.Contains("Licence: Zlib", text);
        Assert.Contains("Box2D", text);  // Jitter2's own notices come along
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", text);
    }

    [Fact]
    public void A_package_without_a_licence_or_not_found_is_named_as_missing()
    {
        using var dir = new TempDir();
        // A package the machine has, whose metadata names no licence, and one it does not have at all.
        string pkg = Path.Combine(dir.Path, "packages", "made.up", "1.0.0");
        Directory.CreateDirectory(pkg);
        File.WriteAllText(Path.Combine(pkg, "made.up.nuspec"),
            "<?xml version=\"1.0\"?><package xmlns=\"http://schemas.microsoft.com/packaging/2012/06/nuspec.xsd\"><metadata><id>Made.Up</id><version>1.0.0</version><authors>someone</authors></metadata></package>");
        var deps = JsonNode.Parse(File.ReadAllText(GameDeps))!;
        // The key gives the id and version as reported, while path is the lower-case folder below
        // a package folder, here the one created above.
        deps["libraries"]!["Made.Up/1.0.0"] = new JsonObject { ["type"] = "package", ["path"] = "made.up/1.0.0" };
        deps["libraries"]!["Not.Restored/2.0.0"] = new JsonObject { ["type"] = "package", ["path"] = "not.restored/2.0.0" };
        string depsPath = dir.File("Tallgrass.deps.json");
        File.WriteAllText(depsPath, deps.ToJsonString());
        Builder(Path.Combine(dir.Path, "packages")).Build(AppContext.BaseDirectory, depsPath, "Tallgrass", out var missing);
        // The game's real packages are still in the edited file, so this also shows that they all
        // resolve.
        Assert.Equal(["Made.Up 1.0.0", "Not.Restored 2.0.0"], missing);
    }
}
