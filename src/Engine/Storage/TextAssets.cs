namespace BrickVolley.Engine;

/// <summary>
/// Loads text assets (levels, starting ball counts) by name from a list of folders: the <c>--assets DIR</c>
/// folder first when given, then <c>data/</c> next to the binaries. In each folder the file is the name as it
/// stands or the name with <c>.txt</c>. Names are checked before use: the level number in a name can come
/// from outside, so a name must not reach outside the folders.
/// </summary>
public sealed class TextAssets
{
    /// <summary>The command-line option that names an extra assets folder searched first.</summary>
    public const string Option = "--assets";

    /// <summary>Name of the built-in assets folder next to the binaries.</summary>
    public const string BuiltInFolderName = "data";

    private readonly string[] _roots;

    /// <summary>The folders searched, in order.</summary>
    public IReadOnlyList<string> Roots => _roots;

    /// <summary>
    /// Searches <paramref name="assetsFolder"/> (when given) and then <paramref name="builtInFolder"/>, which
    /// defaults to <c>data/</c> under <see cref="AppContext.BaseDirectory"/>.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The given <paramref name="assetsFolder"/> does not exist.</exception>
    public TextAssets(string? assetsFolder = null, string? builtInFolder = null)
    {
        var roots = new List<string>(2);
        if (!string.IsNullOrWhiteSpace(assetsFolder))
        {
            var full = Path.GetFullPath(assetsFolder);
            if (!Directory.Exists(full))
                throw new DirectoryNotFoundException($"The {Option} folder '{full}' does not exist.");
            roots.Add(full);
        }
        roots.Add(Path.GetFullPath(builtInFolder ?? Path.Combine(AppContext.BaseDirectory, BuiltInFolderName)));
        _roots = roots.ToArray();
    }

    /// <summary>The text of asset <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">The name is empty or could reach outside the asset folders.</exception>
    /// <exception cref="FileNotFoundException">No folder holds the asset; the message names the folders searched.</exception>
    public string Load(string name)
    {
        var problem = CheckName(name);
        if (problem is not null) throw new ArgumentException(problem, nameof(name));
        if (TryRead(name, out var text)) return text;
        throw new FileNotFoundException(
            $"Text asset '{name}' not found in {DescribeRoots()} (looked for '{name}' and '{name}.txt').", name);
    }

    /// <summary>Loads asset <paramref name="name"/> when it exists and the name is acceptable.</summary>
    /// <returns>False when the name is not acceptable or no folder holds the asset.</returns>
    public bool TryLoad(string name, out string text)
    {
        if (CheckName(name) is null && TryRead(name, out text)) return true;
        text = string.Empty;
        return false;
    }

    /// <summary>True when <paramref name="name"/> is acceptable and some folder holds the asset.</summary>
    public bool Exists(string name)
    {
        if (CheckName(name) is not null) return false;
        foreach (var root in _roots)
            if (File.Exists(Path.Combine(root, name)) || File.Exists(Path.Combine(root, name + ".txt"))) return true;
        return false;
    }

    private bool TryRead(string name, out string text)
    {
        foreach (var root in _roots)
        {
            foreach (var file in (ReadOnlySpan<string>)[Path.Combine(root, name), Path.Combine(root, name + ".txt")])
            {
                if (!File.Exists(file)) continue;
                text = File.ReadAllText(file);
                return true;
            }
        }
        text = string.Empty;
        return false;
    }

    private string DescribeRoots()
    {
        var parts = new string[_roots.Length];
        for (var i = 0; i < _roots.Length; i++)
            parts[i] = i == 0 && _roots.Length > 1 ? $"{Option} '{_roots[i]}'" : $"{BuiltInFolderName}/ '{_roots[i]}'";
        return string.Join(" or ", parts);
    }

    /// <summary>Why <paramref name="name"/> cannot be an asset name, or null when it can.</summary>
    internal static string? CheckName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "A text asset name must not be empty.";
        // Both separators everywhere: a name valid on one system must not escape on another.
        if (name.Contains('/') || name.Contains('\\') || name.Contains(':') || name.Contains('\0'))
            return $"Text asset name '{name}' must be a plain name, without path separators.";
        if (name.Contains("..", StringComparison.Ordinal) || name == ".")
            return $"Text asset name '{name}' must not contain '..'.";
        if (Path.IsPathRooted(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            return $"Text asset name '{name}' is not a valid file name.";
        return null;
    }
}
