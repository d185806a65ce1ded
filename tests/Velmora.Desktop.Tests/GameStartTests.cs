/*
 * Runs GameSetup.Start on a temporary data folder, without a window, and checks the computer team
 * pool it leaves on disk. Each case starts either with an empty folder or with an older pool
 * written by WritePool, and either on the start screen or directly in a race. After one tick,
 * ReadPool loads the file back and the test compares its versions, teams and athletes with the
 * shipped presets. The old pool has to be written before the start, since that is when it is found
 * and upgraded.
 */
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Game;

namespace Velmora.Desktop.Tests;

/// <summary>The program's start without a window: the scenes and long-lived managers it sets up on a data folder of its own.</summary>
public sealed class GameStartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each theory row, so each row gets its own folder and no
    /// pool carries over.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "velmora-start-" + Guid.NewGuid().ToString("N"));

    public GameStartTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted because of an IOException is left behind, so
            // cleaning up does not turn a passed test into a failed one.
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Path.Combine drops the folder when its second part starts with a slash, so the slash is
    /// trimmed to keep the file under _data.
    /// </summary>
    private string PoolFile => Path.Combine(_data, ArtificialDataManager.FileName.TrimStart('/'));

    [Theory]
    [InlineData(null, false)]
    [InlineData(null, true)]
    [InlineData("Play", false)]
    [InlineData("Play", true)]
    public void Starting_on_the_start_screen_or_straight_into_a_race_makes_or_upgrades_the_computer_team_pool(string? scene, bool outdated)
    {
        // The expected teams are read from the shipped content, so adding a preset team needs no
        // change here.
        var shipped = new GameContent(GameContent.DefaultRoot).LoadAll<PresetTeamData>(PresetTeamData.ResourceFolder).Select(p => p.TeamName).ToList();
        Assert.NotEmpty(shipped);
        if (outdated)
        {
            WritePool(OutdatedPool(shipped[0]));
        }
        var options = DesktopOptions.Parse(scene == null ? ["--data", _data] : ["--data", _data, "--scene", scene], out var error);
        Assert.Null(error);

        var engine = new GameEngine(seed: 4);
        using var entered = engine.Enter();
        GameSetup.Start(engine, options);
        engine.Tick(1f / 60f);

        Assert.Equal(scene ?? StartScreenScene.Name, engine.Scenes.ActiveScene.Name);
        Assert.NotNull(ArtificialDataManager.Instance);
        var pool = ReadPool();
        // An outdated pool starts at (1, 4, 3) and must end at the same versions as a new one.
        Assert.Equal((1, 5, 4), (pool.version, pool.contenderVersion, pool.appearanceVersion));
        // Both sides are sorted because the order of teams does not matter; a missing, extra or
        // doubled name still fails.
        Assert.Equal(shipped.Order(StringComparer.Ordinal), pool.artificialTeams.Select(t => t.TeamName).Order(StringComparer.Ordinal));
        // In the outdated cases this also proves the upgrade, because the stored athlete's look
        // was the text "old".
        Assert.All(pool.artificialTeams.SelectMany(t => t.artificialAthletes), a => Assert.StartsWith("{\"Hair\":", a.athlete.appearanceData.Body_JSON));
        if (outdated)
        {
            // The stored team stays as it was, with strengths and looks drawn anew; the others are added.
            var kept = Assert.Single(pool.artificialTeams.Single(t => t.TeamName == shipped[0]).artificialAthletes);
            Assert.Equal("Kept Runner", kept.athlete.FullName);
            // OutdatedPool gives the athlete no ContenderChance, so a value in this range has to
            // come from the upgrade.
            Assert.InRange(kept.ContenderChance, 0.01f, 1.08f);
        }
        else
        {
            // New teams are filled with 160 athletes each, while the kept team above must still
            // have its single one.
            Assert.All(pool.artificialTeams, t => Assert.Equal(160, t.artificialAthletes.Count));
            Assert.All(pool.artificialTeams.SelectMany(t => t.artificialAthletes), a => Assert.InRange(a.ContenderChance, 0.01f, 1.08f));
        }
    }

    private static ArtificialData OutdatedPool(string teamName) => new()
    {
        version = 1,
        contenderVersion = 4,
        appearanceVersion = 3,
        artificialTeams =
        [
            new ArtificialTeam
            {
                // Uses the name of a shipped team, so the upgrade must recognise it and not add
                // that team a second time.
                TeamName = teamName,
                artificialAthletes =
                [
                    new ArtificialAthlete
                    {
                        FocusDisciplines = [Discipline._100m],
                        athlete = new AthleteData
                        {
                            FirstName = "Kept",
                            LastName = "Runner",
                            gender = Gender.Men,
                            attributes = new Attributes(),
                            appearanceData = new AppearanceData { Body_JSON = "old" },
                        },
                    },
                ],
            },
        ],
    };

    private void WritePool(ArtificialData pool) =>
        File.WriteAllBytes(PoolFile, new JSON_StringWrapper { jsonData = SaveJson.Serialize(pool) }.ToBytes());

    private ArtificialData ReadPool()
    {
        Assert.True(File.Exists(PoolFile), "no pool file after the start");
        Assert.True(JSON_StringWrapper.TryRead(File.ReadAllBytes(PoolFile), out var wrapper, out var error), error);
        // The file holds two layers: a wrapper read from bytes, and inside it the pool as a JSON
        // string. WritePool builds them in the reverse order.
        return SaveJson.Deserialize<ArtificialData>(wrapper.jsonData!);
    }
}
