using System.Diagnostics;
using System.Text.Json;

namespace Tallgrass.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--level 31", "--level")]
    [InlineData("--level -1", "--level")]
    [InlineData("--level", "--level")]
    [InlineData("--frames zero", "--frames")]
    [InlineData("--host android", "--host")]
    [InlineData("--size 10x10", "--size")]
    [InlineData("--render-scale 0.3", "--render-scale")]
    [InlineData("--render-scale half", "--render-scale")]
    [InlineData("--flying", "--flying")]
    public void Bad_argument_names_itself(string args, string named)
    {
        var o = Options.Parse(args.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void Good_arguments_parse()
    {
        var o = Options.Parse(["--headless", "--frames", "120", "--level", "0", "--seed", "-5", "--host", "demo", "--size", "1600x900", "--render-scale", "0.75"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal((120, 0, -5, "demo", 1600, 900, 0.75f), (o.Frames, o.Level, o.Seed, o.Host, o.Width, o.Height, o.RenderScale));
        Assert.Equal(0f, Options.Parse(["--render-scale", "auto"], out _)!.RenderScale);
    }

    static (int code, string stdout, string stderr) RunGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tallgrass.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not exit");
        return (p.ExitCode, so.Result, se.Result);
    }

    [Fact]
    public void Bad_level_exits_2_with_one_line_and_writes_nothing()
    {
        string profile = Path.Combine(Path.GetTempPath(), "tallgrass-cli-" + Guid.NewGuid().ToString("N"));
        var (code, _, err) = RunGame("--level", "31", "--profile", profile);
        Assert.Equal(2, code);
        Assert.Single(err.Trim().Split('\n'));
        Assert.False(Directory.Exists(profile));
    }

    [Fact]
    public void Headless_run_leaves_a_log_and_writes_the_report()
    {
        string profile = Directory.CreateTempSubdirectory("tallgrass-cli-").FullName;
        string report = Path.Combine(profile, "r.json");
        var (code, _, err) = RunGame("--headless", "--frames", "120", "--profile", profile, "--report", report);
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(profile, "tallgrass.log")));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal(120, r.GetProperty("frames").GetInt32());
        Assert.Equal(2.0, r.GetProperty("gameSeconds").GetDouble(), 2);
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        Assert.True(r.TryGetProperty("allocBytesPerFrame", out _));
        Directory.Delete(profile, true);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, output, _) = RunGame("--help");
        Assert.Equal(0, code);
        foreach (var opt in new[] { "--profile", "--headless", "--frames", "--seed", "--scene", "--level", "--report", "--screenshot" })
            Assert.Contains(opt, output);
    }
}
