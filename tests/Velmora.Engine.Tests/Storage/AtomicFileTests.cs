/*
 * Checks that AtomicFile, directly or through DataFolder, leaves either the old content or the
 * whole new content under the target name. Each test works in its own temporary folder, deleted or
 * released through Dispose, and several compare the complete list of names in it, so a stray
 * temporary or backup file fails them too.
 */
using Velmora.Engine.Storage;
using Velmora.TestSupport;

namespace Velmora.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempDataFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Write_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        var path = _temp.File("save.bin");
        // The old file is far longer than the new 3 bytes, so writing over it in place would leave
        // a tail behind.
        File.WriteAllBytes(path, new byte[1000]);

        AtomicFile.WriteAllBytes(path, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["save.bin"], _temp.Names());
    }

    [Fact]
    public void A_failed_replace_leaves_what_was_there_and_no_temporary_file()
    {
        // A folder in the way of the target makes the final replace fail after the data was written.
        var blocked = _temp.File("blocked");
        Directory.CreateDirectory(blocked);
        File.WriteAllText(Path.Combine(blocked, "inside.txt"), "kept");

        // ThrowsAny also accepts types derived from IOException, which Throws would refuse.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(blocked, "new"));

        Assert.Equal("kept", File.ReadAllText(Path.Combine(blocked, "inside.txt")));
        Assert.DoesNotContain(Directory.GetFiles(_temp.Path), f => f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_never_takes_the_target_name()
    {
        var folder = new DataFolder(_temp.Path);
        folder.WriteAllText("save.json", "good");
        // Shaped like a temporary name for this target: a dot, the target's name, an id and the
        // suffix.
        var leftover = _temp.File(".save.json.0123456789abcdef" + AtomicFile.TempSuffix);
        File.WriteAllText(leftover, "half a sa");

        folder.WriteAllText("save.json", "better");

        Assert.Equal("better", folder.ReadAllText("save.json"));
        // A later write neither uses the leftover nor deletes it; removing such files is the work
        // of RemoveLeftovers.
        Assert.Equal("half a sa", File.ReadAllText(leftover));
    }

    [Fact]
    public void A_write_with_a_backup_keeps_exactly_the_file_it_replaced()
    {
        var path = _temp.File("save.bin");
        var backup = _temp.File("save.backup.bin");

        AtomicFile.WriteAllBytes(path, [1], backup);
        Assert.False(File.Exists(backup)); // nothing was there to keep

        AtomicFile.WriteAllBytes(path, [2], backup);
        // After writing 1, 2 and 3 the backup holds 2: it follows the last replaced content and
        // does not stay at the oldest.
        AtomicFile.WriteAllBytes(path, [3], backup);

        Assert.Equal([3], File.ReadAllBytes(path));
        Assert.Equal([2], File.ReadAllBytes(backup));
        Assert.Equal(["save.backup.bin", "save.bin"], _temp.Names());
    }

    [Fact]
    public void Leftovers_of_interrupted_writes_of_one_file_are_removed_and_nothing_else()
    {
        var path = _temp.File("save.bin");
        File.WriteAllBytes(path, [9]);
        // The N format gives 32 hex digits without dashes, new at each call, so the two names for
        // save.bin differ.
        string Temp(string name) => "." + name + "." + Guid.NewGuid().ToString("N") + AtomicFile.TempSuffix;
        var mine = new[] { Temp("save.bin"), Temp("save.bin") };
        // Near misses that must stay: a temporary file of another target, one of a target whose
        // name only begins the same, one with an id that is too short, and a plain file without
        // the leading dot and suffix.
        var others = new[] { Temp("other.bin"), Temp("save.bin.old"), ".save.bin.short" + AtomicFile.TempSuffix, "save.bin.keep" };
        foreach (var name in mine.Concat(others))
        {
            File.WriteAllBytes(_temp.File(name), [1]);
        }

        var removed = AtomicFile.RemoveLeftovers(path);

        // Bare names come back, not full paths. Both sides are sorted, so the order of removal
        // does not matter.
        Assert.Equal(mine.Order(StringComparer.Ordinal), removed.Order(StringComparer.Ordinal));
        Assert.Equal(others.Append("save.bin").Order(StringComparer.Ordinal), _temp.Names());
    }

    [Fact]
    public void Writes_create_missing_sub_folders()
    {
        var folder = new DataFolder(_temp.Path);
        // Both folder levels are missing, and the leading slash counts from the data folder, not
        // from the root of the disk.
        folder.WriteAllText("/Tournaments/AchievmentData/x.vlbin", "t");

        Assert.Equal("t", File.ReadAllText(Path.Combine(_temp.Path, "Tournaments", "AchievmentData", "x.vlbin")));
    }
}
