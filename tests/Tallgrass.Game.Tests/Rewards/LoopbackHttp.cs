/*
 * Answers HTTP requests over a raw TCP socket, so that download code can be tested against exact
 * and badly behaved replies. The constructor starts listening and runs Accept on the thread pool;
 * Accept gives each connection its own Serve task, which reads one request head, looks the path up
 * in Pages and writes the reply. Serve reads Pages on pool threads, so a test fills it before a
 * client asks. Dispose cancels the token that the waits in both tasks take.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tallgrass.Game.Tests.Rewards;

/// <summary>A tiny web server on 127.0.0.1 (random port) that answers each path as told: whole, slowly, or never.</summary>
public sealed class LoopbackHttp : IDisposable
{
    public enum Mode { Whole, ByteAtATime, Never }

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    public readonly Dictionary<string, (byte[] Body, Mode Mode)> Pages = new();
    /// <summary>
    /// The system picks the number when the socket is bound, so this is a real port only after
    /// Start.
    /// </summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public LoopbackHttp()
    {
        listener.Start();
        _ = System.Threading.Tasks.Task.Run(Accept);
    }

    async System.Threading.Tasks.Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); } catch { return; }
            _ = System.Threading.Tasks.Task.Run(() => Serve(client));
        }
    }

    async System.Threading.Tasks.Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var s = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            while (!head.ToString().Contains("\r\n\r\n") && await s.ReadAsync(one, stop.Token) == 1) head.Append((char)one[0]);
            // A head that begins "GET /p.png HTTP/1.1" gives "/p.png"; an empty head throws here
            // and ends in the catch below.
            string path = head.ToString().Split(' ')[1];
            if (!Pages.TryGetValue(path, out var page)) page = ("not here"u8.ToArray(), Mode.Whole);
            if (page.Mode == Mode.Never) { await System.Threading.Tasks.Task.Delay(-1, stop.Token); return; }
            var status = Pages.ContainsKey(path) ? "200 OK" : "404 Not Found";
            var bytes = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: {page.Body.Length}\r\nConnection: close\r\n\r\n").Concat(page.Body).ToArray();
            if (page.Mode == Mode.Whole) await s.WriteAsync(bytes, stop.Token);
            else
                foreach (var b in bytes)
                {
                    // The status line and headers alone exceed 50 bytes, so at 200 ms each the
                    // reply takes over 10 s without ever going quiet for long.
                    await s.WriteAsync(new[] { b }, stop.Token);
                    await System.Threading.Tasks.Task.Delay(200, stop.Token);
                }
        }
        catch { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
