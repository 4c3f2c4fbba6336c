/*
 * Checks how a remote settings document is parsed and queried by type. TryParse gives either a
 * document or null with a reason, and each getter takes the fallback to return when the key is
 * absent or holds another type.
 */
namespace BrickVolley.Engine.Tests;

public sealed class RemoteSettingsDocumentTests
{
    /// <summary>
    /// `big` is valid JSON but above the int limit of 2147483647, so GetInt must fall back instead
    /// of wrapping round.
    /// </summary>
    const string Doc = """{"flag":false,"count":3,"big":3000000000,"half":2.5,"name":"/1/2","text3":"3","nothing":null,"list":[1]}""";

    [Theory]
    [InlineData("flag", "bool", "False")]
    [InlineData("count", "int", "3")]
    [InlineData("count", "float", "3")]
    [InlineData("half", "float", "2.5")]
    [InlineData("name", "string", "/1/2")]
    // Wrong types count as missing: the fallback answers.
    [InlineData("half", "int", "-1")]
    [InlineData("big", "int", "-1")]
    [InlineData("text3", "int", "-1")]
    [InlineData("count", "bool", "True")]
    [InlineData("count", "string", "fallback")]
    [InlineData("nothing", "string", "fallback")]
    [InlineData("list", "int", "-1")]
    [InlineData("absent", "float", "-1")]
    public void A_typed_query_answers_the_value_of_its_type_or_the_fallback(string key, string type, string expected)
    {
        var doc = RemoteSettingsDocument.TryParse(Doc, out var problem)!;
        Assert.Null(problem);
        // The fallbacks differ from the stored values: `flag` is false with a fallback of true, so
        // "False" proves a real read, while "True" for `count` proves a fallback.
        string answer = type switch
        {
            "bool" => doc.GetBool(key, true).ToString(),
            "int" => doc.GetInt(key, -1).ToString(),
            "float" => doc.GetFloat(key, -1f).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => doc.GetString(key, "fallback"),
        };
        Assert.Equal(expected, answer);
    }

    [Theory]
    [InlineData("[1,2]", "array")]
    [InlineData("\"text\"", "string")]
    [InlineData("{\"a\":", "not JSON")]
    [InlineData("", "not JSON")]
    public void A_document_that_is_not_a_json_object_is_refused_with_the_reason(string text, string reason)
    {
        // Bad text gives null and a reason, not an exception; empty text counts as not JSON.
        Assert.Null(RemoteSettingsDocument.TryParse(text, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_wrong_typed_value_is_logged_once_however_often_it_is_asked_for()
    {
        using var log = new LogCapture();
        var doc = RemoteSettingsDocument.TryParse("""{"ball_bonus":"3"}""", out _)!;
        // Five reads of a text value as an int must leave one log line between them.
        for (int i = 0; i < 5; i++) Assert.Equal(0, doc.GetInt("ball_bonus", 0));
        var text = log.Text;
        Assert.Single(text.Split('\n'), l => l.Contains("'ball_bonus' is ignored"));
    }
}
