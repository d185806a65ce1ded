/*
 * Drives the race screen from outside, with taps, keys, host notices and direct calls, and checks
 * what it shows and does to game time, settings and scenes. Tests open with InRace, which goes
 * from the menu into a loaded race, and move on by ticking frames with Press and TickUntil. They
 * read the officials under ROOT and the widgets of PlayerUI, so what was pressed can be compared
 * with what the starter or marshal took in. The last group uses reflection over event fields to
 * see which handlers the screen's parts hold on the objects they listen to.
 */
using System.Reflection;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.frontend;

public sealed class RaceScreenTests
{
    /// <summary>From the menu into a quick men's 100 m with the player's own athlete.</summary>
    private static (FrontEndWorld w, PlayerUI ui, ROOT root) InRace()
    {
        // The world is handed to the caller, which has to dispose it; the tests do so with a using
        // declaration right after the call.
        var w = new FrontEndWorld();
        w.AddAthlete("Max", Gender.Men);
        w.Tap(w.Menu.quickRaceButton);
        w.TickUntilLoaded();
        var ui = PlayerUI.Instance!;
        Assert.True(ui.canvas.Root.Visible);
        return (w, ui, ROOT.Instance!);
    }

    /// <summary>
    /// Both the press and the release are given before one tick, so a key answers within a single
    /// frame.
    /// </summary>
    private static void Press(FrontEndWorld w, Key key)
    {
        w.Engine.Input.Keyboard.PressAndRelease(key);
        w.Tick();
    }

    /// <summary>
    /// Checks the condition before each tick, so one that already holds costs no frame. The
    /// assertion after the loop turns a used-up budget, by default 1200 frames or 20 seconds at 60
    /// a second, into a failure.
    /// </summary>
    private static void TickUntil(FrontEndWorld w, Func<bool> done, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            w.Tick();
        }
        Assert.True(done(), "condition not reached");
    }

    /// <summary>
    /// Goes through ready, marks, set, gun and taps in order. Set is reached with the marks still
    /// unanswered, which shows that the set control waits for that answer.
    /// </summary>
    [Fact]
    public void Start_controls_follow_the_starter_and_the_keys_drive_them_up_to_the_gun_and_the_taps()
    {
        var (w, ui, root) = InRace();
        using var _ = w;
        var starter = root.starter!;
        Assert.Contains("Space", ui.keysText.Text);
        Assert.Contains("F", ui.leftTapArea.Text);
        Assert.False(ui.runningButtons.Visible);

        w.Tap(ui.ReadyButton);
        Assert.True(starter.Ready);
        Assert.False(ui.ReadyButton.Visible);
        TickUntil(w, () => starter.Marks);
        Assert.True(ui.MarksButton.Visible);
        Assert.False(ui.SetButton.Visible);

        TickUntil(w, () => starter.Set); // marks not answered yet: no set control
        Assert.False(ui.SetButton.Visible);
        Press(w, Key.Space); // marks, late: the set control comes at once
        Assert.True(ui.handler!.inputProcessor!.marked);
        Assert.True(ui.SetButton.Visible);
        Press(w, Key.Space);
        Assert.True(ui.handler.inputProcessor.setted);
        Assert.True(ui.runningButtons.Visible);

        w.Engine.Input.Keyboard.SetKey(Key.F, true); // held through the gun: swallowed
        TickUntil(w, () => starter.Go);
        w.Tick(10); // past the 0.1 s in which a reaction is a false start
        Assert.True(ui.GO_DIsplay.Visible);
        int before = ui.handler.inputProcessor.TapCount;
        Assert.Equal(0, before);
        w.Engine.Input.Keyboard.SetKey(Key.F, false); // first release after the gun: the two start taps
        w.Tick();
        Press(w, Key.J);
        Press(w, Key.Left);
        // Two taps from the release, one from J and one from Left make four.
        Assert.Equal(before + 4, ui.handler.inputProcessor.TapCount);
        w.Tick(60);
        Assert.False(ui.GO_DIsplay.Visible);
        Assert.Null(root.marshal!.falseStartedTeam);
    }

    [Fact]
    public void The_tap_areas_labels_and_tint_fade_with_the_first_taps_and_the_areas_still_take_taps()
    {
        var (w, ui, root) = InRace();
        using var _ = w;
        var starter = root.starter!;
        w.Tap(ui.ReadyButton);
        TickUntil(w, () => starter.Set);
        // The starter has already called set, so the first Space answers the marks and the second
        // the set call.
        Press(w, Key.Space);
        Press(w, Key.Space);
        TickUntil(w, () => starter.Go);
        w.Tick(10);
        var areas = new[] { ui.leftTapArea, ui.rightTapArea };
        Assert.All(areas, a => Assert.True(a.NormalColor.A > 0 && a.HoverColor.A > 0 && a.Label.Color.A > 0, a.Name + " shows no hint before the first tap"));

        var processor = ui.handler!.inputProcessor!;
        // Keys alternate, F on even turns and J on odd ones. The count is checked as at least
        // TapsToFade, because a single key event can count as more than one tap.
        for (int i = 0; i < RaceTapControls.TapsToFade; i++)
        {
            Press(w, i % 2 == 0 ? Key.F : Key.J);
        }
        int taps = processor.TapCount;
        Assert.True(taps >= RaceTapControls.TapsToFade, $"{taps} taps counted");
        foreach (var a in areas)
        {
            Assert.Equal(0, a.NormalColor.A);
            Assert.Equal(0, a.HoverColor.A);
            Assert.Equal(0, a.Label.Color.A);
            Assert.True(a.PressedColor.A > 0, "a pressed area no longer flashes");
        }
        Assert.True(ui.leftCorner.Color.A > 0 && ui.rightCorner.Color.A > 0, "the corner marks did not come");

        // Invisible now, the areas still take a finger.
        w.Engine.Input.Tap(ui.rightTapArea.ScreenRect.Center, id: 2);
        w.Tick();
        Assert.True(processor.TapCount > taps, "a tap on the faded area was not counted");
    }

    [Fact]
    public void Pause_menu_stops_game_time_and_resume_restores_the_speed_the_game_had()
    {
        var (w, ui, root) = InRace();
        using var _ = w;
        // Half speed, so that a resume which simply went back to 1 would be caught.
        w.Engine.Time.TimeScale = 0.5f;
        w.Tick(10);
        w.Tap(ui.pauseButton);
        Assert.True(ui.paused);
        Assert.True(ui.pauseMenu.VisibleInHierarchy);
        Assert.False(ui.mainCanvas.Visible);
        Assert.Equal(0f, w.Engine.Time.TimeScale);

        float t0 = w.Engine.Time.Time;
        w.Tick(120);
        Assert.Equal(t0, w.Engine.Time.Time);
        ui.Pause(true); // again: changes nothing
        // A second pause that stored the current scale would save 0, and resuming would then leave
        // the game stopped.
        Assert.Equal(0.5f, ui.savedTimeScale);

        Press(w, Key.Escape); // the pause key resumes too
        Assert.False(ui.paused);
        Assert.Equal(0.5f, w.Engine.Time.TimeScale);
        Assert.True(ui.mainCanvas.Visible);
        w.Tick(10);
        Assert.True(w.Engine.Time.Time > t0);
        Assert.Same(root, ROOT.Instance);
    }

    /// <summary>The host's notice of one kind: "focus" (lost = false) or "pause" (paused = true).</summary>
    private static void Notify(FrontEndWorld w, string notice, bool value)
    {
        if (notice == "focus")
        {
            w.Engine.Platform.ReportFocus(value);
        }
        else
        {
            w.Engine.Platform.ReportPause(value);
        }
    }

    /// <summary>The player's team answers the starter by itself; frames until a moment after the gun.</summary>
    private static void UntilAfterTheGun(FrontEndWorld w, PlayerUI ui, ROOT root)
    {
        // ScriptedTapper answers for the player, so the caller need not press anything. The 30
        // extra frames put the race half a second past the gun.
        ui.localTeam!.GameObject.AddComponent<ScriptedTapper>().pressReady = true;
        TickUntil(w, () => root.starter!.Go);
        w.Tick(30);
    }

    [Theory]
    [InlineData("focus", false)] // the window loses the focus during the race
    [InlineData("focus", true)] // it lost it before the gun and gets it back during the race
    [InlineData("pause", true)] // the system pauses the game during the race
    [InlineData("pause", false)] // it was paused before the gun and resumes during the race
    public void A_focus_or_pause_notice_from_the_host_pauses_a_running_race_but_not_before_the_gun_or_after_the_finish(string notice, bool during)
    {
        var (w, ui, root) = InRace();
        using var _ = w;
        var starter = root.starter!;
        // Both values are reported before the gun, leaving the opposite of during in force. In the
        // focus and true case that is true, then false, so the later true arrives as a real change
        // of state.
        Notify(w, notice, during);
        Notify(w, notice, !during); // before the gun: nothing to pause
        Assert.False(ui.paused);
        Assert.False(ui.pauseMenu.Visible);

        UntilAfterTheGun(w, ui, root);
        Assert.False(ui.paused);
        Notify(w, notice, during);
        Assert.True(ui.paused);
        Assert.True(ui.pauseMenu.VisibleInHierarchy);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        // The starter's clock shows that the race itself is held, and further down that it runs
        // again after the resume.
        float clock = starter.time;
        w.Tick(60);
        Assert.Equal(clock, starter.time);

        ui.Pause(false);
        w.Tick(10);
        Assert.True(starter.time > clock);
        ui.OnFinish(new Result { Name = "Max Test", Mark = 10.5f, isPlayer = true }, ui.localTeam!);
        Notify(w, notice, !during); // after the finish: the race is not paused again
        Assert.False(ui.paused);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_race_screen_that_is_gone_no_longer_hears_focus_notices()
    {
        var (w, ui, root) = InRace();
        using var _ = w;
        UntilAfterTheGun(w, ui, root);
        // Quitting from the pause menu leaves paused true on the screen object, which the test
        // still holds after the scene is gone.
        w.Tap(ui.pauseButton);
        w.Tap(ui.quitButton);
        w.TickUntilLoaded();
        Assert.Null(PlayerUI.Instance);

        w.Engine.Platform.ReportFocus(false);
        w.Engine.Platform.ReportFocus(true);
        Assert.Equal(1f, w.Engine.Time.TimeScale); // the menus keep running
        Assert.True(ui.paused); // from the pause menu; the notices did not reach it
        // Lowers the flag on the removed screen, so a notice that still reached it would show by
        // raising it again.
        ui.Pause(false);
        w.Engine.Platform.ReportFocus(false);
        Assert.False(ui.paused);
    }

    [Fact]
    public void Restart_from_the_pause_menu_reloads_the_race_with_the_same_opponents()
    {
        var (w, ui, root) = InRace();
        using var _ = w;
        // Copied into a list now, because the reload may replace or change what RaceSetup.Current
        // holds.
        var opponents = RaceSetup.Current!.lanes.Where(l => l.isBot).Select(l => l.TeamName).ToList();
        w.Tap(ui.pauseButton);
        w.Tap(ui.restartButton);
        w.TickUntilLoaded();

        Assert.Equal(PlayScene.Name, w.ActiveScene);
        Assert.NotSame(root, ROOT.Instance);
        Assert.NotSame(ui, PlayerUI.Instance);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.Equal(1, w.Engine.Storage.Settings.GetInt(StoredSettings.RestartCount));
        Assert.Equal(opponents, RaceSetup.Current!.lanes.Where(l => l.isBot).Select(l => l.TeamName));
        Assert.False(PlayerUI.Instance!.paused);
    }

    [Fact]
    public void Quit_returns_to_the_start_screen_through_an_interstitial()
    {
        var (w, ui, _) = InRace();
        using var __ = w;
        int ads = 0;
        // Counting calls in place of the interstitial lets the test check that quitting asks for
        // exactly one.
        w.Loader.showInterstitial = () => ads++;
        w.Tap(ui.pauseButton);
        w.Tap(ui.quitButton);
        w.TickUntilLoaded();
        Assert.Equal(StartScreenScene.Name, w.ActiveScene);
        Assert.Null(ROOT.Instance);
        Assert.Null(PlayerUI.Instance);
        Assert.Equal(1, ads);
        var menu = w.Engine.FindAll<MainMenu>().Single();
        Assert.True(menu.mainPage.VisibleInHierarchy);
        Assert.Equal(0, w.Manager.falseStartCount);
    }

    [Fact]
    public void Offline_false_start_shows_the_notice_counts_it_and_restarts_three_seconds_later()
    {
        var (w, ui, root) = InRace();
        using var _ = w;
        var starter = root.starter!;
        w.Tap(ui.ReadyButton);
        TickUntil(w, () => ui.MarksButton.Visible);
        w.Tap(ui.MarksButton);
        TickUntil(w, () => ui.SetButton.Visible);
        w.Tap(ui.SetButton);
        Assert.False(starter.Go);
        // Comes after the set answer and before the gun, which is what makes it a false start.
        w.Engine.Input.Tap(ui.rightTapArea.ScreenRect.Center, id: 2); // lifted before the gun
        w.Tick();
        Assert.Same(root.marshal!.falseStartedTeam, ui.localTeam);
        Assert.True(ui.FalseStartDisplay.Visible);
        Assert.Equal(1, w.Manager.falseStartCount);

        // The restart is due at three seconds, 180 frames. After 120 the race must still be the
        // same, and 70 more make 190, just past it.
        w.Tick(60 * 2);
        Assert.Same(root, ROOT.Instance);
        w.Tick(70);
        w.TickUntilLoaded();
        Assert.NotSame(root, ROOT.Instance);
        Assert.Equal(1, w.Engine.Storage.Settings.GetInt(StoredSettings.FalseStartCount));
        Assert.Equal(1, w.Manager.falseStartCount); // kept until a race is finished
    }

    [Fact]
    public void The_players_finish_hides_the_race_overlay_and_shows_the_results_table_three_seconds_later()
    {
        var (w, ui, root) = InRace();
        using var _ = w;
        // Stands for earlier false starts, so the reset to 0 at the player's finish can be seen.
        w.Manager.falseStartCount = 2;
        var mine = new Result { discipline = Discipline._100m, gender = Gender.Men, Name = "Max Test", Mark = 10.5f, isPlayer = true, ReactionTime = 0.181f };
        root.marshal!.results.Add(new Result { discipline = Discipline._100m, Name = "Rival", Mark = 10.2f, ReactionTime = 0.2f });
        root.marshal.results.Add(mine);
        root.marshal.results.Add(new Result { discipline = Discipline._100m, Name = "Out", resultType = ResultType.DNF, Mark = Result.TrackBadMark });

        ui.OnFinish(new Result { Name = "Someone else" }, ui.localTeam!); // not the player's: nothing
        Assert.False(ui.finished);
        ui.OnFinish(mine, ui.localTeam!);
        Assert.True(ui.finished);
        Assert.Equal(0, w.Manager.falseStartCount);
        // After 20 frames the overlay is gone and the table is not there yet; 180 more bring the
        // total to 200, past the three-second wait.
        w.Tick(20);
        Assert.False(ui.Canvass.Visible);
        Assert.False(ui.ResultsScreen.Visible);
        w.Tick(180);
        Assert.True(ui.ResultsScreen.VisibleInHierarchy);
        var table = ui.resultScreen;
        // Turns each visible row into place, name, time and reaction joined by bars, so the whole
        // table is compared at once. The DNF row has a dash for its place and DNF for its time.
        var rows = Enumerable.Range(0, Result_Screen.Rows).Where(i => table.rows[i].Visible)
            .Select(i => string.Join("|", table.places[i].Text, table.names[i].Text, table.times[i].Text, table.reactionTimes[i].Text)).ToList();
        Assert.Equal(new[] { "1|Rival|10.20|0.200", "2|Max Test|10.50|0.181", "-|Out|DNF|0.000" }, rows);

        ui.Pause(true); // after the finish: the game stops but no pause menu covers the results
        Assert.False(ui.pauseMenu.Visible);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_waiting_cue_shows_only_while_the_starter_waits_for_the_players_answer()
    {
        var (w, ui, root) = InRace();
        using var _ = w;
        var starter = root.starter!;
        var cue = Part<RaceStartControls>(ui).waitCue;
        w.Tick(5);
        Assert.False(cue.VisibleInHierarchy, "before the player is ready");
        w.Tap(ui.ReadyButton);
        Assert.False(cue.VisibleInHierarchy, "ready, before the starter calls the marks");
        TickUntil(w, () => starter.Marks);
        // One more frame lets the cue follow the call that TickUntil has just seen.
        w.Tick();
        Assert.True(cue.VisibleInHierarchy, "the starter waits for the marks answer");
        TickUntil(w, () => starter.Set);
        w.Tick();
        Assert.True(cue.VisibleInHierarchy, "set called while the marks answer is still owed");
        Press(w, Key.Space);
        Assert.True(ui.SetButton.Visible);
        w.Tick();
        Assert.True(cue.VisibleInHierarchy, "the starter waits for the set answer");
        Press(w, Key.Space);
        w.Tick();
        Assert.False(cue.VisibleInHierarchy, "answered: nothing to wait for");
        TickUntil(w, () => starter.Go);
        w.Tick(10);
        Assert.False(cue.VisibleInHierarchy, "after the gun");
    }

    [Fact]
    public void Once_the_results_show_the_pause_control_is_gone_and_a_tap_where_it_was_does_not_pause()
    {
        var (w, ui, root) = InRace();
        using var _ = w;
        // Remembered now, since the second half taps the same point after the control has been
        // hidden.
        var spot = ui.pauseButton.ScreenRect.Center;
        // In the race the control pauses from that spot.
        Assert.True(ui.pauseButton.VisibleInHierarchy);
        w.Engine.Input.Tap(spot, id: 0);
        w.Tick();
        Assert.True(ui.paused);
        ui.Pause(false);

        var mine = new Result { discipline = Discipline._100m, gender = Gender.Men, Name = "Max Test", Mark = 10.5f, isPlayer = true, ReactionTime = 0.181f };
        root.marshal!.results.Add(mine);
        ui.OnFinish(mine, ui.localTeam!);
        TickUntil(w, () => ui.ResultsScreen.VisibleInHierarchy);
        Assert.False(ui.pauseButton.VisibleInHierarchy, "the pause control lies over the results");
        w.Engine.Input.Tap(spot, id: 0);
        w.Tick();
        Assert.False(ui.paused);
        Assert.False(ui.pauseMenu.Visible);
    }

    // ---- the screen's parts and their lifetime -------------------------------------------------

    private static T Part<T>(PlayerUI ui) where T : Component => Assert.Single(ui.GetComponentsInChildren<T>(true));

    /// <summary>
    /// The five components that make up the screen. Part fails unless it finds exactly one of a
    /// type.
    /// </summary>
    private static Component[] Parts(PlayerUI ui) =>
        [Part<RaceHud>(ui), Part<RaceStartControls>(ui), Part<RaceTapControls>(ui), Part<RacePauseMenu>(ui), Part<RaceResultsTable>(ui)];

    /// <summary>What the race screen listens to: the officials, the player's team and controls, the race keys.</summary>
    private static object?[] Publishers(PlayerUI ui, ROOT root) =>
        new object?[] { root.starter, root.marshal, root.finish, ui.localTeam, ui.handler }.Concat(ui.actions.Actions).ToArray();

    /// <summary>
    /// The handlers on the events of <paramref name="publishers"/> that belong to one of
    /// <paramref name="owners"/>: the owner itself, or a closure that holds it.
    /// </summary>
    private static List<string> HandlersOf(IEnumerable<Component> owners, IEnumerable<object?> publishers)
    {
        // Compared by reference, so an equality defined by a component cannot make another object
        // count as an owner.
        var mine = new HashSet<object>(owners, ReferenceEqualityComparer.Instance);
        // A lambda that captures variables runs on a closure object, so its handler's target is
        // that object and not the component. Such types carry CompilerGeneratedAttribute.
        bool Closure(object target) => target.GetType().IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false);
        // A handler belongs to an owner if its target is the owner or a closure with a field that
        // refers to one. The search goes one level deep, into the closure's own fields.
        bool Belongs(object? target) => target != null && (mine.Contains(target) || (Closure(target)
            && target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => f.GetValue(target) is { } v && mine.Contains(v))));
        var found = new List<string>();
        foreach (var p in publishers.OfType<object>())
        {
            // Reflection does not return a base class's private fields through the derived type,
            // so each level of the hierarchy is read for the fields it declares.
            for (var type = p.GetType(); type != null; type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // An event declared without accessors of its own keeps its handlers in a
                    // delegate field, which is null while nobody listens and so does not match.
                    if (field.GetValue(p) is Delegate d)
                    {
                        // One delegate can hold several handlers, so each is tested and listed as
                        // type, field and method, such as Starter.GoEvent followed by an arrow and
                        // the handler's name.
                        found.AddRange(d.GetInvocationList().Where(h => Belongs(h.Target)).Select(h => type.Name + "." + field.Name + " -> " + h.Method.Name));
                    }
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Collects error lines from the moment of the call, so it has to be called before the action
    /// under test. The returned list goes on filling as the log writes.
    /// </summary>
    private static List<string> Errors(FrontEndWorld w)
    {
        var errors = new List<string>();
        w.Engine.Log.Line += (level, line) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        };
        return errors;
    }

    [Fact]
    public void Each_part_of_the_race_screen_is_a_component_of_its_own_under_the_screen_drawing_into_its_canvas()
    {
        var (w, ui, _) = InRace();
        using var _ = w;
        var parts = Parts(ui);
        Assert.All(parts, p => Assert.Same(ui.Transform, p.Transform.Parent));
        // As many distinct game objects as parts means no two parts share one, which lets a part
        // be destroyed on its own.
        Assert.Equal(parts.Length, parts.Select(p => p.GameObject).Distinct().Count());

        // What the screen shows is what its parts hold, all on the screen's one canvas.
        Assert.Same(Part<RaceHud>(ui).timeText, ui.timeText);
        Assert.Same(Part<RaceStartControls>(ui).ReadyButton, ui.ReadyButton);
        Assert.Same(Part<RaceTapControls>(ui).DipButton, ui.DipButton);
        Assert.Same(Part<RacePauseMenu>(ui).pauseMenu, ui.pauseMenu);
        Assert.Same(Part<RaceResultsTable>(ui).ResultsScreen, ui.ResultsScreen);
        Widget[] shown = [ui.timeText, ui.paceSetter, ui.ReadyButton, ui.FalseStartDisplay, ui.leftTapArea, ui.DipButton, ui.keysText, ui.pauseButton, ui.pauseMenu, ui.ResultsScreen];
        Assert.All(shown, x => Assert.Same(ui.canvas, x.Canvas));
    }

    [Fact]
    public void Removing_the_race_screen_takes_every_part_off_the_officials_the_team_and_the_keys()
    {
        var (w, ui, root) = InRace();
        using var _ = w;
        var errors = Errors(w);
        // Owners and publishers are gathered while the screen is alive, because the same objects
        // are searched again after it is destroyed.
        var owners = Parts(ui).Append(ui).ToList();
        var publishers = Publishers(ui, root);
        var before = HandlersOf(owners, publishers);
        // Shows first that the search does find these subscriptions; otherwise the empty result
        // after the removal would prove nothing.
        foreach (var expected in new[] { "Starter.MarksEvent", "Starter.GoEvent", "Marshal.falseStart_Event", "Finish.FinishedEvent", "AthleteTeam.DipTime_Event", "InputHandler.ShowRunningControls", "InputAction.Performed", "InputAction.Canceled" })
        {
            Assert.Contains(before, h => h.StartsWith(expected, StringComparison.Ordinal));
        }

        GameObject.Destroy(ui.GameObject);
        // The removal is checked after a tick, which gives Destroy time to take effect.
        w.Tick();
        Assert.Null(PlayerUI.Instance);
        Assert.Empty(HandlersOf(owners, publishers));

        // The race goes on without a screen: the commands, a false start and the keys reach nothing of it.
        root.starter!.Ready = true;
        TickUntil(w, () => root.starter.Set);
        root.marshal!.FalseStart(ui.localTeam!);
        Press(w, Key.Escape);
        // Four seconds of frames, longer than the three-second delay of an offline false start, so
        // a restart still pending would have shown.
        w.Tick(60 * 4);
        Assert.False(ui.MarksButton.Visible);
        Assert.False(ui.FalseStartDisplay.Visible);
        Assert.Equal(0, w.Manager.falseStartCount);
        Assert.Same(root, ROOT.Instance); // no restart
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_part_removed_on_its_own_leaves_the_canvas_and_its_events_while_the_rest_of_the_screen_works_on()
    {
        var (w, ui, root) = InRace();
        using var _ = w;
        var errors = Errors(w);
        var taps = Part<RaceTapControls>(ui);
        var start = Part<RaceStartControls>(ui);
        var athlete = ui.localTeam!.CurrentLeg?.athlete;
        Assert.NotNull(athlete);

        GameObject.Destroy(taps.GameObject);
        w.Tick();
        // The removed part must have no handlers left while the start controls keep theirs, so the
        // removal touches one part and not the whole screen.
        Assert.Empty(HandlersOf([taps], Publishers(ui, root)));
        Assert.NotEmpty(HandlersOf([start], Publishers(ui, root)));
        // Its widgets lived on the shared canvas and not under its own game object, so they have
        // to be taken off separately.
        Assert.Null(taps.runningButtons.Parent);
        Assert.Null(taps.DipButton.Canvas);

        ui.localTeam.DiplineHit(athlete); // the dip is offered to nobody
        Assert.False(taps.DipButton.Visible);
        w.Tap(ui.ReadyButton); // the start controls still answer
        Assert.True(root.starter!.Ready);
        TickUntil(w, () => ui.MarksButton.Visible);
        Press(w, Key.Escape); // and the pause key still pauses
        Assert.True(ui.paused);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(PlayType.Offline, true)]
    [InlineData(PlayType.LAN, false)]
    public void Pausing_offline_mutes_the_crowd_even_of_a_sound_manager_that_came_after_the_race(PlayType playType, bool muted)
    {
        var (w, ui, root) = InRace();
        using var _ = w;
        // Created once the race is already running, so the screen must find the sound manager when
        // it pauses and not when it is built.
        var sounds = SoundsManager.Create();
        w.Tick();
        Assert.Same(sounds, SoundsManager.Instance);
        // Switched on the running race, so the two cases differ in the play type alone. LAN leaves
        // the crowd audible, and the resume must leave it unmuted in both.
        root.playType = playType;

        ui.Pause(true);
        Assert.Equal(muted, sounds.MainCheer!.Mute);
        ui.Pause(false);
        Assert.False(sounds.MainCheer.Mute);
    }
}
