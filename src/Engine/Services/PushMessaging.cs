namespace BrickVolley.Engine;

/// <summary>The notification part of a push message.</summary>
public sealed record PushNotification(string Title, string Body);

/// <summary>A push message as the SDK hands it over: texts are single-line and free of control characters.</summary>
public sealed class PushMessage
{
    public PushNotification? Notification { get; init; }

    /// <summary>Who sent it; empty when the message does not say.</summary>
    public string From { get; init; } = "";

    public Uri? Link { get; init; }

    /// <summary>The data map, in the order the message lists it.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Data { get; init; } = [];
}

/// <summary>
/// The SDK's push messaging. Its notices (<see cref="MessageReceived"/>, <see cref="TokenReceived"/>) may be raised
/// on threads of its own; the registration token passed to <see cref="TokenReceived"/> is a secret, never logged.
/// </summary>
public interface IMessaging
{
    event EventHandler<PushMessage>? MessageReceived;

    event EventHandler<string>? TokenReceived;

    /// <summary>Subscribes this installation to a topic; the task ends when the request has finished, well or not.</summary>
    Task SubscribeAsync(string topic);

    /// <summary>Asks the user whether notifications may be shown; the task ends with the answer, true for yes.</summary>
    Task<bool> RequestPermissionAsync();
}

/// <summary>
/// The question the player is asked before push notifications may be shown, drawn by the game. The answer is
/// asked once and kept; later calls answer from what was kept. Main thread only.
/// </summary>
public interface IPermissionPrompt
{
    Task<bool> AskNotificationPermissionAsync();
}

/// <summary>A host without a prompt: nothing is asked, and the answer is no.</summary>
public sealed class NoPermissionPrompt : IPermissionPrompt
{
    public static readonly NoPermissionPrompt Instance = new();
    public Task<bool> AskNotificationPermissionAsync() => Task.FromResult(false);
}
