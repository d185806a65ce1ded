namespace Velmora.Game.Tests.race;

public sealed class FinishAnnouncementTests
{
    private const int PlayerLane = 3;

    /// <summary>
    /// Which finishers reach the finish's listeners: the local player's team only, in every play type,
    /// unless a tournament files every finisher. The other lanes are driven like another player's
    /// team (neither the local player's nor a bot).
    /// </summary>
    [Theory]
    [InlineData(PlayType.Online, false, new[] { PlayerLane })]
    [InlineData(PlayType.LAN, false, new[] { PlayerLane })]
    [InlineData(PlayType.Offline, false, new[] { PlayerLane })]
    [InlineData(PlayType.Offline, true, new[] { 1, 2, 3, 4 })]
    public void Only_the_local_players_finish_is_announced_outside_a_tournament(PlayType play, bool tournament, int[] announcedLanes)
    {
        using var race = HeadlessRace.Create(Discipline._100m, Gender.Men, playerLane: PlayerLane, seed: 12, laneCount: 4,
            configure: setup =>
            {
                setup.playType = play;
                setup.isTournament = tournament;
                Assert.All(setup.lanes, l => Assert.False(l.isBot));
            },
            tapper: (_, t) => t.pressReady = false);
        Assert.Equal(play, race.root.playType);
        if (play != PlayType.Offline)
        {
            // What race replication supplies in a room: the shared clock and the start moments.
            var engine = race.engine;
            race.starter.GetRoomTime += () => engine.Time.Time;
            race.starter.setIntervals([0.5f, 1f, 1.5f], engine.Time.Time);
            foreach (var team in race.root.allTeams)
            {
                team.inputProcessor.firstTap = true;
            }
        }
        var announced = new List<AthleteTeam>();
        var others = new List<AthleteTeam>();
        race.root.finish!.FinishedEvent += (_, team) => announced.Add(team);
        race.root.finish.OtherFinished += (_, team) => others.Add(team);

        race.starter.Ready = true;
        Assert.True(race.RunUntil(() => race.root.allTeams.All(t => t.CurrentLeg!.athlete!.finished), 40f), "not every runner finished");

        Assert.Equal(announcedLanes, announced.Select(t => t.Lane).Order());
        Assert.All(announced, t => Assert.True(t.isPlayer || tournament));
        Assert.Equal(race.root.allTeams.Count, announced.Count + others.Count);
    }
}
