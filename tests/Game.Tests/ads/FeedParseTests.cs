/*
 * Checks how feed text becomes the record that house ads are drawn from: in the parser, in the
 * sim's feed command and in the picture rotation. The parser tests build a Parse, call GetAdsInfo
 * and then look at Failure, since a record may be filled in part and still carry a failure. The
 * command tests format that pair, or run the command over a temporary file, and read the output
 * back as JSON. The rotation test skips parsing and hands a ready-made record to the controller.
 */
using BrickVolley.Engine;
using MoreApp;

namespace BrickVolley.Game.Tests.Ads;

/// <summary>Reading the cross-promotion feed: every shape it may take, and where the guard stops it.</summary>
public sealed class FeedParseTests
{
    /// <summary>
    /// The feed text, then what was read as "rate|big|small count|first small url|more title|more stars|failed":
    /// rate is "none" or the condition, big the large entry's store link or "none", more the more-apps title or "none".
    /// </summary>
    [Theory]
    // A full feed; numbers as strings; a star in words.
    [InlineData("""{"number_level_passed_to_rate":{"rate_condition":"7"},"smart_more_app":{"big_ad":{"url":"b","image":"bi"},"small_ad":[{"url":"s1","image":"i1"},{"url":"s2","image":"i2"}]},"more_app":[{"appUrl":"m","title":"Tiles","description":"d","thumbnailUrl":"t","star":"4"}]}""",
        "7|b|2|s1|Tiles|4|ok")]
    [InlineData("""{"more_app":[{"title":"A","star":4}]}""", "none|none|0||A|4|ok")]
    [InlineData("""{"more_app":[{"title":"A","star":4.5}]}""", "none|none|0||A|0|ok")]
    [InlineData("""{"more_app":[{"title":"A","star":"four"}]}""", "none|none|0||A|0|ok")]
    [InlineData("""{"more_app":[{"title":"A","star":99999999999999999999}]}""", "none|none|0||A|0|ok")]
    // The rate record: without its key 10, a word 0, not an object the record of 10, absent none.
    [InlineData("""{"number_level_passed_to_rate":{}}""", "10|none|0||none|0|ok")]
    [InlineData("""{"number_level_passed_to_rate":{"rate_condition":"ten"}}""", "0|none|0||none|0|ok")]
    [InlineData("""{"number_level_passed_to_rate":{"rate_condition":12}}""", "12|none|0||none|0|ok")]
    [InlineData("""{"number_level_passed_to_rate":"x"}""", "10|none|0||none|0|ok")]
    // An empty more-apps list; one small entry; a null small entry is an empty one.
    [InlineData("""{"more_app":[]}""", "none|none|0||none|0|ok")]
    [InlineData("""{"smart_more_app":{"small_ad":[{"url":"s1","image":"i1"}]}}""", "none|none|1|s1|none|0|ok")]
    [InlineData("""{"smart_more_app":{"small_ad":[null,{"url":"s2"}]}}""", "none|none|2||none|0|ok")]
    // Not an object at all, not JSON, nested too deep: nothing read.
    [InlineData("""[{"more_app":[]}]""", "none|none|0||none|0|failed")]
    [InlineData("""<html>busy</html>""", "none|none|0||none|0|failed")]
    [InlineData("", "none|none|0||none|0|failed")]
    // The guard stops where the shape breaks and keeps what came before.
    [InlineData("""{"number_level_passed_to_rate":{"rate_condition":3},"smart_more_app":"soon","more_app":[{"title":"A"}]}""", "3|none|0||none|0|failed")]
    [InlineData("""{"smart_more_app":{"big_ad":{"url":"b"},"small_ad":{"url":"s"}},"more_app":[{"title":"A"}]}""", "none|b|0||none|0|failed")]
    [InlineData("""{"smart_more_app":{"small_ad":[{"url":"s1"},"s2",{"url":"s3"}]}}""", "none|none|1|s1|none|0|failed")]
    [InlineData("""{"more_app":{"title":"A"}}""", "none|none|0||none|0|failed")]
    [InlineData("""{"smart_more_app":{"big_ad":{"url":null}}}""", "none|none|0||none|0|failed")]
    [InlineData("""{"more_app":[{"title":"A","star":null}]}""", "none|none|0||none|0|failed")]
    // Unicode and escapes pass through; a number taken as text keeps its decimal digits; the first more-app entry only.
    [InlineData("""{"more_app":[{"title":"Çiçek Bahçesi 🌸","appUrl":"m\u0026x"},{"title":"B"}]}""", "none|none|0||Çiçek Bahçesi 🌸|0|ok")]
    [InlineData("""{"smart_more_app":{"big_ad":{"url":12.50}}}""", "none|12.50|0||none|0|ok")]
    // A big entry that is not an object is an empty one.
    [InlineData("""{"smart_more_app":{"big_ad":"x"}}""", "none||0||none|0|ok")]
    public void A_feed_reads_into_the_record_as_far_as_its_shape_allows(string feed, string expected)
    {
        var parse = new Parse(feed);
        var info = parse.GetAdsInfo();
        var smart = info.smart_more_app;
        // Even a failed read leaves a smart_more_app with a small_ad list, so both are used here
        // without a null check; the other entries may be null and print as none. An empty small
        // entry prints no url, so only the count tells it from an absent one.
        string read = string.Join("|",
            info.number_level_passed_to_rate?.rate_condition.ToString() ?? "none",
            smart.big_ad?.storeUrl ?? "none",
            smart.small_ad.Count,
            smart.small_ad.FirstOrDefault()?.storeUrl ?? "",
            info.more_app?.title ?? "none",
            info.more_app?.stars ?? 0,
            parse.Failure is null ? "ok" : "failed");
        Assert.Equal(expected, read);
    }

    [Fact]
    public void A_feed_nested_deeper_than_the_limit_is_refused_as_a_whole_with_a_logged_reason()
    {
        using var log = new LogLines();
        // Two hundred nested objects around a 1, all closed again: the text is well formed, so its
        // depth is the one reason to refuse it.
        string deep = string.Concat(Enumerable.Repeat("{\"a\":", 200)) + "1" + new string('}', 200);
        var parse = new Parse("{\"more_app\":[{\"title\":\"A\"}],\"x\":" + deep + "}");
        var info = parse.GetAdsInfo();
        // The entry stands before the deep part and is lost all the same, whereas a broken shape
        // keeps what was read before it.
        Assert.Null(info.more_app);
        Assert.NotNull(parse.Failure);
        Assert.Contains("Cross-promotion feed read only in part", log.Text);
    }

    [Fact]
    public void The_more_apps_entry_reads_every_field_and_the_sim_prints_the_record_without_pictures()
    {
        var parse = new Parse("""{"more_app":[{"appUrl":"market://details?id=x","title":"T","description":"D","thumbnailUrl":"http://h/p.png","star":"5"}],"smart_more_app":{"small_ad":[{"url":"s"}]}}""");
        var info = parse.GetAdsInfo();
        var m = info.more_app!;
        // The feed's appUrl and thumbnailUrl arrive as storeUrl and imageUrl, and the star text
        // "5" as a number.
        Assert.Equal(("market://details?id=x", "T", "D", "http://h/p.png", 5), (m.storeUrl, m.title, m.description, m.imageUrl, m.stars));
        // JsonDocument.Parse throws on malformed text, so this also proves that the printed record
        // is valid JSON.
        var json = System.Text.Json.JsonDocument.Parse(Sim.FeedCommand.Format(info, parse.Failure)).RootElement;
        Assert.Equal("s", json.GetProperty("smart_more_app").GetProperty("small_ad")[0].GetProperty("storeUrl").GetString());
        Assert.Equal("T", json.GetProperty("more_app").GetProperty("title").GetString());
        Assert.Equal(5, json.GetProperty("more_app").GetProperty("stars").GetInt32());
        Assert.False(json.GetProperty("more_app").TryGetProperty("sprite", out _));
        // The failure key is left out when there is none, while a missing record is printed as
        // null, as the rate record below shows.
        Assert.False(json.TryGetProperty("failure", out _));
        // The number 7 is neither an object nor null, so the guard stops inside the list and its
        // reason names small_ad.
        var broken = new Parse("""{"smart_more_app":{"small_ad":[7]}}""");
        json = System.Text.Json.JsonDocument.Parse(Sim.FeedCommand.Format(broken.GetAdsInfo(), broken.Failure)).RootElement;
        Assert.Contains("small_ad", json.GetProperty("failure").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, json.GetProperty("number_level_passed_to_rate").ValueKind);
    }
}

/// <summary><c>sim feed --file F</c> from the command line.</summary>
public sealed class SimFeedTests
{
    [Fact]
    public void Sim_feed_prints_the_record_and_the_guard_failure_and_refuses_a_missing_file_with_one_line()
    {
        var file = Path.Combine(Path.GetTempPath(), "bv-feed-" + Guid.NewGuid().ToString("N") + ".json");
        // The string under smart_more_app stops the guard between two readable records: the rate
        // of 4 survives, the title after it is not reached.
        File.WriteAllText(file, """{"number_level_passed_to_rate":{"rate_condition":"4"},"smart_more_app":"later","more_app":[{"title":"Ä"}]}""");
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            // A feed read only in part still counts as success: the exit code is 0 and the reason
            // goes into the printed JSON, not to the error writer.
            Assert.Equal(0, Sim.Program.Run(["feed", "--file", file], output, error));
            Assert.Equal("", error.ToString());
            var json = System.Text.Json.JsonDocument.Parse(output.ToString()).RootElement;
            Assert.Equal(4, json.GetProperty("number_level_passed_to_rate").GetProperty("rate_condition").GetInt32());
            Assert.Equal(System.Text.Json.JsonValueKind.Null, json.GetProperty("more_app").ValueKind);
            Assert.Contains("\"smart_more_app\" is a JSON string", json.GetProperty("failure").GetString());
        }
        finally { File.Delete(file); }

        // The finally block has deleted the file, so the same path now serves as the missing one.
        var missing = new StringWriter();
        Assert.Equal(2, Sim.Program.Run(["feed", "--file", file], new StringWriter(), missing));
        Assert.Contains("does not exist", missing.ToString());
    }

    [Fact]
    public void The_house_ads_take_turns_over_the_entries_with_pictures_and_skip_those_without()
    {
        using var w = new GameWorld();
        var c = w.Runtime.CreateObject("more").AddComponent<MoreAppController>();
        // With no record set the answer is null, and this early call uses up no turn: the first
        // picture below is still the big one.
        Assert.Null(c.PictureAd());
        AdsItemType2 Entry(string title, bool picture) => new() { title = title, sprite = picture ? Sprite.Of(SpriteShape.Square) : null };
        c.adsinfo = new AdsInfo { more_app = Entry("more", true) };
        c.adsinfo.smart_more_app.big_ad = Entry("big", true);
        // The entry without a picture sits between two that have one, so a turn spent on it would
        // break the sequence.
        c.adsinfo.smart_more_app.small_ad.AddRange([Entry("small 1", true), Entry("no picture", false), Entry("small 3", true)]);
        // Each call moves the turn on by one. Four entries have pictures, so nine calls make two
        // full rounds and show the wrap back to the big one.
        var shown = Enumerable.Range(0, 9).Select(_ => c.PictureAd()!.Title).ToArray();
        Assert.Equal(["big", "more", "small 1", "small 3", "big", "more", "small 1", "small 3", "big"], shown);
    }
}
