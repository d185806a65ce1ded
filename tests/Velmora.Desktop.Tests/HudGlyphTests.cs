using Velmora.Game;

namespace Velmora.Desktop.Tests;

/// <summary>The race panel writes only characters the window's font is loaded with: a missing one draws as a box.</summary>
public sealed class HudGlyphTests
{
    [Theory]
    [InlineData("100m", 12.04f, 1.06f, -0.32f)] // ahead of the best
    [InlineData("300m", 40.22f, 2.89f, 39.22f)] // behind it
    [InlineData("1000m", 161.23f, 0f, -0.05f)] // leading, with minutes
    [InlineData("Split 7", 1661.5f, 123.45f, null)] // no best to compare with
    [InlineData("Zoë Łukaszewska", 50.1f, 0.4f, 0f)] // a relay leg's runner
    public void Split_lines_use_only_loaded_glyphs(string name, float time, float behindLeader, float? onBest)
    {
        var loaded = DesktopApp.FontCodepoints().ToHashSet();
        var (split, gaps) = RaceProgress.SplitLines(name, time, behindLeader, onBest);
        foreach (var line in new[] { split, gaps })
        {
            Assert.NotEmpty(line);
            for (int i = 0; i < line.Length; i += char.IsSurrogatePair(line, i) ? 2 : 1)
            {
                int c = char.ConvertToUtf32(line, i);
                Assert.True(loaded.Contains(c), $"'{line}' writes U+{c:X4}, which the font is not loaded with");
            }
        }
    }
}
