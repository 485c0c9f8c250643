using System.Buffers.Binary;
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Tallgrass.Engine;

namespace HL.Utils;

/// <summary>
/// Network time: a small SNTP client (one request, one checked reply) and a connection check (a short TCP
/// connect). Both run off the game thread and answer through a callback on the game thread. Nothing is
/// reached unless a server is set.
/// </summary>
public static class NetworkTime
{
    // The failures' texts, by their keys in the string tables.
    public const string NoServer = "clock.noServer";
    public const string NoAnswer = "clock.noAnswer";
    public const string BadAnswer = "clock.badAnswer";
    public const int DefaultPort = 123;

    /// <summary>Host or host:port of the SNTP server; empty = none.</summary>
    public static string Server { get => Tallgrass.Game.GameSession.Current.Host.TimeServer; set => Tallgrass.Game.GameSession.Current.Host.TimeServer = value; }
    /// <summary>Host:port the connection check connects to; empty = no check (False).</summary>
    public static string ConnectionCheck { get => Tallgrass.Game.GameSession.Current.Host.ConnectionCheck; set => Tallgrass.Game.GameSession.Current.Host.ConnectionCheck = value; }
    public static TimeSpan Timeout { get => Tallgrass.Game.GameSession.Current.Host.NetworkTimeout; set => Tallgrass.Game.GameSession.Current.Host.NetworkTimeout = value; }

    static readonly DateTime Era = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static void Reset()
    {
        Server = ConnectionCheck = "";
        Timeout = TimeSpan.FromSeconds(3);
    }

    /// <summary>Gets the UTC time; <paramref name="callback"/> is called once, on the game thread, by a routine of <paramref name="owner"/>.</summary>
    public static void GetUtcTimeAsync(Component owner, Action<bool, string, DateTime> callback)
    {
        if (string.IsNullOrWhiteSpace(Server)) { callback(false, NoServer, default); return; }
        var task = QueryAsync(Server, Timeout);
        owner.StartRoutine(cr_Answer(task, t =>
        {
            if (t.IsCompletedSuccessfully) callback(true, "", t.Result);
            else callback(false, t.Exception?.InnerException is InvalidDataException ? BadAnswer : NoAnswer, default);
        }));
    }

    public static void HasConnection(Component owner, Action<bool> callback)
    {
        if (string.IsNullOrWhiteSpace(ConnectionCheck)) { callback(false); return; }
        var task = ConnectAsync(ConnectionCheck, Timeout);
        owner.StartRoutine(cr_Answer(task, t => callback(t.IsCompletedSuccessfully && t.Result)));
    }

    static IEnumerator cr_Answer<T>(System.Threading.Tasks.Task<T> task, Action<System.Threading.Tasks.Task<T>> answer)
    {
        while (!task.IsCompleted) yield return null;
        answer(task);
    }

    static bool TrySplit(string address, out string host, out int port)
    {
        host = address;
        port = DefaultPort;
        int colon = address.LastIndexOf(':');
        if (colon > 0 && address.IndexOf(':') == colon)
        {
            host = address[..colon];
            if (!int.TryParse(address[(colon + 1)..], out port) || port is < 1 or > 65535) return false;
        }
        return host.Length > 0;
    }

    static async System.Threading.Tasks.Task<IPEndPoint> Resolve(string address, CancellationToken token)
    {
        if (!TrySplit(address, out var host, out int port)) throw new ArgumentException("not a host or host:port");
        if (IPAddress.TryParse(host, out var ip)) return new IPEndPoint(ip, port);
        var all = await Dns.GetHostAddressesAsync(host, token);
        var first = all.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? all.FirstOrDefault()
            ?? throw new SocketException((int)SocketError.HostNotFound);
        return new IPEndPoint(first, port);
    }

    /// <summary>One SNTP exchange (RFC 4330): a client request, a reply checked field by field.</summary>
    public static System.Threading.Tasks.Task<DateTime> QueryAsync(string address, TimeSpan timeout) => System.Threading.Tasks.Task.Run(async () =>
    {
        using var cts = new CancellationTokenSource(timeout);
        var server = await Resolve(address, cts.Token);
        using var socket = new Socket(server.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(server.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0));
        var request = new byte[48];
        request[0] = 0x23; // no leap warning, version 4, client
        ulong sent = ToNtp(DateTime.UtcNow);
        BinaryPrimitives.WriteUInt64BigEndian(request.AsSpan(40), sent);
        await socket.SendToAsync(request, SocketFlags.None, server, cts.Token);
        var buffer = new byte[512];
        while (true)
        {
            var got = await socket.ReceiveFromAsync(buffer, SocketFlags.None, new IPEndPoint(server.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0), cts.Token);
            // Only the server we asked, from the port we asked, may answer; anything else is ignored.
            if (!got.RemoteEndPoint.Equals(server)) continue;
            return Read(buffer.AsSpan(0, got.ReceivedBytes), sent);
        }
    });

    /// <summary>Checks a reply and gives the server's time.</summary>
    public static DateTime Read(ReadOnlySpan<byte> reply, ulong sent)
    {
        if (reply.Length < 48) throw new InvalidDataException("short reply");
        int leap = reply[0] >> 6, version = (reply[0] >> 3) & 7, mode = reply[0] & 7;
        if (mode != 4) throw new InvalidDataException($"mode {mode} is not a server reply");
        if (version is < 1 or > 4) throw new InvalidDataException($"version {version}");
        if (leap == 3) throw new InvalidDataException("the server's clock is not synchronised");
        int stratum = reply[1];
        if (stratum is 0 or > 15) throw new InvalidDataException($"stratum {stratum}");
        ulong originate = BinaryPrimitives.ReadUInt64BigEndian(reply[24..]);
        if (originate != sent) throw new InvalidDataException("reply to another request");
        ulong transmit = BinaryPrimitives.ReadUInt64BigEndian(reply[40..]);
        if (transmit == 0) throw new InvalidDataException("zero timestamp");
        return FromNtp(transmit);
    }

    public static ulong ToNtp(DateTime utc)
    {
        var span = utc - Era;
        ulong seconds = (ulong)span.Ticks / TimeSpan.TicksPerSecond;
        ulong fraction = ((ulong)span.Ticks % TimeSpan.TicksPerSecond) * 0x1_0000_0000UL / TimeSpan.TicksPerSecond;
        return (seconds << 32) | fraction;
    }

    public static DateTime FromNtp(ulong ntp)
    {
        ulong seconds = ntp >> 32, fraction = ntp & 0xFFFF_FFFF;
        // Era 1 (from 2036) starts again at 0: a small seconds count means after 2036.
        var era = seconds < 0x8000_0000UL ? Era.AddSeconds(4294967296d) : Era;
        return era.AddTicks((long)seconds * TimeSpan.TicksPerSecond + (long)(fraction * TimeSpan.TicksPerSecond >> 32));
    }

    static System.Threading.Tasks.Task<bool> ConnectAsync(string address, TimeSpan timeout) => System.Threading.Tasks.Task.Run(async () =>
    {
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            var target = await Resolve(address, cts.Token);
            using var socket = new Socket(target.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(target, cts.Token);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            return false;
        }
    });
}
