using System.Reflection;
using Velmora.Engine;

namespace Velmora.Game.Tests.scenes;

/// <summary>Every component of a built race finds what it declares it needs.</summary>
public sealed class PlaySceneNeedsTests
{
    public static TheoryData<Discipline, Gender> RaceableEvents()
    {
        var data = new TheoryData<Discipline, Gender>();
        foreach (var d in DisciplineStrings.FinishedDisciplines)
        {
            foreach (var g in new[] { Gender.Men, Gender.Women })
            {
                if (MainMenu.Offered(d, g))
                {
                    data.Add(d, g);
                }
            }
            if (_Event.GetEventType(d) == _EventType.Relay)
            {
                data.Add(d, Gender.Mixed);
            }
        }
        return data;
    }

    /// <summary>
    /// The race's components that declare needs (the break-line trigger leaves races run in lanes, so it
    /// is not listed; the race screen and its parts are handed their race when they are built).
    /// </summary>
    private static readonly Type[] s_declaring =
    [
        typeof(Starter), typeof(Finish), typeof(Marshal), typeof(AthleteTeam), typeof(Athlete), typeof(Animate),
        typeof(InputProcessor), typeof(InputHandler), typeof(Bot), typeof(ScriptedTapper), typeof(CameraFollow),
        typeof(LaneStuff), typeof(PathFinder), typeof(HurdleManager),
    ];

    [Theory]
    [MemberData(nameof(RaceableEvents))]
    public void A_race_with_the_player_bots_and_the_race_screen_leaves_no_need_unmet(Discipline discipline, Gender gender)
    {
        var dependencyErrors = new List<string>();
        using var race = HeadlessRace.Create(
            discipline,
            gender,
            playerLane: 4,
            configure: setup => setup.lanes.ForEach(l => l.isBot = !l.isPlayer),
            beforeBuild: engine =>
            {
                engine.Log.Line += (level, line) =>
                {
                    if (level == LogLevel.Error && line.Contains("switched off", StringComparison.Ordinal))
                    {
                        dependencyErrors.Add(line);
                    }
                };
                Singletons.Ensure<GameManager>(); // the race screen comes only with the game manager
            });
        race.starter.Ready = true;
        Assert.True(race.RunUntil(() => race.starter.Go, 10f), "no gun");
        race.RunUntil(() => false, 1.5f); // past the gun: relay stand-ins, bots and cameras all running

        Assert.Empty(dependencyErrors);
        var components = race.engine.FindAll<Component>();
        var checkedTypes = new HashSet<Type>();
        foreach (var c in components)
        {
            Assert.True(c.UnmetNeed == null, $"{c.GetType().Name} on {c.Name} was switched off for want of a {c.UnmetNeed?.Name}");
            foreach (var need in Needs(c.GetType()))
            {
                Assert.True(need.GetValue(c) != null, $"{c.GetType().Name}.{need.Name} on {c.Name} is empty");
                checkedTypes.Add(c.GetType());
            }
        }
        Assert.Subset(checkedTypes, s_declaring.ToHashSet());
    }

    private static IEnumerable<FieldInfo> Needs(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => f.IsDefined(typeof(NeedsAttribute)));
}
