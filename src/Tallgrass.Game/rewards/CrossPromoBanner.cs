/*
 * Fetches a list of games, picks one at random and puts its picture on a canvas whose tap opens
 * the store page. Show starts the routine cr_Load, which waits, has BannerDownloader fetch the
 * list, runs it through Parse, drops the running game and then fetches the chosen picture. The
 * downloader works in tasks that the routine polls once a frame, so UI objects are touched only by
 * the routine. The Loading flag is up for the length of a run and turns further Show calls away.
 */
using System.Collections;
using System.Globalization;
using System.Net.Http;
using System.Text;
using StbImageSharp;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>
/// The promotion banner: a list of other games from a configured server, one shown at random, its store
/// page opened on a tap. Off unless a server is set. Downloads run off the game thread and end in no
/// banner on any fault; the game thread only polls for the result.
/// </summary>
public class CrossPromoBanner : Component
{
    public struct CrossGame
    {
        public string img;
        public string bundle;
        public string iosId;

        public readonly string GetUrl() => string.Format(CultureInfo.InvariantCulture, "market://details?id={0}", bundle);
    }

    public bool showOnStart = true;
    public float delay;
    public bool removeThisApp = true;
    /// <summary>The list's address, {0} = company key, {1} = platform; empty = no banner.</summary>
    public string bannerServerURL = "";
    public string bannerAppURL = "";
    public UiImage? uiBannerImg;
    public List<CrossGame> tempBase = [];
    /// <summary>The canvas (or object) holding the banner, shown and hidden as a whole.</summary>
    public SceneObject? canvasBanner;

    /// <summary>The running game's identifier.</summary>
    public string appIdentifier = URLButton.AppIdentifier;
    public BannerDownloader downloader = new();

    public SceneObject? CanvasBanner => canvasBanner;

    /// <summary>Why the last load ended without a banner (tests and the log).</summary>
    [NotCopied] public string? LastProblem;
    [NotCopied] public bool Loading;

    protected override void OnStart()
    {
        // Without showOnStart nothing loads until Show is called; the -1 then makes cr_Load wait
        // its 0.15 s default instead of the configured delay.
        if (showOnStart) Show();
        else delay = -1f;
    }

    public string GetCompanyName()
    {
        // The company key is the second dotted part: "com.studio.game" gives "studio", and an
        // identifier without a dot gives an empty key.
        var parts = appIdentifier.Split('.');
        return parts.Length > 1 ? parts[1] : "";
    }

    public void Show()
    {
        if (Loading) return;
        StartRoutine(cr_Load(), nameof(cr_Load));
    }

    IEnumerator cr_Load()
    {
        Loading = true;
        LastProblem = null;
        const string platform = "android";
        yield return Wait.Seconds(delay > 0f ? delay : 0.15f);
        if (string.IsNullOrWhiteSpace(bannerServerURL))
        {
            NoBanner("no banner server set");
            yield break;
        }
        string address;
        // The key is escaped because it becomes part of an address. A stray brace or a placeholder
        // above {1} in the configured pattern throws FormatException, which ends the load here
        // instead of breaking the routine.
        try { address = string.Format(CultureInfo.InvariantCulture, bannerServerURL, Uri.EscapeDataString(GetCompanyName()), platform); }
        catch (FormatException) { NoBanner("the banner server address is not a valid pattern"); yield break; }

        var list = downloader.Text(address);
        while (!list.IsCompleted) yield return null;
        // Success is tested first because reading Result of a failed task would throw. An empty
        // text also counts as a failure.
        if (!list.IsCompletedSuccessfully || list.Result is not { Length: > 0 } text)
        {
            NoBanner("list: " + Why(list));
            yield break;
        }
        tempBase = Parse(text);
        // The own entry goes before the draw, so a list that names only this game ends below with
        // no banner.
        if (removeThisApp)
        {
            string me = appIdentifier.ToLowerInvariant();
            int i = tempBase.FindIndex(g => g.bundle == me);
            if (i >= 0) tempBase.RemoveAt(i);
        }
        if (tempBase.Count == 0)
        {
            NoBanner("the list names no other game");
            yield break;
        }
        // The count is at least 1 here, so there is an entry to draw.
        var game = tempBase[Rand.Range(0, tempBase.Count)];
        var picture = downloader.Picture(game.img);
        while (!picture.IsCompleted) yield return null;
        if (!picture.IsCompletedSuccessfully)
        {
            NoBanner("picture: " + Why(picture));
            yield break;
        }
        // The canvas is shown only once the picture is in place; a failed download leaves both as
        // they were.
        if (uiBannerImg != null) uiBannerImg.Texture = picture.Result;
        canvasBanner?.SetActive(true);
        bannerAppURL = game.GetUrl();
        Loading = false;
        Log.Info($"banner: showing {game.bundle}");
    }

    /// <summary>
    /// A task wraps its fault in an AggregateException, so the useful message is the inner one,
    /// such as "server answered 404". With no exception and no cancellation, the task succeeded but
    /// gave an empty text.
    /// </summary>
    static string Why(System.Threading.Tasks.Task t) => t.Exception?.InnerException?.Message ?? (t.IsCanceled ? "timed out" : "empty answer");

    /// <summary>
    /// Each early exit of cr_Load comes through here, since Loading must drop again or later Show
    /// calls would be ignored.
    /// </summary>
    void NoBanner(string why)
    {
        LastProblem = why;
        Loading = false;
        Log.Info("banner: none (" + why + ")");
    }

    public void BtnBanner()
    {
        Log.Info("OPEN " + bannerAppURL);
        UrlOpener.Open(bannerAppURL);
        canvasBanner?.SetActive(false);
    }

    /// <summary>Lines split at CR or LF, empty ones skipped; fields split at ";" or ",".</summary>
    public static List<CrossGame> Parse(string text)
    {
        var list = new List<CrossGame>();
        foreach (var line in text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split([';', ',']);
            if (f.Length < 2) continue; // a line without an identifier promotes nothing
            list.Add(new CrossGame { img = f[0].Trim(), bundle = f[1].Trim(), iosId = f.Length > 2 ? f[2].Trim() : "" });
            if (list.Count >= BannerDownloader.MaxGames) break;
        }
        return list;
    }
}

/// <summary>The banner's two downloads, with a timeout and size caps; the picture decoded and checked.</summary>
public sealed class BannerDownloader
{
    public const int MaxListBytes = 64 * 1024;
    public const int MaxPictureBytes = 2 * 1024 * 1024;
    public const int MaxSide = 2048;
    public const int MaxGames = 500;

    /// <summary>
    /// Read at the start of each Fetch; it covers connecting, headers and body together, so list
    /// and picture each get the full span.
    /// </summary>
    public TimeSpan Timeout = TimeSpan.FromSeconds(10);

    static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan, // each request carries its own deadline
    };

    public System.Threading.Tasks.Task<string> Text(string address) => System.Threading.Tasks.Task.Run(async () =>
    {
        var bytes = await Fetch(address, MaxListBytes);
        return Encoding.UTF8.GetString(bytes);
    });

    public System.Threading.Tasks.Task<UiPicture> Picture(string address) => System.Threading.Tasks.Task.Run(async () =>
    {
        var bytes = await Fetch(address, MaxPictureBytes);
        // The size is read from the header before decoding, because a small file can declare huge
        // sides. At the 2048x2048 limit the four-byte pixels take 16 MiB.
        var info = ImageInfo.FromStream(new MemoryStream(bytes)) ?? throw new InvalidDataException("not a picture");
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide)
            throw new InvalidDataException($"picture of {info.Width}x{info.Height} is larger than {MaxSide}x{MaxSide}");
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        if (image.Width != info.Width || image.Height != info.Height) throw new InvalidDataException("picture size changed while decoding");
        return new UiPicture(image.Width, image.Height, image.Data);
    });

    /// <summary>
    /// Returns the whole body or throws; the exception ends up in the caller's task, where Why
    /// turns it into the logged reason.
    /// </summary>
    async System.Threading.Tasks.Task<byte[]> Fetch(string address, int cap)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new InvalidDataException("not a web address");
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            // Returning at the headers lets the status and length checks refuse an answer before
            // its body is read.
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            if (!response.IsSuccessStatusCode) throw new InvalidDataException($"server answered {(int)response.StatusCode}");
            // A missing length is null and compares as false, so such an answer passes here and is
            // held to the cap by the count in the loop.
            if (response.Content.Headers.ContentLength > cap) throw new InvalidDataException($"answer larger than {cap} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, cts.Token)) > 0)
            {
                // Checked before writing, so the buffer never grows past the cap; a body of
                // exactly cap bytes is accepted.
                if (buffer.Length + n > cap) throw new InvalidDataException($"answer larger than {cap} bytes");
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            // Turning the cancellation into an exception of its own makes the task faulted rather
            // than cancelled, so this message reaches LastProblem.
            throw new TimeoutException($"no full answer within {Timeout.TotalSeconds:0} s");
        }
    }
}
