using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The sound player's object: "ControlSound" with a child per source, each holding its clip. Every scene places
/// one; the first of the run stays and later copies remove themselves (see <see cref="ControlSound"/>).
/// </summary>
public static class SoundPlayer
{
    public static ControlSound Place(Runtime rt)
    {
        var o = rt.CreateObject("ControlSound");
        var cs = o.AddComponent<ControlSound>();
        cs.soundStart = Source(rt, o, "soundStart", Sounds.Start, Design.SoundVolume);
        cs.soundTouchItem = Source(rt, o, "soundTouchItem", Sounds.TouchItem, Design.SoundTouchVolume);
        cs.soundEndGameFail = Source(rt, o, "soundEndGameFail", Sounds.EndGameFail, Design.SoundVolume);
        cs.soundWarning = Source(rt, o, "soundWarning", Sounds.Warning, Design.SoundVolume);
        cs.soundButton = Source(rt, o, "soundButton", Sounds.Button, Design.SoundButtonVolume);
        cs.soundWin = Source(rt, o, "soundWin", Sounds.Win, Design.SoundVolume);
        cs.soundTouchBottom = Source(rt, o, "soundTouchBottom", Sounds.TouchBottom, Design.SoundVolume);
        cs.soundBoom = Source(rt, o, "soundBoom", Sounds.Boom, Design.SoundVolume);
        cs.soundPlusBall = Source(rt, o, "soundPlusBall", Sounds.PlusBall, Design.SoundVolume);
        cs.soundLazer = Source(rt, o, "soundLazer", Sounds.Lazer, Design.SoundLazerVolume);
        return cs;
    }

    static SoundSource Source(Runtime rt, SceneObject parent, string name, SoundClip clip, float volume)
    {
        var s = rt.CreateObject(name, parent).AddComponent<SoundSource>();
        s.Clip = clip;
        s.Volume = volume;
        return s;
    }
}
