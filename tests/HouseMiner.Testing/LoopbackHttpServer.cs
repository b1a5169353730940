using System.Net;
using System.Net.Sockets;
using System.Text;

namespace HouseMiner.Testing;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 and a free port, answering every request with the raw bytes set last
/// (or holding the connection open without a word), so a test can give a client any answer at all, and
/// change it between requests (a time service whose day moves on).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener;
    private volatile byte[]? response;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> held = new();

    private LoopbackHttpServer(TcpListener listener, byte[]? response)
    {
        this.listener = listener;
        this.response = response;
        _ = Task.Run(Serve);
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");

    /// <summary>The request lines received, for example "GET /api/timezone/Europe/London HTTP/1.1".</summary>
    public List<string> RequestLines { get; } = new();

    /// <summary>A server that answers with a status and a body (Content-Length set, or chunked).</summary>
    public static LoopbackHttpServer Answering(int status, string body, bool chunked = false) => Start(Raw(status, body, chunked));

    /// <summary>A server that answers like the time service, with the moment given (changed with <see cref="AnswerTime"/>).</summary>
    public static LoopbackHttpServer TimeService(DateTimeOffset moment) => Answering(200, TimeAnswer.Json(moment));

    /// <summary>From the next request on, answers with this status and body.</summary>
    public void Answer(int status, string body, bool chunked = false) => response = Raw(status, body, chunked);

    /// <summary>From the next request on, answers like the time service with this moment.</summary>
    public void AnswerTime(DateTimeOffset moment) => Answer(200, TimeAnswer.Json(moment));

    private static byte[] Raw(int status, string body, bool chunked)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} Status\r\nContent-Type: application/json\r\nConnection: close\r\n" +
                   (chunked ? "Transfer-Encoding: chunked\r\n\r\n" : $"Content-Length: {bytes.Length}\r\n\r\n");
        var answer = new MemoryStream();
        answer.Write(Encoding.ASCII.GetBytes(head));
        if (chunked)
        {
            for (var at = 0; at < bytes.Length; at += 64 * 1024)
            {
                var n = Math.Min(64 * 1024, bytes.Length - at);
                answer.Write(Encoding.ASCII.GetBytes($"{n:x}\r\n"));
                answer.Write(bytes, at, n);
                answer.Write("\r\n"u8);
            }
            answer.Write("0\r\n\r\n"u8);
        }
        else answer.Write(bytes);
        return answer.ToArray();
    }

    /// <summary>A server that accepts the connection, reads the request and never answers.</summary>
    public static LoopbackHttpServer Silent() => Start(null);

    /// <summary>An address on which nothing listens: connections are refused.</summary>
    public static Uri Refusing()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}");
    }

    private static LoopbackHttpServer Start(byte[]? response)
    {
        // Port 0 lets the system pick a free port; a rare clash with another test is retried.
        for (var attempt = 0; ; attempt++)
        {
            var listener = new TcpListener(IPAddress.Loopback, 0);
            try
            {
                listener.Start();
                return new LoopbackHttpServer(listener, response);
            }
            catch (SocketException) when (attempt < 5)
            {
                listener.Stop();
            }
        }
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = new StringBuilder();
            var buffer = new byte[4096];
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                var n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0) break;
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            lock (RequestLines) RequestLines.Add(request.ToString().Split("\r\n")[0]);
            var answer = response;
            if (answer == null)
            {
                lock (held) held.Add(client);
                return;
            }
            await stream.WriteAsync(answer, stop.Token);
            client.Client.Shutdown(SocketShutdown.Send);
            await Task.Delay(200);
        }
        catch (Exception)
        {
            // The client went away; nothing to do for a test server.
        }
        lock (held)
            if (!held.Contains(client)) client.Dispose();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held)
            foreach (var c in held) c.Dispose();
    }
}
