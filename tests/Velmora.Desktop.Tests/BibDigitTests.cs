using Velmora.Desktop.Render;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The number on a bib: every digit stays on the white bib however many digits the number has.
/// </summary>
public sealed class BibDigitTests
{
    [Theory]
    // digits, bib height (m): a full bib and one on a short torso
    [InlineData(1, 0.16f)]
    [InlineData(2, 0.16f)]
    [InlineData(3, 0.16f)]
    [InlineData(4, 0.16f)]
    [InlineData(3, 0.12f)]
    [InlineData(4, 0.12f)]
    public void Every_digit_lies_within_the_bib(int count, float bibH)
    {
        float bibW = FigureRenderer.BibWidth;
        var (w, h) = FigureRenderer.BibDigitSize(count, bibW, bibH);
        Assert.True(w > 0f && h > 0f, $"digit size {w} x {h}");
        Assert.True(h <= bibH, $"digits {h} m tall on a bib {bibH} m tall");
        for (int i = 0; i < count; i++)
        {
            float x = FigureRenderer.BibDigitX(i, count, w);
            Assert.True(x - w / 2f >= -bibW / 2f && x + w / 2f <= bibW / 2f,
                $"digit {i} of {count} spans {x - w / 2f:F3}..{x + w / 2f:F3} m on a bib {bibW} m wide");
        }
    }
}
