namespace Tallgrass.Desktop.Tests;

/// <summary>A machine that cannot show the game gets one line saying what it lacks, and exit 1.</summary>
public class StartFailureTests
{
    [WindowFact]
    public void A_driver_without_OpenGL_3_3_is_named_in_one_line_and_exits_1()
    {
        using var dir = new TempDir();
        // Mesa then offers 2.1 only, as an old driver would; the window library would crash on it.
        var r = GameProcess.Run(["--frames", "5", "--profile", dir.Path], new Dictionary<string, string>
        {
            ["MESA_GL_VERSION_OVERRIDE"] = "2.1", ["MESA_GLSL_VERSION_OVERRIDE"] = "120",
        });
        Assert.Equal(1, r.Exit);
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Tallgrass: cannot open the window: ", line);
        Assert.Contains("OpenGL 3.3", line);
    }

    [Theory]
    [InlineData("Unable to load shared library 'raylib' or one of its dependencies. In order to help diagnose loading problems, consider using a tool like strace.\n/opt/tg/libraylib.so: /lib/x86_64-linux-gnu/libc.so.6: version `GLIBC_2.35' not found (required by /opt/tg/libraylib.so)",
        "the window library needs GLIBC_2.35 or newer")]
    [InlineData("Unable to load shared library 'raylib' or one of its dependencies.\nlibm.so.6: cannot open shared object file: No such file or directory", "the system library libm.so.6 is missing")]
    [InlineData("Unable to load DLL 'raylib' or one of its dependencies: The specified module could not be found.", "a native library would not load: Unable to load DLL 'raylib'")]
    public void A_library_that_does_not_load_is_named(string message, string said) =>
        Assert.StartsWith(said, DisplayProbe.WhyNotLoaded(new DllNotFoundException(message)));
}
