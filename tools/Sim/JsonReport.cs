using System.Text;
using System.Text.Json;

namespace BrickVolley.Sim;

/// <summary>How every subcommand of the simulator writes its report: one JSON value, built by a writer.</summary>
static class JsonReport
{
    /// <summary>The JSON text <paramref name="write"/> builds, with <paramref name="options"/> (default: compact).</summary>
    public static string Build(Action<Utf8JsonWriter> write, JsonWriterOptions options = default)
    {
        using var buffer = new MemoryStream();
        using (var j = new Utf8JsonWriter(buffer, options)) write(j);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Writes the JSON <paramref name="write"/> builds as one line of <paramref name="output"/>.</summary>
    public static void WriteLine(TextWriter output, Action<Utf8JsonWriter> write) => output.WriteLine(Build(write));
}
