/*
 * Checks that numbers become correct decimal text and that a NumberDisplay reuses its strings for
 * values past the shared cache.
 */
using System.Globalization;

namespace BrickVolley.Engine.Tests.Rendering;

public sealed class NumberTextTests
{
    /// <summary>
    /// Takes values on both sides of 4096 and both ends of int; int.MinValue has no positive
    /// counterpart, so simply negating it would overflow.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4095)]
    [InlineData(4096)]
    [InlineData(123456)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_display_shows_any_number_in_decimal(int value)
    {
        var display = new NumberDisplay();
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), display.Of(value));
    }

    [Fact]
    public void A_display_past_the_cache_writes_its_own_text_in_place_and_allocates_nothing()
    {
        var display = new NumberDisplay();
        // Fetched before the measurement, so whatever the display sets up on first use is not
        // counted.
        var first = display.Of(5000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int v = 5010; v < 90000; v += 10) display.Of(v);
        var later = display.Of(9990);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The string handed out for 5000 now reads 9990, even after five-digit values came
        // between. A caller must therefore not keep a returned text across later calls.
        Assert.Same(first, later);
        Assert.Equal("9990", later);
        // Another display has texts of its own, and the shared cache is untouched.
        Assert.Equal("5000", new NumberDisplay().Of(5000));
        Assert.Equal("4095", NumberText.Of(4095));
    }
}
