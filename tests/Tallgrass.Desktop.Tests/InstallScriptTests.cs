/*
 * Runs the release's install.sh under bash against a throwaway home folder and judges it by exit
 * code, messages and the files left behind. Game lays out a small unpacked download with the real
 * script in it, Put plants files the user already had, and Run starts a script with HOME pointing
 * into the temp folder. FilesUnder lists a home so that its state before an install can be
 * compared with its state after the uninstall. Game has to come before Run, because the script is
 * started from that download or from the copy it installs.
 */
using System.Diagnostics;

namespace Tallgrass.Desktop.Tests;

/// <summary>The download's install.sh on a stand-in game folder: it installs for one user and takes out only what it put in.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class InstallScriptTests
{
    static readonly string Release = Path.Combine(SetupScriptTests.Repo, "tools", "release");
    const string Id = "org.tallgrass.Tallgrass";
    /// <summary>
    /// Game writes an icon for each of these sizes and the install test looks for each one, so a
    /// size added here is covered on both sides.
    /// </summary>
    static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>An unpacked download as release.sh lays it out, with a game that prints its arguments.</summary>
    static string Game(TempDir dir)
    {
        string game = dir.File("download/tallgrass-0.3.0");
        Directory.CreateDirectory(Path.Combine(game, "share"));
        // The arguments are echoed after the word "game", so the output shows both that the
        // launcher reached this file and that it passed its arguments on: --version comes out as
        // "game --version".
        File.WriteAllText(Path.Combine(game, "Tallgrass"), "#!/bin/sh\necho \"game $*\"\n");
        File.Copy(Path.Combine(Release, "install.sh"), Path.Combine(game, "install.sh"));
        foreach (var f in new[] { "Tallgrass", "install.sh" })
            File.SetUnixFileMode(Path.Combine(game, f), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.Copy(Path.Combine(Release, Id + ".desktop"), Path.Combine(game, "share", Id + ".desktop"));
        File.Copy(Path.Combine(Release, Id + ".metainfo.xml"), Path.Combine(game, "share", Id + ".metainfo.xml"));
        foreach (int s in Sizes)
        {
            string icons = Path.Combine(game, "share", "icons", "hicolor", $"{s}x{s}", "apps");
            Directory.CreateDirectory(icons);
            File.WriteAllText(Path.Combine(icons, "tallgrass.png"), "png");
        }
        return game;
    }

    static (int Exit, string Out, string Err) Run(string script, string home, params string[] args)
    {
        var psi = new ProcessStartInfo("/bin/bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(script);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // With the inherited environment gone, no XDG variable of the person running the tests can
        // steer the script out of the temp home.
        psi.Environment.Clear();
        psi.Environment["HOME"] = home;
        psi.Environment["PATH"] = "/usr/bin:/bin";
        using var p = Process.Start(psi)!;
        // Both pipes are drained at the same time; reading one to its end first could hang once
        // the script fills the other.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "install.sh did not finish");
        return (p.ExitCode, output, err.Result);
    }

    static string Put(string home, string relative, string text)
    {
        string path = Path.Combine(home, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The two caches are indexes that desktop tools generate, so they are left out of the
    /// comparison. Sorting makes the result independent of the order in which the file system lists
    /// entries. Only files count, so an empty folder left behind goes unnoticed.
    /// </summary>
    static string[] FilesUnder(string home) => Directory.EnumerateFiles(home, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(home, f)).Where(f => !f.EndsWith("mimeinfo.cache") && !f.EndsWith("icon-theme.cache")).Order().ToArray();

    [Fact]
    public void Installs_for_the_user_and_uninstall_takes_out_only_that_never_the_saves()
    {
        using var dir = new TempDir();
        string game = Game(dir), home = dir.File("home");
        string progress = Put(home, ".local/share/tallgrass/progress.json", "{\"ints\":{\"GoldCurrent\":999}}");
        // Something of the user's own beside what the script makes.
        Put(home, ".local/bin/my-tool", "mine");
        // Taken after the user's files are planted and before the install, so equality at the end
        // proves both that the installed files are gone and that the user's remain.
        var before = FilesUnder(home);

        var (exit, _, err) = Run(Path.Combine(game, "install.sh"), home);
        Assert.True(exit == 0, err);
        // The install puts its own script in here too, which is why the uninstall below can run
        // after the download is deleted.
        string installed = Path.Combine(home, ".local", "lib", "tallgrass");
        string entry = File.ReadAllText(Path.Combine(home, ".local", "share", "applications", Id + ".desktop"));
        Assert.Contains($"Exec=\"{installed}/Tallgrass\"", entry);
        Assert.Contains("StartupWMClass=Tallgrass", entry);
        foreach (int s in Sizes) Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", $"{s}x{s}", "apps", "tallgrass.png")));
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "metainfo", Id + ".metainfo.xml")));
        // The launcher starts the installed copy, which runs without the download.
        Directory.Delete(dir.File("download"), true);
        var launched = Run(Path.Combine(home, ".local", "bin", "tallgrass"), home, "--version");
        Assert.Equal("game --version", launched.Out.Trim());

        (exit, _, err) = Run(Path.Combine(installed, "install.sh"), home, "--uninstall");
        Assert.True(exit == 0, err);
        Assert.Equal(before, FilesUnder(home));
        // FilesUnder compares names only, so the save's content needs a check of its own.
        Assert.Equal("{\"ints\":{\"GoldCurrent\":999}}", File.ReadAllText(progress));
    }

    [Fact]
    public void A_folder_of_the_users_own_where_the_game_would_go_is_left_alone()
    {
        using var dir = new TempDir();
        string game = Game(dir), home = dir.File("home");
        string notes = Put(home, ".local/lib/tallgrass/notes.txt", "not the game");

        var (exit, _, err) = Run(Path.Combine(game, "install.sh"), home);
        Assert.Equal(1, exit);
        Assert.Contains("is not an earlier install", err);
        (exit, _, _) = Run(Path.Combine(game, "install.sh"), home, "--uninstall");
        // An uninstall that finds no install of the game still counts as success, and it must not
        // take the foreign folder for one.
        Assert.Equal(0, exit);
        Assert.Equal("not the game", File.ReadAllText(notes));
    }
}
