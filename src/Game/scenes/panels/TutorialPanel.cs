/*
 * Builds the whole tutorial up front as canvas objects. Build makes the card and its HowtoPlay
 * controller, then walks s_pages: each entry gets its own object under the slide, holding a
 * heading, a picture painted by that entry's Draw method, and a caption. The finished pages, the
 * counter label and the buttons are handed to the controller, whose methods answer the clicks. The
 * Draw methods place still pieces through the small kit at the end of the class. Pieces made later
 * lie over earlier ones, so the order of calls is part of each picture.
 */
using System.Globalization;
using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The tutorial panel of the pause menu (<see cref="HowtoPlay"/>): a card with the slide, the caption, the page
/// counter between previous and next, and a close button. The nine pages are drawn here from the level's own
/// pieces — the brick faces and their colour ramp, the bomb marks, the pickups' rings and icons, the booster
/// buttons, the chosen ball skin — so the pictures always look like the game.
/// </summary>
public static class TutorialPanel
{
    public const string Name = "PanelHowToPlay";

    // ---- layout (canvas rects: left, top, width, height) ----
    static readonly Vector4 CardRect = new(90f, 300f, 900f, 1320f);
    static readonly Vector4 TitleRect = new(90f, 335f, 900f, 100f);
    /// <summary>
    /// Sits 24 in from the card's top and right edges: 862 + 104 = 966 against the card's right
    /// edge at 990, and 324 against its top at 300.
    /// </summary>
    static readonly Vector4 CloseRect = new(862f, 324f, 104f, 104f);
    static readonly Vector4 SlideRect = new(140f, 460f, 800f, 680f);
    /// <summary>
    /// Starts 20 below the slide, which ends at 460 + 680 = 1140. The caption is still a child of
    /// its page, under the slide, so it comes and goes with the page; this works because the rects
    /// are canvas positions, not offsets from the parent.
    /// </summary>
    static readonly Vector4 CaptionRect = new(160f, 1160f, 760f, 230f);
    static readonly Vector4 PreviousRect = new(150f, 1430f, 250f, 120f);
    /// <summary>
    /// Next and Done both take this place, so just one of them may be active at a time.
    /// </summary>
    static readonly Vector4 NextRect = new(680f, 1430f, 250f, 120f);
    /// <summary>
    /// Fills the space between the two buttons with 30 to spare on each side (400 to 430, 650 to
    /// 680), and shares their middle line at y = 1490.
    /// </summary>
    static readonly Vector4 CounterRect = new(430f, 1445f, 220f, 90f);
    /// <summary>Each page's heading, at the top of the slide.</summary>
    static readonly Vector4 HeadingRect = new(140f, 480f, 800f, 80f);
    /// <summary>
    /// The horizontal middle of the slide, 140 + 800 / 2; keep it in step with SlideRect.
    /// </summary>
    const float SlideX = 540f;

    /// <summary>
    /// The sprites are made once and shared by the pieces of all pages. This one serves as the face
    /// of bricks and bombs and also, tinted dark, as their shadow.
    /// </summary>
    static readonly Sprite s_face = Sprite.Rounded(0.2f, "TutorialBrick");
    static readonly Sprite s_ring = Sprite.RingOf(0.24f, "TutorialRing");
    static readonly Sprite s_bombRing = Sprite.RingOf(0.16f, "TutorialBombRing");
    static readonly Sprite s_shine = Sprite.Rounded(0.45f, "TutorialShine");

    /// <summary>Builds the panel under <paramref name="parent"/> (the pause panel), hidden; returns its object.</summary>
    public static SceneObject Build(Runtime rt, SceneObject parent)
    {
        var panel = CardPanel.Build(rt, Name, parent, CardRect);
        // Built hidden: opening it is what sets its page and the back key.
        panel.SetActive(false);
        var howto = panel.AddComponent<HowtoPlay>();
        CardPanel.Title(rt, panel, TitleRect, "How to play").Color = Style.Gold;

        var slide = Widgets.Widget<Image>(rt, "imgSlide", panel, SlideRect);
        slide.Color = Style.Well;
        slide.CornerRadius = 36f;
        howto.imgSlide = slide;
        // The page count comes from HowtoPlay but must agree with the tables here. With more than
        // nine, s_pages[i] runs out of range; with fewer, the assignment to tut1 through tut9
        // does. A new page therefore needs an entry in s_pages, one in s_padCaptions at the same
        // index, and a field in the controller.
        var pages = new SceneObject[HowtoPlay.Pages];
        for (int i = 0; i < pages.Length; i++)
        {
            var (heading, caption, draw) = s_pages[i];
            var page = rt.CreateObject("tut" + (i + 1).ToString(CultureInfo.InvariantCulture), slide.SceneObject);
            Style.Text(Widgets.Text(rt, "heading", page, HeadingRect, heading), Style.HeadingSize, Style.Gold);
            // The picture is painted now, while the panel is built, so anything it reads, such as
            // the ball skin or the colour-blind option, is read at this moment.
            draw(rt, page);
            var text = Style.Body(Widgets.Text(rt, "caption", page, CaptionRect, caption));
            text.Color = Style.TextColor;
            text.Wrap = true;
            // Pages with a controller wording get a HintText that holds both versions of the
            // caption and the label to write to. Its keys function ignores its argument and gives
            // back the plain caption; that variable belongs to this turn of the loop, so each page
            // keeps its own text. A null entry leaves the label with its fixed text.
            if (s_padCaptions[i] is { } padCaption)
            {
                var hint = page.AddComponent<HintText>();
                hint.label = text;
                hint.keys = _ => caption;
                hint.pad = padCaption;
            }
            // Each page ends up hidden, the first one too, so none shows until its object is
            // activated through the controller's tut fields.
            page.SetActive(false);
            pages[i] = page;
        }
        (howto.tut1, howto.tut2, howto.tut3, howto.tut4, howto.tut5, howto.tut6, howto.tut7, howto.tut8, howto.tut9) =
            (pages[0], pages[1], pages[2], pages[3], pages[4], pages[5], pages[6], pages[7], pages[8]);

        var counter = Style.Pill(Widgets.Widget<Panel>(rt, "counter", panel, CounterRect));
        // The text matches the first page only as a starting value; the label is handed to the
        // controller so that it can be rewritten as pages turn.
        howto.text = Style.Text(Widgets.Text(rt, "text", counter.SceneObject, CounterRect, "1/9"), Style.HeadingSize);

        var previous = Widgets.TextButton(rt, "butPrevious", panel, PreviousRect, "Back", Style.SecondaryButton);
        previous.onClick.Add(howto.ButPrevious);
        howto.butPrevious = previous.SceneObject;
        var next = Widgets.TextButton(rt, "butNext", panel, NextRect, "Next", Style.PrimaryButton);
        next.onClick.Add(howto.ButNext);
        howto.butNext = next.SceneObject;
        var done = Widgets.TextButton(rt, "butDone", panel, NextRect, "Done", Style.PrimaryButton);
        done.onClick.Add(howto.ButClose);
        howto.butDone = done.SceneObject;
        // Done lies exactly over Next and was made after it, so it has to start hidden or it would
        // cover Next on the first page.
        done.SceneObject.SetActive(false);
        var close = Widgets.IconButton(rt, "butClose", panel, CloseRect, Style.Secondary, SpriteShape.Close);
        close.onClick.Add(howto.ButClose);
        return panel;
    }

    // ---- the pages: heading, caption and picture, in the order of the counter ----

    static readonly (string Heading, string Caption, Action<Runtime, SceneObject> Draw)[] s_pages =
    [
        ("Aim", "Drag on the board to aim: the dotted line shows the way to the first bounce. Release to shoot.", DrawAim),
        ("The volley", "Your balls leave one after another. The first one back marks the next launch point; the others gather there.", DrawVolley),
        ("Mind the red line", "After every volley the bricks move down a row and a new row comes in. A brick on the red line ends the level.", DrawAdvance),
        ("Numbered bricks", "Every hit takes one off a brick's number; at zero it breaks. Some bricks start doubled, and triangles turn balls aside.", DrawBricks),
        ("Blasts", "A bomb brick goes off when it breaks: it clears its row, its column, both, or every brick around it.", DrawBlasts),
        ("Pickups", "Balls fly through pickups: the plus adds a ball, lasers hit every brick in their line, the spinner throws balls up.", DrawPickups),
        ("Boosters", "Double your balls, halve every brick, or destroy a row or column you pick. Used up? One more costs " + Prices.Booster + " diamonds.", DrawBoosters),
        ("One more chance", "Bricks on the red line? Continue once, for " + Prices.Continue + " diamonds or a video, and the bricks go back up four rows.", DrawContinue),
        ("Score and stars", "Each brick a volley breaks scores 10 more than the one before. Fill the bar to earn up to three stars.", DrawScore),
    ];

    /// <summary>The captions that say which buttons to press, as a game controller player reads them; null: the same for everyone.</summary>
    static readonly string?[] s_padCaptions =
    [
        "Lean the left stick to aim (the d-pad turns it a step): the dotted line shows the way to the first bounce. Press A to shoot.",
        null, null, null, null, null,
        "Double your balls (X or LB), halve every brick (Y), or destroy a row or column you pick (RB). Used up? One more costs " + Prices.Booster + " diamonds.",
        null, null,
    ];

    static void DrawAim(Runtime rt, SceneObject page)
    {
        // The field goes down first in the pages that use it, because it would cover whatever was
        // drawn before it.
        Field(rt, page);
        for (int i = 0; i < 5; i++) Brick(rt, page, new Vector2(330f + i * 105f, 630f), 92f, 3 + i * 2);
        var ball = new Vector2(470f, 1070f);
        // The bounce point stays 8 short of the field's right edge at 830, so the path appears to
        // turn at the wall's inner face.
        var wall = new Vector2(822f, 850f);
        Dots(rt, page, ball, wall, 26f, 14f, Color.White.WithAlpha(0.9f));
        // The second leg starts where the first ended. Dots leaves out its starting point, so the
        // bounce does not get two dots on top of each other, and the lower alpha sets the path
        // after the bounce apart from the aimed part.
        Dots(rt, page, wall, new Vector2(650f, 700f), 26f, 12f, Color.White.WithAlpha(0.5f));
        Ball(rt, page, ball, 48f);
        // Where the finger drags.
        var touch = Img(rt, page, "touch", new Vector2(640f, 955f), 86f, s_ring, Style.Gold);
        touch.Color = Style.Gold.WithAlpha(0.8f);
        Img(rt, page, "touchDot", new Vector2(640f, 955f), 30f, Sprite.Of(SpriteShape.Circle), Style.Gold);
    }

    static void DrawVolley(Runtime rt, SceneObject page)
    {
        Field(rt, page);
        for (int i = 0; i < 4; i++) Brick(rt, page, new Vector2(360f + i * 120f, 630f), 96f, 6 + i * 3);
        // The volley on its way up, one ball after another.
        for (int i = 0; i < 5; i++)
        {
            // Each ball is 46 further right and 70 higher than the one before, from (380, 1060) to
            // (564, 780). Opacity drops by 0.12 a step, from 1 to 0.52, while the skin's own
            // colour is kept.
            var b = Ball(rt, page, new Vector2(380f + i * 46f, 1060f - i * 70f), 40f);
            b.Color = b.Color.WithAlpha(1f - i * 0.12f);
        }
        // The first ball back, and two more gliding to it.
        var first = new Vector2(700f, 1075f);
        Ball(rt, page, first, 44f);
        Label(rt, page, new Vector4(650f, 1000f, 100f, 50f), "x5", Style.SmallSize, Style.TextColor);
        Ball(rt, page, new Vector2(800f, 1075f), 40f);
        var arrow = Img(rt, page, "arrow", new Vector2(752f, 1075f), 40f, Sprite.Of(SpriteShape.Arrow), Style.TextSoft);
        // The arrow sprite points right when unturned, so half a turn aims it left, from the ball
        // at 800 towards the first one at 700.
        arrow.SceneObject.Rotation = 180f;
    }

    static void DrawAdvance(Runtime rt, SceneObject page)
    {
        Field(rt, page);
        // Brick numbers by row and column, with 0 for an empty cell. Cells are 105 apart and
        // bricks 92 wide, which leaves gaps of 13.
        int[][] rows = [[4, 0, 7, 2, 0], [0, 9, 3, 0, 5], [6, 0, 0, 8, 1]];
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                if (rows[r][c] > 0) Brick(rt, page, new Vector2(330f + c * 105f, 640f + r * 105f), 92f, rows[r][c]);
        for (int i = 0; i < 2; i++)
        {
            var down = Img(rt, page, "down", new Vector2(240f, 700f + i * 120f), 56f, Sprite.Of(SpriteShape.Arrow), Style.Gold);
            // Turns go counter-clockwise on the screen: a quarter turn back points the arrow down.
            down.SceneObject.Rotation = -90f;
        }
        // The line is placed so that the picture fits the rule: the lowest row is centred at 850,
        // and one more step of 105 would put its bottom edge at 955 + 46 = 1001, just on the line
        // at 1000.
        var line = Rectangle(rt, page, "failLine", new Vector4(260f, 1000f, 580f, 12f), Design.Red);
        line.CornerRadius = 6f;
        Label(rt, page, new Vector4(560f, 1030f, 280f, 44f), "fail line", Style.SmallSize, Design.Red);
    }

    static void DrawBricks(Runtime rt, SceneObject page)
    {
        // A hit: the number goes down by one.
        Brick(rt, page, new Vector2(300f, 720f), 150f, 5);
        Ball(rt, page, new Vector2(300f, 880f), 44f);
        Label(rt, page, new Vector4(350f, 600f, 110f, 60f), "-1", Style.HeadingSize, Style.Gold);
        // A doubled brick starts at twice its number.
        Brick(rt, page, new Vector2(540f, 720f), 150f, 12);
        Label(rt, page, new Vector4(580f, 600f, 110f, 60f), "x2", Style.HeadingSize, Style.Gold);
        // Triangles.
        Triangle(rt, page, new Vector2(745f, 660f), 110f, SpriteShape.TriangleBottomLeft, 4);
        Triangle(rt, page, new Vector2(855f, 660f), 110f, SpriteShape.TriangleBottomRight, 9);
        Triangle(rt, page, new Vector2(745f, 780f), 110f, SpriteShape.TriangleTopLeft, 2);
        Triangle(rt, page, new Vector2(855f, 780f), 110f, SpriteShape.TriangleTopRight, 7);
        // Captions take the x of what they describe; 800 is the middle of the two triangle columns
        // at 745 and 855.
        Caption(rt, page, 300f, "a hit");
        Caption(rt, page, 540f, "doubled");
        Caption(rt, page, 800f, "triangles");
    }

    static void DrawBlasts(Runtime rt, SceneObject page)
    {
        (Sprite[] Marks, string Name, Vector2 Beam)[] bombs =
        [
            ([GameSprites.LaserHorizontal], "row", new Vector2(1f, 0f)),
            ([GameSprites.LaserVertical], "column", new Vector2(0f, 1f)),
            ([GameSprites.LaserHorizontal, GameSprites.LaserVertical], "both", new Vector2(1f, 1f)),
            ([s_bombRing], "around", Vector2.Zero),
        ];
        // Bombs stand 200 apart, at x = 240, 440, 640 and 840. A row strip is 190 wide, so
        // neighbouring blasts stay 10 apart.
        for (int i = 0; i < bombs.Length; i++)
        {
            float x = 240f + i * 200f;
            var c = new Vector2(x, 780f);
            // The blast it sets off, behind it.
            var (marks, name, beam) = bombs[i];
            var blast = Design.BlastColor.WithAlpha(0.4f);
            // Beam is used as a pair of switches, not as a direction: X asks for the row strip, Y
            // for the column strip, and zero for the square area. The "both" bomb has (1, 1), so
            // it gets two strips crossing at (640, 780). All are made before the bomb so that it
            // lies on top.
            if (beam.X > 0f) Rectangle(rt, page, "blastRow", new Vector4(x - 95f, c.Y - 22f, 190f, 44f), blast).CornerRadius = 22f;
            if (beam.Y > 0f) Rectangle(rt, page, "blastColumn", new Vector4(x - 22f, c.Y - 170f, 44f, 340f), blast).CornerRadius = 22f;
            if (beam == Vector2.Zero) Rectangle(rt, page, "blastArea", new Vector4(x - 90f, c.Y - 90f, 180f, 180f), blast).CornerRadius = 40f;
            Bomb(rt, page, c, 120f, 3 + i, marks);
            Caption(rt, page, x, name);
        }
    }

    static void DrawPickups(Runtime rt, SceneObject page)
    {
        Pickup(rt, page, new Vector2(300f, 760f), Design.Green, Sprite.Of(SpriteShape.Plus));
        // Two icons are passed for one pickup; Pickup puts both on the same centre, so they cross.
        Pickup(rt, page, new Vector2(540f, 760f), Design.Pink, GameSprites.LaserHorizontal, GameSprites.LaserVertical);
        Pickup(rt, page, new Vector2(780f, 760f), Design.Orange, Sprite.Of(SpriteShape.Arrow));
        Caption(rt, page, 300f, "+1 ball");
        Caption(rt, page, 540f, "lasers");
        Caption(rt, page, 780f, "spinner");
    }

    static void DrawBoosters(Runtime rt, SceneObject page)
    {
        string[] names = ["x2 balls", "halve", "destroy"];
        // The skill number indexes the names, the booster colours and the icon alike, so names
        // needs an entry for every booster; with three entries, a fourth booster would run out of
        // range here.
        for (int skill = 0; skill < Prices.Boosters; skill++)
        {
            var c = new Vector2(300f + skill * 240f, 690f);
            Img(rt, page, "booster", c, Design.BoosterSize * 1.2f, Sprite.Of(SpriteShape.Circle), Style.Boosters[skill]);
            LevelScene.BoosterIcon(rt, page, skill, c);
            Caption(rt, page, c.X, names[skill], 790f);
        }
        // The destroyer's pick: a row of bricks under its beam.
        for (int i = 0; i < 5; i++) Brick(rt, page, new Vector2(330f + i * 105f, 960f), 84f, 2 + i);
        // Centred on the bricks: 946 + 28 / 2 = 960, the y they are placed at. It comes after them
        // and is half transparent, so their numbers show through.
        Rectangle(rt, page, "beam", new Vector4(250f, 946f, 580f, 28f), Design.BeamColor.WithAlpha(0.5f)).CornerRadius = 14f;
        // The unturned arrow points right, at the row. Its box ends at 196 + 56 = 252, just past
        // the beam's left end at 250, so the two join up.
        var pick = Widgets.Widget<Image>(rt, "pick", page, new Vector4(196f, 932f, 56f, 56f));
        pick.Sprite = Sprite.Of(SpriteShape.Arrow);
        pick.Color = Design.BeamColor;
        Caption(rt, page, SlideX, "pick a row or a column", 1040f);
    }

    static void DrawContinue(Runtime rt, SceneObject page)
    {
        var ringCenter = new Vector2(SlideX, 700f);
        Img(rt, page, "ringBack", ringCenter, 170f, Sprite.Of(SpriteShape.Circle), Style.CardBottom);
        // The countdown ring is made of three stacked discs: a dark one, a gold one filled to 65
        // percent, and a smaller one that covers the middle. What remains visible is a band (170 -
        // 120) / 2 = 25 wide, so the order must stay.
        var ring = Img(rt, page, "ring", ringCenter, 170f, Sprite.Of(SpriteShape.Circle), Style.Gold);
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 0.65f;
        Img(rt, page, "ringInside", ringCenter, 120f, Sprite.Of(SpriteShape.Circle), Style.CardTop);
        Label(rt, page, new Vector4(SlideX - 60f, 660f, 120f, 80f), "3", Style.TitleSize, Style.TextColor);

        var pay = Rectangle(rt, page, "pay", new Vector4(230f, 840f, 290f, 100f), Style.Offer);
        pay.CornerRadius = 50f;
        Img(rt, page, "gem", new Vector2(295f, 890f), 46f, GameSprites.Diamond, Style.Gem);
        Label(rt, page, new Vector4(320f, 860f, 180f, 60f), NumberText.Of(Prices.Continue), Style.HeadingSize, Style.TextColor);
        var video = Rectangle(rt, page, "video", new Vector4(560f, 840f, 290f, 100f), Style.Offer);
        video.CornerRadius = 50f;
        Img(rt, page, "play", new Vector2(625f, 890f), 46f, Sprite.Of(SpriteShape.Play), Style.TextColor);
        Label(rt, page, new Vector4(650f, 860f, 180f, 60f), "video", Style.BodySize, Style.TextColor);

        for (int i = 0; i < 4; i++)
        {
            var up = Img(rt, page, "up", new Vector2(330f + i * 140f, 1030f), 52f, Sprite.Of(SpriteShape.Arrow), Style.Primary);
            up.SceneObject.Rotation = 90f;
        }
        Label(rt, page, new Vector4(240f, 1070f, 600f, 50f), "four rows back up", Style.SmallSize, Style.TextSoft);
    }

    static void DrawScore(Runtime rt, SceneObject page)
    {
        // The total is the sum of the three labels below, 10 + 20 + 30. It is fixed text, so
        // changing the number of bricks or the step means changing it too.
        Label(rt, page, new Vector4(240f, 580f, 600f, 110f), "60", 92f, Style.TextColor);
        for (int i = 0; i < 3; i++)
        {
            var c = new Vector2(360f + i * 180f, 790f);
            Brick(rt, page, c, 110f, 1);
            Label(rt, page, new Vector4(c.X - 80f, 690f, 160f, 50f), "+" + NumberText.Of(10 * (i + 1)), Style.BodySize, Style.Gold);
        }
        var bar = new Vector4(270f, 960f, 540f, 30f);
        Rectangle(rt, page, "barBack", bar, new Color(1f, 1f, 1f, 0.12f)).CornerRadius = 15f;
        var fill = Rectangle(rt, page, "bar", bar, Style.Gold);
        fill.CornerRadius = 15f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.8f;
        // Star positions as shares of the bar's width: 270 + 540 * share gives x = 297, 648 and
        // 810. The fill of 0.8 ends at 702, past the first two stars, which is why those are gold
        // and the last one is dark.
        float[] at = [0.05f, 0.7f, 1f];
        for (int i = 0; i < 3; i++)
        {
            var star = Img(rt, page, "star", new Vector2(bar.X + bar.Z * at[i], bar.Y + bar.W * 0.5f), i == 2 ? 76f : 64f,
                Sprite.Of(SpriteShape.Star), i < 2 ? Style.Gold : Color.FromHex("#474E94"));
            star.BlocksPointer = false;
        }
    }

    // ---- drawing kit: the level's pieces on the canvas ----

    /// <summary>The play area behind a page's picture: the field and its two walls.</summary>
    static void Field(Runtime rt, SceneObject page)
    {
        Rectangle(rt, page, "field", new Vector4(250f, 575f, 580f, 525f), Style.Field).CornerRadius = 12f;
        // The walls stand outside the field and touch it: 236 + 14 = 250 on the left, and 250 +
        // 580 = 830 on the right.
        Rectangle(rt, page, "wallLeft", new Vector4(236f, 575f, 14f, 525f), Design.Wall);
        Rectangle(rt, page, "wallRight", new Vector4(830f, 575f, 14f, 525f), Design.Wall);
    }

    /// <summary>A plain brick: its face in the colour its number gives it, a soft bevel and the number.</summary>
    static void Brick(Runtime rt, SceneObject page, Vector2 c, float size, int number)
    {
        Shadow(rt, page, c, size);
        // Face wraps the number around the length of the colour ramp, so numbers beyond it reuse
        // colours from the start instead of running out of range.
        Img(rt, page, "brick", c, size, s_face, Face(number));
        var shine = Img(rt, page, "shine", c - new Vector2(0f, 0.22f * size), size, s_shine, new Color(1f, 1f, 1f, 0.1f));
        // Img makes squares, so the highlight is flattened afterwards. On a brick of 100 it
        // becomes 82 by 36, centred 22 above the middle, since y grows downwards.
        shine.Size = new Vector2(0.82f, 0.36f) * size;
        Number(rt, page, c, size, number, 0.44f);
    }

    /// <summary>The face colour a brick's number gives it.</summary>
    static Color Face(int number) => BrickPalette.Face(number % Design.BrickRamp.Length, PlayerOptions.colourBlind);

    /// <summary>The soft shadow under a square piece.</summary>
    static void Shadow(Runtime rt, SceneObject page, Vector2 c, float size) =>
        Img(rt, page, "shadow", c + new Vector2(3f, 7f) * size / 100f, size, s_face, new Color(0f, 0f, 0.05f, 0.42f));

    static void Triangle(Runtime rt, SceneObject page, Vector2 c, float size, SpriteShape shape, int number)
    {
        // No shadow is drawn, unlike for bricks and bombs: Shadow uses the square face, which does
        // not match a triangle's outline.
        Img(rt, page, "triangle", c, size, Sprite.Of(shape), Face(number));
        // The number sits in the triangle's filled corner.
        var corner = shape switch
        {
            SpriteShape.TriangleBottomLeft => new Vector2(-0.2f, 0.2f),
            SpriteShape.TriangleBottomRight => new Vector2(0.2f, 0.2f),
            SpriteShape.TriangleTopLeft => new Vector2(-0.2f, -0.2f),
            _ => new Vector2(0.2f, -0.2f),
        };
        // For a bottom-left triangle of 110 the number moves 22 left and 22 down. Its share is
        // 0.32 rather than a brick's 0.44, so that it fits the smaller filled part.
        Number(rt, page, c + corner * size, size, number, 0.32f);
    }

    static void Bomb(Runtime rt, SceneObject page, Vector2 c, float size, int number, Sprite[] marks)
    {
        Shadow(rt, page, c, size);
        Img(rt, page, "bomb", c, size, s_face, Design.BombFace);
        foreach (var m in marks)
        {
            var mark = Img(rt, page, "mark", c, size, m, Design.BombMark);
            // The mark's proportions depend on which sprite it is. At size 120 the horizontal
            // laser becomes 120 by 60, the vertical one 60 by 120, and any other mark, such as the
            // bomb ring, 96 by 96.
            mark.Size = (m == GameSprites.LaserHorizontal ? new Vector2(1f, 0.5f)
                : m == GameSprites.LaserVertical ? new Vector2(0.5f, 1f)
                : new Vector2(0.8f)) * size;
        }
        Number(rt, page, c, size, number, 0.44f);
    }

    static void Pickup(Runtime rt, SceneObject page, Vector2 c, Color color, params Sprite[] icons)
    {
        const float size = 150f;
        // The layers shrink from back to front: a glow of 210, a ring of 172.5 and icons of 93.
        Img(rt, page, "glow", c, size * 1.4f, Sprite.Of(SpriteShape.Circle), color.WithAlpha(0.18f));
        Img(rt, page, "ring", c, size * 1.15f, s_ring, color);
        foreach (var icon in icons) Img(rt, page, "icon", c, size * 0.62f, icon, Color.White);
    }

    /// <summary>A ball in the player's chosen skin.</summary>
    static Image Ball(Runtime rt, SceneObject page, Vector2 c, float size) =>
        BallSkins.Draw(rt, page, "ball", c, size, Prefs.GetInt(StoredKeys.BallSkin));

    /// <summary>A dotted line from <paramref name="from"/> to <paramref name="to"/>, like the aim line.</summary>
    static void Dots(Runtime rt, SceneObject page, Vector2 from, Vector2 to, float spacing, float size, Color color)
    {
        float length = Vector2.Distance(from, to);
        // Rounds down, then spreads that many dots evenly, so the real gap is never below spacing
        // and the last dot lands on the end point. The aim page's first leg is about 415 long: 415
        // / 26 gives 15 dots, some 27.7 apart. A line shorter than spacing gives n = 0, and the
        // loop, with its division by n, does not run.
        int n = (int)(length / spacing);
        for (int i = 1; i <= n; i++)
            Img(rt, page, "dot", Vector2.Lerp(from, to, i / (float)n), size, Sprite.Of(SpriteShape.Circle), color);
    }

    /// <summary>
    /// The label's box is the piece's own square around c, and share sets the text height relative
    /// to it: 0.44 on a brick of 92 is about 40.
    /// </summary>
    static void Number(Runtime rt, SceneObject page, Vector2 c, float size, int number, float share) =>
        Label(rt, page, new Vector4(c.X - size * 0.5f, c.Y - size * 0.5f, size, size), NumberText.Of(number), size * share, Color.White);

    /// <summary>
    /// The box reaches 200 to each side of x. Captions 240 apart therefore have overlapping boxes,
    /// so their texts must stay short. The default y suits pictures that end above 1010;
    /// DrawBoosters passes its own.
    /// </summary>
    static void Caption(Runtime rt, SceneObject page, float x, string text, float y = 1010f) =>
        Label(rt, page, new Vector4(x - 200f, y, 400f, 50f), text, Style.SmallSize, Style.TextSoft);

    static Label Label(Runtime rt, SceneObject page, Vector4 rect, string text, float size, Color color) =>
        Style.Text(Widgets.Text(rt, "label", page, rect, text), size, color);

    /// <summary>
    /// Places a square piece by its centre, whereas Rectangle takes left, top, width and height.
    /// The image is returned so that callers can still change its size, rotation, colour or fill.
    /// </summary>
    static Image Img(Runtime rt, SceneObject page, string name, Vector2 c, float size, Sprite sprite, Color color)
    {
        var im = rt.CreateObject(name, page).AddComponent<Image>();
        im.Sprite = sprite;
        im.Color = color;
        im.Place(c, new Vector2(size));
        return im;
    }

    static Image Rectangle(Runtime rt, SceneObject page, string name, Vector4 rect, Color color)
    {
        var im = Widgets.Widget<Image>(rt, name, page, rect);
        im.Color = color;
        return im;
    }
}
