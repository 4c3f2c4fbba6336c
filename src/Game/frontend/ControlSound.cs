using BrickVolley.Engine;

/// <summary>
/// The sound player, reached through <see cref="instance"/>. Stand-in until the sound work lands: it plays
/// nothing and only counts which sounds were asked for, which the tests read (a count, not a growing list,
/// so a long volley allocates nothing).
/// </summary>
public sealed class ControlSound : Behaviour
{
    public static ControlSound? instance;

    readonly Dictionary<string, int> _counts = new();
    public bool on = true;

    protected override void OnCreate() => instance ??= this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void Play(string name) => _counts[name] = _counts.GetValueOrDefault(name) + 1;

    /// <summary>Forgets the sounds asked for so far.</summary>
    public void ClearCounts() => _counts.Clear();

    public void OnSound() => on = true;
    public void OffSound() => on = false;
    public void PlaySoundStart() => Play(nameof(PlaySoundStart));
    public void PlaySoundButton() => Play(nameof(PlaySoundButton));
    public void PlaySoundTouchItem() => Play(nameof(PlaySoundTouchItem));
    public void PlaySoundBoom() => Play(nameof(PlaySoundBoom));
    public void PlaySoundWarning() => Play(nameof(PlaySoundWarning));
    public void PlaySoundTouchBottom() => Play(nameof(PlaySoundTouchBottom));
    public void PlaySoundLazer() => Play(nameof(PlaySoundLazer));
    public void PlaySoundPlusBall() => Play(nameof(PlaySoundPlusBall));
    public void PlaySoundWin() => Play(nameof(PlaySoundWin));
    public void PlaySoundEndGameFail() => Play(nameof(PlaySoundEndGameFail));

    /// <summary>How many times a sound was asked for since the last <see cref="ClearCounts"/>.</summary>
    public int Count(string name) => _counts.GetValueOrDefault(name);
}
