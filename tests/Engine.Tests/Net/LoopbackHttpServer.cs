using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BrickVolley.Engine.Tests;

/// <summary>A request as the loopback server received it.</summary>
internal sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A bare HTTP/1.1 server on 127.0.0.1 and a free port, one request per connection. The handler writes the
/// raw response, so a test can stall, lie about the length or stream without end.
/// </summary>
internal sealed class LoopbackHttpServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<ReceivedRequest, Stream, CancellationToken, Task> _handler;
    private readonly Task _acceptLoop;

    /// <summary>
    /// Filled by connection tasks while the test may be reading, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <param name="port">A given port (a collector coming back where it was); 0: a free one.</param>
    public LoopbackHttpServer(Func<ReceivedRequest, Stream, CancellationToken, Task> handler, int port = 0)
    {
        _handler = handler;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        _acceptLoop = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>A loopback port with nothing listening on it (taken and released at once).</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static async Task Respond(Stream stream, int status, string reason, byte[] body, params (string Name, string Value)[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\n");
        foreach (var (name, value) in headers) head.Append(name).Append(": ").Append(value).Append("\r\n");
        // The length is taken from the body, and closing is announced because a connection serves
        // only one request.
        head.Append("Content-Length: ").Append(body.Length).Append("\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw. That is the
            // normal way out, so the loop returns quietly and DisposeAsync can await it.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a handler that stalls does not hold up the next connection.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream, _stop.Token);
                // Recorded before the handler runs, so the request is visible even if the response
                // is cut short.
                Requests.Enqueue(request);
                await _handler(request, stream, _stop.Token);
            }
            catch (Exception)
            {
                // The client gave up (timeout, size limit) or the server is stopping.
            }
        }
    }

    private static async Task<ReceivedRequest> ReadRequest(Stream stream, CancellationToken cancel)
    {
        var head = new List<byte>();
        // Reading one byte at a time stops exactly at the blank line, leaving the body's first
        // bytes in the stream for the read below.
        var one = new byte[1];
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            // A read of 0 means the client closed before finishing its headers; without this the
            // loop would never end.
            if (await stream.ReadAsync(one, cancel) == 0) throw new EndOfStreamException();
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length the body is taken as empty, as for a plain GET.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, cancel);
        return new ReceivedRequest(first[0], first[1], headers, body);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        // The loop reads the token source, so it must have finished before the source is disposed.
        await _acceptLoop;
        _stop.Dispose();
    }
}
