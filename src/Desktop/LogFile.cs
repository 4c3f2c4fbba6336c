/*
 * Swaps the console's output and error writers for tees that write to the console first and then
 * to one shared file, until Dispose puts the former writers back.
 */
using System.Text;

namespace BrickVolley.Desktop;

/// <summary>Copies everything the game writes to the console into a log file in the data folder, line by line.</summary>
internal sealed class LogFile : IDisposable
{
    sealed class Tee(TextWriter a, TextWriter b) : TextWriter
    {
        public override Encoding Encoding => a.Encoding;
        public override void Write(char value) { a.Write(value); b.Write(value); }
        public override void Write(string? value) { a.Write(value); b.Write(value); }
        public override void WriteLine(string? value) { a.WriteLine(value); b.WriteLine(value); }
        public override void Flush() { a.Flush(); b.Flush(); }
    }

    readonly StreamWriter _file;
    readonly TextWriter _out, _err;

    public LogFile(string path)
    {
        Path = path;
        // Create empties an earlier log at this path; AutoFlush keeps lines from being lost in the
        // buffer if the process dies before Dispose.
        _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        // Console locks output and error separately, so both tees share this one lock around the
        // file.
        var synced = TextWriter.Synchronized(_file);
        _out = Console.Out;
        _err = Console.Error;
        Console.SetOut(new Tee(_out, synced));
        Console.SetError(new Tee(_err, synced));
    }

    public string Path { get; }

    public void Dispose()
    {
        // Restored before the file closes, or a later console write would hit a closed writer.
        Console.SetOut(_out);
        Console.SetError(_err);
        _file.Dispose();
    }
}
