/*
 * Tests SettingsStore, a store of int, float and string values by key that is kept in one file of
 * a data folder. Each test works in a temporary folder of its own, and opening a second store on
 * that folder plays the part of a restart, so what it returns must have come from disk. The tests
 * cover defaults, saving at each change, deletion and a settings file that cannot be read.
 */
using Velmora.Engine.Storage;
using Velmora.TestSupport;

namespace Velmora.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test, so no settings pass from one test to
    /// another, and Dispose ends the folder with the test.
    /// </summary>
    private readonly TempDataFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private SettingsStore Open() => new(new DataFolder(_temp.Path));

    [Fact]
    public void Absent_keys_give_the_callers_default()
    {
        var store = Open();

        Assert.Equal(0, store.GetInt("Lane"));
        Assert.Equal(7, store.GetInt("Lane", 7));
        Assert.Equal(0f, store.GetFloat("Difficulty"));
        Assert.Equal(0.5f, store.GetFloat("Difficulty", 0.5f));
        Assert.Equal(string.Empty, store.GetString("Team Name"));
        Assert.Equal("x", store.GetString("Team Name", "x"));
        Assert.False(store.HasKey("Lane"));
        // Reading with defaults must leave the disk alone: no settings file appears until
        // something is set.
        Assert.False(File.Exists(_temp.File(SettingsStore.DefaultFileName)));
    }

    [Fact]
    public void Every_change_is_on_disk_at_once_and_survives_a_restart()
    {
        var store = Open();
        store.SetInt("Lane", 5);
        store.SetFloat("MusicVolume", 0.1f);
        store.SetString("Team Name", "Zoë's \"Flyers\"");
        store.SetFloat("Tiny", float.Epsilon);
        store.SetFloat("Odd", float.NaN);

        // A second store on the same folder stands for the next run of the game.
        var reopened = Open();
        Assert.Equal(5, reopened.GetInt("Lane"));
        Assert.Equal(0.1f, reopened.GetFloat("MusicVolume"));
        Assert.Equal("Zoë's \"Flyers\"", reopened.GetString("Team Name"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("Tiny"));
        Assert.True(float.IsNaN(reopened.GetFloat("Odd")));
    }

    [Fact]
    public void A_key_written_as_integer_and_as_float_keeps_both_values()
    {
        // The kinds of value are kept apart under one key, so the float does not overwrite the
        // int. Asking for a string gives the default "none", not a converted number.
        var store = Open();
        store.SetInt("Difficulty", 3);
        store.SetFloat("Difficulty", 0.6f);

        var reopened = Open();
        Assert.Equal(3, reopened.GetInt("Difficulty"));
        Assert.Equal(0.6f, reopened.GetFloat("Difficulty"));
        Assert.Equal("none", reopened.GetString("Difficulty", "none"));
    }

    [Fact]
    public void Delete_key_removes_all_its_values_for_good()
    {
        var store = Open();
        store.SetInt("PlayCount", 2);
        store.SetFloat("PlayCount", 2f);
        store.SetString("Other", "o");
        Assert.True(store.HasKey("PlayCount"));

        store.DeleteKey("PlayCount");

        // Reopening shows that the deletion itself was written, and that it left the other key in
        // place.
        var reopened = Open();
        Assert.False(reopened.HasKey("PlayCount"));
        Assert.Equal(-1, reopened.GetInt("PlayCount", -1));
        Assert.True(reopened.HasKey("Other"));
    }

    /// <summary>
    /// Covers an empty file, a cut one, an array where an object belongs, a text and a null where
    /// an int belongs, and control characters. A single bad value is enough to set the whole file
    /// aside.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"int\":{\"Lane\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"int\":{\"Lane\":\"five\"}}")]
    [InlineData("{\"int\":{\"Lane\":null}}")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_settings_file_is_kept_aside_and_defaults_are_used(string content)
    {
        // The bad file has to be in place before the store is opened.
        File.WriteAllText(_temp.File(SettingsStore.DefaultFileName), content);

        var store = Open();

        Assert.Equal(0, store.GetInt("Lane"));
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));

        // Saving after the move starts a new settings file. The copy set aside must keep its
        // content, as it is all that is left of the user's old settings.
        store.SetInt("Lane", 4);
        Assert.Equal(4, Open().GetInt("Lane"));
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
    }
}
