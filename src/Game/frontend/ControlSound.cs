using BrickVolley.Engine;

/// <summary>
/// The sound player, reached through <see cref="instance"/>. Stand-in until the sound work lands: it plays
/// nothing and only remembers which sounds were asked for, which the tests read.
/// </summary>
public sealed class ControlSound : Behaviour
{
    public static ControlSound? instance;

    /// <summary>Names of the sounds asked for since the last reset, in order.</summary>
    public readonly List<string> played = new();
    public bool on = true;

    protected override void OnCreate() => instance ??= this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void Play(string name) => played.Add(name);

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

    public int Count(string name)
    {
        int n = 0;
        for (int i = 0; i < played.Count; i++) if (played[i] == name) n++;
        return n;
    }
}
