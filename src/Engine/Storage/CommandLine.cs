namespace BrickVolley.Engine;

/// <summary>Reads the engine's own options (<c>--data-dir DIR</c>, <c>--assets DIR</c>) from the command line.</summary>
public static class CommandLine
{
    /// <summary>
    /// The value of <paramref name="option"/> in <paramref name="args"/>, written as <c>--name VALUE</c> or
    /// <c>--name=VALUE</c>; null when absent. The last occurrence wins.
    /// </summary>
    /// <exception cref="ArgumentException">The option is present without a value.</exception>
    public static string? ValueOf(IReadOnlyList<string> args, string option)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? value = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == option)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{option} needs a value, e.g. {option} DIR.", nameof(args));
                value = args[++i];
            }
            else if (arg.StartsWith(option + "=", StringComparison.Ordinal))
            {
                value = arg[(option.Length + 1)..];
                if (value.Length == 0)
                    throw new ArgumentException($"{option} needs a value, e.g. {option}=DIR.", nameof(args));
            }
        }
        return value;
    }
}
