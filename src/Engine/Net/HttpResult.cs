using System.Text;

namespace BrickVolley.Engine;

/// <summary>
/// The outcome of an <see cref="HttpService"/> request. Never an exception: a failure is a result with
/// <see cref="Ok"/> false and the reason in <see cref="Error"/>.
/// </summary>
public sealed class HttpResult
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private readonly Encoding? _encoding;
    private string? _text;

    private HttpResult(int statusCode, IReadOnlyDictionary<string, string> headers, byte[] body, string? error, Encoding? encoding)
    {
        StatusCode = statusCode;
        Headers = headers;
        Body = body;
        Error = error;
        _encoding = encoding;
    }

    /// <summary>True when a full response with a 2xx status arrived.</summary>
    public bool Ok => Error is null;

    /// <summary>The HTTP status code, or 0 when no response arrived.</summary>
    public int StatusCode { get; }

    /// <summary>
    /// Response and content headers by name, looked up case-insensitively (<c>Headers["date"]</c>);
    /// repeated headers are joined with ", ". Empty when no response arrived.
    /// </summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The response body; empty when none was read.</summary>
    public byte[] Body { get; }

    /// <summary>The body decoded by the charset the response names, else UTF-8.</summary>
    public string Text => _text ??= (_encoding ?? Encoding.UTF8).GetString(Body);

    /// <summary>Why the request failed, or null when <see cref="Ok"/>.</summary>
    public string? Error { get; }

    /// <summary>The value of header <paramref name="name"/>, or null.</summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;

    internal static HttpResult Failure(string error) =>
        new(0, NoHeaders, [], error, null);

    internal static HttpResult Response(int status, IReadOnlyDictionary<string, string> headers, byte[] body, string? error, Encoding? encoding) =>
        new(status, headers, body, error, encoding);

    /// <inheritdoc />
    public override string ToString() => Ok ? $"HTTP {StatusCode}, {Body.Length} bytes" : $"failed: {Error}";
}
