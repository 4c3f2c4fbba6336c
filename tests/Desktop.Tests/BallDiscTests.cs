using BrickVolley.Desktop;
using Xunit;

namespace BrickVolley.Desktop.Tests;

/// <summary>The ball's disc texture and the mipmap levels the game makes for it instead of the graphics driver.</summary>
public class BallDiscTests
{
    static (byte[] Pixels, int[] Offsets) Chain()
    {
        var pixels = new byte[Renderer.DiscBytes()];
        Renderer.DrawDisc(pixels.AsSpan(0, Renderer.DiscSize * Renderer.DiscSize * 4), Renderer.DiscSize);
        var offsets = new List<int> { 0 };
        for (int size = Renderer.DiscSize, at = 0; size > 1; size /= 2)
        {
            int next = at + size * size * 4;
            Renderer.HalveInto(pixels.AsSpan(at, size * size * 4), size, pixels.AsSpan(next, size * size));
            offsets.Add(next);
            at = next;
        }
        return (pixels, offsets.ToArray());
    }

    static double MeanAlpha(byte[] pixels, int at, int size)
    {
        long sum = 0;
        for (int i = 0; i < size * size; i++) sum += pixels[at + i * 4 + 3];
        return sum / (255.0 * size * size);
    }

    [Fact]
    public void Every_level_down_to_one_pixel_covers_as_much_as_the_largest_so_a_small_ball_keeps_its_size()
    {
        var (pixels, offsets) = Chain();
        Assert.Equal(Renderer.DiscBytes(), offsets[^1] + 4);
        double top = MeanAlpha(pixels, 0, Renderer.DiscSize);
        Assert.InRange(top, 0.75, 0.79); // a disc fills pi/4 of its square
        for (int level = 1, size = Renderer.DiscSize / 2; size >= 1; level++, size /= 2)
            Assert.InRange(MeanAlpha(pixels, offsets[level], size), top - 0.01, top + 0.01);
    }

    [Fact]
    public void Every_level_stays_white_and_its_edge_soft()
    {
        var (pixels, offsets) = Chain();
        for (int level = 0, size = Renderer.DiscSize; size >= 8; level++, size /= 2)
        {
            int at = offsets[level], mid = size / 2;
            for (int i = 0; i < size * size; i++)
                Assert.True(pixels[at + i * 4] == 255 && pixels[at + i * 4 + 1] == 255 && pixels[at + i * 4 + 2] == 255);
            Assert.Equal(255, pixels[at + (mid * size + mid) * 4 + 3]); // solid inside
            Assert.Equal(0, pixels[at + 3]);                            // clear in the corner
            // The edge is a soft band about a pixel wide all round: not a hard step, not a smear.
            int partial = 0;
            for (int i = 0; i < size * size; i++)
                if (pixels[at + i * 4 + 3] is > 0 and < 255) partial++;
            Assert.InRange(partial / (MathF.PI * size), 0.5, 2.5);
        }
    }
}
