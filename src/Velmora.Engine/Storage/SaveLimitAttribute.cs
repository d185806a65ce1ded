namespace Velmora.Engine.Storage;

/// <summary>
/// The most entries a stored list keeps when a save file is read. A longer list in a file keeps its
/// first <see cref="MaxItems"/> entries (or, with <see cref="KeepNewest"/>, its last ones, for lists
/// kept oldest first); the others are skipped without being built, so a small file cannot make the
/// loader build millions of records.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SaveLimitAttribute : Attribute
{
    public SaveLimitAttribute(int maxItems)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxItems);
        MaxItems = maxItems;
    }

    public int MaxItems { get; }

    /// <summary>Keep the last entries instead of the first.</summary>
    public bool KeepNewest { get; init; }
}
