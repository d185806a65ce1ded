/*
 * Runs a hurdles race up to its first strides to check when the hurdle button appears and which
 * keys start a clearance, then checks the events the menu enables for each gender. The race test
 * has to pass through the start in order, ready, marks, set and go, and TickUntil waits for each
 * phase before the next press. The menu test takes its expected lists from Offers and taps its way
 * through them.
 */
using Velmora.Engine.Input;

namespace Velmora.Game.Tests.frontend;

/// <summary>The hurdle control of the race screen, and the menu's events and genders.</summary>
public sealed class HurdleControlTests
{
    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no time. The
    /// limit of 1500 frames is 25 seconds of game time at 60 frames a second; after that the
    /// assertion fails instead of the test hanging.
    /// </summary>
    private static void TickUntil(FrontEndWorld w, Func<bool> done, int maxFrames = 1500)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            w.Tick();
        }
        Assert.True(done(), "condition not reached");
    }

    [Theory]
    [InlineData(Key.Up)]
    [InlineData(Key.H)]
    [InlineData(Key.Space)]
    public void The_hurdle_control_comes_with_the_first_tap_and_its_keys_start_a_clearance(Key key)
    {
        using var w = new FrontEndWorld();
        w.AddAthlete("Max", Gender.Men);
        w.Manager.Event = new _Event(Gender.Men, Discipline._110mH);
        w.Tap(w.Menu.quickRaceButton);
        w.TickUntilLoaded();
        var ui = PlayerUI.Instance!;
        var root = ROOT.Instance!;
        var starter = root.starter!;
        var keyboard = w.Engine.Input.Keyboard;
        Assert.False(ui.HurdleButton.Visible);
        Assert.Contains("Hurdle", ui.keysText.Text);

        w.Tap(ui.ReadyButton);
        TickUntil(w, () => starter.Marks);
        // Each press is made only once the starter has reached the phase it answers, and the
        // second also waits for the set button to be on screen.
        keyboard.PressAndRelease(Key.Space);
        TickUntil(w, () => starter.Set && ui.SetButton.Visible);
        keyboard.PressAndRelease(Key.Space);
        w.Tick();
        TickUntil(w, () => starter.Go);
        w.Tick(10);
        var athlete = ui.localTeam!.CurrentLeg!.athlete!;
        // Ten frames after the go without a tap the button is still hidden, so the gun alone does
        // not bring it.
        Assert.False(ui.HurdleButton.Visible);
        // F and J alternate, one press a frame for half a second, which gets the athlete running.
        for (int i = 0; i < 30; i++)
        {
            keyboard.PressAndRelease(i % 2 == 0 ? Key.F : Key.J);
            w.Tick();
        }
        Assert.True(athlete.running);
        Assert.True(ui.HurdleButton.Visible);
        // Running must not have begun a clearance by itself, otherwise the last assertion would
        // prove nothing about the key.
        Assert.False(athlete.hurdling);

        keyboard.PressAndRelease(key);
        w.Tick();
        Assert.True(athlete.hurdling);
    }

    /// <summary>
    /// Men and women each lose the other's sprint hurdles from the finished disciplines, while
    /// mixed is limited to the relays listed.
    /// </summary>
    public static TheoryData<Gender, Discipline[]> Offers() => new()
    {
        { Gender.Men, DisciplineStrings.FinishedDisciplines.Where(d => d != Discipline._100mH).ToArray() },
        { Gender.Women, DisciplineStrings.FinishedDisciplines.Where(d => d != Discipline._110mH).ToArray() },
        { Gender.Mixed, [Discipline._4x100m, Discipline._4x400m, Discipline._2x2x400m, Discipline._4x200m] },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_menu_offers_every_finished_discipline_with_the_genders_that_run_it(Gender gender, Discipline[] offered)
    {
        using var w = new FrontEndWorld();
        w.Tap(w.Menu.raceButton);
        // Each finished discipline has a button whatever the gender; the gender decides which can
        // be pressed. Both sides are sorted because their order is not under test.
        Assert.Equal(DisciplineStrings.FinishedDisciplines.Order(), w.Menu.disciplineButtons.Keys.Order());
        w.Tap(gender switch { Gender.Men => w.Menu.menButton, Gender.Women => w.Menu.womenButton, _ => w.Menu.mixedButton });
        Assert.Equal(gender, w.Manager.Event.gender);
        Assert.Equal(offered.Order(), w.Menu.disciplineButtons.Where(b => b.Value.Interactable).Select(b => b.Key).Order());
        // The chosen event is always one the gender runs.
        Assert.Contains(w.Manager.Event.discipline, offered);
        foreach (var d in offered)
        {
            w.Tap(w.Menu.DisciplineButton(d));
            Assert.Equal(new _Event(gender, d), w.Manager.Event);
        }
    }
}
