using System.Diagnostics;

namespace Tallgrass.Desktop.Tests;

/// <summary>
/// tools/setup.sh with stand-ins for sudo, apt-get and id that write down every call: it asks for root only
/// when something is missing, and then only for what is missing.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class SetupScriptTests
{
    internal static readonly string Repo = FindRepo();

    static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tallgrass.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no repository above the test folder");
    }

    /// <summary>Runs the script as user <paramref name="uid"/> with PATH = stubs, then /usr/bin and /bin less <paramref name="hidden"/> (never /sbin).</summary>
    static (int Exit, string[] Calls, string Err) Run(string args, int uid, string[] hidden, string? ldconfigLists = null)
    {
        using var dir = new TempDir();
        string stubs = dir.File("stubs"), bin = dir.File("bin"), calls = dir.File("calls");
        Directory.CreateDirectory(stubs);
        Directory.CreateDirectory(bin);
        void Stub(string name, string body)
        {
            File.WriteAllText(Path.Combine(stubs, name), "#!/bin/bash\n" + body + "\n");
            File.SetUnixFileMode(Path.Combine(stubs, name), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Stub("sudo", $"echo \"sudo $*\" >>{calls}");
        if (!hidden.Contains("apt-get")) Stub("apt-get", $"echo \"apt-get $*\" >>{calls}");
        Stub("id", $"[ \"$1\" = -u ] && echo {uid} || /usr/bin/id \"$@\"");
        if (ldconfigLists != null) Stub("ldconfig", $"printf '%b' '{ldconfigLists}'");
        // The machine's own programs, but for the ones this case pretends are not installed.
        foreach (var folder in new[] { "/usr/bin", "/bin" })
            foreach (var f in Directory.EnumerateFileSystemEntries(folder))
            {
                string link = Path.Combine(bin, Path.GetFileName(f));
                if (!hidden.Contains(Path.GetFileName(f)) && !File.Exists(link) && !Directory.Exists(link)) File.CreateSymbolicLink(link, f);
            }
        var psi = new ProcessStartInfo("/bin/bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(Repo, "tools", "setup.sh"));
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        psi.Environment["PATH"] = $"{stubs}:{bin}";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "setup.sh did not finish");
        return (p.ExitCode, File.Exists(calls) ? File.ReadAllLines(calls) : [], err.Result);
    }

    // Every library the game loads, as `ldconfig -p` lists them, but for the ones named.
    static string LibrariesBut(params string[] missing) => string.Concat(
        new[] { "libGL.so.1", "libasound.so.2", "libX11.so.6", "libXrandr.so.2", "libXi.so.6", "libXcursor.so.1", "libXinerama.so.1" }
            .Where(l => !missing.Contains(l)).Select(l => $"\\t{l} (libc6,x86-64) => /lib/x86_64-linux-gnu/{l}\\n"));

    [Fact]
    public void An_ordinary_user_with_everything_installed_is_asked_for_nothing()
    {
        // The machine's real ldconfig, found in /sbin though PATH has no /sbin; this machine has what the tests need.
        var (exit, calls, err) = Run("", 1000, []);
        Assert.Equal(0, exit);
        Assert.Empty(calls);
        Assert.Equal("", err);
        // The virtual display is for the tests: playing never asks for it.
        (exit, calls, _) = Run("", 1000, ["xvfb-run", "Xvfb", "xauth"]);
        Assert.Equal((0, 0), (exit, calls.Length));
    }

    [Theory]
    [InlineData("", 1000, new string[0], new[] { "libasound.so.2" }, "sudo apt-get install", "libasound2")]
    [InlineData("", 0, new string[0], new[] { "libXi.so.6", "libGL.so.1" }, "apt-get install", "libgl1 libxi6")]
    [InlineData("--test", 1000, new[] { "xvfb-run" }, new string[0], "sudo apt-get install", "xvfb")]
    public void Only_what_is_missing_is_installed(string args, int uid, string[] hidden, string[] missingLibs, string how, string packages)
    {
        var (exit, calls, _) = Run(args, uid, hidden, LibrariesBut(missingLibs));
        Assert.Equal(0, exit);
        var install = Assert.Single(calls, c => c.Contains("apt-get install"));
        Assert.StartsWith(how.Split(' ')[0], install);
        Assert.EndsWith($"-y -qq {packages}", install);
        // Root asks no one; an ordinary user's every call goes through sudo.
        Assert.Equal(uid != 0, calls.All(c => c.StartsWith("sudo ")));
    }

    [Fact]
    public void Without_apt_it_names_what_to_install()
    {
        var (exit, calls, err) = Run("", 1000, ["apt-get"], LibrariesBut("libX11.so.6"));
        Assert.Equal(1, exit);
        Assert.Empty(calls);
        Assert.Equal("setup: please install: libx11-6", err.Trim());
    }
}
