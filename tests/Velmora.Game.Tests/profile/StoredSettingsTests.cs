/*
 * Checks that the start-up defaults, the settings store and the loaded settings object agree on
 * keys and values. Each test works on its own ProfileWorld, because xunit makes a new instance of
 * the class per test and disposes it afterwards. WriteStartDefaults or the test itself fills the
 * store, then LoadSettings turns the raw numbers into enums, flags and ranges. The key names are
 * written out as literals, so renaming a key in the game fails here.
 */
namespace Velmora.Game.Tests.profile;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly ProfileWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void First_start_leaves_the_first_run_values_in_the_store()
    {
        Assert.True(StoredSettings.WriteStartDefaults(_world.Settings));

        // The store is fetched again after the restart, so the values checked are the ones that
        // outlive a run of the game.
        _world.Restart();
        var store = _world.Settings;
        Assert.Equal(5, store.GetInt("Lane"));
        Assert.Equal(0.75f, store.GetFloat("Difficulty"));
        Assert.Equal(1f, store.GetFloat("MusicVolume"));
        Assert.Equal(1f, store.GetFloat("SoundEffects"));
        Assert.Equal("PLR", store.GetString("Abbreviation"));
        // Nothing else is written on a first run: every other key still reads its default.
        Assert.False(store.HasKey("FirstTimeTutorial"));
        Assert.False(store.HasKey("RandomeLanes"));
        // Ints and floats under one key are separate entries: the float was written as 0.75, yet
        // the int still reads 0.
        Assert.Equal(0, store.GetInt("Difficulty"));
    }

    [Fact]
    public void Later_starts_keep_the_players_choices_but_refill_an_empty_abbreviation()
    {
        StoredSettings.WriteStartDefaults(_world.Settings);
        _world.Settings.SetInt("Lane", 2);
        _world.Settings.SetFloat("MusicVolume", 0.3f);
        _world.Settings.SetString("Abbreviation", "");

        // The result tells whether this was a first run, not whether something was written: it is
        // false here although the abbreviation is refilled.
        Assert.False(StoredSettings.WriteStartDefaults(_world.Settings));

        Assert.Equal(2, _world.Settings.GetInt("Lane"));
        Assert.Equal(0.3f, _world.Settings.GetFloat("MusicVolume"));
        Assert.Equal("PLR", _world.Settings.GetString("Abbreviation"));
    }

    [Fact]
    public void Settings_load_from_the_stored_keys_as_spelled_in_installed_games()
    {
        var store = _world.Settings;
        store.SetInt("Difficulty", 3);
        store.SetFloat("Difficulty", 0.6f);
        // The stored flag is the reverse of the property: 1 loads as false, and a key never
        // written loads as true.
        store.SetInt("AutoDifficulty", 1);
        store.SetFloat("MusicVolume", 0.25f);
        store.SetFloat("SoundEffects", 0.5f);
        store.SetInt("RandomeLanes", 1);
        store.SetInt("RandomeLanesAfterRestart", 1);
        store.SetInt("Lane", 7);
        store.SetInt("CameraOption", 2);

        var settings = new SettingsValues();
        settings.LoadSettings(store);

        Assert.Equal(Difficulty.III, settings.difficulty);
        Assert.Equal(0.6f, settings.difficultyValue);
        Assert.False(settings.AutoDifficulty);
        Assert.Equal(0.25f, settings.MusicVolume);
        Assert.Equal(0.5f, settings.SoundEffectsVolume);
        Assert.True(settings.RandomLanes);
        Assert.True(settings.RandomLanesAfterRestart);
        Assert.Equal(7, settings.Lane);
        Assert.Equal(CameraOption.option3, settings.cameraOption);
        // The rewards read the float under the same key.
        Assert.Equal(0.6f, store.GetFloat("Difficulty"));
    }

    [Fact]
    public void Defaults_after_a_first_run_give_the_first_level_and_automatic_difficulty()
    {
        StoredSettings.WriteStartDefaults(_world.Settings);

        var settings = new SettingsValues();
        settings.LoadSettings();

        // The int level was never written and reads 0, which is level VI. The float 0.75 under the
        // same key has no say in it.
        Assert.Equal(Difficulty.VI, settings.difficulty);
        Assert.True(settings.AutoDifficulty);
        Assert.False(settings.RandomLanes);
        Assert.False(settings.RandomLanesAfterRestart);
        Assert.Equal(5, settings.Lane);
        Assert.Equal(1f, settings.MusicVolume);
        Assert.Equal(CameraOption.option1, settings.cameraOption);
        Assert.Equal(0.75f, _world.Settings.GetFloat("Difficulty"));
    }

    /// <summary>
    /// Levels and cameras outside their choices fall back to the first one, while a lane is clamped
    /// to 1 to 8, so 9 gives 8 and -2 gives 1. The last row holds valid values that must pass
    /// through.
    /// </summary>
    [Theory]
    [InlineData(7, 42, 9, Difficulty.VI, CameraOption.option1, 8)]
    [InlineData(-1, -3, -2, Difficulty.VI, CameraOption.option1, 1)]
    [InlineData(6, 3, 1, Difficulty.S, CameraOption.option4, 1)]
    public void Stored_values_no_choice_has_fall_back_to_usable_ones(int level, int camera, int lane, Difficulty expectedLevel, CameraOption expectedCamera, int expectedLane)
    {
        _world.Settings.SetInt("Difficulty", level);
        _world.Settings.SetInt("CameraOption", camera);
        _world.Settings.SetInt("Lane", lane);

        var settings = new SettingsValues();
        settings.LoadSettings(_world.Settings);

        Assert.Equal(expectedLevel, settings.difficulty);
        Assert.Equal(expectedCamera, settings.cameraOption);
        Assert.Equal(expectedLane, settings.Lane);
    }
}
