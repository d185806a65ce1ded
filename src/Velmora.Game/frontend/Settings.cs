/*
 * Links each control to a method that writes the new value to the store and to the shared settings
 * object. BuildPage creates the controls with placeholder values, and each OnShown runs Load,
 * which fills them from the current settings without setting off their handlers. Load finishes by
 * calling the track colour and difficulty navigation with a step of 0, which refreshes the labels
 * and writes the shown values back. The camera is the exception in reading: its label and its
 * stepping start from the stored key, not from the settings object.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The settings screen: difficulty level and automatic difficulty, the player's lane and the two
/// random-lane choices, the sound volume, the race camera and the track colour. Every change goes at
/// once into the game manager's settings and into the stored keys; camera and track colour apply
/// to the next race. The sign-in control stays hidden until a sign-in service exists.
/// </summary>
public sealed class Settings : GameScreen
{
    /// <summary>
    /// The position in this array is the number stored for the camera and cast to CameraOption.
    /// Reordering the names would make numbers already stored show a different name.
    /// </summary>
    private static readonly string[] CameraNames = ["Follow", "Side", "Wide", "Front"];

    /// <summary>
    /// Each option equals its own index, which lets Load set CurrentIndex straight from the
    /// difficulty number. Keep it that way if levels are added, and widen the range check in Load.
    /// </summary>
    public IntNavigator difficultyNavigator = new([0, 1, 2, 3, 4, 5, 6], anchor: true);

    /// <summary>
    /// Empty until Load replaces it with a navigator over the catalogue's colours, so do not hold
    /// on to this instance.
    /// </summary>
    public MaterialNavigator trackColourNavigator = new(Array.Empty<ItemMaterial>());

    /// <summary>
    /// After Load this is the game manager's own object when there is one, so writing to it changes
    /// the game's settings directly. Without a game manager the screen keeps its own values.
    /// </summary>
    public SettingsValues settings { get; private set; } = new();

    public Action? onBack;

    public UiText difficultyLabel { get; private set; } = null!;

    public UiButton easierButton { get; private set; } = null!;

    public UiButton harderButton { get; private set; } = null!;

    public UiToggle autoDifficultyToggle { get; private set; } = null!;

    public UiInputField laneField { get; private set; } = null!;

    public UiToggle randomLanesToggle { get; private set; } = null!;

    public UiToggle randomLanesAfterRestartToggle { get; private set; } = null!;

    public UiSlider soundSlider { get; private set; } = null!;

    public UiText cameraLabel { get; private set; } = null!;

    public UiButton previousCameraButton { get; private set; } = null!;

    public UiButton nextCameraButton { get; private set; } = null!;

    public UiText trackColourLabel { get; private set; } = null!;

    public UiImage trackColourSwatch { get; private set; } = null!;

    public UiButton previousTrackColourButton { get; private set; } = null!;

    public UiButton nextTrackColourButton { get; private set; } = null!;

    public UiButton signInButton { get; private set; } = null!;

    public UiButton backButton { get; private set; } = null!;

    private SettingsStore Store => Engine.Storage.Settings;

    protected override void BuildPage(Widget root)
    {
        root.CancelAction = () => onBack?.Invoke();
        var t = root.Theme;
        root.AddText("Settings", t.TitleSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(600, 64)).Bold = true;
        backButton = root.AddButton("Back", () => onBack?.Invoke(), ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));
        var panel = root.AddPanel("settingsPanel").Stretch(40, 100, 40, 30);

        // Rows are 72 apart and 60 high, so row 0 starts at y = 24 and row 5 at 384. The number
        // also goes into the widget's name, so each row needs its own.
        Widget Row(string title, int row)
        {
            var r = panel.AddContainer("row" + row.ToString(CultureInfo.InvariantCulture)).Place(Anchor.TopLeft, new Vector2(40, 24 + row * 72), new Vector2(1100, 60));
            r.AddText(title, t.BodySize, TextAlign.Left, name: "rowTitle").Place(Anchor.Left, Vector2.Zero, new Vector2(330, 56));
            return r;
        }

        var diff = Row("Opponents' level", 0);
        easierButton = diff.AddButton("<", () => NavigateDifficulty(-1), ButtonStyle.Secondary, "easier").Place(Anchor.Left, new Vector2(340, 0), new Vector2(64, 56));
        difficultyLabel = diff.AddText("", t.HeadingSize, name: "difficulty").Place(Anchor.Left, new Vector2(410, 0), new Vector2(120, 56));
        harderButton = diff.AddButton(">", () => NavigateDifficulty(1), ButtonStyle.Secondary, "harder").Place(Anchor.Left, new Vector2(536, 0), new Vector2(64, 56));
        autoDifficultyToggle = diff.AddToggle("Automatic", true, AutoDifficulty, "autoDifficulty").Place(Anchor.Left, new Vector2(640, 0), new Vector2(300, 48));

        var lane = Row("Your lane (1-8)", 1);
        laneField = lane.AddInputField("lane", "", 3, InputContentType.Standard);
        laneField.Place(Anchor.Left, new Vector2(340, 0), new Vector2(160, 56));
        // Leaving the field and submitting it share one handler. Running it twice for one entry
        // does no harm, as the second pass reads back the lane the first one wrote.
        laneField.OnEndEdit += ChangeLane;
        laneField.OnSubmit += ChangeLane;

        var random = Row("Random lanes", 2);
        randomLanesToggle = random.AddToggle("Every race", false, RandomLane, "randomLanes").Place(Anchor.Left, new Vector2(340, 0), new Vector2(260, 48));
        randomLanesAfterRestartToggle = random.AddToggle("On restart", false, RandomLanesWhenRestart, "randomLanesAfterRestart").Place(Anchor.Left, new Vector2(640, 0), new Vector2(300, 48));

        var sound = Row("Sound volume", 3);
        soundSlider = sound.AddSlider("sound", 0f, 1f, 1f).Place(Anchor.Left, new Vector2(340, 0), new Vector2(400, 40));
        soundSlider.OnValueChanged += ChangeSound;

        var cam = Row("Race camera", 4);
        previousCameraButton = cam.AddButton("<", () => StepCamera(-1), ButtonStyle.Secondary, "previousCamera").Place(Anchor.Left, new Vector2(340, 0), new Vector2(64, 56));
        cameraLabel = cam.AddText("", t.BodySize, name: "camera").Place(Anchor.Left, new Vector2(410, 0), new Vector2(160, 56));
        nextCameraButton = cam.AddButton(">", () => StepCamera(1), ButtonStyle.Secondary, "nextCamera").Place(Anchor.Left, new Vector2(576, 0), new Vector2(64, 56));

        var track = Row("Track colour", 5);
        previousTrackColourButton = track.AddButton("<", () => NavigateTrackColour(-1), ButtonStyle.Secondary, "previousTrackColour").Place(Anchor.Left, new Vector2(340, 0), new Vector2(64, 56));
        trackColourLabel = track.AddText("", t.BodySize, name: "trackColour").Place(Anchor.Left, new Vector2(410, 0), new Vector2(220, 56));
        nextTrackColourButton = track.AddButton(">", () => NavigateTrackColour(1), ButtonStyle.Secondary, "nextTrackColour").Place(Anchor.Left, new Vector2(636, 0), new Vector2(64, 56));
        trackColourSwatch = track.Add(new UiImage("trackSwatch") { CornerRadius = 8, RaycastTarget = false });
        trackColourSwatch.Place(Anchor.Left, new Vector2(716, 0), new Vector2(90, 48));

        // No sign-in service on this build: the control waits for one.
        signInButton = panel.AddButton("Sign in", null, ButtonStyle.Primary, "signIn").Place(Anchor.BottomRight, new Vector2(-30, -24), new Vector2(220, 56));
        signInButton.Visible = false;
        root.Visible = false;
    }

    protected override void OnShown() => Load();

    /// <summary>Shows what the game manager's settings and the stored keys hold now, and applies the two navigators.</summary>
    public void Load()
    {
        settings = GameManager.Instance?.settings ?? settings;
        laneField.Text = settings.Lane.ToString(CultureInfo.InvariantCulture);
        laneField.Placeholder = settings.Lane.ToString(CultureInfo.InvariantCulture);
        // The variants without notify keep the handlers quiet: filling in the controls is not a
        // choice by the player and must not write keys or switch off the other random-lane option.
        soundSlider.SetValueWithoutNotify(settings.SoundEffectsVolume);
        randomLanesToggle.SetIsOnWithoutNotify(settings.RandomLanes);
        randomLanesAfterRestartToggle.SetIsOnWithoutNotify(settings.RandomLanesAfterRestart);
        autoDifficultyToggle.SetIsOnWithoutNotify(settings.AutoDifficulty);
        ShowCamera();

        var colours = (AllItems.Instance ?? AllItems.CreateStartingCatalogue()).trackColours.ToArray();
        string stored = Store.GetString(StoredSettings.TrackColourName);
        // FindIndex gives -1 when the stored name is missing or no longer in the catalogue, and
        // Max turns that into the first colour.
        trackColourNavigator = new MaterialNavigator(colours, Math.Max(0, Array.FindIndex(colours, m => m.name == stored)));
        // A step of 0 keeps the selection but updates the label and swatch and stores the name, so
        // an unknown stored name is replaced by the first colour's.
        NavigateTrackColour(0);

        int level = (int)settings.difficulty;
        // A level outside 0 to 6 falls back to 0, and the call below then stores that 0 as the
        // player's difficulty.
        difficultyNavigator.CurrentIndex = level is >= 0 and <= 6 ? level : 0;
        NavigateDifficulty(0);
    }

    /// <summary>One level easier or harder (stopping at VI and S); stores the level and its value.</summary>
    public void NavigateDifficulty(int direction)
    {
        // A step of 0 is valid and only refreshes the label and the stored values, which is how
        // Load uses it.
        difficultyNavigator.navigate(direction);
        var level = (Difficulty)difficultyNavigator.Current;
        difficultyLabel.Text = level.ToString();
        Store.SetInt(StoredSettings.Difficulty, (int)level);
        settings.difficulty = level;
        ChangeDifficulty(DifficultyHelper.GetDifficultyValue(level));
    }

    /// <summary>
    /// Writes the store only; settings.difficulty is set by NavigateDifficulty.
    /// </summary>
    public void ChangeDifficulty(float val) => Store.SetFloat(StoredSettings.Difficulty, val);

    public void AutoDifficulty(bool choice)
    {
        settings.AutoDifficulty = choice;
        // The key holds the opposite of the flag: on is stored as 0 and off as 1. Code that reads
        // it has to turn it round again.
        Store.SetInt(StoredSettings.AutoDifficulty, choice ? 0 : 1);
    }

    /// <summary>
    /// At most one of the two random-lane options is on, though both may be off. Turning this one
    /// on turns the other off, in the settings, the store and its toggle.
    /// </summary>
    public void RandomLane(bool choice)
    {
        Store.SetInt(StoredSettings.RandomeLanes, choice ? 1 : 0);
        settings.RandomLanes = choice;
        if (choice && settings.RandomLanesAfterRestart)
        {
            // The nested call passes false, and the other method calls back only for true, so the
            // two cannot go round in a loop. The toggle is then corrected without notify, as its
            // handler's work is already done.
            RandomLanesWhenRestart(false);
            randomLanesAfterRestartToggle.SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>
    /// The mirror of RandomLane. Neither method sets its own toggle, so a caller other than that
    /// toggle has to update it as well.
    /// </summary>
    public void RandomLanesWhenRestart(bool choice)
    {
        settings.RandomLanesAfterRestart = choice;
        Store.SetInt(StoredSettings.RandomeLanesAfterRestart, choice ? 1 : 0);
        if (choice && settings.RandomLanes)
        {
            RandomLane(false);
            randomLanesToggle.SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>The typed lane: its digits, kept within 1 to 8, written back and stored.</summary>
    public void ChangeLane(string text)
    {
        // Out-of-range numbers move to the nearest lane: 12 becomes 8 and 0 becomes 1. Null is
        // treated as empty text.
        int lane = Math.Clamp(funcs.Intify(text ?? ""), 1, 8);
        laneField.Text = lane.ToString(CultureInfo.InvariantCulture);
        Store.SetInt(StoredSettings.Lane, lane);
        settings.Lane = lane;
        var gm = GameManager.Instance;
        // The game manager keeps the lane in a field of its own besides the settings, so both are
        // updated to agree.
        if (gm != null)
        {
            gm.myLane = lane;
        }
    }

    /// <summary>
    /// The slider gives values from 0 to 1; this method does not limit the value, so other callers
    /// must keep to that range.
    /// </summary>
    public void ChangeSound(float val)
    {
        Store.SetFloat(StoredSettings.SoundEffects, val);
        settings.SoundEffectsVolume = val;
    }

    public void ChangeCameraOption(int value)
    {
        // Keeps the number a valid index into CameraNames before it is stored and cast.
        value = Math.Clamp(value, 0, CameraNames.Length - 1);
        Store.SetInt(StoredSettings.CameraOption, value);
        settings.cameraOption = (CameraOption)value;
        ShowCamera();
    }

    /// <summary>The next or previous track colour (with wrap-around); stored by name for the next race.</summary>
    public void NavigateTrackColour(int direction)
    {
        // With no colours to choose from, the stored name is left alone and only the label is
        // cleared.
        if (trackColourNavigator.options is not { Length: > 0 })
        {
            trackColourLabel.Text = "";
            return;
        }
        trackColourNavigator.navigate(direction);
        var m = trackColourNavigator.Current;
        // Stored before the loop below, because the managers there apply the stored colour and
        // would otherwise pick up the previous one.
        Store.SetString(StoredSettings.TrackColourName, m.name);
        trackColourLabel.Text = m.name;
        trackColourSwatch.Color = ItemDisplay.ToColor(m);
        // Recolours a track in the scene (there is none in the menus; the next race reads the key).
        foreach (var manager in Engine.FindAll<TrackColourManager>())
        {
            manager.ApplyStoredColour();
        }
    }

    /// <summary>
    /// Steps from the stored number and wraps over the four names: on from 3 (Front) gives 0
    /// (Follow), and back from 0 gives 3.
    /// </summary>
    private void StepCamera(int direction) => ChangeCameraOption(Navigation.Wrap(Store.GetInt(StoredSettings.CameraOption) + direction, CameraNames.Length));

    private void ShowCamera()
    {
        // The stored number may be out of range, so it is limited for display only: a stored 7
        // shows Front while the key stays 7.
        int v = Math.Clamp(Store.GetInt(StoredSettings.CameraOption), 0, CameraNames.Length - 1);
        cameraLabel.Text = CameraNames[v];
    }
}
