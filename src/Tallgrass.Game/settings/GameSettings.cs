using System.Globalization;
using Tallgrass.Engine;
using Tallgrass.Engine.Audio;
using Tallgrass.Engine.Input;
using Tallgrass.Engine.Rendering;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>How much the game shows the way to the mission and the quests: arrow, edge marker and radar; the radar alone; nothing.</summary>
public enum Guidance { Full = 0, RadarOnly = 1, Off = 2 }

/// <summary>The assist for timed levels: their clock at its time, half as long again, twice as long, or none.</summary>
public enum ClockAssist { Normal = 0, Longer = 1, Longest = 2, Off = 3 }

/// <summary>How far the scenery is drawn: a trade of frames for view.</summary>
public enum ViewDistance { Near = 0, Normal = 1, Far = 2 }

/// <summary>
/// The player's settings, one row each: the key in <c>settings.json</c>, the label on the settings screen (rows
/// without one are not listed there), the default and what is accepted. This table is the file, the screen's list
/// and the defaults; a new setting is one more row (see ARCHITECTURE.md). Kept in their own file beside the
/// progress, so a bad settings file can never cost a save.
/// </summary>
public static class GameSettings
{
    public const string FileName = "settings.json";

    public static readonly SettingsTable Table = new(version: 1);

    public static readonly FloatSetting MasterVolume = Table.Add(new FloatSetting("masterVolume", "Master volume", 1f, 0f, 1f) { Snap = true, Format = Percent });
    public static readonly FloatSetting EffectsVolume = Table.Add(new FloatSetting("effectsVolume", "Effects volume", 1f, 0f, 1f) { Snap = true, Format = Percent });
    public static readonly FloatSetting AmbienceVolume = Table.Add(new FloatSetting("ambienceVolume", "Ambience volume", 0.8f, 0f, 1f) { Snap = true, Format = Percent });
    public static readonly FloatSetting MusicVolume = Table.Add(new FloatSetting("musicVolume", "Music volume", 0.6f, 0f, 1f) { Snap = true, Format = Percent });
    public static readonly BoolSetting Fullscreen = Table.Add(new BoolSetting("fullscreen", "Fullscreen", false));
    public static readonly BoolSetting VSync = Table.Add(new BoolSetting("vsync", "Vertical sync", true));
    /// <summary>Most frames a second; 0 for no cap.</summary>
    public static readonly IntSetting FrameCap = Table.Add(new IntSetting("frameCap", "Frame rate cap", 0, [0, 30, 60, 90, 120, 144, 240])
        { Format = v => v == 0 ? Texts.T("settings.noCap") : v.ToString(CultureInfo.InvariantCulture) });
    public static readonly FloatSetting UiScale = Table.Add(new FloatSetting("uiScale", "Interface size", 1f, 0.75f, Canvas.MostGrowth) { StepSize = 0.05f, Snap = true, Format = Percent });
    public static readonly EnumSetting<ViewDistance> View = Table.Add(new EnumSetting<ViewDistance>("viewDistance", "View distance", ViewDistance.Normal) { Format = v => Texts.T("settings.view." + v) });
    public static readonly FloatSetting CameraSensitivity = Table.Add(new FloatSetting("cameraSensitivity", "Camera sensitivity", 1f, 0.25f, 3f)
        { StepSize = 0.25f, Format = v => v.ToString("0.00", CultureInfo.InvariantCulture) + "×" });
    public static readonly BoolSetting InvertY = Table.Add(new BoolSetting("invertY", "Invert camera", false));
    /// <summary>The mouse always turns the camera (the cursor captured while playing); off: only with the right button held.</summary>
    public static readonly BoolSetting MouseLook = Table.Add(new BoolSetting("mouseLook", "Mouse look", false));
    /// <summary>Left and right turn the animal, forward walks where it faces; off: it runs where the keys point, seen from the camera.</summary>
    public static readonly BoolSetting DirectSteering = Table.Add(new BoolSetting("directSteering", "Direct steering", false));
    /// <summary>The camera swings back behind the animal once it runs straight on unsteered; off: it stays where the player turned it.</summary>
    public static readonly BoolSetting CameraSwingBack = Table.Add(new BoolSetting("cameraSwingBack", "Camera swings back", true));
    /// <summary>The game camera's vertical field of view, in degrees.</summary>
    public static readonly IntSetting FieldOfView = Table.Add(new IntSetting("fieldOfView", "Field of view", 55, [45, 50, 55, 60, 65, 70, 75, 80, 90]) { Format = v => v.ToString(CultureInfo.InvariantCulture) + "°" });
    /// <summary>The on-screen joystick and buttons always drawn; off: only while the mouse or a finger uses them.</summary>
    public static readonly BoolSetting AlwaysShowTouchControls = Table.Add(new BoolSetting("touchControls", "Touch controls always", false));
    /// <summary>Radar blips differ by shape as well as colour (friend circle, enemy triangle, neutral square); off: all round.</summary>
    public static readonly BoolSetting RadarShapes = Table.Add(new BoolSetting("radarShapes", "Radar shapes", true));
    /// <summary>The way to the mission and the quests: the arrow, a marker at the edge of the view with the distance, and the radar; the radar only; none.</summary>
    public static readonly EnumSetting<Guidance> Guide = Table.Add(new EnumSetting<Guidance>("guidance", "Guidance", Guidance.Full)
        { Format = g => Texts.T("settings.guidance." + g) });
    /// <summary>The language of the texts; empty until the first start takes the system's (see <see cref="Texts.FromLocale"/>).</summary>
    public static readonly TextSetting Language = Table.Add(new TextSetting("language", "Language", "") { MaxLength = 8, Choices = Texts.Codes, Format = c => Texts.NameOf(c.Length > 0 ? c : Texts.Language) });
    /// <summary>The game pauses when its window loses the focus (never for the bot).</summary>
    public static readonly BoolSetting PauseUnfocused = Table.Add(new BoolSetting("pauseUnfocused", "Pause in the background", true));
    /// <summary>No sound while another window has the focus.</summary>
    public static readonly BoolSetting MuteUnfocused = Table.Add(new BoolSetting("muteUnfocused", "Mute in the background", true));
    /// <summary>A line at the bottom for the sounds that matter, with their direction.</summary>
    public static readonly BoolSetting Captions = Table.Add(new BoolSetting("captions", "Captions", false));
    /// <summary>A line of advice the first time something comes up (prey in reach, a carcass, low energy, night, an ally, a quest giver).</summary>
    public static readonly BoolSetting Hints = Table.Add(new BoolSetting("hints", "Hints", true));
    // Where the window was when the game last ended (not listed: the player sets them by moving the window).
    public static readonly BoolSetting WindowPlaced = Table.Add(new BoolSetting("windowPlaced", null, false));
    public static readonly IntSetting WindowX = Table.Add(new IntSetting("windowX", null, 0, -32768, 32767));
    public static readonly IntSetting WindowY = Table.Add(new IntSetting("windowY", null, 0, -32768, 32767));
    public static readonly IntSetting WindowWidth = Table.Add(new IntSetting("windowWidth", null, 1280, 320, 16384));
    public static readonly IntSetting WindowHeight = Table.Add(new IntSetting("windowHeight", null, 720, 240, 16384));
    public static readonly IntSetting WindowMonitor = Table.Add(new IntSetting("windowMonitor", null, 0, 0, 15));
    public static readonly BoolSetting WindowMaximised = Table.Add(new BoolSetting("windowMaximised", null, false));
    // Assists, all off by default; a run with any of them still counts for everything.
    public static readonly EnumSetting<ClockAssist> AssistClock = Table.Add(new EnumSetting<ClockAssist>("assistClock", "Level clock", ClockAssist.Normal)
        { Format = c => c switch { ClockAssist.Longer => "×1.5", ClockAssist.Longest => "×2", ClockAssist.Off => Texts.T("common.off"), _ => Texts.T("settings.clock.Normal") } });
    public static readonly BoolSetting AssistSlowNeeds = Table.Add(new BoolSetting("assistSlowNeeds", "Hunger, energy ×0.5", false));
    public static readonly BoolSetting AssistHalfDamage = Table.Add(new BoolSetting("assistHalfDamage", "Damage taken ×0.5", false));
    public static readonly BoolSetting AssistBiteTurns = Table.Add(new BoolSetting("assistBiteTurns", "Bite turns to target", false));
    /// <summary>The rows the settings screen's Assists page lists.</summary>
    public static readonly Setting[] Assists = [AssistClock, AssistSlowNeeds, AssistHalfDamage, AssistBiteTurns];
    /// <summary>Every action's keys and pad buttons (the settings screen's right-hand column).</summary>
    public static readonly BindingsSetting Bindings = Table.Add(new BindingsSetting("bindings", GameActions.Defaults));

    /// <summary>The settings in force; setting them tells <see cref="Changed"/>.</summary>
    public static Settings Current
    {
        get => Table.Current;
        set => Table.Current = value;
    }

    /// <summary>Raised when the settings in force change (the window, the sound, the cameras apply them).</summary>
    public static event Action<Settings>? Changed
    {
        add => Table.Changed += value;
        remove => Table.Changed -= value;
    }

    public static void NotifyChanged() => Table.NotifyChanged();

    /// <summary>Where <see cref="SaveCurrent"/> writes (the profile folder's settings file); null keeps them in memory.</summary>
    public static string? FilePath
    {
        get => Table.FilePath;
        set => Table.FilePath = value;
    }

    public static bool SaveCurrent() => Table.SaveCurrent();

    /// <summary>Reads a settings file; whatever cannot be read keeps its default (see <see cref="SettingsTable.Load"/>).</summary>
    public static Settings Load(string path, IFileSystem? fs = null) => Table.Load(path, fs);

    /// <summary>The level clock's time for a clock assist (0: no clock).</summary>
    public static float ClockScale(ClockAssist a) => a switch
    {
        ClockAssist.Longer => 1.5f,
        ClockAssist.Longest => 2f,
        ClockAssist.Off => 0f,
        _ => 1f,
    };

    /// <summary>What hunger and energy cost, times this.</summary>
    public static float NeedsScale => AssistSlowNeeds.Value ? 0.5f : 1f;

    /// <summary>The assists in force, by their keys (the run report's "assists").</summary>
    public static List<string> AssistsOn()
    {
        var on = new List<string>();
        if (AssistClock.Value != ClockAssist.Normal) on.Add(AssistClock.Key + ":" + AssistClock.Value);
        foreach (var b in new[] { AssistSlowNeeds, AssistHalfDamage, AssistBiteTurns })
            if (b.Value) on.Add(b.Key);
        return on;
    }

    /// <summary>Scale of the draw distances for a view distance.</summary>
    public static float ViewDistanceScale(ViewDistance v) => v switch
    {
        ViewDistance.Near => 0.7f,
        ViewDistance.Far => 1.35f,
        _ => 1f,
    };

    /// <summary>Puts the engine's side in force: sound volumes, interface size, view distance and the keys.</summary>
    public static void ApplyToEngine(Settings s, Runtime? runtime)
    {
        Canvas.UserScale = s.Get(UiScale);
        Camera.DistanceScale = ViewDistanceScale(s.Get(View));
        if (runtime != null)
        {
            var audio = AudioSystem.Of(runtime);
            audio.MasterVolume = s.Get(MasterVolume);
            audio.EffectsVolume = s.Get(EffectsVolume);
            audio.AmbienceVolume = s.Get(AmbienceVolume);
            audio.MusicVolume = s.Get(MusicVolume);
        }
        var keys = s.Get(Bindings);
        Input.DefaultBindings = keys;
        var live = Input.Current?.Bindings;
        if (live != null && live != keys) live.CopyFrom(keys);
    }

    static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
