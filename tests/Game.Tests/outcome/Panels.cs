using BrickVolley.Engine;

namespace BrickVolley.Game.Tests.Outcome;

/// <summary>The outcome panels' buttons, found by name and pressed with taps on the canvas as a player would.</summary>
internal static class Panels
{
    /// <summary>The descendant of <paramref name="root"/> with this name, shown or not.</summary>
    public static SceneObject Child(SceneObject root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.Name == name) return c;
        }
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = TryChild(root.GetChild(i), name);
            if (found is not null) return found;
        }
        throw new InvalidOperationException($"No '{name}' under '{root.Name}'.");
    }

    static SceneObject? TryChild(SceneObject root, string name)
    {
        try { return Child(root, name); }
        catch (InvalidOperationException) { return null; }
    }

    public static Button Button(SceneObject panel, string name) => Child(panel, name).GetComponent<Button>()!;

    /// <summary>A tap at the centre of a button of a panel: a press in one frame, the release in the next.</summary>
    public static void Tap(this GameWorld w, SceneObject panel, string button) => w.Host.Tap(Button(panel, button).Rect.Center);

    public static SceneObject Continue(this GameWorld w) => w.Gc.panelContinue!;
    public static SceneObject Endgame(this GameWorld w) => w.Gc.panelEndgame!;
    public static ControlContinue Offer(this GameWorld w) => w.Continue().GetComponent<ControlContinue>()!;
    public static ControlEndgame EndPanel(this GameWorld w) => w.Endgame().GetComponent<ControlEndgame>()!;

    /// <summary>Which of the level-end panel's stars are lit.</summary>
    public static bool[] PanelStars(this GameWorld w) => w.EndPanel().effectStar.Select(s => s!.lit).ToArray();
}

/// <summary>An ads SDK whose videos load at once; <see cref="Reward"/> has the last shown video report its reward.</summary>
internal static class LoadedAds
{
    public static Ads.RecordingAds Install(GameWorld w)
    {
        var ads = new Ads.RecordingAds { AutoLoad = true };
        w.Runtime.Services.Ads = ads;
        return ads;
    }

    /// <summary>The videos shown so far report their rewards (on the next frame, as the SDK's notices are handed over).</summary>
    public static void Reward(this Ads.RecordingAds ads, GameWorld w)
    {
        foreach (var r in ads.RewardedAds) r.RaiseEarned();
        w.Host.Step();
    }
}
