using Velmora.Desktop.Render;

namespace Velmora.Desktop.Tests;

/// <summary>
/// A figure's round parts that are a few pixels across on the screen are drawn with fewer pieces:
/// only where the coarser outline stays within half a pixel of the round one, and never for a part
/// big enough on the screen to show its facets.
/// </summary>
public sealed class FigureDetailTests
{
    [Theory]
    // radius (m), distance (m), field of view (degrees), frame height (pixels), drawn small
    [InlineData(0.11f, 5f, 50f, 720, false)]    // the chased runner's head: about 17 pixels
    [InlineData(0.016f, 5f, 50f, 720, true)]    // its eye: about 2.5 pixels
    [InlineData(0.06f, 10f, 50f, 720, false)]   // a knee ten metres off: about 4.6 pixels
    [InlineData(0.11f, 25f, 50f, 720, true)]    // a head 25 m off: about 3.4 pixels
    [InlineData(0.11f, 25f, 50f, 2160, false)]  // the same head on a screen three times as tall
    [InlineData(0.11f, 25f, 15f, 720, false)]   // or through a narrow lens
    public void A_part_is_drawn_small_only_when_a_few_pixels_across(float radius, float distance, float fov, int height, bool small)
    {
        Assert.Equal(small, FigureRenderer.IsSmall(radius, distance, FigureRenderer.PixelsPerMetre(fov, height)));
    }

    [Fact]
    public void A_small_parts_outline_lies_within_half_a_pixel_of_the_round_shape()
    {
        // Between two corners of a ring of n the outline dips inward by 1 - cos(pi / n) of the radius;
        // between two rings of a sphere cut into r rings, by 1 - cos(pi / 2r).
        static float Dip(int n) => 1f - MathF.Cos(MathF.PI / n);
        float largest = FigureRenderer.SmallPartPixels;
        Assert.True(largest * Dip(FigureRenderer.SmallSphereSlices) <= 0.5f, "the small sphere's slices");
        Assert.True(largest * Dip(2 * FigureRenderer.SmallSphereRings) <= 0.5f, "the small sphere's rings");
        Assert.True(largest * Dip(FigureRenderer.SmallCylinderSlices) <= 0.5f, "the small cylinder's slices");
    }
}
