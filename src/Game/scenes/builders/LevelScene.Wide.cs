using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

// The level scene in a wide window: which of the canvas's objects move into which side slot, and the side cards.
public static partial class LevelScene
{
    /// <summary>The objects each slot moves, by their names under the level's canvas.</summary>
    static readonly (WideSlot Slot, string[] Names)[] s_sideSlots =
    [
        (WideSlot.Hud, ["txtStage", "txtScore", "starBarBack", "imgRunStar", "effectStar1", "effectStar2", "effectStar3", "starTarget1", "starTarget2", "starTarget3", EndlessBestName]),
        (WideSlot.Diamonds, ["diamondPill", "txtDiamonds", "txtDiamondGain"]),
        (WideSlot.Pause, ["buttonPause"]),
        (WideSlot.Boosters, ["groupShootBall/buttonEffect1", "groupShootBall/buttonEffect2", "groupShootBall/buttonEffect3",
            "groupShootBall/effect1_CountText", "groupShootBall/effect2_CountText", "groupShootBall/effect3_CountText",
            "groupShootBall/effect1_DiamondText", "groupShootBall/effect2_DiamondText", "groupShootBall/effect3_DiamondText"]),
        (WideSlot.Slider, ["groupShootBall/sliderAim"]),
        (WideSlot.Recall, ["groupBallComeBack"]),
        (WideSlot.Replay, ["replayBar"]),
        (WideSlot.DestroyerHint, ["DestroyerLayer/hintCard"]),
    ];

    /// <summary>Below the level's canvas: the side cards draw under what they hold.</summary>
    const int SideCardsOrder = -1;

    /// <summary>
    /// What a wide window shows beside the play area (<see cref="SideAreas"/>): a move on every object a side slot
    /// holds, and the two cards, on a canvas of their own under the level's, kept out of its fit to the screen.
    /// </summary>
    static void BuildSideAreas(Runtime rt, SceneObject canvas)
    {
        var cards = rt.CreateObject("sideCards");
        var cardCanvas = cards.AddComponent<Canvas>();
        cardCanvas.SortOrder = SideCardsOrder;
        cardCanvas.FitToScreen = false;
        var side = cards.AddComponent<SideAreas>();
        foreach (var o in (SceneObject?[])[canvas.FindChild("topBar"), rt.Find(ScreenFitting.AboveCeilingName)])
            if (o is not null) side.narrowOnly.Add(o);
        side.leftCard = SideCard(rt, cards, "sideCardLeft");
        side.rightCard = SideCard(rt, cards, "sideCardRight");
        foreach (var (slot, names) in s_sideSlots)
            foreach (var name in names)
            {
                var o = canvas.FindChild(name) ?? throw new InvalidOperationException($"The level's canvas has no '{name}' for the side areas.");
                side.moves.Add((slot, o.AddComponent<CanvasMove>()));
            }
    }

    static Panel SideCard(Runtime rt, SceneObject parent, string name)
    {
        var card = Style.Card(rt.CreateObject(name, parent).AddComponent<Panel>());
        card.BlocksPointer = false;
        // Shown in a side area, where only moved widgets draw: a move that leaves it where it is placed.
        card.SceneObject.AddComponent<CanvasMove>().Show(default, default, 1f);
        card.SceneObject.SetActive(false);
        return card;
    }
}
