/*
 * Checks that one CharBuffer's string matches its content after each append, Set and Clear.
 */
namespace BrickVolley.Engine.Tests;

public class CharBufferTests
{
    [Fact]
    public void The_string_follows_every_change_and_the_buffer_grows_past_its_first_room()
    {
        var buffer = new CharBuffer(4);
        // The int alone takes 11 characters, so a buffer made with 4 must grow at once.
        buffer.Append(-2147483648).Append(',').Append("ab");
        Assert.Equal("-2147483648,ab", buffer.ToString());

        buffer.Append('c');
        Assert.Equal("-2147483648,abc", buffer.ToString());
        buffer.Set("xy");
        Assert.Equal("xy", buffer.ToString());
        buffer.Clear();
        Assert.Equal("", buffer.ToString());
        Assert.Equal(0, buffer.Span.Length);
    }
}
