using System.Globalization;

namespace BrickVolley.Engine;

/// <summary>
/// Characters kept for reuse: a text rewritten often (the saved board after every turn) is built or copied into it
/// instead of becoming a new string each time; the string is made only when it is asked for, and kept until the
/// characters change.
/// </summary>
public sealed class CharBuffer
{
    private char[] _chars;
    private int _length;
    private string? _text;

    /// <summary>An empty buffer with room for <paramref name="capacity"/> characters before it grows.</summary>
    public CharBuffer(int capacity = 256) => _chars = new char[Math.Max(capacity, 1)];

    /// <summary>The characters held.</summary>
    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    /// <summary>Empties the buffer, keeping its room.</summary>
    public void Clear()
    {
        _length = 0;
        _text = null;
    }

    /// <summary>Replaces the characters held with <paramref name="value"/>.</summary>
    public void Set(ReadOnlySpan<char> value)
    {
        Clear();
        Room(value.Length);
        value.CopyTo(_chars);
        _length = value.Length;
    }

    /// <summary>Adds <paramref name="value"/> in invariant digits.</summary>
    public CharBuffer Append(int value)
    {
        Room(11);
        value.TryFormat(_chars.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
        _text = null;
        return this;
    }

    /// <summary>Adds one character.</summary>
    public CharBuffer Append(char c)
    {
        Room(1);
        _chars[_length++] = c;
        _text = null;
        return this;
    }

    /// <summary>Adds the characters of <paramref name="text"/>.</summary>
    public CharBuffer Append(string text)
    {
        for (int i = 0; i < text.Length; i++) Append(text[i]);
        return this;
    }

    /// <summary>The characters as a string, made once until they change.</summary>
    public override string ToString() => _text ??= new string(Span);

    private void Room(int more)
    {
        if (_length + more > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + more));
    }
}
