using Raylib_cs;

namespace Velmora.Desktop.Tests;

/// <summary>A saved frame, read back for colour checks (decoding needs no window).</summary>
internal sealed class Screenshot : IDisposable
{
    private Image _image;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        _image = Raylib.LoadImage(path);
        Assert.True(_image.Width > 0 && _image.Height > 0, "the screenshot did not decode");
    }

    public int width => _image.Width;

    public int height => _image.Height;

    public Color At(int x, int y) => Raylib.GetImageColor(_image, x, y);

    /// <summary>Share of sampled pixels in a region (fractions of the picture) that pass a test.</summary>
    public double Share(double x0, double y0, double x1, double y1, Func<Color, bool> test, int step = 4)
    {
        int n = 0, hit = 0;
        for (int y = (int)(y0 * height); y < (int)(y1 * height); y += step)
        {
            for (int x = (int)(x0 * width); x < (int)(x1 * width); x += step)
            {
                n++;
                if (test(At(x, y)))
                {
                    hit++;
                }
            }
        }
        return n == 0 ? 0 : hit / (double)n;
    }

    /// <summary>How many different colours (to 4 bits a channel) appear: a blank frame has one.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < height; y += 3)
        {
            for (int x = 0; x < width; x += 3)
            {
                var c = At(x, y);
                seen.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
            }
        }
        return seen.Count;
    }

    public static bool IsSky(Color c) => c.B > 150 && c.B > c.R + 40 && c.B > c.G + 10;

    public static bool IsTrack(Color c) => c.R > 140 && c.R > c.G + 60 && c.R > c.B + 60;

    public void Dispose()
    {
        if (_image.Width > 0)
        {
            Raylib.UnloadImage(_image);
            _image = default;
        }
    }
}
