using System.Numerics;
using BrickVolley.Engine;
using BrickVolley.Game.Rules;

namespace BrickVolley.Game.Scenes;

/// <summary>
/// The one-time question whether the game may show push notifications: a card over whatever scene is showing,
/// kept across scene loads until it is answered. It opens only at a quiet moment (<see cref="PromptGate"/>): never
/// during play and never over another panel or prompt; until then the question waits. The answer is stored and
/// every later request is answered from it without asking again.
/// </summary>
public sealed class PermissionQuestion : IPermissionPrompt
{
    public const string ObjectName = "permissionQuestion";

    /// <summary>Above every scene's own canvases.</summary>
    const int SortOrder = 900;

    static readonly Vector4 CardRect = new(130f, 640f, 820f, 620f);
    static readonly Vector4 BadgeRect = new(470f, 670f, 140f, 140f);
    static readonly Vector4 StarRect = new(495f, 692f, 90f, 90f);
    static readonly Vector4 HeadingRect = new(170f, 810f, 740f, 90f);
    static readonly Vector4 BodyRect = new(190f, 900f, 700f, 170f);
    static readonly Vector4 AllowRect = new(190f, 1090f, 330f, 120f);
    static readonly Vector4 LaterRect = new(560f, 1090f, 330f, 120f);

    const string Heading = "Stay in the loop?";
    const string Body = "Allow notifications to hear about new levels and gifts. You can keep playing either way.";

    readonly Runtime _runtime;
    TaskCompletionSource<bool>? _pending;

    public PermissionQuestion(Runtime runtime) { _runtime = runtime; }

    public Task<bool> AskNotificationPermissionAsync()
    {
        var settings = _runtime.Settings;
        int stored = settings?.GetInt(StoredKeys.MessagingPermission) ?? 0;
        if (stored == StoredKeys.MessagingPermissionYes) return Task.FromResult(true);
        if (stored == StoredKeys.MessagingPermissionNo) return Task.FromResult(false);
        if (_pending is not null) return _pending.Task;
        _pending = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var waiter = _runtime.CreateObject(WaiterName);
        _runtime.KeepAlive(waiter);
        waiter.AddComponent<Waiter>().open = () =>
        {
            _runtime.Destroy(waiter);
            Open();
        };
        return _pending.Task;
    }

    /// <summary>The object that holds a due question until a quiet moment.</summary>
    public const string WaiterName = "permissionQuestionWaiter";

    void Open()
    {
        var root = Build(_runtime);
        var buttons = new List<Button>(2);
        root.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            bool yes = b.SceneObject.Name == "butAllow";
            b.onClick.Add(() => Answer(root, yes));
        }
    }

    /// <summary>Opens the question at the first quiet moment.</summary>
    sealed class Waiter : Behaviour
    {
        public Action? open;

        protected override void OnFrame()
        {
            if (open is null || !PromptGate.Take(Runtime)) return;
            var o = open;
            open = null;
            o();
        }
    }

    void Answer(SceneObject root, bool yes)
    {
        ControlSound.instance?.PlaySoundButton();
        if (_runtime.Settings is { } settings)
        {
            settings.SetInt(StoredKeys.MessagingPermission, yes ? StoredKeys.MessagingPermissionYes : StoredKeys.MessagingPermissionNo);
            settings.Save();
        }
        // Declined: what this start planned is taken back as well.
        if (!yes) ToolsExtend.NotificationSystem.instance?.CancelAllNotification();
        _runtime.Destroy(root);
        var pending = _pending;
        _pending = null;
        pending?.TrySetResult(yes);
    }

    /// <summary>The question's card on a dimmed backdrop, as a root of its own that outlives scene loads.</summary>
    public static SceneObject Build(Runtime rt)
    {
        var root = rt.CreateObject(ObjectName);
        rt.KeepAlive(root);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var dim = CardPanel.Build(rt, "backdrop", root, CardRect);
        var badge = Widgets.Widget<Image>(rt, "badge", dim, BadgeRect);
        badge.Sprite = Sprite.Of(SpriteShape.Circle);
        badge.Color = Style.Gold.WithAlpha(0.18f);
        var star = Widgets.Widget<Image>(rt, "star", dim, StarRect);
        star.Sprite = Sprite.Of(SpriteShape.Star);
        star.Color = Style.Gold;
        var heading = Style.Heading(Widgets.Widget<Label>(rt, "heading", dim, HeadingRect));
        heading.Text = Heading;
        var body = Style.Body(Widgets.Widget<Label>(rt, "body", dim, BodyRect));
        body.Text = Body;
        body.Wrap = true;
        body.Bold = false;
        CardPanel.AnswerButton(rt, "butAllow", dim, AllowRect, "Allow", Style.PrimaryButton);
        CardPanel.AnswerButton(rt, "butLater", dim, LaterRect, "Not now", Style.SecondaryButton);
        return root;
    }
}
