using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Tallgrass;

/// <summary>What the command line asked for. Parsing never touches the disk.</summary>
public sealed class Options
{
    public bool Help;
    public bool Version;
    public string? Profile;
    public bool Headless;
    public int? Frames;
    public int? Seed;
    public string? Scene;
    public int? Level;
    public string? Report;
    public string? Screenshot;
    public string Host = "desktop";
    /// <summary>The bot that plays ("scripted" or "novice"), or null for a person.</summary>
    public string? Bot;
    /// <summary>How the player model hunts small prey ("stalk", its own way, or "charge"), and what it was told to do
    /// instead of reading the mission box; null: its own way, the mission box.</summary>
    public string? NoviceStyle, NoviceGoal;
    public bool Gallery;
    public bool Dev;
    /// <summary>Day or night whatever the levels table says; null follows the table.</summary>
    public bool? Night;
    public bool Console;
    public bool Verbose;
    public int? Fps;
    public bool Fullscreen;
    public int? Width, Height;
    /// <summary>Share of the window the 3D picture is drawn at; 0 lets the renderer choose.</summary>
    public float RenderScale;
    /// <summary>The language of the texts for this run; null follows the settings (or the system's locale).</summary>
    public string? Language;

    /// <summary>The last mission level: the levels table's.</summary>
    public static int MaxLevel => Tallgrass.World.Content.LevelsTable.MaxLevel;

    public static string DefaultProfile() => ProfileFolders.Default();

    /// <summary>The help text, made from the same definitions the parser uses.</summary>
    public static string Usage
    {
        get
        {
            var w = new StringWriter();
            // Runs the library's own help action with both outputs sent to the writer, so the text
            // is captured and nothing is printed here.
            Definitions.Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = w, Error = w });
            return w.ToString().TrimEnd();
        }
    }

    /// <summary>Parses the arguments; on a bad one returns null and sets <paramref name="error"/> to one line naming it.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var d = Definitions.Instance;
        // The library gathers the values of a repeated option, so a last one left without its value
        // (`--level 1 --level`) would pass unseen: every option that takes a value must be followed by one.
        for (int i = 0; i < args.Length && args[i] != "--"; i++)
        {
            if (Definitions.Needs.TryGetValue(args[i], out var needs) && (i + 1 == args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                error = $"{args[i]} needs {needs}";
                return null;
            }
        }
        // No response files: an argument starting with '@' is a value, never a file to read.
        var result = Definitions.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        error = FirstError(result);
        if (error != null) return null;
        var o = new Options
        {
            Help = result.GetResult(d.Help) != null,
            Version = result.GetValue(d.Version),
            Profile = result.GetValue(d.Profile),
            Headless = result.GetValue(d.Headless),
            Frames = result.GetValue(d.Frames),
            Seed = result.GetValue(d.Seed),
            Scene = result.GetValue(d.Scene),
            Level = result.GetValue(d.Level),
            Report = result.GetValue(d.Report),
            Screenshot = result.GetValue(d.Screenshot),
            Host = result.GetValue(d.Host) ?? "desktop",
            Bot = result.GetValue(d.Bot),
            NoviceStyle = result.GetValue(d.NoviceStyle),
            NoviceGoal = result.GetValue(d.NoviceGoal),
            Gallery = result.GetValue(d.Gallery),
            Dev = result.GetValue(d.Dev),
            Night = result.GetValue(d.Time) switch { "night" => true, "day" => false, _ => null },
            Console = result.GetValue(d.Console),
            Verbose = result.GetValue(d.Verbose),
            Fps = result.GetValue(d.Fps),
            Fullscreen = result.GetValue(d.Fullscreen),
            RenderScale = result.GetValue(d.RenderScale),
            Language = result.GetValue(d.Language),
        };
        if (result.GetValue(d.Size) is { } size) (o.Width, o.Height) = size;
        if ((o.NoviceStyle ?? o.NoviceGoal) != null && o.Bot != Tallgrass.Bots.BotStandIn.Novice)
        {
            error = $"{(o.NoviceStyle != null ? "--novice-style" : "--novice-goal")} needs --bot novice";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Picks one problem even when there are several. Unmatched tokens come first because the
    /// library also lists them among its errors, in its own wording; a mistyped option is therefore
    /// named before a bad value elsewhere on the line.
    /// </summary>
    static string? FirstError(ParseResult result)
    {
        if (result.UnmatchedTokens.Count > 0) return $"unknown option '{result.UnmatchedTokens[0]}' (see --help)";
        if (result.Errors.Count == 0) return null;
        // Line breaks become spaces to keep Parse's promise of a one-line error.
        var e = result.Errors[0];
        // Our own parsers already name the option; the library's messages (a repeated option) are kept as they are.
        return e.Message.ReplaceLineEndings(" ");
    }

    /// <summary>Every option, once: the parser and the help text both read these.</summary>
    sealed class Definitions
    {
        /// <summary>What each option that takes a value needs, by name ("a folder"); filled as the options are made.</summary>
        public static readonly Dictionary<string, string> Needs = new(StringComparer.Ordinal);
        public static readonly Definitions Instance = new();
        public static RootCommand Root => Instance.root;

        readonly RootCommand root = new("Tallgrass — a third-person animal game.");
        public readonly HelpOption Help;
        public readonly Option<bool> Version = Flag("--version", "print the version and the commit it was built from, and exit");
        public readonly Option<string?> Profile = Text("--profile", "DIR", "a folder", "folder for saved progress and the log (default: $XDG_DATA_HOME/tallgrass; Windows %APPDATA%\\Tallgrass; macOS ~/Library/Application Support/Tallgrass)");
        public readonly Option<bool> Headless = Flag("--headless", "run without a window or sound");
        public readonly Option<int?> Frames = Whole("--frames", "run N frames (1/60 s each when headless), then exit", 1, int.MaxValue);
        public readonly Option<int?> Seed = Whole("--seed", "seed of the random source (default: 12345)", int.MinValue, int.MaxValue);
        public readonly Option<string?> Scene = Text("--scene", "NAME", "a scene name", "start in this scene: menu, game, gallery (every animal kind), vista (a waterhole view), test or test-night (renderer checks)");
        public readonly Option<int?> Level = Whole("--level", $"start mission level N (0-{MaxLevel}) in the \"game\" scene", 0, MaxLevel);
        public readonly Option<string?> Report = Text("--report", "FILE", "a file name", "write a JSON summary of the run to FILE at exit");
        public readonly Option<string?> Screenshot = Text("--screenshot", "PATH", "a file name", "with a window: save a PNG of the last frame to PATH and exit");
        public readonly Option<string?> Host = Text("--host", "NAME", "a name", "host application stand-in: \"desktop\" (default), \"demo\" or \"demo-channel\" (no more-games page)",
            v => v is "desktop" or "demo" or "demo-channel" ? null : "is not one of desktop, demo, demo-channel");
        public readonly Option<string?> Bot = new("--bot")
        {
            Description = "a bot drives the animal: the scripted one, or \"novice\" (plays as a new player can: sees only what is drawn, acts through the keys)",
            HelpName = "KIND",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                if (r.Tokens.Count == 0) return Tallgrass.Bots.BotStandIn.Scripted;
                string v = r.Tokens[0].Value;
                if (v == Tallgrass.Bots.BotStandIn.Novice) return v;
                r.AddError($"--bot: '{v}' is not a bot (leave it out for the scripted one, or \"novice\")");
                return null;
            },
        };
        public readonly Option<string?> NoviceStyle = Text("--novice-style", "STYLE", "a style", "with --bot novice: how it hunts small prey, \"stalk\" (its own way: crouch, creep, pounce) or \"charge\" (run straight at it)",
            v => v is "stalk" or "charge" ? null : "is not one of stalk, charge");
        public readonly Option<string?> NoviceGoal = Text("--novice-goal", "TEXT", "a text", "with --bot novice: what it was told to do (\"Catch and eat a mouse\"), read instead of the mission box");
        public readonly Option<bool> Gallery = Flag("--gallery", "line up every animal kind side by side");
        public readonly Option<bool> Dev = Flag("--dev", "the developer panel (level, gold, win, reset, full stats); F9 shows and hides it");
        public readonly Option<string?> Time = Text("--time", "WHEN", "a time of day", "play the level by \"day\" or by \"night\", whatever the level's own hour",
            v => v is "day" or "night" ? null : "is not one of day, night");
        public readonly Option<int?> Fps = Whole("--fps", "frame-rate cap (default: follow the display; 0 = uncapped)", 0, 1000);
        public readonly Option<(int, int)?> Size;
        public readonly Option<float> RenderScale;
        public readonly Option<string?> Language = Text("--language", "CODE", "a language code", $"play in this language: {string.Join(", ", Tallgrass.Game.Texts.Codes)} (default: the settings, at first the system's)",
            v => Tallgrass.Game.Texts.Known(v) ? null : $"is not one of {string.Join(", ", Tallgrass.Game.Texts.Codes)}");
        public readonly Option<bool> Fullscreen = Flag("--fullscreen", "start in borderless fullscreen");
        public readonly Option<bool> Console = Flag("--console", "also print the log to the console");
        public readonly Option<bool> Verbose = Flag("--verbose", "log debug lines too");

        Definitions()
        {
            Help = root.Options.OfType<HelpOption>().First();
            // Our own --version prints the game's line ("Tallgrass 0.3.0 (commit abcdef1)"), not the library's.
            foreach (var v in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(v);
            Help.Description = "show this help and exit";
            Size = new Option<(int, int)?>(Needing("--size", "a size"))
            {
                Description = "window size (default 1280x720)",
                HelpName = "WxH",
                Arity = ArgumentArity.ZeroOrOne,
                CustomParser = r => Value(r, "--size", "a size") is { } s ? ParseSize(r, s) : null,
            };
            RenderScale = new Option<float>(Needing("--render-scale", "a scale"))
            {
                Description = "draw the 3D picture at S (0.5-1) of the window and scale it up, the UI at full size; \"auto\" (default) picks for the renderer",
                HelpName = "S",
                Arity = ArgumentArity.ZeroOrOne,
                CustomParser = r => Value(r, "--render-scale", "a scale") is { } s ? ParseScale(r, s) : 0f,
            };
            foreach (var o in new Option[] { Version, Profile, Headless, Frames, Seed, Scene, Level, Report, Screenshot, Host, Bot, NoviceStyle, NoviceGoal, Gallery, Dev, Time, Language, Fps, Size, RenderScale, Fullscreen, Console, Verbose })
                root.Add(o);
        }

        /// <summary>
        /// Accepts digits, a lowercase x and digits, with a width of 320 to 8192 and a height of
        /// 240 to 8192. "1280x720" gives (1280, 720); "1280X720" does not split, "1280x" has an
        /// empty height and "+800x600" has a sign, so all three are refused.
        /// </summary>
        static (int, int)? ParseSize(ArgumentResult r, string s)
        {
            var parts = s.Split('x');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
                int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is >= 320 and <= 8192 && h is >= 240 and <= 8192)
                return (w, h);
            r.AddError($"--size: '{s}' is not WIDTHxHEIGHT (320x240 or more)");
            return null;
        }

        /// <summary>
        /// Zero stands for "auto" and lies outside the typed range, so the two cannot be confused.
        /// "0.75" passes, while "0.4", "-1" and "75%" are refused; the zero returned after an error
        /// is not used, because Parse then gives back null.
        /// </summary>
        static float ParseScale(ArgumentResult r, string s)
        {
            if (s == "auto") return 0f;
            if (float.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f) && f >= 0.5f && f <= 1f) return f;
            r.AddError($"--render-scale: '{s}' is not a number from 0.5 to 1 or \"auto\"");
            return 0f;
        }

        /// <summary>
        /// A bool option needs no value: naming it gives true, leaving it out gives false.
        /// </summary>
        static Option<bool> Flag(string name, string help) => new(name) { Description = help };

        static string Needing(string name, string needs)
        {
            Needs[name] = needs;
            return name;
        }

        static Option<int?> Whole(string name, string help, int min, int max) => new(Needing(name, "a value"))
        {
            Description = help,
            HelpName = "N",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                // A missing value is caught here, not by the library, so the line says what the option needs.
                if (r.Tokens.Count == 0) { r.AddError($"{name} needs a value"); return null; }
                string v = r.Tokens[0].Value;
                if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
                r.AddError($"{name}: '{v}' is not a whole number from {min} to {max}");
                return null;
            },
        };

        static Option<string?> Text(string name, string valueName, string needs, string help, Func<string, string?>? check = null) => new(Needing(name, needs))
        {
            Description = help,
            HelpName = valueName,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                if (Value(r, name, needs) is not { } v) return null;
                if (check?.Invoke(v) is { } why) { r.AddError($"{name}: '{v}' {why}"); return null; }
                if (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0) { r.AddError($"{name}: '{v}' is not a usable name"); return null; }
                return v;
            },
        };

        /// <summary>The option's one value; a missing one, or one that looks like an option (`--profile --headless`), is refused.</summary>
        static string? Value(ArgumentResult r, string name, string needs)
        {
            string? v = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            // The dash test also refuses real names that begin with one; such a file can still be
            // given as "./-name".
            if (string.IsNullOrEmpty(v) || v.StartsWith('-'))
            {
                r.AddError($"{name} needs {needs}");
                return null;
            }
            return v;
        }
    }
}
