using BrickVolley.Engine;

/// <summary>
/// The sound player, reached through <see cref="instance"/>: one source per kind of event, one play method per
/// source, and one mute for all of them. The first player of a run serves every scene; a copy placed by a later
/// scene removes itself, so the mute state lives on with the first one.
/// </summary>
public sealed class ControlSound : Behaviour
{
    public static ControlSound? instance;

    // In the order OffSound and OnSound walk them.
    public SoundSource? soundStart;
    public SoundSource? soundTouchItem;
    public SoundSource? soundEndGameFail;
    public SoundSource? soundWarning;
    public SoundSource? soundButton;
    public SoundSource? soundWin;
    public SoundSource? soundTouchBottom;
    public SoundSource? soundBoom;
    public SoundSource? soundPlusBall;
    public SoundSource? soundLazer;

    /// <summary>Sounds asked for, by source, in the order above; the tests read them through <see cref="Count"/>.</summary>
    readonly int[] _asked = new int[10];

    protected override void OnCreate()
    {
        if (instance is not null && !ReferenceEquals(instance, this) && !instance.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        Runtime.KeepAlive(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void PlaySoundStart() => Play(0, soundStart);

    /// <summary>Not restarted while it plays: a volley hits many bricks at once and would stutter.</summary>
    public void PlaySoundTouchItem() => PlayUnlessPlaying(1, soundTouchItem);

    public void PlaySoundEndGameFail() => Play(2, soundEndGameFail);
    public void PlaySoundWarning() => Play(3, soundWarning);
    public void PlaySoundButton() => Play(4, soundButton);
    public void PlaySoundWin() => Play(5, soundWin);
    public void PlaySoundTouchBottom() => Play(6, soundTouchBottom);
    public void PlaySoundBoom() => Play(7, soundBoom);
    public void PlaySoundPlusBall() => Play(8, soundPlusBall);

    /// <summary>Not restarted while it plays: every ball through a laser fires it.</summary>
    public void PlaySoundLazer() => PlayUnlessPlaying(9, soundLazer);

    /// <summary>Mutes every source; what plays goes on silently.</summary>
    public void OffSound() => SetMute(true);

    public void OnSound() => SetMute(false);

    void Play(int index, SoundSource? source)
    {
        _asked[index]++;
        source?.Play();
    }

    void PlayUnlessPlaying(int index, SoundSource? source)
    {
        _asked[index]++;
        if (source is not null && !source.IsPlaying) source.Play();
    }

    void SetMute(bool mute)
    {
        if (soundStart is not null) soundStart.Mute = mute;
        if (soundTouchItem is not null) soundTouchItem.Mute = mute;
        if (soundEndGameFail is not null) soundEndGameFail.Mute = mute;
        if (soundWarning is not null) soundWarning.Mute = mute;
        if (soundButton is not null) soundButton.Mute = mute;
        if (soundWin is not null) soundWin.Mute = mute;
        if (soundTouchBottom is not null) soundTouchBottom.Mute = mute;
        if (soundBoom is not null) soundBoom.Mute = mute;
        if (soundPlusBall is not null) soundPlusBall.Mute = mute;
        if (soundLazer is not null) soundLazer.Mute = mute;
    }

    /// <summary>Forgets the sounds asked for so far.</summary>
    public void ClearCounts() => Array.Clear(_asked);

    /// <summary>How many times a sound was asked for (by its play method's name) since the last <see cref="ClearCounts"/>.</summary>
    public int Count(string name) => name switch
    {
        nameof(PlaySoundStart) => _asked[0],
        nameof(PlaySoundTouchItem) => _asked[1],
        nameof(PlaySoundEndGameFail) => _asked[2],
        nameof(PlaySoundWarning) => _asked[3],
        nameof(PlaySoundButton) => _asked[4],
        nameof(PlaySoundWin) => _asked[5],
        nameof(PlaySoundTouchBottom) => _asked[6],
        nameof(PlaySoundBoom) => _asked[7],
        nameof(PlaySoundPlusBall) => _asked[8],
        nameof(PlaySoundLazer) => _asked[9],
        _ => throw new ArgumentException($"'{name}' is not a sound of the player; use a PlaySound method's name.", nameof(name)),
    };
}
