/*
 * Draws one named shot into a PNG: the arguments are checked, the game starts on a temporary
 * profile, and a set number of frames run up to the picture. Shots prepares the state in order:
 * Progress and Host run before the window opens, Load picks the scene, then window.Run calls Frame
 * with the frame number to act out the steps of that shot. Shots.Pad is shared between the
 * start-up code, which sets it, and Frame, which presses it. RewardShots gives the clock and
 * banner shots loopback servers of their own.
 */
using Tallgrass.Desktop;
using Tallgrass.Engine;
using Tallgrass.Game;
using Tallgrass.World;

// Pictures of the game's screens in given states, for looking at them as a player would.
// Usage: screens SHOT OUT.png [WxH] [LANGUAGE]   (screens --help lists the shots)
if (args.Length < 2 || args[0] is "--help" or "-h")
{
    Console.WriteLine("screens SHOT OUT.png [WxH] [LANGUAGE]: draw one screen of the game in a set state into a PNG\n" +
        "shots: " + string.Join(" ", Shots.Names));
    return args.Length < 2 ? 2 : 0;
}
string shot = args[0], output = Path.GetFullPath(args[1]);
int width = 1280, height = 720;
if (args.Length > 2)
{
    // "1280x720" splits into two parts; "1280" and "1280X720" give one and end with exit code 2.
    var wh = args[2].Split('x');
    if (wh.Length != 2 || !int.TryParse(wh[0], out width) || !int.TryParse(wh[1], out height))
    {
        Console.Error.WriteLine("screens: size must be WxH");
        return 2;
    }
}
string? language = args.Length > 3 ? args[3] : null;
if (language != null && !Texts.Known(language))
{
    Console.Error.WriteLine($"screens: unknown language '{language}' (known: {string.Join(", ", Texts.Codes)})");
    return 2;
}
if (!Shots.Names.Contains(shot))
{
    Console.Error.WriteLine($"screens: unknown shot '{shot}'");
    return 2;
}
// A new folder for each run holds the log and the preference file, so progress written for one
// shot can't show up in the next.
var profile = Directory.CreateTempSubdirectory("tg-screens-").FullName;
try
{
    Log.Configure(profile, console: false, verbose: false);
    using var rt = new Runtime();
    var prefs = new PreferenceStore(Path.Combine(profile, PreferenceStore.FileName));
    // The keys in force, as the game puts them before its first scene.
    GameSettings.ApplyToEngine(GameSettings.Current, rt);
    GameBoot.Start(rt, new LaunchSettings { Language = language }, prefs);
    GameComposer.WithAnimals = false;
    Shots.Progress(shot);
    Shots.Host(shot);
    // A pad of a family, in use: the prompts and pages name its buttons.
    if (Shots.PadName(shot) is { } padName)
        Tallgrass.Engine.Input.Input.Install(rt, Shots.Pad = new Tallgrass.Engine.Input.ScriptedInput(width, height) { GamepadName = padName, GamepadPresent = true });
    using var window = DesktopWindow.Open(new DesktopSettings { Width = width, Height = height, Frames = Shots.Frames(shot), ScreenshotPath = output, NoSound = true });
    // Returning from inside the try still runs the finally block, so the profile folder is cleaned
    // up here too.
    if (window == null) return 1;
    Shots.Load(shot, rt);
    int exit = window.Run(rt, (i, _) => Shots.Frame(shot, rt, i));
    Console.WriteLine(exit == 0 ? $"screens: {shot} -> {output}" : "screens: no picture");
    return exit;
}
finally
{
    // The window and the runtime are already disposed, as their scope ends with the try block. The
    // log closes before the delete because an open file can block it; a folder that still can't be
    // removed doesn't change the exit code.
    Log.Close();
    try { Directory.Delete(profile, true); } catch (IOException) { }
}

/// <summary>
/// A shot is only a string that these methods each match on. One with no case of its own takes the
/// defaults: "hud" gets 150 frames, level 1, the game scene and no scripted step. A new shot must
/// be in Names to pass the argument check, and then needs a case only where it differs.
/// </summary>
static class Shots
{
    public static readonly string[] Names = ["menu1", "menu3", "unlock", "win", "death", "stats", "upgrades", "settings", "settings-controls", "settings-assists", "controls", "pause", "quest", "quests", "achievements", "menu-achievements", "wheel", "wheel-prize", "video", "double", "banner", "menu-demo", "bonus", "host-page", "clock", "clock-none", "hud", "caption", "settings-200", "hud-ps", "hud-nintendo", "controls-ps"];

    // Menu pictures on the demo host, and those on the desktop one.
    static readonly string[] MenuShots = ["wheel", "wheel-prize", "video", "banner", "menu-demo", "bonus", "host-page"];
    /// <summary>
    /// Load sends these to the menu scene, but Host doesn't match them, so Launch.Host keeps its
    /// value.
    /// </summary>
    static readonly string[] ClockShots = ["clock", "clock-none"];

    /// <summary>Frames to run: the wheel needs its whole spin (up to 10 s) before the prize shows; "wheel" is caught turning between slices.</summary>
    public static int Frames(string shot) => shot switch { "wheel-prize" => 900, "double" => 420, "wheel" => 40, _ => 150 };

    // Progress written before the scenes read it.
    public static void Progress(string shot)
    {
        int highest = shot switch { "menu1" => 7, "menu3" => 24, "unlock" => 6, _ => 3 };
        Prefs.SetInt("GoldCurrent", shot == "upgrades" ? 2600 : 3500);
        Prefs.SetInt("GoldTotal", 150);
        Prefs.SetInt("PlayerLevel", 3);
        Prefs.SetInt("HigestLevel", highest);
        Prefs.SetInt("AllyCount", 2);
        foreach (var key in new[] { "HealthLevel", "HungerLevel", "EnergyLevel", "DamageLevel", "ArmorLevel", "RegenHpLevel" }) Prefs.SetInt(key, 1);
        // These two must come after the loop, which has just set both to 1: HealthLevel ends at
        // 11, DamageLevel at 4 and the other four stay at 1.
        Prefs.SetInt("HealthLevel", 11);
        Prefs.SetInt("DamageLevel", 4);
        Prefs.SetInt(shot == "menu3" ? "LevelUnLock26" : "LevelUnLock9", 1);
        // This is a static value and not a saved preference. "unlock" uses 6 here and for the
        // highest level above; change the two together.
        StaticData.MissionLevel = shot switch { "unlock" => 6, "win" => 2, "quest" or "quests" => 0, _ => 1 };
        if (shot is "achievements" or "menu-achievements") Achievements();
    }

    /// <summary>
    /// The steps in Frame count on the scene chosen here. A name found in none of these lists loads
    /// the game scene.
    /// </summary>
    public static void Load(string shot, Runtime rt) =>
        rt.Scenes.LoadNow(shot is "menu1" or "menu3" or "settings" or "settings-controls" or "settings-assists" or "settings-200" or "controls" or "controls-ps" or "menu-achievements" || MenuShots.Contains(shot) || ClockShots.Contains(shot)
            ? WorldScenes.Menu : WorldScenes.Game);

    /// <summary>
    /// Runs once a frame and takes at most one case, so a shot with several steps has one case per
    /// frame number. A step numbered at or past Frames(shot) doesn't run. Most lookups use ?. and
    /// so skip a missing object silently: a wrong picture, not an exception, is the sign of a step
    /// that found nothing.
    /// </summary>
    public static void Frame(string shot, Runtime rt, int i)
    {
        var scene = rt.ActiveScene;
        var mc = MainConroller.Instance;
        // A press of the stick's button makes the pad the device in use.
        if (Pad != null && i is 3 or 4) Pad.SetPadButton(Tallgrass.Engine.Input.GamepadButton.RightStick, i == 3);
        switch (shot)
        {
            case "menu3" when i == 5: MenuController.instance?.Swipe(1); MenuController.instance?.Swipe(1); MenuController.instance?.FocusCurrentLevel(); break;
            // The object called Menu goes off before the screen comes on; 0 means SettingsScreen's
            // own object is the one to switch.
            case "settings" when i == 5: Open(scene, "Menu", false); Show<SettingsScreen>(scene, 0); break;
            // The largest interface size: the panel must still fit a 720-pixel window.
            case "settings-200" when i == 5:
                // The scale is set and applied before the screen is switched on, so the panel
                // first appears at that size.
                GameSettings.Current.Set(GameSettings.UiScale, GameSettings.UiScale.Max);
                GameSettings.ApplyToEngine(GameSettings.Current, rt);
                Open(scene, "Menu", false);
                Show<SettingsScreen>(scene, 0);
                break;
            // A wolf growling behind the cat, with the captions on.
            case "caption" when i == 5: GameSettings.Current.Set(GameSettings.Captions, true); break;
            case "caption" when i == 100 && mc?.player is { } cat:
                // The sound is placed 8 units back along the cat's facing. Frame 100 leaves 50 of
                // the 150 frames for the caption to appear.
                Captions.Heard("wolf_attack", cat.Transform.Position - cat.Transform.Forward * 8f);
                break;
            case "settings-controls" or "settings-assists" when i == 5: Open(scene, "Menu", false); Show<SettingsScreen>(scene, 0); break;
            // Page 1 is the controls and 2 the assists. This search doesn't ask for inactive
            // objects, so it relies on frame 5 having switched the screen on.
            case "settings-controls" or "settings-assists" when i == 8: scene.FindFirst<SettingsScreen>()?.ShowPage(shot == "settings-controls" ? 1 : 2); break;
            // The settings corner on network time: from a server on 127.0.0.1, or with none set.
            case "clock" or "clock-none" when i == 5:
                // The time server is settled while the settings screen is still to be shown.
                RewardShots.Clock(scene, shot == "clock");
                Open(scene, "Menu", false);
                Show<SettingsScreen>(scene, 0);
                break;
            case "controls" or "controls-ps" when i == 5: Open(scene, "Menu", false); Show<ControlsPage>(scene, 2); break;
            case "unlock" when i == 30: mc?.win_screen?.Show(160); break;
            case "unlock" when i == 100: mc?.NextLevel(); break;
            // The reward counts for a second after a half-second appearance: frame 150 is mid-count.
            case "win" when i == 100: mc?.win_screen?.Show(250); break;
            // Death is called directly and not reached through damage, so health is set to 0 by
            // hand first.
            case "death" when i == 30 && mc?.player is { } p: p.stats[StatType.health] = 0; p.Death(Texts.F("death.by", Texts.T("animal.wolf"))); break;
            case "stats" when i == 30: scene.FindFirst<PausePanel>()?.Pause(); Show<StatisticBox>(scene, 2); break;
            case "upgrades" when i == 30: scene.FindFirst<PausePanel>()?.Pause(); Show<UpgradeBox>(scene, 2); break;
            case "pause" when i == 30: scene.FindFirst<PausePanel>()?.Pause(); break;
            // The menu's opening interstitial (demo host) is closed as a player would.
            case "wheel" or "wheel-prize" or "banner" or "menu-demo" or "bonus" or "host-page" when i == 8: rt.PersistentScene.FindFirst<DemoAdCard>()?.Object.SetActive(false); break;
            case "wheel" or "wheel-prize" when i == 10: HL.Plugins.RewardSpin.RewardSpinUIHandler.Instance?.spinWheelBtn?.Click(); break;
            // The opening card is closed at frame 8 and the wheel opened at 10, so this click has
            // both behind it. It leaves 20 frames of turning for "wheel" (40 in all) and 880 for
            // "wheel-prize" (900).
            case "wheel" or "wheel-prize" when i == 20: HL.Plugins.RewardSpin.RewardSpinUIHandler.Instance?.spinBtn?.Click(); break;
            case "video" when i == 60: AdManager.instance?.PlayVideoAD("0"); break;
            case "double" when i == 30: mc?.win_screen?.Show(250); break;
            // The click comes 170 frames after Show, when the reward has finished counting, and
            // leaves 220 of the 420 frames for what follows.
            case "double" when i == 200: mc?.win_screen?.double_button?.Click(); break;
            case "banner" when i == 5: RewardShots.Banner(scene); break;
            // Everything a host and the links can add, the store links too (they need a web store page set).
            case "menu-demo" when i == 5: scene.FindAll<URLButton>(includeInactive: true).ForEach(u => u.Object.SetActive(true)); break;
            case "bonus" when i == 20: scene.FindFirst<UIVideo>(includeInactive: true)?.Object.SetActive(true); break;
            case "host-page" when i == 20: scene.Find("YinSI")?.GetComponent<Tallgrass.Engine.Ui.UiButton>()?.Click(); break;
            case "quest" when i == 30: mc?.task_giver_windows?.Offer(); break;
            case "quests" when i == 5 && mc?.quest_controller is { } q:
                // FindIndex returns -1 when no description starts with the text, so both strings
                // must keep in step with the wording of the quest list.
                q.SetQuest(q.QuestsList.FindIndex(x => x.description.StartsWith("Hunt 2 wolves", StringComparison.Ordinal)));
                q.SetQuest(q.QuestsList.FindIndex(x => x.description.StartsWith("Find the river ford", StringComparison.Ordinal)));
                break;
            // The popups gone, the arrow shows clearly.
            case "quests" when i == 140: mc?.popup?.Object.SetActive(false); break;
            case "menu-achievements" when i == 30: scene.FindFirst<AchievementController>(includeInactive: true)?.achievementsPanel?.SetActive(true); break;
            // Down the list, where the claimed ones stand.
            case "achievements" when i == 60 && scene.FindFirst<Tallgrass.Engine.Ui.UiScrollView>() is { } view: view.NormalizedPosition = 0.62f; break;
            // Opens the panel that the case above scrolls at frame 60; the frame numbers set the
            // order, not the place in the switch.
            case "achievements" when i == 30:
                scene.FindFirst<PausePanel>()?.Pause();
                mc?.achievement_controller?.achievementsPanel?.SetActive(true);
                break;
        }
    }

    // A player some way in: a few done, one of them claimed, some under way.
    static void Achievements()
    {
        Prefs.SetInt("Achivka", 1);
        // Each entry is four keys made from its name: "Hunter" writes Huntervalue 0,
        // HuntervalueMAX 10, HunterboolActive 1 and Hunterbool 0.
        void Set(string name, int value, int max, bool done, bool claimed)
        {
            Prefs.SetInt(name + "value", value);
            Prefs.SetInt(name + "valueMAX", max);
            Prefs.SetInt(name + "boolActive", done ? 1 : 0);
            Prefs.SetInt(name + "bool", claimed ? 1 : 0);
        }
        // Done is a flag of its own and isn't worked out from the count, so Hunter is done at 0 of
        // 10. Four entries are done, with Cub and First steps claimed; Zebra hunter and Predator
        // are under way.
        Set("Hunter", 0, 10, true, false);
        Set("Cub", 0, 2, true, true);
        Set("First steps", 1, 1, true, true);
        Set("Zebra hunter", 6, 10, false, false);
        Set("Predator", 38, 50, false, false);
        Set("Windswept", 0, 0, true, false);
    }

    /// <summary>
    /// Stays null unless PadName gives a name for the shot, and Frame then skips the button press.
    /// </summary>
    public static Tallgrass.Engine.Input.ScriptedInput? Pad;

    /// <summary>
    /// The name is all that sets "hud-ps" apart from "hud"; null means no scripted pad is
    /// installed.
    /// </summary>
    public static string? PadName(string shot) => shot switch
    {
        "hud-ps" or "controls-ps" => "PS4 Controller",
        "hud-nintendo" => "Nintendo Switch Pro Controller",
        _ => null,
    };

    public static void Host(string shot)
    {
        // "double" needs the demo host but plays in the game scene, so it is tested here and kept
        // out of MenuShots, which would make Load pick the menu.
        if (MenuShots.Contains(shot) || shot == "double") Launch.Host = "demo";
    }

    static void Open(Scene scene, string name, bool on) => scene.Find(name)?.SetActive(on);

    // A screen's layer: the object of its component, or that many parents up.
    static void Show<T>(Scene scene, int up) where T : Component
    {
        // Inactive objects are searched because the screen may still be hidden. If the parents run
        // out before the count does, t is null and nothing is switched on.
        var t = scene.FindFirst<T>(includeInactive: true)?.Transform;
        for (int k = 0; k < up && t != null; k++) t = t.Parent;
        t?.Object.SetActive(true);
    }
}

// The banner from a server on 127.0.0.1 that the picture tool starts itself.
static class RewardShots
{
    /// <summary>
    /// The accept loop in Banner uses this until the process ends.
    /// </summary>
    static System.Net.Sockets.TcpListener? server;

    static System.Net.Sockets.UdpClient? sntp;

    /// <summary>The corner clock in its network mode; with <paramref name="served"/> a loopback time server answers it.</summary>
    public static void Clock(Scene scene, bool served)
    {
        var clock = scene.FindFirst<HL.Utils.UTimeText>(includeInactive: true);
        if (clock == null) return;
        // Cleared in both modes, so "clock-none" runs with no server set; the served mode fills it
        // in below.
        HL.Utils.NetworkTime.Server = "";
        if (served)
        {
            // Port 0 has the system pick a free port, which is then read back from the socket for
            // the address.
            sntp = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
            HL.Utils.NetworkTime.Server = "127.0.0.1:" + ((System.Net.IPEndPoint)sntp.Client.LocalEndPoint!).Port;
            _ = System.Threading.Tasks.Task.Run(async () =>
            {
                while (true)
                {
                    var got = await sntp.ReceiveAsync();
                    // An SNTP message has a 48-byte header, so anything shorter is ignored and the
                    // loop waits for the next one.
                    if (got.Buffer.Length < 48) continue;
                    var r = new byte[48];
                    // 0x24 is 00 100 100 in binary: no leap warning, version 4, mode 4. The next
                    // byte is the stratum.
                    r[0] = 0x24; // version 4, server
                    r[1] = 2;
                    // The client's transmit time, bytes 40 to 47 of the request, goes back as the
                    // originate time in bytes 24 to 31, which lets a client match the reply to its
                    // request. The server's own time then fills bytes 40 to 47.
                    got.Buffer.AsSpan(40, 8).CopyTo(r.AsSpan(24));
                    System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(r.AsSpan(40), HL.Utils.NetworkTime.ToNtp(DateTime.UtcNow));
                    await sntp.SendAsync(r, got.RemoteEndPoint);
                }
            });
        }
        clock.currentType = HL.Utils.UTimeText.TypeTime.all;
        clock.RunMethod();
    }

    public static void Banner(Scene scene)
    {
        var banner = scene.FindFirst<CrossPromoBanner>();
        if (banner == null) return;
        // The server must be listening before the list is built, since the picture's address in it
        // contains the port the system picked.
        server = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        server.Start();
        int port = ((System.Net.IPEndPoint)server.LocalEndpoint).Port;
        byte[] list = System.Text.Encoding.UTF8.GetBytes($"http://127.0.0.1:{port}/p.png;com.example.othergame\n");
        byte[] png = Picture();
        _ = System.Threading.Tasks.Task.Run(async () =>
        {
            while (true)
            {
                // Clients are served one after another. Disposing the connection at the end of
                // each turn closes it, as the Connection: close header announces.
                using var c = await server.AcceptTcpClientAsync();
                var s = c.GetStream();
                var buf = new byte[4096];
                int n = await s.ReadAsync(buf);
                string req = System.Text.Encoding.ASCII.GetString(buf, 0, n);
                // Only the picture's path is tested and every other request gets the list, so it
                // doesn't matter what the banner puts in the two places of its address.
                var body = req.Contains("/p.png") ? png : list;
                var head = System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await s.WriteAsync(head);
                await s.WriteAsync(body);
            }
        });
        // Doubled braces come out single in an interpolated string, so the address ends in
        // /list/{0}/{1}, with both places left for the banner to fill.
        banner.bannerServerURL = $"http://127.0.0.1:{port}/list/{{0}}/{{1}}";
        banner.Show();
    }

    // A small striped picture with a sun, so the banner reads as a picture.
    static byte[] Picture()
    {
        const int w = 320, h = 160;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Pixels go row by row with four bytes each: x 250, y 50 starts at (50 * 320 +
                // 250) * 4 = 65000.
                int i = (y * w + x) * 4;
                // Compares squared distances: 900 is 30 squared, a disc of radius 30 around (250,
                // 50).
                bool sun = (x - 250) * (x - 250) + (y - 50) * (y - 50) < 900;
                // The edge waves around row 110. At x 22 the sine is almost 1 and 5.99 is cut to
                // 5, so grass starts at row 116. Sky rows stop about there, which keeps the sky's
                // sums below 255.
                bool grass = y > 110 + (int)(6 * Math.Sin(x / 14.0));
                (px[i], px[i + 1], px[i + 2]) = sun ? ((byte)250, (byte)210, (byte)80) : grass ? ((byte)70, (byte)140, (byte)60) : ((byte)(120 + y / 2), (byte)(170 + y / 3), (byte)230);
                // Full alpha; the array starts as zeros, which would leave the picture
                // transparent.
                px[i + 3] = 255;
            }
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        // ToArray returns all the bytes written, wherever the stream's position stands.
        return ms.ToArray();
    }
}
