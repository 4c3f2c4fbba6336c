namespace BrickVolley.Engine.Tests;

public class UrlsTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8765", true)]
    [InlineData("https://feed.example.org/", true)]
    [InlineData("http://127.0.0.1:8765/feed", false)]      // a path the caller's own path would be added to
    [InlineData("http://127.0.0.1/?next=x", false)]
    [InlineData("http://127.0.0.1/#top", false)]
    [InlineData("http://user:pw@127.0.0.1", false)]         // a secret in the URL
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("127.0.0.1:8765", false)]
    [InlineData("  ", false)]
    [InlineData(null, false)]
    public void Only_an_http_or_https_scheme_and_host_passes(string? value, bool passes) =>
        Assert.Equal(passes, Urls.IsSchemeAndHost(value));
}
