using System.Globalization;
using System.Text.Json;
using Tallgrass.Engine.Input;

namespace Tallgrass.Engine;

/// <summary>How far the scenery is drawn: a trade of frames for view.</summary>
public enum ViewDistance { Near = 0, Normal = 1, Far = 2 }

/// <summary>
/// The player's settings: sound, window, interface size, view distance, camera and controls. Kept in their own
/// file beside the progress (never in it), so a bad settings file can never cost a save. What cannot be read
/// falls back to its default; the rest of the file is still taken.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    const int FormatVersion = 1;

    public static readonly int[] FrameCaps = [0, 30, 60, 90, 120, 144, 240];
    public const float MinUiScale = 0.8f, MaxUiScale = 1.25f;
    public const float MinSensitivity = 0.25f, MaxSensitivity = 3f;

    public float MasterVolume = 1f;
    public float EffectsVolume = 1f;
    public float AmbienceVolume = 0.8f;
    public bool Fullscreen;
    public bool VSync = true;
    /// <summary>Most frames a second; 0 for no cap.</summary>
    public int FrameCap;
    public float UiScale = 1f;
    public ViewDistance ViewDistance = ViewDistance.Normal;
    public float CameraSensitivity = 1f;
    public bool InvertY;
    /// <summary>The mouse always turns the camera (the cursor captured while playing); off: only with the right button held.</summary>
    public bool MouseLook;
    /// <summary>Left and right turn the animal, forward walks where it faces; off: it runs where the keys point, seen from the camera.</summary>
    public bool DirectSteering;
    /// <summary>The on-screen joystick and buttons always drawn; off: only while the mouse or a finger uses them.</summary>
    public bool AlwaysShowTouchControls;
    /// <summary>Radar blips differ by shape as well as colour (friend circle, enemy triangle, neutral square); off: all round.</summary>
    public bool RadarShapes = true;
    public InputBindings Bindings = new();

    // Each runtime has the settings in force of its own run.
    sealed class PerRun { public GameSettings Current = new(); public Action<GameSettings>? Changed; public string? FilePath; }
    static readonly RunLocal<PerRun> perRun = new(() => new PerRun());

    /// <summary>The settings in force; <see cref="Changed"/> tells the parts that apply them.</summary>
    public static GameSettings Current
    {
        get => perRun.Value.Current;
        set
        {
            perRun.Value.Current = value ?? new GameSettings();
            NotifyChanged();
        }
    }

    /// <summary>Raised when the settings in force change (the window, the sound, the cameras apply them).</summary>
    public static event Action<GameSettings>? Changed
    {
        add => perRun.Value.Changed += value;
        remove => perRun.Value.Changed -= value;
    }

    public static void NotifyChanged() => perRun.Value.Changed?.Invoke(perRun.Value.Current);

    /// <summary>Where <see cref="SaveCurrent"/> writes (the profile folder's settings file); null keeps them in memory.</summary>
    public static string? FilePath { get => perRun.Value.FilePath; set => perRun.Value.FilePath = value; }

    /// <summary>Writes the settings in force to <see cref="FilePath"/>.</summary>
    public static bool SaveCurrent() => FilePath == null || perRun.Value.Current.Save(FilePath);

    /// <summary>Puts the engine's side in force: sound volumes, interface size, view distance and the live key table.</summary>
    public void ApplyToEngine(Runtime? runtime)
    {
        Ui.Canvas.UserScale = UiScale;
        Rendering.Camera.DistanceScale = ViewDistanceScale;
        if (runtime != null)
        {
            var audio = Audio.AudioSystem.Of(runtime);
            audio.MasterVolume = MasterVolume;
            audio.EffectsVolume = EffectsVolume;
            audio.AmbienceVolume = AmbienceVolume;
        }
        var live = Input.Input.Current?.Bindings;
        if (live != null && live != Bindings) live.CopyFrom(Bindings);
    }

    /// <summary>Scale of the draw distances for <see cref="ViewDistance"/>.</summary>
    public float ViewDistanceScale => ViewDistance switch
    {
        ViewDistance.Near => 0.7f,
        ViewDistance.Far => 1.35f,
        _ => 1f,
    };

    public GameSettings Clone()
    {
        var c = (GameSettings)MemberwiseClone();
        c.Bindings = new InputBindings();
        c.Bindings.CopyFrom(Bindings);
        return c;
    }

    /// <summary>Holds every value in its range (a hand-edited file may say anything).</summary>
    public void Clamp()
    {
        MasterVolume = Unit(MasterVolume);
        EffectsVolume = Unit(EffectsVolume);
        AmbienceVolume = Unit(AmbienceVolume);
        if (Array.IndexOf(FrameCaps, FrameCap) < 0) FrameCap = FrameCaps.OrderBy(c => Math.Abs(c - FrameCap)).First();
        UiScale = Range(UiScale, MinUiScale, MaxUiScale, 1f);
        if (!Enum.IsDefined(ViewDistance)) ViewDistance = ViewDistance.Normal;
        CameraSensitivity = Range(CameraSensitivity, MinSensitivity, MaxSensitivity, 1f);
    }

    static float Unit(float v) => Range(v, 0f, 1f, 1f);
    static float Range(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    #region File
    /// <summary>
    /// Reads the settings file; a missing file gives the defaults silently, a damaged one the defaults with one log
    /// line, and values or key names that cannot be read their defaults, named in that one line. Never throws.
    /// </summary>
    public static GameSettings Load(string path, IFileSystem? fs = null)
    {
        var s = new GameSettings();
        var read = AtomicFile.Read(path, fs: fs);
        if (read.Status == FileReadStatus.Missing) return s;
        if (!read.Ok)
        {
            Log.Warn($"settings file {path} could not be read ({read.Problem}); using the defaults");
            return s;
        }
        var problems = new List<string>();
        try
        {
            // Editors like to put a byte-order mark in front of a hand-edited file.
            var bytes = read.Bytes.AsMemory();
            if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a settings file");
            s.ReadFrom(root, problems);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Warn($"settings file {path} is damaged ({e.Message}); using the defaults");
            return new GameSettings();
        }
        s.Clamp();
        if (problems.Count > 0) Log.Warn($"settings file {path}: kept the defaults for {string.Join(", ", problems)}");
        return s;
    }

    /// <summary>Writes the settings atomically; false (with a log line) when the disk refuses, the old file kept.</summary>
    public bool Save(string path, IFileSystem? fs = null)
    {
        try
        {
            AtomicFile.Write(path, ToJson(), fs);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"settings could not be written to {path}: {AtomicFile.Reason(e)}");
            return false;
        }
    }

    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("masterVolume", MasterVolume);
            w.WriteNumber("effectsVolume", EffectsVolume);
            w.WriteNumber("ambienceVolume", AmbienceVolume);
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteBoolean("vsync", VSync);
            w.WriteNumber("frameCap", FrameCap);
            w.WriteNumber("uiScale", UiScale);
            w.WriteString("viewDistance", ViewDistance.ToString());
            w.WriteNumber("cameraSensitivity", CameraSensitivity);
            w.WriteBoolean("invertY", InvertY);
            w.WriteBoolean("mouseLook", MouseLook);
            w.WriteBoolean("directSteering", DirectSteering);
            w.WriteBoolean("touchControls", AlwaysShowTouchControls);
            w.WriteBoolean("radarShapes", RadarShapes);
            w.WriteStartObject("bindings");
            foreach (var b in Bindings.All.OrderBy(b => b.Name, StringComparer.Ordinal))
            {
                w.WriteStartObject(b.Name);
                w.WriteStartArray("keys");
                foreach (var k in b.Keys) w.WriteStringValue(k.ToString());
                w.WriteEndArray();
                w.WriteStartArray("pad");
                foreach (var p in b.PadButtons) w.WriteStringValue(p.ToString());
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void ReadFrom(JsonElement root, List<string> problems)
    {
        MasterVolume = Float(root, "masterVolume", MasterVolume, problems);
        EffectsVolume = Float(root, "effectsVolume", EffectsVolume, problems);
        AmbienceVolume = Float(root, "ambienceVolume", AmbienceVolume, problems);
        Fullscreen = Bool(root, "fullscreen", Fullscreen, problems);
        VSync = Bool(root, "vsync", VSync, problems);
        FrameCap = (int)Float(root, "frameCap", FrameCap, problems);
        UiScale = Float(root, "uiScale", UiScale, problems);
        if (root.TryGetProperty("viewDistance", out var vd))
        {
            if (vd.ValueKind == JsonValueKind.String && Enum.TryParse<ViewDistance>(vd.GetString(), ignoreCase: true, out var v) && Enum.IsDefined(v)) ViewDistance = v;
            else problems.Add("viewDistance");
        }
        CameraSensitivity = Float(root, "cameraSensitivity", CameraSensitivity, problems);
        InvertY = Bool(root, "invertY", InvertY, problems);
        MouseLook = Bool(root, "mouseLook", MouseLook, problems);
        DirectSteering = Bool(root, "directSteering", DirectSteering, problems);
        AlwaysShowTouchControls = Bool(root, "touchControls", AlwaysShowTouchControls, problems);
        RadarShapes = Bool(root, "radarShapes", RadarShapes, problems);
        if (!root.TryGetProperty("bindings", out var binds)) return;
        if (binds.ValueKind != JsonValueKind.Object) { problems.Add("bindings"); return; }
        foreach (var p in binds.EnumerateObject())
        {
            var b = Bindings.Get(p.Name);
            if (b == null) { problems.Add($"bindings.{p.Name} (no such action)"); continue; }
            if (p.Value.ValueKind != JsonValueKind.Object) { problems.Add($"bindings.{p.Name}"); continue; }
            if (Names<Key>(p.Value, "keys", $"bindings.{p.Name}.keys", problems) is { } keys)
            {
                // A window key would do two things at once: such a binding keeps the default.
                if (keys.Any(k => k == Key.None || Array.IndexOf(InputBindings.WindowKeys, k) >= 0)) problems.Add($"bindings.{p.Name}.keys");
                else b.Keys = keys;
            }
            if (Names<GamepadButton>(p.Value, "pad", $"bindings.{p.Name}.pad", problems) is { } pad) b.PadButtons = pad;
        }
    }

    static T[]? Names<T>(JsonElement o, string prop, string what, List<string> problems) where T : struct, Enum
    {
        if (!o.TryGetProperty(prop, out var arr)) return null;
        if (arr.ValueKind != JsonValueKind.Array) { problems.Add(what); return null; }
        var list = new List<T>();
        foreach (var e in arr.EnumerateArray())
        {
            // Names only: a number would parse as any value of the enumeration.
            string? name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            if (name == null || name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-' ||
                !Enum.TryParse<T>(name, ignoreCase: true, out var v) || !Enum.IsDefined(v))
            {
                problems.Add($"{what} ('{(name ?? e.GetRawText())}' is not a known name)");
                return null;
            }
            list.Add(v);
        }
        if (list.Count == 0) { problems.Add($"{what} (empty)"); return null; }
        return list.ToArray();
    }

    static float Float(JsonElement o, string prop, float fallback, List<string> problems)
    {
        if (!o.TryGetProperty(prop, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)) return (float)d;
        problems.Add(prop);
        return fallback;
    }

    static bool Bool(JsonElement o, string prop, bool fallback, List<string> problems)
    {
        if (!o.TryGetProperty(prop, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        problems.Add(prop);
        return fallback;
    }
    #endregion

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"volume {MasterVolume:0.##}/{EffectsVolume:0.##}/{AmbienceVolume:0.##}, fullscreen {Fullscreen}, vsync {VSync}, cap {FrameCap}, ui {UiScale:0.##}, view {ViewDistance}, camera {CameraSensitivity:0.##}{(InvertY ? " inverted" : "")}");
}
