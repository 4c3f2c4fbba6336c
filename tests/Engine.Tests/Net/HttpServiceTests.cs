/*
 * Sends real requests from HttpService to a loopback server whose handler scripts the raw
 * response. The tests read the outcome from the HttpResult: failures such as a bad URL, a refused
 * connection, a timeout or an oversized body are expected as results with Ok false and an Error
 * text, not as exceptions. What the client sent is checked from the server's list of received
 * requests. Each await of a request has a time guard, so a hang fails the test.
 */
using System.Net;
using System.Text;

namespace BrickVolley.Engine.Tests;

/// <summary>Against a real server on 127.0.0.1 only; no other address is ever contacted.</summary>
public class HttpServiceTests
{
    // Only guards against a hang; none of these requests should come near it.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task A_get_returns_status_headers_and_body()
    {
        const string date = "Tue, 15 Nov 1994 08:12:31 GMT";
        var body = Encoding.UTF8.GetBytes("héllo ✓");
        await using var server = new LoopbackHttpServer((_, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", body,
            ("Date", date), ("X-Level-Pack", "spring"), ("Content-Type", "text/plain; charset=utf-8")));
        using var http = new HttpService();

        // WaitAsync throws once the guard runs out, while a failure inside the service is expected
        // to come back as a result.
        var result = await http.GetAsync(server.Url("/time?zone=utc")).WaitAsync(Guard);

        Assert.True(result.Ok, result.Error);
        Assert.Null(result.Error);
        Assert.Equal(200, result.StatusCode);
        // This lookup and the two below use other letter cases than the server sent, because
        // header names ignore case.
        Assert.Equal(date, result.Header("date"));
        Assert.Equal(date, result.Headers["DATE"]);
        Assert.Equal("spring", result.Headers["x-level-pack"]);
        Assert.Equal(body, result.Body);
        // The text holds characters that take several bytes in UTF-8, so a wrong decoding would
        // show.
        Assert.Equal("héllo ✓", result.Text);
        var request = Assert.Single(server.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal("/time?zone=utc", request.Target);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(503, "Service Unavailable")]
    public async Task An_error_status_fails_but_keeps_the_response(int status, string reason)
    {
        await using var server = new LoopbackHttpServer((_, s, _) =>
            LoopbackHttpServer.Respond(s, status, reason, Encoding.UTF8.GetBytes("try later"), ("Retry-After", "5")));
        using var http = new HttpService();

        var result = await http.GetAsync(server.Url("/config")).WaitAsync(Guard);

        Assert.False(result.Ok);
        Assert.Equal(status, result.StatusCode);
        // The error must name the status, while the body and headers stay readable for callers
        // that want the server's explanation.
        Assert.Contains(status.ToString(), result.Error);
        Assert.Equal("try later", result.Text);
        Assert.Equal("5", result.Header("retry-after"));
    }

    [Fact]
    public async Task A_form_post_arrives_encoded_field_by_field()
    {
        // A list of pairs and not a dictionary, because "player name" occurs twice and the order
        // is compared. The tricky value contains the characters that form encoding itself uses, so
        // it breaks if any of them goes out unescaped.
        KeyValuePair<string, string>[] fields =
        [
            new("player name", "Ann Lee"),
            new("tricky", "a&b=c+d%e?"),
            new("emoji", "🎯 ünïcödé"),
            new("empty", ""),
            new("player name", "repeated"),
        ];
        await using var server = new LoopbackHttpServer((_, s, _) => LoopbackHttpServer.Respond(s, 200, "OK", []));
        using var http = new HttpService();

        var result = await http.PostFormAsync(server.Url("/submit"), fields).WaitAsync(Guard);

        Assert.True(result.Ok, result.Error);
        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        var raw = Encoding.ASCII.GetString(request.Body);
        // A space must arrive as '+' or as an escape, never as itself.
        Assert.DoesNotContain(' ', raw);
        // Splitting before decoding matters: an '&' or '=' inside a value is still escaped at this
        // point, as in a%26b%3Dc, and decoding first would cut the value apart.
        var received = raw.Split('&').Select(pair => pair.Split('='))
            .Select(kv => new KeyValuePair<string, string>(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv[1])));
        Assert.Equal(fields, received);
    }

    /// <summary>
    /// Public because it is a parameter of a public test method.
    /// </summary>
    public enum Stall { BeforeHeaders, MidBody, CallerCancels }

    [Theory]
    [InlineData(Stall.BeforeHeaders)]
    [InlineData(Stall.MidBody)]
    [InlineData(Stall.CallerCancels)]
    public async Task A_stalled_server_ends_in_a_timeout_or_cancel_result(Stall stall)
    {
        await using var server = new LoopbackHttpServer(async (_, s, stop) =>
        {
            if (stall == Stall.MidBody)
            {
                // Promises 100 bytes but sends 10, so the client has its headers and is left
                // waiting inside the body.
                await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nfirst ten!"u8.ToArray(), stop);
                await s.FlushAsync(stop);
            }
            // Keeps the connection open without sending until the server is disposed and its token
            // is cancelled.
            await Task.Delay(Timeout.Infinite, stop);
        });
        using var http = new HttpService();
        using var cancel = new CancellationTokenSource();

        Task<HttpResult> request;
        if (stall == Stall.CallerCancels)
        {
            // The 20 s timeout is far longer than the 200 ms until the cancel, so only the cancel
            // can end this request in time and the error must say so.
            request = http.GetAsync(server.Url("/slow"), TimeSpan.FromSeconds(20), cancel: cancel.Token);
            cancel.CancelAfter(200);
        }
        else
        {
            request = http.GetAsync(server.Url("/slow"), TimeSpan.FromMilliseconds(300));
        }
        var result = await request.WaitAsync(Guard);

        Assert.False(result.Ok);
        Assert.Contains(stall == Stall.CallerCancels ? "cancelled" : "timed out", result.Error);
        // In the MidBody case ten bytes did arrive; a partial body must not be handed out.
        Assert.Empty(result.Body);
    }

    public enum Sending { AnnouncedTooLong, EndlessChunks, ExactlyTheLimit, OverTheDefaultLimit }

    [Theory]
    [InlineData(Sending.AnnouncedTooLong, 1000, false)]
    [InlineData(Sending.EndlessChunks, 1000, false)]
    [InlineData(Sending.ExactlyTheLimit, 1000, true)]
    [InlineData(Sending.OverTheDefaultLimit, null, false)]
    public async Task The_size_limit_stops_the_read(Sending sending, int? limit, bool ok)
    {
        await using var server = new LoopbackHttpServer(async (_, s, stop) =>
        {
            switch (sending)
            {
                case Sending.AnnouncedTooLong:
                case Sending.OverTheDefaultLimit:
                    // Announce more than the limit, send a little, then stall: only trusting the header ends it.
                    var length = sending == Sending.AnnouncedTooLong ? 10_000_000 : HttpService.DefaultMaxBytes + 1;
                    await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {length}\r\n\r\nsome"), stop);
                    await s.FlushAsync(stop);
                    await Task.Delay(Timeout.Infinite, stop);
                    break;
                case Sending.EndlessChunks:
                    await s.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"u8.ToArray(), stop);
                    // The chunk size is written in hex: 200 is 512 bytes. No total length is
                    // announced, so the client has to count, and the second chunk makes 1024, past
                    // the limit of 1000. The loop below ends only when a write throws, after the
                    // client hangs up or the server stops.
                    var chunk = Encoding.ASCII.GetBytes("200\r\n" + new string('z', 0x200) + "\r\n");
                    while (true) await s.WriteAsync(chunk, stop);
                case Sending.ExactlyTheLimit:
                    // 1000 bytes against a limit of 1000 must pass, so the limit itself is
                    // allowed.
                    await LoopbackHttpServer.Respond(s, 200, "OK", new byte[1000]);
                    break;
            }
        });
        using var http = new HttpService();

        var result = await http.GetAsync(server.Url("/big"), TimeSpan.FromSeconds(10), limit).WaitAsync(Guard);

        Assert.Equal(ok, result.Ok);
        if (ok)
        {
            Assert.Equal(1000, result.Body.Length);
        }
        else
        {
            // Tells a size stop apart from the 10 s timeout, which is how a client that kept
            // waiting on the stalled cases would fail.
            Assert.Contains("over the limit", result.Error);
            Assert.Empty(result.Body);
        }
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/levels", "'ftp'")]
    [InlineData("file:///etc/hostname", "'file'")]
    [InlineData("ws://127.0.0.1/", "'ws'")]
    [InlineData("127.0.0.1/no-scheme", "absolute")]
    [InlineData("/relative/path", "http")] // on Unix this parses as a file: URL
    [InlineData("", "No URL")]
    public async Task Anything_but_an_http_or_https_url_is_refused(string url, string reason)
    {
        using var http = new HttpService();

        var get = await http.GetAsync(url).WaitAsync(Guard);
        var post = await http.PostFormAsync(url, [new("a", "b")]).WaitAsync(Guard);

        foreach (var result in new[] { get, post })
        {
            Assert.False(result.Ok);
            // A status of 0 means no response was received. Both GET and POST must refuse the URL
            // in the same way.
            Assert.Equal(0, result.StatusCode);
            Assert.Contains(reason, result.Error);
        }
    }

    [Fact]
    public async Task A_refused_connection_is_a_failed_result()
    {
        using var http = new HttpService();

        // The port was free a moment ago and has no listener, so the connection is refused at the
        // TCP level.
        var result = await http.GetAsync($"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/x").WaitAsync(Guard);

        Assert.False(result.Ok);
        Assert.Equal(0, result.StatusCode);
        Assert.Contains("failed", result.Error);
        Assert.Empty(result.Headers);
    }
}
