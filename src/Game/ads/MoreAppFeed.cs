using System.Collections;
using System.Globalization;
using System.Text.Json;
using BrickVolley.Engine;

namespace MoreApp;

/// <summary>The parsed cross-promotion feed. Never null once parsed; entries a feed lacks stay at their first values.</summary>
public sealed class AdsInfo
{
    public Number_level_passed_to_rate? number_level_passed_to_rate;
    public Smart_more_app smart_more_app = new();
    public AdsItemType2? more_app;
}

public sealed class Smart_more_app
{
    public AdsItemType2? big_ad;
    public List<AdsItemType2> small_ad = new();
}

/// <summary>One promoted app: its store link and its picture's link, and the picture once downloaded.</summary>
public class AdsItemType1
{
    /// <summary>Largest picture body accepted, and the time it may take.</summary>
    public const int MaxPictureBytes = 2 * 1024 * 1024;
    public static readonly TimeSpan PictureTimeout = TimeSpan.FromSeconds(10);

    public string storeUrl = "";
    public string imageUrl = "";
    public Sprite? sprite;

    /// <summary>
    /// Downloads and decodes the picture (a timed sequence: the request and the decoding run off the main thread).
    /// Without a link, an HTTP service or on any failure the picture stays none; a failure is logged.
    /// </summary>
    public IEnumerator LoadSprite() => LoadSprite(int.MaxValue, int.MaxValue, null);

    /// <summary>
    /// As <see cref="LoadSprite()"/>, the picture scaled down as it is decoded to its drawn size, and kept only while
    /// <paramref name="budget"/> (the pictures' shared byte allowance) has room for it.
    /// </summary>
    public IEnumerator LoadSprite(int drawnWidth, int drawnHeight, PictureBudget? budget)
    {
        if (string.IsNullOrEmpty(imageUrl)) yield break;
        var services = Runtime.CurrentOrNull?.Services;
        if (services?.Http is not { } http) yield break;
        var decoder = services.Images;
        var url = imageUrl;
        var task = Task.Run<(Sprite?, string?)>(async () =>
        {
            var r = await http.GetAsync(url, PictureTimeout, MaxPictureBytes).ConfigureAwait(false);
            if (!r.Ok) return (null, r.Error);
            var s = decoder.Decode("moreapp:" + url, r.Body, drawnWidth, drawnHeight, out var problem);
            return (s, s is null ? "the picture cannot be shown: " + problem : null);
        });
        yield return task;
        var (picture, error) = task.Result;
        if (picture is null)
        {
            Log.Warning($"Cross-promotion picture not loaded ({Describe(url)}): {error}");
            yield break;
        }
        if (budget is not null && !budget.Take(picture.Width * (long)picture.Height * 4))
        {
            Log.Warning($"Cross-promotion picture not kept ({Describe(url)}): the pictures together would pass {budget.Bytes / (1024 * 1024)} MiB.");
            yield break;
        }
        sprite = picture;
    }

    // The host and path only: a query may carry identifiers.
    static string Describe(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.GetLeftPart(UriPartial.Path) : "not a link";
}

/// <summary>The bytes of decoded pixels all cross-promotion pictures together may keep.</summary>
public sealed class PictureBudget(long bytes)
{
    long _used;

    public long Bytes => bytes;

    public long Used => Interlocked.Read(ref _used);

    /// <summary>Takes <paramref name="amount"/> when it fits; false (and nothing taken) when it does not.</summary>
    public bool Take(long amount)
    {
        while (true)
        {
            long used = Interlocked.Read(ref _used);
            if (used + amount > bytes) return false;
            if (Interlocked.CompareExchange(ref _used, used + amount, used) == used) return true;
        }
    }
}

public sealed class AdsItemType2 : AdsItemType1
{
    public string title = "";
    public string description = "";
    public int stars;
}

public sealed class Number_level_passed_to_rate
{
    public int rate_condition = 10;

    /// <summary>Reads <paramref name="s"/> as an integer; a text that is not one stores 0.</summary>
    public void SetRateCondition(string s) => rate_condition = Parse.ToInt(s);
}

/// <summary>
/// Reads the feed text into an <see cref="AdsInfo"/>. The whole reading runs under one guard: a feed of the wrong
/// shape stops it where the shape breaks, the reason is logged (and kept in <see cref="Failure"/>), and what was read
/// before that point is kept.
/// </summary>
public sealed class Parse
{
    public const string NUMBER_LEVEL_PASSED_TO_RATE = "number_level_passed_to_rate";
    public const string SMART_MORE_APP = "smart_more_app";
    public const string RATE_CONDITION = "rate_condition";
    public const string MORE_APP = "more_app";
    public const string BIG_AD = "big_ad";
    public const string SMALL_AD = "small_ad";
    public const string URL = "url";
    public const string APPURL = "appUrl";
    public const string IMAGEURL = "image";
    public const string TITLE = "title";
    public const string DESCRIPTION = "description";
    public const string THUMBNAILURL = "thumbnailUrl";
    public const string STAR = "star";

    /// <summary>Deepest nesting read; a deeper feed is refused as a whole.</summary>
    public const int MaxDepth = 32;

    public readonly string JsonData;

    /// <summary>Why the last <see cref="GetAdsInfo"/> stopped early, or null when it read everything.</summary>
    public string? Failure { get; private set; }

    public Parse(string jsondata) { JsonData = jsondata ?? ""; }

    public AdsInfo GetAdsInfo()
    {
        var result = new AdsInfo();
        Failure = null;
        try
        {
            using var doc = JsonDocument.Parse(JsonData, new JsonDocumentOptions { MaxDepth = MaxDepth });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FeedShape($"the feed is a JSON {Kind(root)}, not an object");
            if (root.TryGetProperty(NUMBER_LEVEL_PASSED_TO_RATE, out var rate))
                result.number_level_passed_to_rate = getNumber_level_passed_to_rate(AsObject(rate));
            if (root.TryGetProperty(SMART_MORE_APP, out var smart))
            {
                if (smart.ValueKind != JsonValueKind.Object) throw new FeedShape($"\"{SMART_MORE_APP}\" is a JSON {Kind(smart)}, not an object");
                if (smart.TryGetProperty(BIG_AD, out var big)) result.smart_more_app.big_ad = getSmartMoreAppItem(AsObject(big));
                if (smart.TryGetProperty(SMALL_AD, out var small))
                {
                    if (small.ValueKind != JsonValueKind.Array) throw new FeedShape($"\"{SMALL_AD}\" is a JSON {Kind(small)}, not an array");
                    int i = 0;
                    foreach (var e in small.EnumerateArray())
                    {
                        if (e.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
                            throw new FeedShape($"\"{SMALL_AD}\"[{i}] is a JSON {Kind(e)}, not an object");
                        result.smart_more_app.small_ad.Add(getSmartMoreAppItem(AsObject(e)));
                        i++;
                    }
                }
            }
            if (root.TryGetProperty(MORE_APP, out var more))
            {
                if (more.ValueKind != JsonValueKind.Array) throw new FeedShape($"\"{MORE_APP}\" is a JSON {Kind(more)}, not an array");
                if (more.GetArrayLength() > 0) result.more_app = GetMoreApp(AsObject(more[0]));
            }
        }
        catch (Exception e) when (e is JsonException or FeedShape)
        {
            Failure = e is FeedShape ? e.Message : "the feed is not JSON: " + e.Message;
            Log.Warning("Cross-promotion feed read only in part: " + Failure);
        }
        return result;
    }

    public static Number_level_passed_to_rate getNumber_level_passed_to_rate(JsonElement? map)
    {
        var r = new Number_level_passed_to_rate();
        if (map is { } m && m.TryGetProperty(RATE_CONDITION, out var v)) r.SetRateCondition(Text(v, RATE_CONDITION));
        return r;
    }

    public static AdsItemType2 getSmartMoreAppItem(JsonElement? map)
    {
        var r = new AdsItemType2();
        if (map is not { } m) return r;
        if (m.TryGetProperty(URL, out var url)) r.storeUrl = Text(url, URL);
        if (m.TryGetProperty(IMAGEURL, out var image)) r.imageUrl = Text(image, IMAGEURL);
        return r;
    }

    public static AdsItemType2 GetMoreApp(JsonElement? map)
    {
        var r = new AdsItemType2();
        if (map is not { } m) return r;
        if (m.TryGetProperty(APPURL, out var url)) r.storeUrl = Text(url, APPURL);
        if (m.TryGetProperty(TITLE, out var title)) r.title = Text(title, TITLE);
        if (m.TryGetProperty(DESCRIPTION, out var description)) r.description = Text(description, DESCRIPTION);
        if (m.TryGetProperty(THUMBNAILURL, out var thumb)) r.imageUrl = Text(thumb, THUMBNAILURL);
        if (m.TryGetProperty(STAR, out var star)) r.stars = ToInt(Text(star, STAR));
        return r;
    }

    /// <summary>An integer from its text; a text that is not one (a fraction, a word, too large) gives 0.</summary>
    public static int ToInt(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    static JsonElement? AsObject(JsonElement e) => e.ValueKind == JsonValueKind.Object ? e : null;

    // A value by its text form: a string as it is, anything else as its JSON text (a number's decimal digits).
    static string Text(JsonElement v, string key) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Null => throw new FeedShape($"\"{key}\" is null"),
        _ => v.GetRawText(),
    };

    static string Kind(JsonElement e) => e.ValueKind.ToString().ToLowerInvariant();

    sealed class FeedShape(string message) : Exception(message);
}
