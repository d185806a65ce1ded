/*
 * Tests the draw of computer teams: BotCentralStuff.Ensure gives the drawer, SetBotDatas fills
 * botDatas for an event, and the tests read the teams back. The event decides who runs: four
 * athletes of one gender, two of each in shuffled order for a mixed relay, or a pair that runs
 * twice for the 2x2x400 m. A BotsFixture is created before the drawer is asked for, because the
 * drawer belongs to the engine that is running.
 */
namespace Velmora.Game.Tests.Bots;

public class BotCentralStuffTests
{
    [Fact]
    public void Seven_teams_are_drawn_from_the_presets_with_four_named_athletes_of_the_events_gender()
    {
        using var fx = new BotsFixture(3);
        var drawer = BotCentralStuff.Ensure();
        drawer.SetBotDatas(new _Event(Gender.Women, Discipline._100m));
        var presetNames = PresetTeamData.LoadAll().Select(p => p.TeamName).ToList();

        Assert.Equal(7, drawer.botDatas.Count);
        Assert.All(drawer.botDatas, team =>
        {
            Assert.Contains(team.teamData.TeamName, presetNames);
            Assert.Equal(4, team.athleteDatas.Count);
            // Distinct guards against one athlete filling two places, which the count of four
            // alone would not show.
            Assert.Equal(4, team.athleteDatas.Distinct().Count());
            Assert.All(team.athleteDatas, a =>
            {
                Assert.Equal(Gender.Women, a.gender);
                Assert.Contains(a.FirstName, AthleteNames.FemaleFirstNames);
                Assert.Contains(a.LastName, AthleteNames.LastNames);
                Assert.False(string.IsNullOrEmpty(a.appearanceData.Body_JSON));
                Assert.Equal(0, a.attributes.Speed);
            });
        });
    }

    [Fact]
    public void For_the_2x2x400m_every_team_is_a_man_and_a_woman_running_two_legs_each()
    {
        using var fx = new BotsFixture(4);
        var drawer = BotCentralStuff.Ensure();
        drawer.SetBotDatas(new _Event(Gender.Mixed, Discipline._2x2x400m));
        var firstLegs = new List<Gender>();
        foreach (var team in drawer.botDatas)
        {
            var a = team.athleteDatas;
            Assert.Equal(4, a.Count);
            // Legs 0 and 2 are the same object, as are 1 and 3, so four entries stand for two
            // people.
            Assert.Same(a[0], a[2]);
            Assert.Same(a[1], a[3]);
            // Sorting by gender takes the shuffle out, so a pair passes whoever leads off.
            Assert.Equal([Gender.Men, Gender.Women], new[] { a[0].gender, a[1].gender }.OrderBy(g => g));
            Assert.Contains(a[0].FirstName, a[0].gender == Gender.Men ? AthleteNames.MaleFirstNames : AthleteNames.FemaleFirstNames);
            firstLegs.Add(a[0].gender);
        }
        // With seven teams, both genders must lead off at least once; with fewer teams the check
        // passes whatever the order.
        Assert.True(firstLegs.Distinct().Count() == 2 || firstLegs.Count < 7, "the pair is shuffled");
    }

    [Fact]
    public void For_a_mixed_relay_every_team_is_two_men_and_two_women_in_a_shuffled_order()
    {
        using var fx = new BotsFixture(5);
        var drawer = BotCentralStuff.Ensure();
        var orders = new HashSet<string>();
        for (int round = 0; round < 4; round++)
        {
            drawer.SetBotDatas(new _Event(Gender.Mixed, Discipline._4x400m));
            foreach (var team in drawer.botDatas)
            {
                Assert.Equal(2, team.athleteDatas.Count(a => a.gender == Gender.Men));
                Assert.Equal(2, team.athleteDatas.Count(a => a.gender == Gender.Women));
                orders.Add(string.Join(",", team.athleteDatas.Select(a => a.gender)));
            }
        }
        // Two men and two women can line up in six ways (4! / (2! x 2!)), and at least three of
        // them must turn up over the four rounds.
        Assert.True(orders.Count > 2, "orders: " + string.Join(" | ", orders));
    }

    [Fact]
    public void One_drawer_lives_per_engine_and_keeps_its_teams_until_the_next_draw()
    {
        using var fx = new BotsFixture(6);
        var drawer = BotCentralStuff.Ensure();
        drawer.SetBotDatas(new _Event(Gender.Men, Discipline._400m));
        var teams = drawer.botDatas;

        Assert.Same(drawer, BotCentralStuff.Ensure());
        var copy = new Velmora.Engine.GameObject("copy").AddComponent<BotCentralStuff>();
        // The duplicate is gone after one tick, while the first drawer keeps the very same team
        // list.
        fx.Engine.Tick(0.02f);
        Assert.True(copy.GameObject.Destroyed);
        Assert.Same(teams, drawer.botDatas);
        Assert.Equal(new _Event(Gender.Men, Discipline._400m), drawer.drawnFor);
    }
}
