/*
 * Checks the records of a tournament without running one: the qualification stored per round, the
 * strength of an entry, and what survives a round trip through SaveJson. Each test builds its own
 * objects and shares nothing with the others. The storage test nests an entry in a heat, the heat
 * in a round and the round in the tournament, so one serialisation covers the whole chain.
 */
using Velmora.Engine.Storage;

namespace Velmora.Game.Tests.Bots;

public class TournamentRecordTests
{
    [Fact]
    public void A_round_without_a_stored_qualification_reads_regular_and_the_first_stored_type_stays()
    {
        var entry = new Tournament.AthleteRegistrationData();
        Assert.Equal(ResultType.regular, entry.getQualificationType(RoundType.SemiFinal));

        entry.addQualificationType(RoundType.SemiFinal, ResultType.q);
        // A second add for the same round must not overwrite the first, so q stays although Q
        // comes later.
        entry.addQualificationType(RoundType.SemiFinal, ResultType.Q);
        entry.addQualificationType(RoundType.Final, ResultType.Q);

        Assert.Equal(ResultType.q, entry.getQualificationType(RoundType.SemiFinal));
        Assert.Equal(ResultType.Q, entry.getQualificationType(RoundType.Final));
        Assert.Equal(ResultType.regular, entry.getQualificationType(RoundType.Heat));
    }

    [Fact]
    public void An_entrys_strength_is_the_mean_of_its_present_athletes_or_the_players_flat_value()
    {
        // The null slot is skipped: (0.8 + 1.2) / 2 = 1.0, where counting it as a zero would give
        // about 0.67.
        var relay = new Tournament.AthleteRegistrationData
        {
            loadout = [new AthleteData { ContenderChance = 0.8f }, null!, new AthleteData { ContenderChance = 1.2f }],
        };
        Assert.Equal(1.0f, relay.ContenderChance, 5);
        // An empty entry must give 0, not the NaN of dividing zero by zero.
        Assert.Equal(0f, new Tournament.AthleteRegistrationData().ContenderChance);

        var player = new Tournament.AthleteRegistrationData { isPlayer = true, flatContenderChance = 0.42f, loadout = [new AthleteData { ContenderChance = 1f }] };
        Assert.Equal(0.42f, player.ContenderChance);
    }

    [Fact]
    public void A_stored_and_reloaded_tournament_forgets_places_and_player_strengths()
    {
        var data = new Tournament.TournamentData { tournamentName = TournamentName.Relay_League, currentDiscipline_Index = 0 };
        data.tournamentTeams.Add(new Tournament.TournamentTeam { Team_ID = 3, TeamName = "Kestrel Bay", position = 2, ContenderChance = 0.7f });
        var entry = new Tournament.AthleteRegistrationData { isPlayer = true, flatContenderChance = 0.9f, Lane = 4, eventRegistrationID = 17 };
        entry.addQualificationType(RoundType.SemiFinal, ResultType.Q);
        var round = new Tournament.TournamentEventData { roundType = RoundType.SemiFinal, Event_ = new _Event(Gender.Mixed, Discipline._4x400m) };
        round.heats.Add(new Tournament.TournamentHeat { athletes = [entry] });
        data.tournamentEvents.Add(round);

        string json = SaveJson.Serialize(data);
        var back = SaveJson.Deserialize<Tournament.TournamentData>(json);

        // Pins the order and names of the leading members, and that the enum is written as a
        // number. The difficulty is the default, as the test sets none.
        Assert.StartsWith("{\"ended\":false,\"difficulty\":0.75,\"tournamentName\":2,\"currentDiscipline_Index\":0,", json);
        Assert.DoesNotContain("position", json);
        Assert.DoesNotContain("flatContenderChance", json);
        Assert.Equal(0, back.tournamentTeams[0].position);
        Assert.Equal(0.7f, back.tournamentTeams[0].ContenderChance);
        var backEntry = back.currentEvent.heats[0].athletes[0];
        Assert.Equal(0f, backEntry.flatContenderChance);
        Assert.Equal(ResultType.Q, backEntry.getQualificationType(RoundType.SemiFinal));
        // The reloaded event is compared with a newly built one, so this relies on _Event
        // comparing by value.
        Assert.Equal(new _Event(Gender.Mixed, Discipline._4x400m), back.currentEvent.Event_);
        Assert.Equal(3, back.GetTournamentTeam(3)!.Team_ID);
        Assert.Null(back.GetTournamentTeam(4));
    }
}
