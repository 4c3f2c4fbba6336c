namespace BrickVolley.Engine;

/// <summary>Checks on URLs given from outside (the command line, remote settings) before anything is built on them.</summary>
public static class Urls
{
    /// <summary>
    /// <paramref name="url"/> without a user name or password ("https://user:pw@host/" becomes "https://host/"), so
    /// a link can be logged or sent without the secret it may carry; other text unchanged.
    /// </summary>
    public static string WithoutUserInfo(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.UserInfo.Length == 0) return url;
        return new UriBuilder(u) { UserName = "", Password = "" }.Uri.AbsoluteUri;
    }

    /// <summary>
    /// True when <paramref name="value"/> is an http or https scheme and host (a port and one trailing slash allowed)
    /// and nothing else: no user, path, query or fragment that a path added to it could be bent by.
    /// </summary>
    public static bool IsSchemeAndHost(string? value)
    {
        if (string.IsNullOrWhiteSpace(value) || !Uri.TryCreate(value, UriKind.Absolute, out var u)) return false;
        return (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0
            && u.UserInfo.Length == 0 && u.AbsolutePath == "/" && u.Query.Length == 0 && u.Fragment.Length == 0;
    }
}
