namespace Velmora.Game.Tests.race.relay;

/// <summary>The exchange zones of the player's lane: a hand-over inside keeps the team in the race, one after the zone's end disqualifies it.</summary>
public class RelayZoneTests
{
    [Theory]
    [InlineData(7f, false)]
    [InlineData(24f, true)]
    public void A_baton_that_changes_hands_after_the_zone_disqualifies_the_players_team(float runOffAt, bool disqualified)
    {
        // Running off at 24 m the waiting runner is long gone when the incoming one catches it:
        // the hand-over comes after the end of the zone.
        using var race = HeadlessRace.Create(Discipline._4x100m, RaceOptions.WithBots with
        {
            Seed = 4,
            Tappers = true,
            Tapper = (_, t) => t.runOffAt = runOffAt,
        });
        Assert.Equal(3, race.marshal.relayZones.Count);
        Assert.All(race.marshal.relayZones, z => Assert.Equal(4, ((RelayZone)z).myLane));
        race.starter.Ready = true;
        Assert.True(race.RunUntil(() => race.marshal.results.Any(r => r.isPlayer), 90f));

        var result = race.marshal.results.Single(r => r.isPlayer);
        Assert.Equal(disqualified, result.resultType == ResultType.DQ);
        Assert.Equal(3, race.Team(4).currentLegIndex);
        Assert.Equal(disqualified ? 2 : 0, race.marshal.relayZones.Count);
        Assert.DoesNotContain(race.marshal.disqualifiedTeams, t => !t.isPlayer);
    }
}
