/*
 * Checks where each platform keeps the profile and how a profile at an old place is moved to the
 * new one. For takes the platform, the environment lookup and the base folders as arguments, so
 * each system's rule can be tested on any machine. MoveOld works on real folders and returns a
 * line of text when it moved something, or null when it did nothing.
 */
using static Tallgrass.ProfileFolders;

namespace Tallgrass.Desktop.Tests;

public class ProfileFolderTests
{
    /// <summary>
    /// Only Linux looks at XDG_DATA_HOME, and a relative value there counts as unset.
    /// </summary>
    [Theory]
    [InlineData(Platform.Windows, null, "/appdata/Tallgrass")]
    [InlineData(Platform.MacOS, "/xdg", "/home/a/Library/Application Support/Tallgrass")]
    [InlineData(Platform.Linux, "/xdg", "/xdg/tallgrass")]
    [InlineData(Platform.Linux, "relative/xdg", "/home/a/.local/share/tallgrass")]
    [InlineData(Platform.Linux, null, "/home/a/.local/share/tallgrass")]
    public void Each_desktop_keeps_the_profile_in_its_own_place(Platform platform, string? xdg, string expected) =>
        Assert.Equal(expected, For(platform, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/a", "/appdata"));

    /// <summary>
    /// Keys are relative to the root, so the same profile compares equal at two places.
    /// </summary>
    static Dictionary<string, string> Files(string root) => Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
        .ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllText);

    [Fact]
    public void A_profile_at_the_old_place_is_moved_once_whole()
    {
        using var dir = new TempDir();
        string old = dir.File("old/tallgrass"), now = dir.File("new/Tallgrass");
        Directory.CreateDirectory(Path.Combine(old, "shots"));
        foreach (var (name, text) in new[] { ("progress.json", "{\"ints\":{\"GoldCurrent\":777}}"), ("progress.json.1", "b1"), ("settings.json", "{}"), ("shots/a.png", "png") })
            File.WriteAllText(Path.Combine(old, name), text);
        // Read before the move, because the old folder is gone afterwards.
        var before = Files(old);

        string? line = MoveOld(old, now);
        Assert.Equal($"the profile moved from {old} to {now}, this desktop's place for it", line);
        Assert.Equal(before, Files(now));
        Assert.False(Directory.Exists(old));
        // Once: nothing is left to move, and a later old folder never overwrites the new one.
        Assert.Null(MoveOld(old, now));
        Directory.CreateDirectory(old);
        File.WriteAllText(Path.Combine(old, "progress.json"), "older");
        Assert.Null(MoveOld(old, now));
        Assert.Equal(before, Files(now));
        Assert.Equal("older", File.ReadAllText(Path.Combine(old, "progress.json")));
    }
}
