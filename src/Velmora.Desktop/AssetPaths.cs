namespace Velmora.Desktop;

/// <summary>Finds the shipped assets next to the program (or in the source tree when run from it).</summary>
internal static class AssetPaths
{
    public static string? Find(string relative)
    {
        foreach (var root in Roots())
        {
            var p = Path.Combine(root, relative);
            if (File.Exists(p))
            {
                return p;
            }
        }
        return null;
    }

    private static IEnumerable<string> Roots()
    {
        yield return Path.Combine(AppContext.BaseDirectory, "assets");
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (int i = 0; i < 8 && dir != null; i++, dir = dir.Parent)
        {
            yield return Path.Combine(dir.FullName, "assets");
        }
    }
}
