namespace BrickVolley.Engine;

/// <summary>
/// Loads text assets (levels, starting ball counts) by name from a list of folders: the <c>--assets DIR</c>
/// folder first when given, then <c>data/</c> next to the binaries. In each folder the file is the name as it
/// stands or the name with <c>.txt</c>. Names are checked before use: the level number in a name can come
/// from outside, so a name must not reach outside the folders. A file larger than <see cref="MaxBytes"/>, or one
/// that is not a regular file (a FIFO would hang the reader), is refused with a message naming it.
/// </summary>
public sealed class TextAssets
{
    /// <summary>The command-line option that names an extra assets folder searched first.</summary>
    public const string Option = "--assets";

    /// <summary>Name of the built-in assets folder next to the binaries.</summary>
    public const string BuiltInFolderName = "data";

    /// <summary>Largest text asset read: a level of a few thousand rows is well under it.</summary>
    public const int MaxBytes = 1024 * 1024;

    private readonly string[] _roots;

    /// <summary>The folders searched, in order.</summary>
    public IReadOnlyList<string> Roots => _roots;

    /// <summary>
    /// Searches <paramref name="assetsFolder"/> (when given) and then <paramref name="builtInFolder"/>, which
    /// defaults to <c>data/</c> under <see cref="AppContext.BaseDirectory"/>.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The given <paramref name="assetsFolder"/> does not exist or is not a folder.</exception>
    public TextAssets(string? assetsFolder = null, string? builtInFolder = null)
    {
        var roots = new List<string>(2);
        if (assetsFolder is not null)
        {
            if (string.IsNullOrWhiteSpace(assetsFolder))
                throw new DirectoryNotFoundException($"The {Option} folder must be named, e.g. {Option} ./levels.");
            var full = Path.GetFullPath(assetsFolder);
            if (File.Exists(full))
                throw new DirectoryNotFoundException($"The {Option} folder '{full}' is a file, not a folder of text assets.");
            if (!Directory.Exists(full))
                throw new DirectoryNotFoundException($"The {Option} folder '{full}' does not exist.");
            roots.Add(full);
        }
        roots.Add(Path.GetFullPath(builtInFolder ?? Path.Combine(AppContext.BaseDirectory, BuiltInFolderName)));
        _roots = roots.ToArray();
    }

    private TextAssets(string[] roots) { _roots = roots; }

    /// <summary>
    /// The assets of one level pack alone, without the built-in ones behind it: a player's pack plays its own levels
    /// and no other (a level it lacks is missing, not a shipped one).
    /// </summary>
    public static TextAssets PackOnly(string folder) => new([Path.GetFullPath(folder)]);

    /// <summary>The text of asset <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">The name is empty or could reach outside the asset folders.</exception>
    /// <exception cref="FileNotFoundException">No folder holds the asset; the message names the folders searched.</exception>
    /// <exception cref="InvalidDataException">The file is too large or not a regular file.</exception>
    public string Load(string name)
    {
        var problem = CheckName(name);
        if (problem is not null) throw new ArgumentException(problem, nameof(name));
        if (TryRead(name, out var text, out problem)) return text;
        if (problem is not null) throw new InvalidDataException(problem);
        throw new FileNotFoundException(
            $"Text asset '{name}' not found in {DescribeRoots()} (looked for '{name}' and '{name}.txt').", name);
    }

    /// <summary>Loads asset <paramref name="name"/> when it exists and the name is acceptable.</summary>
    /// <returns>False when the name is not acceptable, no folder holds the asset, or the file was refused (logged).</returns>
    public bool TryLoad(string name, out string text)
    {
        if (TryLoad(name, out text, out var problem)) return true;
        if (problem is not null) Log.Error(problem);
        return false;
    }

    /// <summary>As <see cref="TryLoad(string, out string)"/>, handing back why a file that exists was refused.</summary>
    /// <param name="name">The asset's name.</param>
    /// <param name="text">Its text, or empty.</param>
    /// <param name="problem">Null when the asset loaded or is simply absent; else one line naming the file.</param>
    public bool TryLoad(string name, out string text, out string? problem)
    {
        problem = CheckName(name);
        if (problem is null && TryRead(name, out text, out problem)) return true;
        text = string.Empty;
        return false;
    }

    /// <summary>The folder (one of <see cref="Roots"/>) that holds <paramref name="name"/>, or null.</summary>
    public string? FolderOf(string name)
    {
        if (CheckName(name) is not null) return null;
        foreach (var root in _roots)
            if (File.Exists(Path.Combine(root, name)) || File.Exists(Path.Combine(root, name + ".txt"))) return root;
        return null;
    }

    /// <summary>True when <paramref name="name"/> is acceptable and some folder holds the asset.</summary>
    public bool Exists(string name) => FolderOf(name) is not null;

    /// <summary>The path a loaded asset came from (for messages naming a file and line), or null.</summary>
    public string? PathOf(string name)
    {
        var root = FolderOf(name);
        if (root is null) return null;
        var plain = Path.Combine(root, name);
        return File.Exists(plain) ? plain : plain + ".txt";
    }

    private bool TryRead(string name, out string text, out string? problem)
    {
        problem = null;
        foreach (var root in _roots)
        {
            foreach (var file in (ReadOnlySpan<string>)[Path.Combine(root, name), Path.Combine(root, name + ".txt")])
            {
                if (!File.Exists(file)) continue;
                try
                {
                    // Opened without waiting, so a FIFO under an asset's name answers at once.
                    using var stream = Posix.OpenReadNoWait(file);
                    if (!stream.CanSeek)
                        problem = $"Text asset '{name}' ('{file}') is not a regular file; it is not used.";
                    else if (stream.Length > MaxBytes)
                        problem = $"Text asset '{name}' ('{file}') is {stream.Length / 1024} KiB, more than the {MaxBytes / 1024} KiB a text asset may be; it is not used.";
                    if (problem is not null) break;
                    using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
                    text = reader.ReadToEnd();
                    return true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = $"Text asset '{name}' ('{file}') could not be read ({e.Message}); it is not used.";
                    break;
                }
            }
            if (problem is not null) break;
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
