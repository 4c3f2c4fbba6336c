using System.Buffers;
using System.Text;
using BrickVolley.Desktop;

namespace BrickVolley.Desktop.Tests;

/// <summary>What a push message's JSON may hold, and the two service addresses a player can set.</summary>
public sealed class PushMessageReaderTests
{
    static BrickVolley.Engine.PushMessage? Read(string json, out string? error) =>
        PushMessageReader.Read(new ReadOnlySequence<byte>(Encoding.UTF8.GetBytes(json)), out error);

    [Fact]
    public void A_full_message_is_read_with_its_data_in_order()
    {
        var m = Read("""
            {"notification": {"title": "New levels", "body": "Ten more"}, "from": "news", "link": "https://example.org/a?b=1",
             "data": {"level": "12", "gift": "gems"}, "extra": [1, 2]}
            """, out var error);
        Assert.Null(error);
        Assert.Equal(new BrickVolley.Engine.PushNotification("New levels", "Ten more"), m!.Notification);
        Assert.Equal("news", m.From);
        Assert.Equal("https://example.org/a?b=1", m.Link!.OriginalString);
        Assert.Equal([new("level", "12"), new("gift", "gems")], m.Data);
    }

    [Fact]
    public void Control_characters_become_spaces_so_a_message_cannot_forge_log_lines()
    {
        var m = Read("""{"notification": {"title": "a\n2026 [Error] fake", "body": "b\u001b[31m"}, "data": {"k\r": "v\tw"}}""", out _);
        Assert.Equal("a 2026 [Error] fake", m!.Notification!.Title);
        Assert.Equal("b [31m", m.Notification.Body);
        Assert.Equal([new("k ", "v w")], m.Data);
    }

    [Theory]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"notification\": \"hi\"}", "\"notification\" is not an object")]
    [InlineData("{\"notification\": {\"title\": 5}}", "\"title\" is not a text")]
    [InlineData("{\"from\": {}}", "\"from\" is not a text")]
    [InlineData("{\"link\": \"javascript:alert(1)\"}", "\"link\" is not an http or https URL")]
    [InlineData("{\"link\": \"file:///etc/passwd\"}", "\"link\" is not an http or https URL")]
    [InlineData("{\"data\": {\"a\": 1}}", "a data value is not a text")]
    [InlineData("{\"data\": {\"a\": \"1\", \"a\": \"2\"}}", "a data key is repeated")]
    [InlineData("{\"data\": {\"a\": {\"b\": {\"c\": \"d\"}}}}", "nesting limit")]
    [InlineData("{\"notification\": {\"title\": \"t\"", "not well-formed JSON")]
    [InlineData("", "not well-formed JSON")]
    public void A_malformed_message_is_refused_with_the_reason(string json, string reason)
    {
        Assert.Null(Read(json, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Limits_hold_for_size_and_data_entries()
    {
        var big = "{\"from\": \"" + new string('x', PushMessageReader.MaxBytes) + "\"}";
        Assert.Null(Read(big, out var error));
        Assert.Contains("bytes", error);

        var entries = string.Join(",", Enumerable.Range(0, PushMessageReader.MaxDataEntries + 1).Select(i => $"\"k{i}\": \"v\""));
        Assert.Null(Read("{\"data\": {" + entries + "}}", out error));
        Assert.Contains("entries", error);

        var longTitle = Read("{\"notification\": {\"title\": \"" + new string('t', 5000) + "\"}}", out _);
        Assert.Equal(PushMessageReader.MaxTextLength, longTitle!.Notification!.Title.Length);
    }
}

public sealed class ServiceEndpointTests
{
    [Theory]
    [InlineData("http://127.0.0.1:4318", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("https://collector.example:4318/", "https://collector.example:4318/v1/logs")]
    [InlineData("http://127.0.0.1:4318/otlp", "http://127.0.0.1:4318/otlp/v1/logs")]
    [InlineData("http://127.0.0.1:4318/v1/logs", "http://127.0.0.1:4318/v1/logs")]
    public void A_collector_base_url_gets_the_logs_path(string given, string url) =>
        Assert.Equal(url, ServiceEndpoints.CollectorLogsUrl(given, out _)!.AbsoluteUri);

    [Theory]
    [InlineData("")]
    [InlineData("127.0.0.1:4318")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("file:///tmp/x")]
    [InlineData("http://user:secret@127.0.0.1:4318")]
    [InlineData("http://127.0.0.1:4318/?token=1")]
    public void Anything_but_a_plain_http_url_is_refused(string given)
    {
        Assert.Null(ServiceEndpoints.CollectorLogsUrl(given, out var error));
        Assert.NotNull(error);
    }

    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1", 1883, false)]
    [InlineData("localhost:1884", "localhost", 1884, false)]
    [InlineData("broker.example", "broker.example", 1883, false)]
    [InlineData("[::1]:1885", "::1", 1885, false)]
    [InlineData("::1", "::1", 1883, false)]
    [InlineData("mqtt://127.0.0.1", "127.0.0.1", 1883, false)]
    [InlineData("mqtts://push.example.com", "push.example.com", 8883, true)]
    [InlineData("MQTTS://[::1]:9883", "::1", 9883, true)]
    public void A_broker_is_a_host_and_an_optional_port_after_an_optional_scheme(string given, string host, int port, bool tls) =>
        Assert.Equal((host, port, tls), ServiceEndpoints.Broker(given, out _));

    [Theory]
    [InlineData("")]
    [InlineData("127.0.0.1:")]
    [InlineData("127.0.0.1:0")]
    [InlineData("127.0.0.1:70000")]
    [InlineData("bad host:1883")]
    [InlineData("mqtts://user:secret@127.0.0.1")]
    [InlineData("mqtts://127.0.0.1/topic")]
    [InlineData("ws://127.0.0.1")]
    [InlineData("[::1")]
    public void A_bad_broker_is_refused(string given)
    {
        Assert.Null(ServiceEndpoints.Broker(given, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void The_command_line_takes_both_addresses_and_refuses_bad_ones_with_a_message()
    {
        var (o, error) = CommandLine.Parse(["--otlp-endpoint", "http://127.0.0.1:4318", "--mqtt-broker", "127.0.0.1:1883"]);
        Assert.Null(error);
        Assert.Equal("http://127.0.0.1:4318", o!.OtlpEndpoint);
        Assert.Equal("127.0.0.1:1883", o.MqttBroker);
        Assert.Contains("http or https URL", CommandLine.Parse(["--otlp-endpoint", "nope"]).Error);
        Assert.Contains("HOST:PORT", CommandLine.Parse(["--mqtt-broker", "a b"]).Error);
    }
}
