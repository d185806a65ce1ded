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

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, backupPath: null);

    /// <summary>
    /// Writes the whole file atomically. With <paramref name="backupPath"/>, the file that was there
    /// takes that name in the same step (replacing an older backup), so one earlier generation is
    /// always kept; with no file there yet, no backup is made.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath)
    {
        var full = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);

        // Unique per write: a temporary file left behind by a crash is never mistaken for this one.
        var temp = System.IO.Path.Combine(folder, TempPrefix(full) + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (backupPath != null && File.Exists(full))
            {
                File.Replace(temp, full, System.IO.Path.GetFullPath(backupPath), ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, full, overwrite: true);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that interrupted writes of <paramref name="path"/> left behind
    /// (a crash between writing and renaming). Only the owner of the file calls this, before its
    /// first write, so no write in progress can lose its temporary file. Returns the names removed.
    /// </summary>
    public static IReadOnlyList<string> RemoveLeftovers(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(full) ?? ".";
        var removed = new List<string>();
        if (!Directory.Exists(folder))
        {
            return removed;
        }

        var prefix = TempPrefix(full);
        foreach (var leftover in Directory.EnumerateFiles(folder, prefix + "*" + TempSuffix))
        {
            // Exactly this file's temporaries: the prefix, one write's id, the ending.
            var name = System.IO.Path.GetFileName(leftover);
            if (name.Length != prefix.Length + 32 + TempSuffix.Length)
            {
                continue;
            }

            var id = name.AsSpan(prefix.Length, 32);
            if (!id.ContainsAnyExcept("0123456789abcdef") && TryDelete(leftover))
            {
                removed.Add(name);
            }
        }

        return removed;
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    private static string TempPrefix(string fullPath) => "." + System.IO.Path.GetFileName(fullPath) + ".";

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            // The original failure is the one worth reporting.
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
