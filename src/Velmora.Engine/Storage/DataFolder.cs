namespace Velmora.Engine.Storage;

/// <summary>
/// The persistent data folder: where save files and stored settings live. Every file the game keeps
/// is named relative to it; names may start with "/" the way the game writes them ("/GameData.VLDATA").
/// </summary>
public sealed class DataFolder
{
    /// <summary>Environment variable that moves the data folder (scripted runs, several profiles).</summary>
    public const string EnvironmentVariable = "VELMORA_DATA";

    /// <summary>Folder name under the per-user data folder.</summary>
    public const string ApplicationFolderName = "Velmora";

    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(Path);
    }

    /// <summary>Absolute path of the folder.</summary>
    public string Path { get; }

    /// <summary>
    /// The folder a player gets when nothing is chosen in code: the environment variable when set,
    /// otherwise the per-user data folder ($XDG_DATA_HOME, ~/.local/share, %LOCALAPPDATA%) + "Velmora".
    /// </summary>
    public static string ResolveDefaultPath()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return fromEnvironment;
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!OperatingSystem.IsWindows() && !string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, ApplicationFolderName);
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
        {
            local = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return System.IO.Path.Combine(local, ApplicationFolderName);
    }

    /// <summary>The folder chosen in code when given, otherwise <see cref="ResolveDefaultPath"/>.</summary>
    public static DataFolder Open(string? chosenPath = null) =>
        new(string.IsNullOrWhiteSpace(chosenPath) ? ResolveDefaultPath() : chosenPath);

    /// <summary>
    /// Absolute path of a file inside the folder. Names that would leave the folder ("..", rooted
    /// paths of another place) are refused, so a name read from outside cannot reach other files.
    /// </summary>
    public string PathOf(string relativeName)
    {
        ArgumentNullException.ThrowIfNull(relativeName);
        var trimmed = relativeName.TrimStart('/', '\\');
        if (trimmed.Length == 0)
        {
            throw new ArgumentException("A file name is needed.", nameof(relativeName));
        }

        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, trimmed));
        var root = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{relativeName}' is outside the data folder.", nameof(relativeName));
        }

        return full;
    }

    public bool Exists(string relativeName) => File.Exists(PathOf(relativeName));

    public byte[] ReadAllBytes(string relativeName) => File.ReadAllBytes(PathOf(relativeName));

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/>. A larger file is refused before
    /// anything is read, so a huge or forged file cannot exhaust memory; any failure (missing file,
    /// no access, a read error, no memory) gives false and the reason, never an exception.
    /// </summary>
    public bool TryReadAllBytes(string relativeName, long maxBytes, out byte[] bytes, out string error)
    {
        bytes = [];
        try
        {
            using var stream = new FileStream(PathOf(relativeName), FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = stream.Length;
            if (length > maxBytes)
            {
                error = $"the file holds {length} bytes, more than the {maxBytes} a file of this kind may have";
                return false;
            }

            var buffer = new byte[length];
            stream.ReadExactly(buffer);
            if (stream.ReadByte() != -1)
            {
                error = "the file grew while it was read";
                return false;
            }

            bytes = buffer;
            error = string.Empty;
            return true;
        }
        catch (Exception ex)
        {
            error = $"the file could not be read ({ex.GetType().Name}: {ex.Message})";
            return false;
        }
    }

    public string ReadAllText(string relativeName) => File.ReadAllText(PathOf(relativeName));

    /// <summary>Writes the whole file atomically (see <see cref="AtomicFile"/>).</summary>
    public void WriteAllBytes(string relativeName, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(PathOf(relativeName), bytes);

    /// <summary>
    /// Writes the whole file atomically; the file that was there becomes <paramref name="backupName"/>
    /// (one generation, replacing the previous backup).
    /// </summary>
    public void WriteAllBytes(string relativeName, ReadOnlySpan<byte> bytes, string backupName) =>
        AtomicFile.WriteAllBytes(PathOf(relativeName), bytes, PathOf(backupName));

    /// <summary>
    /// Removes what interrupted writes of this one file left behind; for the file's owner to call
    /// once before it writes (see <see cref="AtomicFile.RemoveLeftovers"/>). Returns the names removed.
    /// </summary>
    public IReadOnlyList<string> RemoveLeftoverTemporaryFiles(string relativeName) => AtomicFile.RemoveLeftovers(PathOf(relativeName));

    public void WriteAllText(string relativeName, string text) => AtomicFile.WriteAllText(PathOf(relativeName), text);

    public void Delete(string relativeName) => File.Delete(PathOf(relativeName));

    /// <summary>
    /// Moves a file that could not be read out of the way under a new name that no file has yet
    /// ("GameData.unreadable-20261201-101500.VLDATA", then "-2", "-3" ...), so the player's data is
    /// kept for rescue and a fresh file can take the old name. Returns the new absolute path.
    /// </summary>
    public string MoveAside(string relativeName, string label = "unreadable") =>
        Aside(relativeName, label, (source, target) => File.Move(source, target, overwrite: false));

    /// <summary>
    /// Keeps a copy of a file under a new name of the same pattern as <see cref="MoveAside"/> (for
    /// a file that was read with repairs: the original stays on disk after the repaired one is
    /// saved over it). The copy is written atomically. Returns the new absolute path.
    /// </summary>
    public string CopyAside(string relativeName, string label) =>
        Aside(relativeName, label, (source, target) =>
        {
            var temp = target + "." + Guid.NewGuid().ToString("N") + AtomicFile.TempSuffix;
            try
            {
                File.Copy(source, temp, overwrite: false);
                File.Move(temp, target, overwrite: false);
            }
            finally
            {
                File.Delete(temp);
            }
        });

    private string Aside(string relativeName, string label, Action<string, string> place)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(label);
        var source = PathOf(relativeName);
        var folder = System.IO.Path.GetDirectoryName(source) ?? Path;
        var stem = System.IO.Path.GetFileNameWithoutExtension(source);
        var extension = System.IO.Path.GetExtension(source);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);

        for (var attempt = 1; ; attempt++)
        {
            var suffix = attempt == 1 ? string.Empty : "-" + attempt.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var target = System.IO.Path.Combine(folder, $"{stem}.{label}-{stamp}{suffix}{extension}");
            if (File.Exists(target))
            {
                continue;
            }

            try
            {
                place(source, target);
                return target;
            }
            catch (IOException) when (File.Exists(target) && File.Exists(source))
            {
                // Someone took the name between the check and the move: try the next one.
            }
        }
    }
}
