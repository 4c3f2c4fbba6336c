using System.Reflection;

namespace BrickVolley.Engine;

/// <summary>
/// The game's version, as the project sets it once for every assembly (Directory.Build.props): what
/// <c>--version</c> prints and the packages carry, for an About line to show.
/// </summary>
public static class AppVersion
{
    /// <summary>The version, e.g. "1.0.0".</summary>
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0";
}
