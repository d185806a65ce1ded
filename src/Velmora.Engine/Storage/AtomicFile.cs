namespace Velmora.Engine.Storage;

/// <summary>
/// Whole-file writes that either happen completely or not at all. The bytes go to a temporary file
/// beside the target, are flushed to the disk, and only then take the target's name, so a crash or a
/// full disk in the middle of a save leaves the previous file untouched.
/// </summary>
public static class AtomicFile
{
    /// <summary>Temporary files carry this ending; nothing ever reads them back.</summary>
    public const string TempSuffix = ".velmora-tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);

        // Unique per write: a temporary file left behind by a crash is never mistaken for this one.
        var temp = System.IO.Path.Combine(folder, "." + System.IO.Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // The original failure is the one worth reporting.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
