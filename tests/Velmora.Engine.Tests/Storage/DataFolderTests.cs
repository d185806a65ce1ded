/*
 * Checks how DataFolder picks its place, turns names into paths inside it, reads with a size limit
 * and sets files aside. The tests work on a temporary folder of their own, and look at the files
 * there directly as well as through DataFolder. Only the first one changes process-wide state, the
 * environment variable, and it puts the old value back even when an assertion fails.
 */
using Velmora.Engine.Storage;
using Velmora.TestSupport;

namespace Velmora.Engine.Tests.Storage;

// The environment is shared by the whole process: every test that touches it lives in this class,
// whose tests never run in parallel with each other.
public sealed class DataFolderTests : IDisposable
{
    private readonly TempDataFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Folder_chosen_in_code_wins_over_the_environment_which_wins_over_the_user_folder()
    {
        var before = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            // Null deletes the variable, so the path found next can only be the user's own folder,
            // whatever the machine had set.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            var userDefault = DataFolder.ResolveDefaultPath();
            Assert.EndsWith(DataFolder.ApplicationFolderName, userDefault, StringComparison.Ordinal);
            Assert.True(Path.IsPathRooted(userDefault));

            var fromEnvironment = Path.Combine(_temp.Path, "env");
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, fromEnvironment);
            Assert.Equal(fromEnvironment, DataFolder.Open().Path);

            var chosen = Path.Combine(_temp.Path, "code");
            // The variable is still set at this point, so getting the chosen path shows that the
            // argument wins. Open also creates the folder, which did not exist before.
            var folder = DataFolder.Open(chosen);
            Assert.Equal(chosen, folder.Path);
            Assert.True(Directory.Exists(chosen));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, before);
        }
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/../../etc/passwd")]
    [InlineData("Tournaments/../../x")]
    public void Names_that_leave_the_folder_are_refused(string name)
    {
        // Going up is judged by where the whole name ends: Tournaments/../../x goes down one level
        // and up two, and so lands outside.
        var folder = new DataFolder(_temp.Path);

        Assert.Throws<ArgumentException>(() => folder.PathOf(name));
    }

    [Fact]
    public void Game_style_names_with_a_leading_slash_stay_inside()
    {
        var folder = new DataFolder(_temp.Path);

        // On Unix a plain Path.Combine would take the leading slash as a rooted path and drop the
        // folder, so PathOf has to treat the name as relative.
        Assert.Equal(Path.Combine(folder.Path, "GameData.VLDATA"), folder.PathOf("/GameData.VLDATA"));
    }

    [Fact]
    public void A_file_over_the_limit_is_refused_before_it_is_read()
    {
        var folder = new DataFolder(_temp.Path);
        using (var big = File.Create(_temp.File("big.bin")))
        {
            // One byte over the limit used below, so the limit is tested at its edge.
            big.SetLength(50_000_001); // sparse: takes no room on disk
        }

        // Counts only this thread's allocations, so tests running beside this one do not disturb
        // it. Reading the file into an array would add at least 50 MB, far over the 1 MB allowed
        // below.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var ok = folder.TryReadAllBytes("big.bin", 50_000_000, out var bytes, out var error);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.False(ok);
        // A refused read gives an empty array and not null.
        Assert.Empty(bytes);
        Assert.Contains("50000001 bytes", error, StringComparison.Ordinal);
        Assert.True(allocated < 1_000_000, allocated + " bytes allocated");
    }

    [Fact]
    public void Reading_with_a_limit_gives_the_bytes_or_the_reason()
    {
        var folder = new DataFolder(_temp.Path);
        folder.WriteAllBytes("a.bin", [1, 2, 3]);

        // The limit itself is allowed: 3 bytes pass with a limit of 3 and are refused with 2.
        Assert.True(folder.TryReadAllBytes("a.bin", 3, out var bytes, out _));
        Assert.Equal([1, 2, 3], bytes);
        Assert.False(folder.TryReadAllBytes("a.bin", 2, out _, out _));
        Assert.False(folder.TryReadAllBytes("missing.bin", 100, out _, out var missing));
        // The reason carries the name of the exception type, so a missing file can be told from
        // one that is too large.
        Assert.Contains("FileNotFoundException", missing, StringComparison.Ordinal);
        Directory.CreateDirectory(_temp.File("folder.bin"));
        // A folder under the asked name also gives false and does not throw.
        Assert.False(folder.TryReadAllBytes("folder.bin", 100, out _, out _));
    }

    [Fact]
    public void A_copy_aside_keeps_the_original_in_place_and_never_overwrites()
    {
        var folder = new DataFolder(_temp.Path);
        folder.WriteAllText("GameData.VLDATA", "as it was");

        var first = folder.CopyAside("GameData.VLDATA", "repaired");
        // Same file and same label directly after the first copy, so the name has to differ by
        // more than these two.
        var second = folder.CopyAside("GameData.VLDATA", "repaired");

        Assert.NotEqual(first, second);
        Assert.Equal("as it was", folder.ReadAllText("GameData.VLDATA"));
        Assert.All([first, second], p => Assert.Equal("as it was", File.ReadAllText(p)));
        // The label goes between the base name and the extension, followed by a dash.
        Assert.Contains("GameData.repaired-", first, StringComparison.Ordinal);
        // The original and its two copies, with nothing else left behind.
        Assert.Equal(3, _temp.Names().Length);
    }

    [Fact]
    public void Moving_aside_never_overwrites_an_earlier_copy()
    {
        var folder = new DataFolder(_temp.Path);
        var kept = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The move takes the file away, so each round has to write it anew, with its number in
            // the text to tell the copies apart.
            folder.WriteAllText("GameData.VLDATA", "broken " + i);
            kept.Add(folder.MoveAside("GameData.VLDATA"));
        }

        Assert.Equal(3, kept.Distinct().Count());
        Assert.False(folder.Exists("GameData.VLDATA"));
        for (var i = 0; i < 3; i++)
        {
            // Each returned path still holds the text of its own round, so no later move replaced
            // an earlier copy.
            Assert.Equal("broken " + i, File.ReadAllText(kept[i]));
            Assert.EndsWith(".VLDATA", kept[i], StringComparison.Ordinal);
            Assert.Contains("GameData.unreadable-", kept[i], StringComparison.Ordinal);
        }
    }
}
