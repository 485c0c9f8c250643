/*
 * Tests how store links are opened and how the cross-promotion banner gets its list and picture.
 * UrlOpener is given a launcher that only records, so no program starts and the exact arguments
 * can be compared. For the banner, Banner builds one aimed at a loopback web server, and
 * RunUntilDone steps frames until loading ends, well or badly. The launcher and web template are
 * static, so each class resets UrlOpener when it is done.
 */
using System.Text;
using StbImageWriteSharp;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game.Tests.Rewards;

sealed class RecordingLauncher : IProgramLauncher
{
    public readonly List<(string Program, string[] Args)> Calls = [];
    /// <summary>
    /// Copies the arguments, so a list the caller reuses later cannot change what was recorded.
    /// </summary>
    public void Start(string program, IReadOnlyList<string> arguments) => Calls.Add((program, arguments.ToArray()));
}

/// <summary>
/// Shares a collection with other classes so that they do not run side by side while UrlOpener's
/// static launcher is replaced.
/// </summary>
[Collection(WallClockTests.Name)]
public class StoreLinkTests : GameTest
{
    readonly RecordingLauncher launcher = new();

    public StoreLinkTests() => UrlOpener.Launcher = launcher;

    public override void Dispose()
    {
        UrlOpener.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Quotes, semicolons and $( ) are allowed in a web address because it travels as one argument
    /// and no shell splits it. A line break, another scheme, an empty text or something that reads
    /// as an option is refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.test/a b", true)]
    [InlineData("https://example.test/?q=\"quoted\"&x='y'", true)]
    [InlineData("https://example.test/;rm -rf ~", true)]
    [InlineData("https://example.test/$(touch /tmp/x)`id`", true)]
    [InlineData("http://example.test/page", true)]
    [InlineData("https://example.test/\nrm -rf ~", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("ftp://example.test/", false)]
    [InlineData("", false)]
    public void Addresses_go_to_the_opener_as_one_argument_or_not_at_all(string address, bool opened)
    {
        Assert.Equal(opened, UrlOpener.Open(address));
        if (!opened)
        {
            // A refusal must start no program at all and must leave a line in the log.
            Assert.Empty(launcher.Calls);
            Assert.Contains(log, l => l.StartsWith("store link", StringComparison.Ordinal));
            return;
        }
        var (program, args) = Assert.Single(launcher.Calls);
        Assert.Equal(UrlOpener.SystemOpener.Program, program);
        // The system opener's own leading arguments come first, then the address, unchanged and
        // last.
        Assert.Equal([.. UrlOpener.SystemOpener.Before, address], args);
    }

    [Fact]
    public void Market_addresses_need_a_web_store_page()
    {
        // Without a template a market address has nowhere to go, so it is refused and logged.
        Assert.False(UrlOpener.Open("market://details?id=com.x.y"));
        Assert.Contains(log, l => l.Contains("no web store page"));
        UrlOpener.MarketWebTemplate = "https://store.test/{0}";
        Assert.True(UrlOpener.Open("market://details?id=com.x.y"));
        Assert.Equal("https://store.test/details?id=com.x.y", launcher.Calls.Single().Args[^1]);
        // The scheme is checked on the finished address too: a template that leads to a file is
        // refused.
        UrlOpener.MarketWebTemplate = "file:///{0}";
        Assert.False(UrlOpener.Open("market://details?id=com.x.y"));
    }

    /// <summary>
    /// Configured is the name set on the button and stays when the table has no match.
    /// com.bluecanyon lacks the final s of com.bluecanyons and so gets no match.
    /// </summary>
    [Theory]
    [InlineData("com.silverotter.game", "Silver+Otter")]
    [InlineData("com.harborlight.wolves", "Harbor+Light")]
    [InlineData("com.bluecanyons", "Blue+Canyon+Play")]
    [InlineData("com.bluecanyon", "Configured")]
    [InlineData("org.other.game", "Configured")]
    public void The_publisher_search_uses_the_company_table(string bundle, string account)
    {
        UrlOpener.MarketWebTemplate = "https://store.test/{0}";
        var b = new SceneObject("Links").AddComponent<URLButton>();
        b.bundle = bundle;
        b.companyName = "Configured";
        b.FreeGamesBtn();
        Assert.Equal(account, b.companyName);
        Assert.Equal("https://store.test/search?q=pub:" + account, launcher.Calls.Single().Args[^1]);
    }

    [Fact]
    public void List_lines_split_at_semicolons_or_commas_and_short_lines_get_an_empty_third_field()
    {
        // Of the four lines, the blank one and the one with a single field are dropped, which
        // leaves two. Both kinds of line ending and both separators occur, and the first entry has
        // no third field, so it becomes empty.
        var list = CrossPromoBanner.Parse("http://p/a.png;com.a.b\r\n\r\nhttp://p/c.png,com.c.d,12345\nonlyone\n");
        Assert.Equal(2, list.Count);
        Assert.Equal(("http://p/a.png", "com.a.b", ""), (list[0].img, list[0].bundle, list[0].iosId));
        Assert.Equal("12345", list[1].iosId);
        Assert.Equal("market://details?id=com.c.d", list[1].GetUrl());
    }

    static byte[] Png(int w, int h)
    {
        // Four bytes per pixel, red, green, blue and alpha: 64 by 32 needs 8192. The picture is
        // one opaque colour, as only its size is checked.
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 200; px[i + 1] = 120; px[i + 2] = 40; px[i + 3] = 255; }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(px, w, h, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    // A PNG header that claims a huge picture (the body is never needed to refuse it).
    static byte[] HugePngHeader()
    {
        var png = Png(4, 4);
        // Writes a big-endian number, as PNG does: 30000 becomes 00 00 75 30. Width is at byte 16
        // and height at 20, after the 8-byte signature and the header chunk's length and type.
        // Decoded at four bytes a pixel, such a picture would take 3.6 GB.
        void Be(int at, int v) { png[at] = (byte)(v >> 24); png[at + 1] = (byte)(v >> 16); png[at + 2] = (byte)(v >> 8); png[at + 3] = (byte)v; }
        Be(16, 30000);
        Be(20, 30000);
        return png;
    }

    (CrossPromoBanner Banner, SceneObject Canvas) Banner(string url, float timeout = 10f)
    {
        var canvas = new SceneObject("BannerCanvas");
        // The canvas starts hidden, so finding it active later means that the banner itself showed
        // it.
        canvas.SetActive(false);
        var o = new SceneObject("Banner");
        // Kept inactive until the address, identifier and timeout are set, since switching it on
        // is what lets the load begin.
        o.SetActive(false);
        var b = o.AddComponent<CrossPromoBanner>();
        b.bannerServerURL = url;
        b.appIdentifier = "com.tallgrass.game";
        b.canvasBanner = canvas;
        b.uiBannerImg = new SceneObject("Img", canvas.Transform).AddComponent<UiImage>();
        b.downloader.Timeout = TimeSpan.FromSeconds(timeout);
        o.SetActive(true);
        return (b, canvas);
    }

    void RunUntilDone(CrossPromoBanner b, float maxSeconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Gives the load some frames to begin; Loading could still be false before that and end
        // the loop at once.
        Step(20);
        while (b.Loading && watch.Elapsed.TotalSeconds < maxSeconds)
        {
            long before = System.Diagnostics.Stopwatch.GetTimestamp();
            Step();
            // A frame never waits for the network.
            Assert.True(System.Diagnostics.Stopwatch.GetElapsedTime(before).TotalMilliseconds < 500);
            // Leaves real time for the network, since the loop could otherwise run through its
            // frames faster than an answer can come.
            Thread.Sleep(5);
        }
        Assert.False(b.Loading, "the banner load did not end in time");
    }

    [Fact]
    public void A_good_list_and_picture_show_a_banner_that_opens_its_store_page()
    {
        using var server = new LoopbackHttp();
        // The page is registered under the address after {0} and {1} are filled in; any other
        // result would miss it and show no banner.
        server.Pages["/list/tallgrass/android"] = (Encoding.UTF8.GetBytes($"{server.Url("/p.png")};com.other.game\n"), LoopbackHttp.Mode.Whole);
        server.Pages["/p.png"] = (Png(64, 32), LoopbackHttp.Mode.Whole);
        var (b, canvas) = Banner(server.Url("/list/{0}/{1}"));
        RunUntilDone(b, 10f);
        Assert.Null(b.LastProblem);
        Assert.True(canvas.ActiveSelf);
        var pic = Assert.IsType<UiPicture>(b.uiBannerImg!.Texture);
        Assert.Equal((64, 32), (pic.Width, pic.Height));
        UrlOpener.MarketWebTemplate = "https://store.test/{0}";
        b.BtnBanner();
        Assert.Equal("https://store.test/details?id=com.other.game", launcher.Calls.Single().Args[^1]);
        // Following the banner also hides it.
        Assert.False(canvas.ActiveSelf);
    }

    public static TheoryData<string, string> BadServers() => new()
    {
        { "empty list", "empty" },
        { "only this game", "only" },
        { "one-field lines", "one" },
        { "100000 lines", "many" },
        { "binary junk", "junk" },
        { "truncated picture", "truncated" },
        { "30000x30000 picture", "huge" },
        { "list never answers", "never" },
        { "list a byte at a time", "slow" },
        { "missing list", "404" },
    };

    [Theory]
    [MemberData(nameof(BadServers))]
    public void Bad_answers_end_in_no_banner_within_the_timeout(string what, string kind)
    {
        _ = what;
        using var server = new LoopbackHttp();
        string pic = server.Url("/p.png");
        // Only the part named by the case is bad. The picture cases fall through to a good list,
        // so the load gets as far as the picture. The junk bytes follow a fixed pattern, 0, 138,
        // 25 and so on, so a failure repeats.
        byte[] list = kind switch
        {
            "empty" => [],
            "only" => Encoding.UTF8.GetBytes($"{pic};com.tallgrass.game\n"),
            "one" => Encoding.UTF8.GetBytes($"{pic}\n{pic}\n"),
            "many" => Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat($"{pic};com.x.y\n", 100_000))),
            "junk" => Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray(),
            _ => Encoding.UTF8.GetBytes($"{pic};com.other.game\n"),
        };
        // For 404 the list is never registered, so the server has no page to give.
        if (kind != "404")
            server.Pages["/list"] = (list, kind switch { "never" => LoopbackHttp.Mode.Never, "slow" => LoopbackHttp.Mode.ByteAtATime, _ => LoopbackHttp.Mode.Whole });
        var png = Png(16, 16);
        server.Pages["/p.png"] = kind switch
        {
            "truncated" => (png[..(png.Length / 2)], LoopbackHttp.Mode.Whole),
            "huge" => (HugePngHeader(), LoopbackHttp.Mode.Whole),
            _ => (png, LoopbackHttp.Mode.Whole),
        };
        var (b, canvas) = Banner(server.Url("/list"), timeout: 2f);
        // The 6 s limit is well above the 2 s download timeout, so running into it means the
        // timeout did not end the load.
        RunUntilDone(b, 6f);
        Assert.NotNull(b.LastProblem);
        Assert.False(canvas.ActiveSelf);
    }

    [Fact]
    public void No_banner_server_means_no_banner_and_no_request()
    {
        var (b, canvas) = Banner("");
        RunUntilDone(b, 2f);
        // The exact reason shows that the load stopped at the missing address, before any
        // download.
        Assert.Equal("no banner server set", b.LastProblem);
        Assert.False(canvas.ActiveSelf);
    }
}

public class StoreLinkLifeTests : GameTest
{
    [Fact]
    public void One_links_manager_survives_scene_reloads_and_logs_its_links()
    {
        var launcher = new RecordingLauncher();
        UrlOpener.Launcher = launcher;
        try
        {
            // Each load of this scene builds another manager, which is how a second one comes to
            // meet the first.
            rt.Scenes.Register("m", s => new SceneObject("URLsManager", s).AddComponent<URLsManager>().gameURL = "https://store.test/g");
            rt.Scenes.LoadNow("m");
            var first = URLsManager.instance;
            rt.Scenes.LoadNow("m");
            Step();
            // The first manager must win: it stays the instance, and no second one may remain
            // among the persistent roots.
            Assert.Same(first, URLsManager.instance);
            Assert.Single(rt.PersistentScene.Roots, r => r.Name == "URLsManager");
            first!.OpenGameURL();
            first.OpenFreeGamesURL();
            Assert.Contains("GameURL", log);
            Assert.Contains("FreeGamesURL", log);
            // Single also proves that the free games call, which has no address set here, logged
            // its line but started nothing.
            Assert.Equal("https://store.test/g", launcher.Calls.Single().Args[^1]);
        }
        finally
        {
            UrlOpener.Reset();
            // The static instance outlives the scene and the test, so it is cleared even when an
            // assertion fails.
            URLsManager.instance = null;
        }
    }
}
