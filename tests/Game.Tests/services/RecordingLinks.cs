using BrickVolley.Engine;

namespace BrickVolley.Game.Tests;

/// <summary>Link opener double: records what it was asked to open and answers as told (opened, unless told otherwise).</summary>
internal sealed class RecordingLinks : ILinkOpener
{
    public readonly List<string> Opened = new();
    public bool Answer = true;

    public bool Open(string url)
    {
        Opened.Add(url);
        return Answer;
    }
}
