/*
 * Plays the front end as a user would: each test builds its own FrontEndWorld, taps widgets or
 * presses keys, ticks frames and then reads the state of the screens. The first class covers the
 * first-time tutorial from welcome to stored completion, the second the instruction pictures shown
 * before a race. Finishing or skipping the tutorial and starting a race load a scene, so those
 * tests wait with TickUntilLoaded and then look the components up again instead of reusing old
 * references. Whether a tutorial or the pictures appear hangs on values in the engine's stored
 * settings.
 */
using Velmora.Engine;
using Velmora.Engine.Input;

namespace Velmora.Game.Tests.frontend;

public sealed class TutorialTests
{
    /// <summary>
    /// Single throws when there is no manager or more than one, so each lookup also checks that
    /// exactly one exists. Call it again after a scene load.
    /// </summary>
    private static TutorialManager Tutorial(FrontEndWorld w) => w.Engine.FindAll<TutorialManager>().Single();

    /// <summary>
    /// The condition is tested before each tick, so one that already holds runs no frame. The
    /// assertion tests it once more after the loop, so a condition met on the very last frame still
    /// passes.
    /// </summary>
    private static void TickUntil(FrontEndWorld w, Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            w.Tick();
        }
        Assert.True(done(), "not reached in " + maxFrames + " frames");
    }

    /// <summary>
    /// The 120 frames come first so that a tutorial starting late would be caught too, not only one
    /// running from the first frame.
    /// </summary>
    [Fact]
    public void A_player_who_has_done_the_tutorial_never_sees_it()
    {
        using var w = new FrontEndWorld(); // past the tutorial
        w.Tick(120);
        var t = Tutorial(w);
        Assert.False(t.running);
        Assert.False(t.tutorialCanvas.Root.Visible);
        Assert.True(w.Menu.mainPage.VisibleInHierarchy);
    }

    /// <summary>
    /// Esc is pressed at three points. With no athlete yet, the first two presses must leave the
    /// player where they are; once one is saved, the same key must lead back to the main page.
    /// </summary>
    [Fact]
    public void Esc_keeps_a_new_player_in_the_making_of_the_first_athlete_until_it_exists()
    {
        using var w = new FrontEndWorld(tutorial: true);
        var keys = w.Engine.Input.Keyboard;
        keys.PressAndRelease(Key.Escape); // on the choice of man or woman
        w.Tick();
        Assert.True(w.Team.createOptions.VisibleInHierarchy);
        w.Tap(w.Team.createButton);
        keys.PressAndRelease(Key.Escape); // in the customiser
        w.Tick();
        Assert.True(w.Team.customizer.isShown);
        Assert.True(w.Team.isShown);
        Assert.False(w.Menu.mainPage.VisibleInHierarchy);

        var t = Tutorial(w);
        // The welcome button shows up only when its texts are typed out, so the test has to wait
        // for it before tapping.
        TickUntil(w, () => t.welcomeButton.Visible);
        w.Tap(t.welcomeButton); // the welcome panel makes way for the save button
        w.Tap(w.Team.customizer.saveButton);
        Assert.Single(w.Data.playerData.Athletes);
        keys.PressAndRelease(Key.Escape); // the first athlete exists: Esc leaves the team screen again
        w.Tick();
        Assert.False(w.Team.isShown);
        Assert.True(w.Menu.mainPage.VisibleInHierarchy);
    }

    /// <summary>
    /// Follows the tutorial in its required order: welcome, first athlete, memo, start screen. The
    /// same welcome button serves twice, and what it does depends on whether the final stage has
    /// been reached.
    /// </summary>
    [Fact]
    public void A_new_player_is_welcomed_led_to_a_first_athlete_and_finishes_on_the_start_screen()
    {
        using var w = new FrontEndWorld(tutorial: true);
        var t = Tutorial(w);
        Assert.True(t.running);
        Assert.True(w.Team.createOptions.VisibleInHierarchy); // walked the create-athlete path
        Assert.False(w.Menu.mainPage.VisibleInHierarchy);
        Assert.False(w.Team.createCancelButton.Visible);
        Assert.True(t.blocker.Visible);
        // After 30 frames the text must have begun but not be complete, which the two assertions
        // below pin from either side.
        w.Tick(30);
        Assert.StartsWith("Welc", t.welcomeText.Text, StringComparison.Ordinal);
        Assert.NotEqual(TutorialManager.WelcomeText, t.welcomeText.Text); // typed letter by letter
        TickUntil(w, () => t.welcomeButton.Visible);
        Assert.Equal((TutorialManager.WelcomeText, TutorialManager.CreatePromptText), (t.welcomeText.Text, t.createPromptText.Text));

        // Before the final stage the button only puts the panel away.
        w.Tap(t.welcomeButton);
        Assert.False(t.welcomePanel.Visible);
        // Putting the panel away must not count as finishing: only the tap in the final stage,
        // further down, stores 1.
        Assert.NotEqual(1, w.Engine.Storage.Settings.GetInt(StoredSettings.FirstTimeTutorial));

        w.Tap(w.Team.createButton);
        w.Tap(w.Team.customizer.saveButton); // the starting 10,000 coins pay for it
        Assert.Single(w.Data.playerData.Athletes);
        Assert.True(t.firstAthleteWasCreated);
        Assert.False(t.blocker.Visible);
        Assert.True(w.Team.createCancelButton.Visible);
        Assert.True(t.welcomePanel.Visible);
        // Saving the athlete shows the panel again, but the final stage comes some frames later.
        // Tapping before that flag is set would not test the finish.
        TickUntil(w, () => t.finalStageOfTutorial);
        Assert.Equal(TutorialManager.MemoText, t.memoText.Text);

        w.Tap(t.welcomeButton);
        Assert.Equal(1, w.Engine.Storage.Settings.GetInt(StoredSettings.FirstTimeTutorial));
        w.TickUntilLoaded();
        Assert.False(Tutorial(w).running); // the fresh start screen
        Assert.True(w.Engine.FindAll<MainMenu>().Single().mainPage.VisibleInHierarchy);
    }

    /// <summary>
    /// The setting is read straight after the answer, before any load is awaited, so yes has to
    /// store it at once. No leaves it at 0 and the same manager still running.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Skipping_asks_first_and_yes_stores_the_tutorial_as_done(bool yes, int stored)
    {
        using var w = new FrontEndWorld(tutorial: true);
        var t = Tutorial(w);
        w.Tap(t.skipButton);
        Assert.Equal(TutorialManager.SkipQuestion, w.Box.Message);
        w.Tap(yes ? w.Box.YesButton : w.Box.NoButton);
        Assert.Equal(stored, w.Engine.Storage.Settings.GetInt(StoredSettings.FirstTimeTutorial));
        if (yes)
        {
            w.TickUntilLoaded();
            Assert.False(Tutorial(w).running);
        }
        else
        {
            Assert.True(t.running);
        }
    }

    /// <summary>
    /// No frame is ticked between a call and its assertion, so each step of the path must take
    /// effect within the call. The tuples compare several screens in one go.
    /// </summary>
    [Fact]
    public void A_path_walked_in_reverse_undoes_each_step()
    {
        using var w = new FrontEndWorld();
        var paths = Open_UI_Paths.Instance!;
        paths.GoToCreateAthlete(false);
        Assert.Equal((false, true, false, true), (w.Menu.mainPage.Visible, w.Team.isShown, w.Team.athletePages.isShown, w.Team.createOptions.Visible));
        paths.GoToCreateAthlete(true);
        Assert.Equal((true, false, false), (w.Menu.mainPage.Visible, w.Team.page.Visible, w.Team.createOptions.Visible));
    }
}

public sealed class InstructionsTests
{
    /// <summary>
    /// Strips folder and extension but keeps the order, so a comparison with the expected names
    /// checks the sequence as well as the choice of pictures.
    /// </summary>
    private static string[] Pictures(_Event ev) => ShowInstructions.SetFor(ev).Select(p => Path.GetFileNameWithoutExtension(p.sprite)).ToArray();

    /// <summary>
    /// The groups come in a fixed order: sprinting, stamina, hurdles, finish. The 400 m hurdles
    /// uses all four, the 100 m only the first and last, and the 110 m hurdles leaves out stamina.
    /// </summary>
    [Theory]
    [InlineData(Discipline._400mH, new[] { "sprint-ready", "sprint-tap", "stamina-pace", "hurdles", "finish-dip" })]
    [InlineData(Discipline._100m, new[] { "sprint-ready", "sprint-tap", "finish-dip" })]
    [InlineData(Discipline._800m, new[] { "sprint-ready", "sprint-tap", "stamina-pace", "finish-dip" })]
    [InlineData(Discipline._110mH, new[] { "sprint-ready", "sprint-tap", "hurdles", "finish-dip" })]
    [InlineData(Discipline.LongJump, new[] { "sprint-ready", "sprint-tap", "long-jump" })] // no line to dip at in a jump
    public void The_pictures_follow_the_event(Discipline d, string[] expected) => Assert.Equal(expected, Pictures(new _Event(Gender.Men, d)));

    [Fact]
    public void Every_instruction_picture_is_shipped()
    {
        // Goes through the picture lists themselves rather than through events, so a picture is
        // checked even if no event in the test above uses it.
        var all = ShowInstructions.Sprinting.Concat(ShowInstructions.StaminaEvent).Concat(ShowInstructions.Hurdles).Concat(ShowInstructions.Finish).Concat(ShowInstructions.LongJump);
        foreach (var p in all)
        {
            var file = Path.Combine(AppContext.BaseDirectory, "assets", p.sprite);
            Assert.True(File.Exists(file), file);
            // These four bytes open the PNG signature, so a file of another format under the right
            // name fails as well.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(file).Take(4));
        }
    }

    [Fact]
    public void The_first_race_after_the_menus_shows_them_until_the_race_starts_and_a_restart_does_not()
    {
        using var w = new FrontEndWorld();
        w.AddAthlete("Max", Gender.Men);
        w.Manager.Event = new _Event(Gender.Men, Discipline._400mH);
        w.Tap(w.Menu.quickRaceButton);
        w.TickUntilLoaded();
        var shown = w.Engine.FindAll<ShowInstructions>().Single();
        Assert.True(shown.isShown);
        // Five is the full set for the 400 m hurdles: two sprint pictures, stamina, hurdles and
        // finish.
        Assert.Equal(5, shown.InstructionSet.Count);
        shown.Navigate(-1);
        Assert.Equal(0, shown.index); // no wrap-around
        w.Tap(shown.nextButton);
        Assert.Equal(1, shown.index);
        Assert.True(shown.playButton.Visible); // race instructions can be closed at any picture

        // The ready control lies clear of the panel; calling the marks puts the instructions away.
        w.Tap(PlayerUI.Instance!.ReadyButton);
        // Waits at most 600 frames for the component to drop out of the search altogether. After
        // the restart below one is found again, but it stays hidden.
        for (int i = 0; i < 600 && w.Engine.FindAll<ShowInstructions>().Any(); i++)
        {
            w.Tick();
        }
        Assert.Empty(w.Engine.FindAll<ShowInstructions>());

        PlayerUI.Instance!.Again();
        w.TickUntilLoaded();
        Assert.False(w.Engine.FindAll<ShowInstructions>().Single().isShown);
    }

    /// <summary>
    /// Only the offline row with play count 1 shows the pictures. A count of 2 hides them with and
    /// without a tournament, and a LAN race hides them even at count 0.
    /// </summary>
    [Theory]
    [InlineData(PlayType.Online, false, 1, false)] // a multiplayer race never shows them
    [InlineData(PlayType.LAN, false, 0, false)]
    [InlineData(PlayType.Offline, true, 1, true)] // a tournament heat is an offline race
    [InlineData(PlayType.Offline, true, 2, false)]
    [InlineData(PlayType.Offline, false, 2, false)]
    public void Only_the_first_offline_race_after_the_menus_shows_them(PlayType playType, bool tournament, int playCount, bool shown)
    {
        using var w = new FrontEndWorld();
        // The manager's source and the root below get the same play type, so the two cannot
        // disagree.
        w.Manager.playTypeSource = () => playType;
        w.Engine.Storage.Settings.SetInt(StoredSettings.PlayCount, playCount);
        var root = new GameObject("Root", w.Engine).AddComponent<ROOT>();
        root.isTournament = tournament;
        root.playType = playType;
        var go = new GameObject("Instructions", w.Engine);
        // The instance is built by hand to give it this root. The tick then lets it run a frame
        // before isShown is read.
        var i = go.AttachComponent(new ShowInstructions(root));
        w.Tick();
        Assert.Equal(shown, i.isShown);
    }
}
