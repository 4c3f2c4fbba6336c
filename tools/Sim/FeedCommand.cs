using System.CommandLine;
using System.Text.Json;
using BrickVolley.Engine;
using MoreApp;

namespace BrickVolley.Sim;

/// <summary>
/// <c>sim feed --file F</c>: reads a cross-promotion feed the way the game does and prints the record it builds as
/// JSON (the pictures left out), with the reason when the feed was read only in part, so a feed can be checked
/// without a window.
/// </summary>
public static class FeedCommand
{
    /// <summary>Largest feed file read, as the game's own limit.</summary>
    public const int MaxBytes = MoreAppController.MaxFeedBytes;

    public static Command Create()
    {
        var file = new Option<string>("--file")
        {
            HelpName = "F",
            Description = "the feed's text, as the feed server would answer it",
            Required = true,
        };
        var command = new Command("feed", "Prints the cross-promotion record the game reads from a feed file, as JSON.") { file };
        command.SetAction(r =>
        {
            Log.Configure(null, console: false);
            return Run(r.GetValue(file)!, r.InvocationConfiguration.Output, r.InvocationConfiguration.Error);
        });
        return command;
    }

    /// <returns>0 when the file was read (even a feed read only in part), 2 when it cannot be read.</returns>
    public static int Run(string file, TextWriter output, TextWriter error)
    {
        string text;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                error.WriteLine($"sim feed: file '{file}' does not exist.");
                return 2;
            }
            if (info.Length > MaxBytes)
            {
                error.WriteLine($"sim feed: '{file}' is {info.Length} bytes; the game reads feeds of at most {MaxBytes} bytes.");
                return 2;
            }
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"sim feed: '{file}' cannot be read: {e.Message}");
            return 2;
        }
        var parse = new Parse(text);
        var info2 = parse.GetAdsInfo();
        output.WriteLine(Format(info2, parse.Failure));
        return 0;
    }

    /// <summary>The record as JSON, field names as the game's: every field, "sprite" left out; "failure" when the read stopped early.</summary>
    public static string Format(AdsInfo info, string? failure)
    {
        return JsonReport.Build(w =>
        {
            w.WriteStartObject();
            if (info.number_level_passed_to_rate is { } rate)
            {
                w.WriteStartObject("number_level_passed_to_rate");
                w.WriteNumber("rate_condition", rate.rate_condition);
                w.WriteEndObject();
            }
            else w.WriteNull("number_level_passed_to_rate");
            w.WriteStartObject("smart_more_app");
            Entry(w, "big_ad", info.smart_more_app.big_ad);
            w.WriteStartArray("small_ad");
            foreach (var e in info.smart_more_app.small_ad) Entry(w, null, e);
            w.WriteEndArray();
            w.WriteEndObject();
            Entry(w, "more_app", info.more_app);
            if (failure is not null) w.WriteString("failure", failure);
            w.WriteEndObject();
        }, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    static void Entry(Utf8JsonWriter w, string? name, AdsItemType2? e)
    {
        if (name is not null) w.WritePropertyName(name);
        if (e is null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteString("storeUrl", e.storeUrl);
        w.WriteString("imageUrl", e.imageUrl);
        w.WriteString("title", e.title);
        w.WriteString("description", e.description);
        w.WriteNumber("stars", e.stars);
        w.WriteEndObject();
    }
}
