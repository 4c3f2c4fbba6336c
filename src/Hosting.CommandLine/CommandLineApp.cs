using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;

namespace BrickVolley.Hosting;

/// <summary>
/// How the game's programs read their command lines (on System.CommandLine): a wrong line prints one line naming
/// the problem and a pointer to <c>--help</c> on standard error and exits <see cref="BadArguments"/>; numbers are
/// read the same in every culture.
/// </summary>
public static class CommandLineApp
{
    /// <summary>Exit code of a command line that could not be read.</summary>
    public const int BadArguments = 2;

    /// <summary>
    /// Parses <paramref name="args"/> against <paramref name="root"/>. Arguments are taken as written: an
    /// argument starting with <c>@</c> is not read as a response file.
    /// </summary>
    public static ParseResult Parse(RootCommand root, IReadOnlyList<string> args) =>
        root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

    /// <summary>
    /// The first problem of a parse, as one line; null when the line is good. A bad value is told before a rule
    /// about the whole line (such as "give --out or --report"), since mending the value may mend the line too.
    /// </summary>
    public static string? FirstError(ParseResult result)
    {
        if (result.Errors.Count == 0) return null;
        foreach (var e in result.Errors)
            if (e.SymbolResult is not CommandResult) return e.Message;
        return result.Errors[0].Message;
    }

    /// <summary>
    /// Parses and runs the chosen command's action. Help goes to <paramref name="output"/>; a wrong line gives one
    /// line and a hint on <paramref name="error"/> and returns <see cref="BadArguments"/>. Exceptions of the action
    /// are the program's to handle.
    /// </summary>
    public static int Run(RootCommand root, IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        var result = Parse(root, args);
        if (FirstError(result) is string problem)
        {
            string name = root.HelpName ?? root.Name;
            error.WriteLine($"{name}: {problem}");
            error.WriteLine($"See '{name} --help'.");
            return BadArguments;
        }
        return result.Invoke(new InvocationConfiguration
        {
            Output = output,
            Error = error,
            EnableDefaultExceptionHandler = false,
            ProcessTerminationTimeout = null,
        });
    }

    /// <summary>
    /// An option with one value, read by <paramref name="read"/>: it gives the value, or the refusal (one line
    /// naming the problem) that makes the line wrong.
    /// </summary>
    public static Option<T> Checked<T>(string name, string helpName, string description, Func<string, (T Value, string? Refusal)> read) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                var (value, refusal) = read(r.Tokens.Count > 0 ? r.Tokens[0].Value : "");
                if (refusal is not null) r.AddError(refusal);
                return value;
            },
        };

    /// <summary>
    /// An option holding a number written in the invariant culture (<c>2.5</c>, never <c>2,5</c>). A value that is
    /// not a number, or that <paramref name="accept"/> refuses, is refused with
    /// "<paramref name="name"/> takes <paramref name="expected"/>, not 'VALUE'."
    /// </summary>
    public static Option<T> Number<T>(string name, string expected, string helpName, string description, Func<T, bool>? accept = null)
        where T : struct, INumber<T> =>
        Checked<T>(name, helpName, description, text => TryNumber(text, accept, out T v) ? (v, null) : (default, Refusal(name, expected, text)));

    /// <summary>As <see cref="Number{T}"/>, for an option that may be left out (null then).</summary>
    public static Option<T?> OptionalNumber<T>(string name, string expected, string helpName, string description, Func<T, bool>? accept = null)
        where T : struct, INumber<T> =>
        Checked<T?>(name, helpName, description, text => TryNumber(text, accept, out T v) ? (v, null) : (null, Refusal(name, expected, text)));

    /// <summary>As <see cref="Number{T}"/>, for an option given once per value (<c>--aim 80 --aim 100</c>).</summary>
    public static Option<List<T>> Numbers<T>(string name, string expected, string helpName, string description, Func<T, bool>? accept = null)
        where T : struct, INumber<T> =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                var list = new List<T>(r.Tokens.Count);
                foreach (var token in r.Tokens)
                {
                    if (!TryNumber(token.Value, accept, out T v))
                    {
                        r.AddError(Refusal(name, expected, token.Value));
                        return list;
                    }
                    list.Add(v);
                }
                return list;
            },
            DefaultValueFactory = _ => [],
        };

    /// <summary>
    /// An option naming a folder that must exist: otherwise one line saying that it is not named, is a file, or
    /// does not exist ("<paramref name="name"/>: folder 'DIR' does not exist.").
    /// </summary>
    public static Option<string?> ExistingFolder(string name, string description) =>
        Checked<string?>(name, "DIR", description, text => (text, FolderProblem(name, text)));

    /// <summary>Why <paramref name="text"/> cannot be the folder <paramref name="name"/> names, or null.</summary>
    public static string? FolderProblem(string name, string text) =>
        string.IsNullOrWhiteSpace(text) ? $"{name} needs a folder, e.g. {name} ./levels."
        : Directory.Exists(text) ? null
        : File.Exists(text) ? $"{name}: '{text}' is a file, not a folder."
        : $"{name}: folder '{text}' does not exist.";

    static bool TryNumber<T>(string text, Func<T, bool>? accept, out T value) where T : struct, INumber<T>
    {
        var style = typeof(T) == typeof(float) || typeof(T) == typeof(double) ? NumberStyles.Float : NumberStyles.Integer;
        return T.TryParse(text, style, CultureInfo.InvariantCulture, out value) && (accept is null || accept(value));
    }

    static string Refusal(string name, string expected, string text) => $"{name} takes {expected}, not '{text}'.";
}
