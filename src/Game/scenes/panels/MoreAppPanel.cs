using System.Numerics;
using BrickVolley.Engine;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The cross-promotion panel of the menu: a card of four picture tiles (the large entry, two small ones and the
/// more-apps entry), each with its loading indicator until its picture arrives, and a close button; plus the
/// button behaviour that opens it and the note that says when there is nothing to show.
/// </summary>
public static class MoreAppPanel
{
    static readonly Vector4 CardRect = new(70f, 250f, 940f, 1420f);
    static readonly Vector4 TitleRect = new(70f, 285f, 940f, 100f);
    static readonly Vector4 CloseRect = new(890f, 280f, 96f, 96f);
    /// <summary>Tile rectangles by <c>imageindex</c>.</summary>
    static readonly Vector4[] TileRects =
    [
        new(130f, 420f, 820f, 470f),
        new(130f, 920f, 400f, 400f),
        new(550f, 920f, 400f, 400f),
        new(130f, 1350f, 820f, 270f),
    ];
    const float BadgeSize = 84f;

    /// <summary>The drawn sizes of the large, a small and the bottom tile: the feed's pictures are decoded at these.</summary>
    public static (int, int) DrawnSize(int imageindex) => ((int)TileRects[imageindex].Z, (int)TileRects[imageindex].W);
    static readonly Vector4 NothingRect = new(190f, 1520f, 700f, 80f);
    static readonly Color TileColor = Color.FromHex("#151A45");

    /// <summary>Builds the hidden panel under <paramref name="canvas"/> and returns the opener for a button to call.</summary>
    public static TestMoreApp Build(Runtime rt, SceneObject canvas)
    {
        var controller = AdPlacements.MoreApp(rt);
        var root = CardPanel.Build(rt, "SmartMoreApp", canvas, CardRect);
        CardPanel.Title(rt, root, TitleRect, "More games");
        var close = Style.RoundButton(Widgets.Widget<Button>(rt, "butClose", root, CloseRect), Style.Secondary);
        Style.Icon(Widgets.Widget<Image>(rt, "icon", close.SceneObject, CloseRect), SpriteShape.Close, Style.TextColor,
            new Vector2(CloseRect.X + CloseRect.Z * 0.5f, CloseRect.Y + CloseRect.W * 0.5f), 44f);
        close.onClick.Add(() =>
        {
            ControlSound.instance?.PlaySoundButton();
            MoreAppController.instance?.HideSmartMoreApp();
            // The panel is gone: the back key goes back to the menu (or the quit dialog under it).
            if (BackDeviceStart.status == MenuBackKey.CrossPromotion) BackDeviceStart.status = MenuBackKey.Menu;
        });
        for (int i = 0; i < TileRects.Length; i++) Tile(rt, root, i);
        root.SetActive(false);
        controller.SmartMoreApp = root;

        var note = Widgets.Widget<Label>(rt, "nothingToShow", canvas, NothingRect);
        Style.Body(note).Text = "No games to show right now";
        note.SceneObject.SetActive(false);

        var opener = rt.CreateObject("TestMoreApp").AddComponent<TestMoreApp>();
        opener.moreAppView = root;
        opener.nothingToShow = note.SceneObject;
        return opener;
    }

    static void Tile(Runtime rt, SceneObject parent, int index)
    {
        var r = TileRects[index];
        var button = Widgets.Widget<Button>(rt, "tile" + index, parent, r);
        button.NormalColor = TileColor;
        button.PressedColor = Color.Lerp(TileColor, Color.White, 0.15f);
        button.CornerRadius = 28f;
        button.ShadowColor = Style.Shadow;
        var picture = Widgets.Widget<Image>(rt, "AppImage", button.SceneObject, Inset(r, 10f));
        picture.Color = Color.Clear;
        picture.PreserveAspect = true;

        var loading = Widgets.Widget<Label>(rt, "Loading", button.SceneObject, r);
        Style.Body(loading).Text = "Loading…";

        var badgeRect = new Vector4(r.X + r.Z - BadgeSize - 14f, r.Y + r.W - BadgeSize - 14f, BadgeSize, BadgeSize);
        var badge = Widgets.Widget<Image>(rt, "download", button.SceneObject, badgeRect);
        badge.Sprite = Sprite.Of(SpriteShape.Circle);
        badge.Color = Style.Primary;
        var arrow = Widgets.Widget<Image>(rt, "arrow", badge.SceneObject, Inset(badgeRect, 20f));
        arrow.Sprite = Sprite.Of(SpriteShape.Arrow);
        arrow.Color = Color.White;
        // Points down: a download.
        arrow.SceneObject.Rotation = -90f;
        badge.SceneObject.SetActive(false);

        var item = button.SceneObject.AddComponent<AdsItem>();
        item.imageindex = index;
        item.AppImage = picture;
        item.Loading = loading.SceneObject;
        item.download = badge;
        button.onClick.Add(item.ImageClick);
    }

    static Vector4 Inset(Vector4 r, float by) => new(r.X + by, r.Y + by, r.Z - 2f * by, r.W - 2f * by);
}
