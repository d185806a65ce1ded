/*
 * Drives a headless front end to check two rules: a press on a disabled control puts its reason on
 * the canvas, and the lobby's event picker leaves out the other gender's hurdles race. For the
 * first rule, Disabled brings the world to the screen in question and hands back the button with
 * the text expected of it, and the test then taps that button and searches the canvas. The control
 * names in the test data are also the switch labels, so a new case needs both.
 */
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.frontend;

/// <summary>A disabled control pressed says why it cannot be used now; the lobby offers only the athlete's gender's events.</summary>
public sealed class DisabledReasonTests
{
    /// <summary>Opens a screen where the control is disabled and returns it with the reason it should give.</summary>
    private static (UiButton button, string reason) Disabled(FrontEndWorld w, string control)
    {
        // An unlisted name throws, so a mistyped case fails instead of passing untested.
        switch (control)
        {
            case "woman's facial hair":
                w.Menu.OpenScreen("Team");
                w.Team.CreateAthlete(false);
                w.Tick();
                return (w.Team.customizer.nextFacialButton, Customizer.FacialHairReason);
            case "join a room without its ID":
                Assert.True(w.Menu.OpenScreen("Online"));
                w.Tick();
                return (w.Menu.online!.joinRoomButton, OnlinePlaySetup.NoRoomIdReason);
            case "join with no LAN game found":
                Assert.True(w.Menu.OpenScreen("Lan"));
                w.Tick();
                return (w.Menu.lan!.joinButton, LanPlayOptionsChooser.NoGamesReason);
            case "previous instruction picture":
                // The roster and the event are filled in before the quick race is tapped, because
                // the tap starts the race from them. Single then fails unless exactly one
                // instruction screen exists once loading has finished.
                w.AddAthlete("Max", Gender.Men);
                w.Manager.Event = new _Event(Gender.Men, Discipline._400mH);
                w.Tap(w.Menu.quickRaceButton);
                w.TickUntilLoaded();
                return (w.Engine.FindAll<ShowInstructions>().Single().previousButton, ShowInstructions.FirstPictureReason);
            default:
                throw new ArgumentOutOfRangeException(nameof(control), control, null);
        }
    }

    [Theory]
    [InlineData("woman's facial hair")]
    [InlineData("join a room without its ID")]
    [InlineData("join with no LAN game found")]
    [InlineData("previous instruction picture")]
    public void Pressing_a_disabled_control_shows_why(string control)
    {
        using var w = new FrontEndWorld();
        var (button, reason) = Disabled(w, control);
        // Both states are checked before the tap, so a hidden or enabled button is reported as a
        // wrong setup and not as a missing reason.
        Assert.True(button.VisibleInHierarchy, control + " is not on screen");
        Assert.False(button.InteractableInHierarchy, control + " is not disabled");
        w.Tap(button);
        // The reason text is recognised by its UserData, which refers to the pressed button, and
        // not by its wording. Assert.Single below therefore fails on a missing text and on a
        // second copy alike.
        var shown = button.Canvas!.Root.Children.OfType<UiText>().Where(t => ReferenceEquals(t.UserData, button)).ToList();
        Assert.Equal(reason, Assert.Single(shown).Text);
    }

    [Theory]
    [InlineData(Gender.Men, Discipline._110mH, Discipline._100mH)]
    [InlineData(Gender.Women, Discipline._100mH, Discipline._110mH)]
    public void The_lobby_lists_only_the_athletes_gender_events(Gender g, Discipline hurdles, Discipline otherHurdles)
    {
        using var w = new FrontEndWorld();
        // The lobby takes the gender from the manager's event, so this is set before the lobby is
        // built.
        w.Manager.Event = new _Event(g, Discipline._100m);
        var lobby = LobbyScene.Build();
        w.Tick();
        lobby.SelectButtonPress();
        w.Tick();
        var tiles = lobby.SelectStuff.DescendantsAndSelf().OfType<UiButton>()
            .Where(b => b.Name.StartsWith("discipline", StringComparison.Ordinal) && b.VisibleInHierarchy)
            .Select(b => b.Name["discipline".Length..])
            .ToList();
        Assert.Contains(MarkText.DisciplineName(hurdles), tiles);
        Assert.DoesNotContain(MarkText.DisciplineName(otherHurdles), tiles);
        // One less than the full list, because just the other gender's hurdles race is missing.
        // The count catches a further event being dropped, which the two checks above would not
        // notice.
        Assert.Equal(Lobby.OnlineDisciplines.Count - 1, tiles.Count);
    }
}
