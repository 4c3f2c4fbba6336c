/*
 * Builds the "My levels" card, hidden, and wires it to the MyLevelsList component on the same
 * object. The card has a fixed set of MyLevelsList.Rows row widgets, which are reused for whatever
 * pack and page is showing, so the handlers pass a row index and the list must work out the level
 * behind it. Build stores the labels, stars and buttons that the list updates in its fields and
 * returns the list. The delete question is built under the card and so is hidden along with it.
 */
using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>My levels: a card over the level list with the player's packs, one at a time, and their levels.</summary>
public static class MyLevelsPanel
{
    public static MyLevelsList Build(Runtime rt, SceneObject canvas)
    {
        var panel = CardPanel.Build(rt, "PanelMyLevels", canvas, MenuDesign.LevelCardRect);
        CardPanel.Title(rt, panel, MenuDesign.LevelTitleRect, "My levels");
        var list = panel.AddComponent<MyLevelsList>();
        list.starOn = Style.Gold;
        list.starOff = Style.StarOff;
        Widgets.IconButton(rt, "ButClose", panel, MenuDesign.LevelCloseRect, Style.Secondary, SpriteShape.Close).onClick.Add(list.ButtonClose);

        // The previous button uses the same arrow as the next button, turned by 180 degrees
        // through its child named "icon".
        Widgets.IconButton(rt, "ButPackPrev", panel, new Vector4(90f, 320f, 100f, 100f), Style.Secondary, SpriteShape.Arrow)
            .SceneObject.FindChild("icon")!.Rotation = 180f;
        // The statement above ends in the rotation and leaves no reference to the button, so it is
        // looked up again by name; the two names must stay equal.
        panel.FindChild("ButPackPrev")!.GetComponent<Button>()!.onClick.Add(list.ButtonPackPrev);
        list.packName = Style.Heading(Widgets.Widget<Label>(rt, "packName", panel, new Vector4(200f, 320f, 680f, 100f)));
        Widgets.IconButton(rt, "ButPackNext", panel, new Vector4(890f, 320f, 100f, 100f), Style.Secondary, SpriteShape.Arrow).onClick.Add(list.ButtonPackNext);

        for (int i = 0; i < MyLevelsList.Rows; i++)
        {
            // A for loop has a single i that all its lambdas would share, and after the loop each
            // would see MyLevelsList.Rows. The copy gives each row's handlers their own index.
            int row = i;
            // Rows are 116 high with gaps of 16. The seventh (i = 6) covers 1242 to 1358, just
            // above the page buttons at 1380; an eighth would start at 1374 and overlap them.
            float y = 450f + i * 132f;
            var play = Widgets.TextButton(rt, "myLevel" + i, panel, new Vector4(90f, y, 700f, 116f), "", Style.SecondaryButton);
            var text = play.SceneObject.GetChild(0).GetComponent<Label>()!;
            text.Align = TextAlign.Left;
            // Moves the text off the button's centre line, because the part from y + 62 down holds
            // the stars and the proof text.
            text.SceneObject.Position += new Vector2(30f, -18f);
            play.onClick.Add(() => list.ButtonPlay(row));
            play.HoverLabel = "Play this level";
            for (int k = 0; k < 3; k++)
            {
                var star = Widgets.Widget<Image>(rt, "star" + k, play.SceneObject, default);
                // Star centres are at x 142, 182 and 222, so the last one ends at 239, before the
                // proof text at 250; both are centred on y + 84.
                Style.Icon(star, SpriteShape.Star, Style.StarOff, new Vector2(142f + k * 40f, y + 84f), 34f);
                list.levelStars[i, k] = star;
            }
            var proof = Style.Text(Widgets.Widget<Label>(rt, "proof", play.SceneObject, new Vector4(250f, y + 62f, 520f, 44f)), 28f, Style.TextSoft);
            proof.Align = TextAlign.Left;
            list.proofTexts[i] = proof;
            list.levelButtons[i] = play;
            var edit = Widgets.TextButton(rt, "editLevel" + i, panel, new Vector4(810f, y, 180f, 116f), "Edit", Style.OfferButton);
            edit.onClick.Add(() => list.ButtonEdit(row));
            list.editButtons[i] = edit;
        }

        Widgets.IconButton(rt, "ButPagePrev", panel, new Vector4(90f, 1380f, 90f, 90f), Style.Secondary, SpriteShape.Arrow)
            .SceneObject.FindChild("icon")!.Rotation = 180f;
        // Found by name for the same reason as the previous-pack button.
        panel.FindChild("ButPagePrev")!.GetComponent<Button>()!.onClick.Add(list.ButtonPagePrev);
        list.pageText = Style.Body(Widgets.Widget<Label>(rt, "pageText", panel, new Vector4(190f, 1380f, 700f, 90f)));
        list.pageText.FontSize = 32f;
        Widgets.IconButton(rt, "ButPageNext", panel, new Vector4(900f, 1380f, 90f, 90f), Style.Secondary, SpriteShape.Arrow).onClick.Add(list.ButtonPageNext);
        list.statusText = Style.Text(Widgets.Widget<Label>(rt, "statusText", panel, new Vector4(90f, 1480f, 900f, 110f)), 30f, Style.TextSoft);
        list.statusText.Wrap = true;

        Widgets.TextButton(rt, "ButNewLevel", panel, new Vector4(90f, 1610f, 270f, 120f), "New level", Style.PrimaryButton).onClick.Add(list.ButtonNewLevel);
        // Rename, export and delete are kept in the list's fields, so it can change these buttons
        // later; "New level" is only wired. The four span 90 to 990 with gaps of 15.
        list.renameButton = Widgets.TextButton(rt, "ButRename", panel, new Vector4(375f, 1610f, 200f, 120f), "Rename", Style.SecondaryButton);
        list.renameButton.onClick.Add(list.ButtonRename);
        list.exportButton = Widgets.TextButton(rt, "ButExport", panel, new Vector4(590f, 1610f, 200f, 120f), "Export", Style.SecondaryButton);
        list.exportButton.onClick.Add(list.ButtonExport);
        list.exportButton.HoverLabel = "Write the pack as one zip to share";
        list.deleteButton = Widgets.TextButton(rt, "ButDelete", panel, new Vector4(805f, 1610f, 185f, 120f), "Delete", Style.SecondaryButton);
        list.deleteButton.onClick.Add(list.ButtonDelete);

        // The delete button, "yes" and "no" lead to three separate handlers, so the list can hold
        // back the deletion until the question is answered.
        var question = LevelSceneOutcome.Confirmation(rt, "panelDeletePack", panel, "Delete this pack and its levels?", out var yes, out var no);
        yes.onClick.Add(list.ButtonDeleteYes);
        no.onClick.Add(list.ButtonDeleteNo);
        list.deleteQuestion = question;
        panel.SetActive(false);
        return list;
    }
}
