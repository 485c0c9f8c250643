/*
 * Tests the clock text that shows local or network time, against a small time server on the
 * loopback address. A test sets the server's Answer or reply port, builds a clock, then calls
 * Await, which steps frames on real time until the text changes. The server runs on a pool thread
 * beside the game, so its behaviour must be set before the clock sends its request. NetworkTime's
 * settings are static: the constructor points them at the server and Dispose resets them.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using HL.Utils;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game.Tests.Rewards;

/// <summary>A one-socket SNTP server on 127.0.0.1 that answers each request as told.</summary>
sealed class LoopbackSntp : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Address then reads back.
    /// </summary>
    readonly UdpClient udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    /// <summary>
    /// A second socket with a port of its own, used only to send a reply from somewhere the request
    /// did not go.
    /// </summary>
    readonly UdpClient other = new(new IPEndPoint(IPAddress.Loopback, 0));
    public Func<byte[], byte[]> Answer = Good;
    public bool FromOtherPort;
    public static readonly DateTime Time = new(2026, 12, 25, 16, 0, 0, DateTimeKind.Utc);
    public string Address => "127.0.0.1:" + ((IPEndPoint)udp.Client.LocalEndPoint!).Port;

    /// <summary>
    /// The task is not awaited: it serves until Dispose closes the sockets.
    /// </summary>
    public LoopbackSntp() => _ = System.Threading.Tasks.Task.Run(Serve);

    async System.Threading.Tasks.Task Serve()
    {
        // Disposing the socket makes the pending receive throw, and the empty catch turns that
        // into a quiet end of the loop. An Answer that throws ends it as well, and later requests
        // then get no reply.
        try
        {
            while (true)
            {
                var got = await udp.ReceiveAsync();
                var reply = Answer(got.Buffer);
                await (FromOtherPort ? other : udp).SendAsync(reply, got.RemoteEndPoint);
            }
        }
        catch { }
    }

    public static byte[] Good(byte[] request)
    {
        var r = new byte[48];
        r[0] = 0x24; // version 4, server
        r[1] = 2;
        // Echoes the request's transmit timestamp (bytes 40 to 47) as the reply's originate
        // timestamp (bytes 24 to 31). That is how a client tells the answer to its own request
        // from another.
        request.AsSpan(40, 8).CopyTo(r.AsSpan(24));
        BinaryPrimitives.WriteUInt64BigEndian(r.AsSpan(40), NetworkTime.ToNtp(Time));
        return r;
    }

    public void Dispose()
    {
        udp.Dispose();
        other.Dispose();
    }
}

/// <summary>
/// Test classes in one xUnit collection do not run at the same time, which matters here because the
/// NetworkTime settings are shared statics.
/// </summary>
[Collection(WallClockTests.Name)]
public class NetworkTimeTests : GameTest
{
    readonly LoopbackSntp server = new();

    public NetworkTimeTests()
    {
        NetworkTime.Server = server.Address;
        // One second keeps the tests without an answer short, yet is ample for a reply over
        // loopback.
        NetworkTime.Timeout = TimeSpan.FromSeconds(1);
    }

    public override void Dispose()
    {
        NetworkTime.Reset();
        server.Dispose();
        base.Dispose();
    }

    UTimeText Clock(UTimeText.TypeTime type, RunType run = RunType.OnStart, float every = 1f)
    {
        var o = new SceneObject("Clock");
        // The object stays inactive until the mode, run type and period are set, so the clock
        // starts with them and not with its defaults.
        o.SetActive(false);
        o.AddComponent<UiRect>();
        o.AddComponent<UiText>();
        var c = o.AddComponent<UTimeText>();
        c.currentType = type;
        c.Run = run;
        c.RunFrequency = every;
        o.SetActive(true);
        return c;
    }

    // Frames on real time until the text settles (the network answers off the game thread).
    string Await(UTimeText c, Func<string, bool> done, double seconds = 3)
    {
        // Gives up after the given seconds and returns whatever text is there, so the caller's
        // assertion shows what was really displayed.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Step();
        while (!done(c.TimeText?.Text ?? "") && watch.Elapsed.TotalSeconds < seconds)
        {
            Step();
            Thread.Sleep(5);
        }
        return c.TimeText?.Text ?? "";
    }

    [Fact]
    public void A_good_reply_shows_the_network_time_in_each_mode()
    {
        var c = Clock(UTimeText.TypeTime.internet);
        Assert.Equal("Network time (UTC+0) = 2026-12-25 16:00:00", Await(c, t => t.Length > 0));
        var all = Clock(UTimeText.TypeTime.all);
        Assert.Equal($"Network time (UTC+0) = 2026-12-25 16:00:00\nTo local time = {UTimeText.Stamp(LoopbackSntp.Time.ToLocalTime())}", Await(all, t => t.Length > 0));
        // The connection result is logged apart from the text, so it gets a wait of its own with a
        // condition that looks at the log.
        Await(all, _ => log.Any(l => l.StartsWith("Connection: ", StringComparison.Ordinal)));
        Assert.Contains("Connection: False", log); // no connection check address is set
        var local = Clock(UTimeText.TypeTime.local);
        Step();
        Assert.Matches(@"^Local time = \d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", local.TimeText!.Text);
    }

    // What the player reads (the English table's), not the key: a key shown raw is a fault.
    const string BadAnswer = "The time server's answer is not valid";

    /// <summary>
    /// Each case spoils one thing in a good reply: 0x23 is mode 3, a client's; the slice is 8 bytes
    /// short of 48; stratum 0 marks a refusal; and flipping one bit of byte 30 breaks the echoed
    /// timestamp.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadReplies() => new()
    {
        { "wrong mode", r => { var a = LoopbackSntp.Good(r); a[0] = 0x23; return a; }, BadAnswer },
        { "zero timestamp", r => { var a = LoopbackSntp.Good(r); a.AsSpan(40).Clear(); return a; }, BadAnswer },
        { "short packet", r => LoopbackSntp.Good(r)[..40], BadAnswer },
        { "kiss of death", r => { var a = LoopbackSntp.Good(r); a[1] = 0; return a; }, BadAnswer },
        { "answers another request", r => { var a = LoopbackSntp.Good(r); a[30] ^= 1; return a; }, BadAnswer },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_bad_reply_shows_the_error_text(string what, Func<byte[], byte[]> answer, string error)
    {
        _ = what;
        server.Answer = answer;
        var c = Clock(UTimeText.TypeTime.internet);
        Assert.Equal(error, Await(c, t => t.Length > 0));
    }

    [Fact]
    public void A_reply_from_another_port_is_ignored_until_the_timeout()
    {
        server.FromOtherPort = true;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var c = Clock(UTimeText.TypeTime.internet);
        Assert.Equal("No answer from the time server", Await(c, t => t.Length > 0));
        // The lower bound proves that the stray reply did not end the wait early; the upper one
        // leaves slack over the 1 s timeout but stays below Await's 3 s limit.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.8, 2.5);
    }

    [Fact]
    public void Without_a_server_the_network_modes_say_so_and_the_check_is_false()
    {
        // Undoes the constructor's server address, so the clock finds none set.
        NetworkTime.Reset();
        var c = Clock(UTimeText.TypeTime.all);
        Assert.Equal("No time server set", Await(c, t => t.Length > 0));
        Assert.Contains("Connection: False", log);
    }

    [Fact]
    public void The_connection_check_connects_with_a_timeout()
    {
        // Nothing accepts the connection: the system completes it from the listener's backlog, and
        // that is enough for the check.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        NetworkTime.ConnectionCheck = "127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
        var c = Clock(UTimeText.TypeTime.all);
        Await(c, _ => log.Any(l => l.StartsWith("Connection: ", StringComparison.Ordinal)));
        Assert.Contains("Connection: True", log);
    }

    [Fact]
    public void A_periodic_clock_refreshes_every_period()
    {
        var c = Clock(UTimeText.TypeTime.local, RunType.Periodically, every: 0.5f);
        Step();
        // Overwrites the text, so only a refresh after the 0.5 s period can bring the time back.
        c.TimeText!.Text = "stale";
        Seconds(0.6f);
        Assert.StartsWith("Local time = ", c.TimeText.Text);
        int answers = 0;
        c.currentType = UTimeText.TypeTime.internet;
        for (int i = 0; i < 3; i++)
        {
            // The text is blanked in each round, so an earlier answer cannot be counted twice.
            c.TimeText.Text = "";
            Seconds(0.5f);
            if (Await(c, t => t.Length > 0).StartsWith("Network time", StringComparison.Ordinal)) answers++;
        }
        Assert.Equal(3, answers);
    }
}
