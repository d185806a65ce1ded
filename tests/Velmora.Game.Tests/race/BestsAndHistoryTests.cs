/*
 * Runs a player's race with a DataManager on a temporary folder and checks which bests and history
 * entries the result leaves behind. PlayerRace builds the race and hands back the manager and the
 * athlete, and the caller disposes the race. Calling it again with the same folder stands for a
 * restart, because a new manager loads what the earlier race saved. Marks are read from the
 * marshal's results and compared with the athlete's and the profile's stored bests.
 */
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.TestSupport;
using Velmora.Game;

namespace Velmora.Game.Tests.race;

public sealed class BestsAndHistoryTests
{
    /// <summary>A player's 100 m race against one other lane, on a profile kept in <paramref name="folder"/>.</summary>
    private static (HeadlessRace race, DataManager data, AthleteData athlete) PlayerRace(string folder, Action<DataManager>? prepare = null)
    {
        // Both are filled by beforeBuild while Create runs. The configure callback reads athlete,
        // so beforeBuild has to come first.
        DataManager? data = null;
        AthleteData? athlete = null;
        var race = HeadlessRace.Create(Discipline._100m, Gender.Men, playerLane: 2, seed: 21, laneCount: 2, dataFolder: folder,
            beforeBuild: engine =>
            {
                data = new GameObject("DataManager", engine).AddComponent<DataManager>();
                data.GameObject.DontDestroyOnLoad();
                // Only a fresh folder gets a new athlete; on a used one the stored athlete is
                // raced again, with its bests and history.
                if (data.playerData.Athletes.Count == 0)
                {
                    data.AddNewAthlete(new AthleteData { FirstName = "Ada", LastName = "Swift", gender = Gender.Men });
                }
                athlete = data.playerData.Athletes[0];
                // Runs after the profile is loaded and has an athlete, so a test can inspect or
                // change stored bests before the race is built.
                prepare?.Invoke(data);
            },
            configure: setup => setup.PlayerEntry!.loadout.loadout[0] = athlete);
        return (race, data!, athlete!);
    }

    [Fact]
    public void The_player_sets_an_athlete_best_then_a_profile_best_and_both_survive_a_restart()
    {
        using var temp = new TempDataFolder();

        // Race 1: the team's profile best is out of reach, so only the athlete's own best is new.
        var (race1, data1, athlete1) = PlayerRace(temp.Path, d => d.playerData.OfflinePersonalBests.Add(
            new PersonalBest_Data { discipline = Discipline._100m, gender = Gender.Men, result = new Result { Mark = 5f } }));
        using (race1)
        {
            Assert.True(race1.RunToFinish(40f));
            var first = race1.marshal.results.Single(r => r.isPlayer);
            Assert.Equal(ResultType.AB, first.resultType);
            var ab = Assert.Single(athlete1.OfflinePersonalBests);
            Assert.Equal(first.Mark, ab.result.Mark);
            var record = Assert.Single(athlete1.attributes.EventHistory);
            Assert.Equal(Discipline._100m, record.Discipline);
            Assert.Equal(first.Mark, record.result);
            // The 5 s profile best stays untouched, as the race did not beat it.
            Assert.Equal(5f, data1.playerData.OfflinePersonalBests.Single().result.Mark);
        }

        // Race 2, after a restart on the same folder: the stored bests came back; the profile best is
        // now slow enough to beat.
        var (race2, data2, athlete2) = PlayerRace(temp.Path, d =>
        {
            // Checked before anything is changed, so the best can only have come from the folder.
            Assert.Single(d.playerData.Athletes[0].OfflinePersonalBests);
            d.playerData.OfflinePersonalBests[0].result.Mark = 99f;
        });
        Result second;
        using (race2)
        {
            // Both bests now fall in one race, and the result is expected to be PB, so the profile
            // best takes precedence over the athlete's.
            athlete2.OfflinePersonalBests[0].result.Mark = 99f; // let the athlete's best fall too
            Assert.True(race2.RunToFinish(40f));
            second = race2.marshal.results.Single(r => r.isPlayer);
            Assert.Equal(ResultType.PB, second.resultType);
            Assert.Equal(second.Mark, data2.playerData.OfflinePersonalBests.Single().result.Mark);
            Assert.Equal(2, athlete2.attributes.EventHistory.Count);
        }

        // The save file holds what the race wrote.
        var engine = new GameEngine(seed: 1) { Storage = new PersistentStorage(temp.Path) };
        using var entered_engine = engine.Enter();
        var reloaded = new GameObject("DataManager", engine).AddComponent<DataManager>();
        // Compared to three decimals, unlike the exact in-memory checks above, because this mark
        // has been through the save file.
        Assert.Equal(second.Mark, reloaded.playerData.OfflinePersonalBests.Single().result.Mark, 3);
        Assert.Equal(2, reloaded.playerData.Athletes[0].attributes.EventHistory.Count);
    }

    [Fact]
    public void A_disqualified_player_keeps_no_best_and_no_history()
    {
        using var temp = new TempDataFolder();
        var (race, data, athlete) = PlayerRace(temp.Path);
        // A deconstructed variable cannot be declared with using, so a second name takes over
        // disposal.
        using var running = race;
        // A reaction of 0.01 s is short enough to get the player disqualified, which the result
        // type below confirms.
        race.root.allTeams.Single(t => t.isPlayer).GetComponent<ScriptedTapper>()!.reactionTime = 0.01f;
        Assert.True(race.RunToFinish(40f));
        var mine = race.marshal.results.Single(r => r.isPlayer);
        Assert.Equal(ResultType.DQ, mine.resultType);
        // A disqualified result carries float.MaxValue in place of a time, so the empty lists
        // below also show that this value was not stored as a best.
        Assert.Equal(float.MaxValue, mine.Mark);
        Assert.Empty(athlete.OfflinePersonalBests);
        Assert.Empty(athlete.attributes.EventHistory);
        Assert.Empty(data.playerData.OfflinePersonalBests);
    }
}
