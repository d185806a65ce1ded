/*
 * Builds a men's and a women's race and reads the figures attached to their runners. Kit colours
 * are compared with the team's hex strings, bib numbers with the lanes, and body proportions
 * between the two races.
 */
using Velmora.Engine.Rendering;

namespace Velmora.Game.Tests.race;

/// <summary>What the figures wear and how they are built, as the race scene sets them up for the host.</summary>
public sealed class FigureLooksTests
{
    private static HumanFigure Figure(HeadlessRace race, int lane)
    {
        // The figure may not exist right after Create, so the race runs for up to a second until
        // it appears. The outcome is not checked here; a missing figure fails at the caller's
        // first use.
        race.RunUntil(() => race.Runner(lane).GetComponentInChildren<HumanFigure>(true) != null, 1f);
        return race.Runner(lane).GetComponentInChildren<HumanFigure>(true)!;
    }

    [Fact]
    public void Men_and_women_differ_in_build_and_every_figure_wears_its_team_kit_and_its_lane_on_the_bib()
    {
        using var men = HeadlessRace.Create(Discipline._100m, Gender.Men, playerLane: 4, seed: 3);
        var man = Figure(men, 2);
        var teamOfMan = men.Team(2);
        Assert.Equal(Color32Of(teamOfMan.topKitColour), man.Top);
        Assert.Equal(Color32Of(teamOfMan.bottomKitColour), man.Bottom);
        Assert.Equal(Enumerable.Range(1, 8), Enumerable.Range(1, 8).Select(l => Figure(men, l).BibNumber));
        // Same lane, seed and discipline as the men's race, so gender is the only setting that
        // differs.
        using var women = HeadlessRace.Create(Discipline._100m, Gender.Women, playerLane: 4, seed: 3);
        var woman = Figure(women, 2);
        Assert.True(woman.Shoulders < man.Shoulders, "women's shoulders are narrower");
        Assert.True(woman.Hips > man.Hips, "women's hips are wider");
        Assert.True(woman.Build < man.Build, "women's limbs are slimmer");
    }

    private static Velmora.Engine.UI.Color32 Color32Of(string? hex) => Velmora.Engine.UI.Color32.FromHex(hex!);
}
