using System.Globalization;

namespace Tallgrass;

/// <summary>What the command line asked for. Parsing never touches the disk.</summary>
public sealed class Options
{
    public bool Help;
    public string? Profile;
    public bool Headless;
    public int? Frames;
    public int? Seed;
    public string? Scene;
    public int? Level;
    public string? Report;
    public string? Screenshot;
    public string Host = "desktop";
    public bool Bot;
    public bool Gallery;
    public bool Console;
    public bool Verbose;
    public int? Fps;
    public bool Fullscreen;
    public int? Width, Height;
    /// <summary>Share of the window the 3D picture is drawn at; 0 lets the renderer choose.</summary>
    public float RenderScale;

    public const int MaxLevel = 30;

    public static string DefaultProfile()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "tallgrass");
    }

    public const string Usage = """
        Tallgrass — a third-person animal game.

        Usage: Tallgrass [options]

          --help              show this help and exit
          --profile DIR       folder for saved progress and the log (default: $XDG_DATA_HOME/tallgrass)
          --headless          run without a window or sound
          --frames N          run N frames (1/60 s each when headless), then exit
          --seed N            seed of the random source (default: 12345)
          --scene NAME        start in this scene ("menu" or "game")
          --level N           start mission level N (0-30) in the "game" scene
          --report FILE       write a JSON summary of the run to FILE at exit
          --screenshot PATH   with a window: save a PNG of the last frame to PATH and exit
          --host NAME         host application stand-in: "desktop" (default) or "demo"
          --bot               a scripted player drives the animal
          --gallery           line up every animal kind side by side
          --fps N             frame-rate cap (default: follow the display; 0 = uncapped)
          --size WxH          window size (default 1280x720)
          --render-scale S    draw the 3D picture at S (0.5-1) of the window and scale it up, the UI
                              at full size; "auto" (default) picks for the renderer
          --fullscreen        start in borderless fullscreen
          --console           also print the log to the console
          --verbose           log debug lines too
        """;

    /// <summary>Parses the arguments; on a bad one returns null and sets <paramref name="error"/> to one line naming it.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        string? err = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            int? Int(string name, int min, int max)
            {
                var v = Next();
                if (v == null) { return Fail<int?>($"{name} needs a value"); }
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    return Fail<int?>($"{name}: '{v}' is not a whole number from {min} to {max}");
                return n;
            }
            string? Str(string name)
            {
                var v = Next();
                if (string.IsNullOrEmpty(v)) return Fail<string?>($"{name} needs a value");
                return v;
            }
            T? Fail<T>(string message)
            {
                err ??= message;
                return default;
            }

            switch (a)
            {
                case "--help" or "-h" or "-?": o.Help = true; break;
                case "--profile": o.Profile = Str(a); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = Int(a, 1, int.MaxValue); break;
                case "--seed": o.Seed = Int(a, int.MinValue, int.MaxValue); break;
                case "--scene": o.Scene = Str(a); break;
                case "--level": o.Level = Int(a, 0, MaxLevel); break;
                case "--report": o.Report = Str(a); break;
                case "--screenshot": o.Screenshot = Str(a); break;
                case "--host":
                    o.Host = Str(a) ?? "desktop";
                    if (err == null && o.Host is not ("desktop" or "demo")) err = $"--host: '{o.Host}' is not one of desktop, demo";
                    break;
                case "--bot": o.Bot = true; break;
                case "--gallery": o.Gallery = true; break;
                case "--fps": o.Fps = Int(a, 0, 1000); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--size":
                    var s = Str(a);
                    if (s != null)
                    {
                        var parts = s.Split('x');
                        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w is >= 320 and <= 8192 && h is >= 240 and <= 8192)
                        { o.Width = w; o.Height = h; }
                        else err ??= $"--size: '{s}' is not WIDTHxHEIGHT (320x240 or more)";
                    }
                    break;
                case "--render-scale":
                    var rs = Str(a);
                    if (rs == null || rs == "auto") break;
                    if (float.TryParse(rs, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float f) && f >= 0.5f && f <= 1f)
                        o.RenderScale = f;
                    else err ??= $"--render-scale: '{rs}' is not a number from 0.5 to 1 or \"auto\"";
                    break;
                case "--console": o.Console = true; break;
                case "--verbose": o.Verbose = true; break;
                default: err ??= $"unknown option '{a}' (see --help)"; break;
            }
            if (err != null) { error = err; return null; }
        }
        if (o.Profile != null && o.Profile.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            err = "--profile: not a usable folder name";
            error = err;
            return null;
        }
        error = null;
        return o;
    }
}
