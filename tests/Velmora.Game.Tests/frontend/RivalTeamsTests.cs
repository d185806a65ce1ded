/*
 * Drives the rival teams screen in a bare UiWorld, without the menus. Each test opens the screen,
 * ticks until its teams are loaded, and compares what it shows with the data behind it: the
 * artificial team pool for names and athletes, the preset teams for abbreviation and kit. Loading
 * is spread over frames, so teams and figures may be read only once isLoaded is true.
 */
using Velmora.Engine.Rendering;

namespace Velmora.Game.Tests.frontend;

public sealed class RivalTeamsTests
{
    private static RivalTeams Open(UiWorld w)
    {
        AllItems.Instance = AllItems.CreateStartingCatalogue();
        var screen = w.Add<RivalTeams>();
        screen.Build(w.Root);
        screen.Show();
        return screen;
    }

    [Fact]
    public void The_computer_teams_load_behind_a_bar_and_show_their_athletes_in_their_own_looks_and_kit()
    {
        using var w = new UiWorld();
        var screen = Open(w);
        w.Tick();
        Assert.True(screen.loading.Visible);
        Assert.InRange(screen.loadingBar.Value, 0.01f, 0.99f);
        // The cap of ten ticks makes a stalled load fail at the assertion below instead of hanging
        // the run.
        for (int i = 0; i < 10 && !screen.isLoaded; i++)
        {
            w.Tick();
        }
        Assert.True(screen.isLoaded);
        Assert.False(screen.loading.Visible);

        var pool = ArtificialDataManager.Instance!.artificialData.artificialTeams;
        Assert.Equal(pool.Select(t => t.TeamName), screen.teams.Select(t => t.TeamName));
        var team = pool[0];
        var preset = PresetTeamData.LoadAll().Single(p => p.TeamName == team.TeamName);
        Assert.Equal(team.TeamName + " (" + preset.Abbreviation + ")", screen.teamTitle.Text);
        Assert.Equal(team.artificialAthletes.Take(RivalTeams.PerPage).Select(a => a.athlete.FullName), screen.shownAthletes.Select(a => a.FullName));
        var kitTop = Appearance.PaletteColour(AllItems.Instance!, preset.teamGear.Top.Colour);
        for (int slot = 0; slot < screen.shownAthletes.Count; slot++)
        {
            var athlete = screen.shownAthletes[slot];
            var figure = screen.ShownFigure(slot)!;
            var look = Appearance.ReadSetup(athlete)!;
            Assert.Same(athlete, figure.athleteData);
            Assert.Equal(athlete.gender == Gender.Women ? "Rival" + slot + " female" : "Rival" + slot + " male", figure.GameObject.Name);
            Assert.Equal(kitTop, figure.figure!.Top);
            // A stored hair number may exceed the number of styles, so it wraps: with 5 styles, 7
            // would show style 2.
            Assert.Equal(look.Hair % HumanFigure.HairStyles, figure.figure.HairStyle);
            Assert.Equal("", figure.figure.ChestText); // only the player's team prints its letters
        }
    }

    [Fact]
    public void The_rivals_turn_on_their_turntables_a_degree_a_frame()
    {
        using var w = new UiWorld();
        var screen = Open(w);
        for (int i = 0; i < 10 && !screen.isLoaded; i++)
        {
            w.Tick();
        }
        var figure = screen.ShownFigure(0)!;
        var before = figure.Transform.Rotation;
        w.Tick(10);
        // The dot of two unit quaternions is the cosine of half the angle between them. Abs treats
        // q and -q as the same rotation, and the clamp keeps a rounding overshoot such as
        // 1.0000001 from making Acos return NaN.
        float turned = MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(before, figure.Transform.Rotation)), 0f, 1f)) * 2f * 180f / MathF.PI;
        Assert.Equal(10f, turned, 1);
    }

    [Fact]
    public void Teams_and_pages_of_athletes_wrap_round_both_ways()
    {
        using var w = new UiWorld();
        var screen = Open(w);
        for (int i = 0; i < 10 && !screen.isLoaded; i++)
        {
            w.Tick();
        }
        var teams = screen.teams;
        screen.NavigateTeam(-1);
        Assert.Equal(teams.Count - 1, screen.teamIndex);
        screen.NavigateTeam(1);
        Assert.Equal(0, screen.teamIndex);

        var athletes = teams[0].artificialAthletes.Select(a => a.athlete.FullName).ToList();
        // Integer division finds where the last page starts: with 10 athletes and 4 a page, 9 / 4
        // * 4 = 8. Taking count - 1 avoids an empty last page when the count is an exact multiple.
        int lastStart = (athletes.Count - 1) / RivalTeams.PerPage * RivalTeams.PerPage;
        screen.NavigateAthletes(-1);
        Assert.Equal(athletes.Skip(lastStart).ToList(), screen.shownAthletes.Select(a => a.FullName).ToList());
        screen.NavigateAthletes(1);
        Assert.Equal(athletes.Take(RivalTeams.PerPage).ToList(), screen.shownAthletes.Select(a => a.FullName).ToList());
    }
}
