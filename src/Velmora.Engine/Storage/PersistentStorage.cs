namespace Velmora.Engine.Storage;

/// <summary>
/// Everything an engine keeps on disk: the data folder and the stored settings inside it. One per
/// engine, so two engines in one process (the server's rooms, parallel tests) never share files
/// unless they are given the same folder.
/// </summary>
public sealed class PersistentStorage
{
    public PersistentStorage(string folderPath)
        : this(new DataFolder(folderPath))
    {
    }

    public PersistentStorage(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Folder = folder;
        Settings = new SettingsStore(folder);
    }

    public DataFolder Folder { get; }

    public SettingsStore Settings { get; }

    /// <summary>Storage in the folder chosen in code, else $VELMORA_DATA, else the per-user data folder.</summary>
    public static PersistentStorage Open(string? chosenPath = null) => new(DataFolder.Open(chosenPath));
}
