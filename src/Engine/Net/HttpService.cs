using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace BrickVolley.Engine;

/// <summary>
/// Plain HTTP for the game's outside services, over one <see cref="HttpClient"/>. Every call returns a task
/// that completes with an <see cref="HttpResult"/> and never faults: bad URLs, refused connections, timeouts,
/// oversized responses and error statuses all become a result with <see cref="HttpResult.Ok"/> false.
/// Only http and https URLs are accepted. The task may complete on any thread; a timed sequence on the main
/// thread waits on it, or hands the result over through <see cref="MainThreadQueue"/>.
/// </summary>
public sealed class HttpService : IDisposable
{
    /// <summary>Time allowed for a whole request, body included, unless the caller gives another.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Largest response body read unless the caller gives another limit.</summary>
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    private readonly HttpClient _client;

    /// <summary>Creates the service with its own connection pool.</summary>
    public HttpService()
        : this(new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            // Pick up DNS changes on a long-running game.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
    {
    }

    private HttpService(HttpMessageHandler handler)
    {
        // Timeouts are per request (below), so the client's own is off.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>GETs <paramref name="url"/>.</summary>
    /// <param name="url">An absolute http or https URL.</param>
    /// <param name="timeout">Time for the whole request; <see cref="DefaultTimeout"/> when null.</param>
    /// <param name="maxBytes">Largest body accepted; <see cref="DefaultMaxBytes"/> when null.</param>
    /// <param name="cancel">Cancels the request; the result then says so.</param>
    public Task<HttpResult> GetAsync(string url, TimeSpan? timeout = null, int? maxBytes = null, CancellationToken cancel = default) =>
        SendAsync(HttpMethod.Get, url, null, timeout, maxBytes, cancel);

    /// <summary>POSTs <paramref name="fields"/> to <paramref name="url"/> as <c>application/x-www-form-urlencoded</c> (UTF-8).</summary>
    /// <param name="url">An absolute http or https URL.</param>
    /// <param name="fields">Form fields in the order sent; names may repeat.</param>
    /// <param name="timeout">Time for the whole request; <see cref="DefaultTimeout"/> when null.</param>
    /// <param name="maxBytes">Largest body accepted; <see cref="DefaultMaxBytes"/> when null.</param>
    /// <param name="cancel">Cancels the request; the result then says so.</param>
    public Task<HttpResult> PostFormAsync(string url, IEnumerable<KeyValuePair<string, string>> fields,
        TimeSpan? timeout = null, int? maxBytes = null, CancellationToken cancel = default)
    {
        if (fields is null) return Task.FromResult(HttpResult.Failure("No form fields were given (null)."));
        return SendAsync(HttpMethod.Post, url, fields, timeout, maxBytes, cancel);
    }

    /// <summary>Closes the connection pool; requests still running fail.</summary>
    public void Dispose() => _client.Dispose();

    private async Task<HttpResult> SendAsync(HttpMethod method, string url, IEnumerable<KeyValuePair<string, string>>? fields,
        TimeSpan? timeout, int? maxBytes, CancellationToken cancel)
    {
        if (!TryParseUrl(url, out var uri, out var urlProblem)) return HttpResult.Failure(urlProblem);
        var limit = maxBytes ?? DefaultMaxBytes;
        var time = timeout ?? DefaultTimeout;
        if (limit < 0) return HttpResult.Failure($"The response size limit must not be negative (was {limit}).");
        if (time <= TimeSpan.Zero && time != Timeout.InfiniteTimeSpan)
            return HttpResult.Failure($"The timeout must be positive (was {time}).");

        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(time);
        try
        {
            using var request = new HttpRequestMessage(method, uri);
            if (fields is not null) request.Content = new FormUrlEncodedContent(fields);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token)
                .ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var headers = CollectHeaders(response);

            var announced = response.Content.Headers.ContentLength;
            if (announced > limit)
                return HttpResult.Response(status, headers, [],
                    $"The response is {announced} bytes, over the limit of {limit} bytes.", null);

            var body = await ReadLimitedAsync(response.Content, limit, timer.Token).ConfigureAwait(false);
            if (body is null)
                return HttpResult.Response(status, headers, [], $"The response is over the limit of {limit} bytes.", null);

            var encoding = EncodingOf(response.Content.Headers.ContentType);
            var error = response.IsSuccessStatusCode ? null : $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
            return HttpResult.Response(status, headers, body, error, encoding);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return HttpResult.Failure($"The request to {Describe(uri)} was cancelled.");
        }
        catch (OperationCanceledException)
        {
            return HttpResult.Failure($"The request to {Describe(uri)} timed out after {time.TotalSeconds:0.###} s.");
        }
        catch (HttpRequestException ex)
        {
            return HttpResult.Failure($"The request to {Describe(uri)} failed: {ex.Message}");
        }
        catch (Exception ex)
        {
            // Never let a request fault the caller's task: a game waiting on it would stop its sequence.
            return HttpResult.Failure($"The request to {Describe(uri)} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private static bool TryParseUrl(string? url, out Uri uri, out string problem)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            problem = "No URL was given.";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            problem = "The URL is not an absolute http or https URL.";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            problem = $"Only http and https URLs are allowed, not '{parsed.Scheme}'.";
            return false;
        }
        uri = parsed;
        problem = string.Empty;
        return true;
    }

    // Host and path only: a query string may carry identifiers that do not belong in a log.
    private static string Describe(Uri uri) => uri.GetLeftPart(UriPartial.Path);

    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, int limit, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0) return body.ToArray();
            // Stop as soon as the limit is passed rather than read an endless body.
            if (body.Length + read > limit) return null;
            body.Write(buffer, 0, read);
        }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        Add(response.Content.Headers);
        return headers;

        void Add(HttpHeaders from)
        {
            foreach (var (name, values) in from.NonValidated)
            {
                var joined = string.Join(", ", values);
                headers[name] = headers.TryGetValue(name, out var old) ? old + ", " + joined : joined;
            }
        }
    }

    private static Encoding? EncodingOf(MediaTypeHeaderValue? type)
    {
        var charset = type?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset)) return null;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return null; }
    }
}
