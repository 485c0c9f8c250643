/*
 * Checks the choice of the folder for pictures and of a free file name in it, without touching the
 * disk. PicturesFolder takes its environment lookup, its file reader and its test for taken names
 * as delegates, so the tests feed it dictionaries and lists. An absolute XDG_PICTURES_DIR wins,
 * then a usable entry in user-dirs.dirs, then Pictures in the home folder.
 */
namespace Tallgrass.Desktop.Tests;

/// <summary>Where F12 pictures go, from the session's environment and user-dirs.dirs (text anyone can edit).</summary>
public class PicturesFolderTests
{
    [Theory]
    [InlineData(null, null, "/home/ana/Pictures/Tallgrass")]
    [InlineData("/data/pics", null, "/data/pics/Tallgrass")]
    [InlineData(null, "# made by xdg-user-dirs\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ana/Bilder/Tallgrass")]
    [InlineData(null, "XDG_PICTURES_DIR=\"/srv/photos/../pics\"", "/srv/pics/Tallgrass")]
    // Not trusted as a folder: the home itself, other variables, commands, no quotes, a relative path.
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME\"", "/home/ana/Pictures/Tallgrass")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$XDG_DATA_HOME/p\"", "/home/ana/Pictures/Tallgrass")]
    [InlineData(null, "XDG_PICTURES_DIR=\"`rm -rf ~`\"", "/home/ana/Pictures/Tallgrass")]
    [InlineData(null, "XDG_PICTURES_DIR=$HOME/Bilder", "/home/ana/Pictures/Tallgrass")]
    [InlineData("pics", "XDG_PICTURES_DIR=\"pics\"", "/home/ana/Pictures/Tallgrass")]
    public void TheFolderComesFromTheSessionOrItsUserDirs(string? variable, string? userDirs, string expected)
    {
        // The expected values are Unix paths.
        if (OperatingSystem.IsWindows()) return;
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ana", ["XDG_PICTURES_DIR"] = variable };
        string? read = null;
        var found = PicturesFolder.Find(k => env.GetValueOrDefault(k), path => { read = path; return userDirs; });
        Assert.Equal(expected, found);
        // The reader notes which path it was asked for, and with the variable unset it must be the
        // one below .config in the home.
        if (variable == null) Assert.Equal("/home/ana/.config/user-dirs.dirs", read);
    }

    [Fact]
    public void TwoPicturesInOneSecondGetTwoNames()
    {
        var taken = new List<string>();
        var when = new DateTime(2027, 1, 4, 20, 15, 7);
        // Each result joins the list that the next call checks, so the second call finds the plain
        // name taken and adds 2, and the third adds 3.
        for (int i = 0; i < 3; i++) taken.Add(PicturesFolder.FreeName("/p", when, taken.Contains));
        Assert.Equal(new[] { "/p/Tallgrass 2027-01-04 20-15-07.png", "/p/Tallgrass 2027-01-04 20-15-07 2.png", "/p/Tallgrass 2027-01-04 20-15-07 3.png" }, taken);
        // With no environment at all there is no home to fall back on, and the answer is null.
        Assert.Null(PicturesFolder.Find(_ => null, _ => null));
    }
}
