/*
 * Works the settings screen through its buttons, toggles and fields, and checks that a change
 * reaches the control on screen, the key in the stored settings and the live values in
 * GameManager. The screen takes its state from the stored keys when it opens, so a test that
 * plants a value must do so before calling Open. Stored settings outlive a world, so a second
 * FrontEndWorld on the same folder acts as a restart.
 */
using Velmora.Engine.Input;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.frontend;

public sealed class SettingsScreenTests
{
    private static Settings Open(FrontEndWorld w)
    {
        w.Tap(w.Menu.settingsButton);
        var s = w.Menu.settingsScreen!;
        Assert.True(s.isShown);
        return s;
    }

    /// <summary>
    /// Numbers out of range go to the nearer end, 12 to 8 and 0 to 1, and text that is no number
    /// becomes 1.
    /// </summary>
    [Theory]
    [InlineData("12", 8)]
    [InlineData("0", 1)]
    [InlineData("ab", 1)]
    [InlineData("3", 3)]
    public void A_typed_lane_is_kept_within_one_to_eight_and_stored_at_once(string typed, int lane)
    {
        using var w = new FrontEndWorld();
        var s = Open(w);
        w.Tap(s.laneField);
        // The field opens with the first-run lane 5; without the backspace, typing 3 would give 53
        // and end as 8.
        w.Engine.Input.Keyboard.PressAndRelease(Key.Backspace);
        w.Tick();
        w.Type(typed);
        w.Engine.Input.Keyboard.PressAndRelease(Key.Enter);
        w.Tick();
        Assert.Equal(lane.ToString(System.Globalization.CultureInfo.InvariantCulture), s.laneField.Text);
        Assert.Equal((lane, lane, lane), (w.Engine.Storage.Settings.GetInt(StoredSettings.Lane), w.Manager.settings.Lane, w.Manager.myLane));
    }

    [Fact]
    public void The_two_random_lane_choices_are_never_both_on()
    {
        using var w = new FrontEndWorld();
        var s = Open(w);
        var store = w.Engine.Storage.Settings;
        w.Tap(s.randomLanesAfterRestartToggle);
        Assert.Equal((0, 1), (store.GetInt(StoredSettings.RandomeLanes), store.GetInt(StoredSettings.RandomeLanesAfterRestart)));
        // Turning one toggle on turns the other off, in the store as well as on screen, so the
        // switch is tried in both directions.
        w.Tap(s.randomLanesToggle);
        Assert.Equal((1, 0), (store.GetInt(StoredSettings.RandomeLanes), store.GetInt(StoredSettings.RandomeLanesAfterRestart)));
        Assert.False(s.randomLanesAfterRestartToggle.IsOn);
        w.Tap(s.randomLanesAfterRestartToggle);
        Assert.False(s.randomLanesToggle.IsOn);
        Assert.Equal((false, true), (w.Manager.settings.RandomLanes, w.Manager.settings.RandomLanesAfterRestart));
    }

    /// <summary>
    /// The screen starts at VI, the lowest level, so a step down stays there with value 0, while
    /// eight steps up run past the top and stop at S with 1.3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, Difficulty.V, 0.2f)]
    [InlineData(new[] { -1 }, Difficulty.VI, 0f)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1 }, Difficulty.S, 1.3f)]
    public void The_level_stops_at_both_ends_and_stores_its_index_and_its_value(int[] steps, Difficulty level, float value)
    {
        using var w = new FrontEndWorld();
        var s = Open(w);
        foreach (var step in steps)
        {
            w.Tap(step < 0 ? s.easierButton : s.harderButton);
        }
        var store = w.Engine.Storage.Settings;
        Assert.Equal(level.ToString(), s.difficultyLabel.Text);
        // One key name holds two entries, the level's index as an int and its value as a float,
        // and both must change together.
        Assert.Equal(((int)level, value, level), (store.GetInt(StoredSettings.Difficulty), store.GetFloat(StoredSettings.Difficulty), w.Manager.settings.difficulty));
    }

    [Fact]
    public void Every_choice_comes_back_from_the_stored_keys_after_a_restart()
    {
        using var folder = new TempDataFolder();
        // The folder is owned outside both worlds, and the first world is disposed before the
        // second opens it.
        using (var w = new FrontEndWorld(folder: folder))
        {
            var s = Open(w);
            w.Tap(s.harderButton);
            w.Tap(s.harderButton);
            w.Tap(s.autoDifficultyToggle);
            w.Tap(s.randomLanesToggle);
            w.Tap(s.nextCameraButton);
            w.Tap(s.nextCameraButton);
            w.Tap(s.nextTrackColourButton);
            s.ChangeSound(0.25f);
            // Here 1 means automatic is off: the key is inverted against the AutoDifficulty
            // property, which reads false after the restart.
            Assert.Equal(1, w.Engine.Storage.Settings.GetInt(StoredSettings.AutoDifficulty));
        }
        using (var w = new FrontEndWorld(folder: folder))
        {
            var values = w.Manager.settings;
            Assert.Equal((Difficulty.IV, false, true, CameraOption.option3, 0.25f), (values.difficulty, values.AutoDifficulty, values.RandomLanes, values.cameraOption, values.SoundEffectsVolume));
            var s = Open(w);
            Assert.Equal(("IV", "Wide"), (s.difficultyLabel.Text, s.cameraLabel.Text));
            Assert.False(s.autoDifficultyToggle.IsOn);
            Assert.True(s.randomLanesToggle.IsOn);
            Assert.Equal(AllItems.Instance!.trackColours[1].name, s.trackColourLabel.Text);
            Assert.Equal(AllItems.Instance.trackColours[1].name, w.Engine.Storage.Settings.GetString(StoredSettings.TrackColourName));
        }
    }

    [Fact]
    public void A_stored_track_colour_that_names_no_colour_selects_the_first_and_stores_its_name()
    {
        using var w = new FrontEndWorld();
        w.Engine.Storage.Settings.SetString(StoredSettings.TrackColourName, "Plaid");
        var s = Open(w);
        Assert.Equal(AllItems.Instance!.trackColours[0].name, s.trackColourLabel.Text);
        Assert.Equal(AllItems.Instance.trackColours[0].name, w.Engine.Storage.Settings.GetString(StoredSettings.TrackColourName));
    }
}
