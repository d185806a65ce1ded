/*
 * Plays through the tournament menus by tapping widgets, and compares labels and row lists with
 * the tournament's own data. Registering does the shared groundwork up to the Sprint_League
 * registration page and hands over a world that the calling test must dispose. Button finds
 * controls by name, and numbered names such as open0 and athlete0 follow list positions. An event
 * has to be opened before its athletes can be tapped, and the begin button then takes the fee and
 * starts the championship.
 */
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.frontend;

/// <summary>The tournament menus: registration with its level, fee and prize, the coins, the schedule and heats.</summary>
public class TournamentScreensTests
{
    /// <summary>
    /// Upgrades is set alike on all four men and steers the level: 50 left means a weak team and a
    /// cheap level, 0 left a strong team and a dear one. Pass a folder when the stored files must
    /// outlive this world, as for a restart.
    /// </summary>
    private static (FrontEndWorld world, TournamentScreens screens, List<AthleteData> men) Registering(int upgradesLeft, int coins = 1_000_000, Velmora.TestSupport.TempDataFolder? folder = null)
    {
        var world = new FrontEndWorld(folder: folder);
        var men = new List<AthleteData>();
        foreach (var name in new[] { "Abe", "Bo", "Cy", "Dan" })
        {
            var a = world.AddAthlete(name, Gender.Men);
            a.attributes.Upgrades = upgradesLeft;
            men.Add(a);
        }
        world.Data.playerData.Currency = coins;
        world.Tap(world.Menu.tournamentsButton);
        var screens = world.Menu.tournaments!;
        // The first visit explains the level buttons, once.
        Assert.Equal(TournamentScreens.MedalsHint, world.Box.Message);
        world.Box.Ok();
        world.Tick();
        // Goes back and opens the page a second time; the empty message then shows both that OK
        // cleared the box and that the hint did not return.
        screens.onBack!();
        world.Tap(world.Menu.tournamentsButton);
        Assert.Equal("", world.Box.Message);
        world.Tap(screens.newButtons[TournamentName.Sprint_League]);
        Assert.True(screens.registrationPage.VisibleInHierarchy);
        return (world, screens, men);
    }

    /// <summary>
    /// Searches the page anew on each call, so it also finds buttons rebuilt since the last tap.
    /// The visibility test passes over hidden buttons of the same name, and First throws if none is
    /// shown.
    /// </summary>
    private static UiButton Button(Widget page, string name) =>
        page.DescendantsAndSelf().OfType<UiButton>().First(b => b.Name == name && b.VisibleInHierarchy);

    /// <summary>
    /// Before any entry the level is III whatever the team is like. The first athlete entered then
    /// moves it: to VI with 50 upgrades left, where the fee drops from 28,000 to 10,000, or to II
    /// with none left, where it rises to 34,000.
    /// </summary>
    [Theory]
    [InlineData(50, "VI", "Fee 10,000", "First prize 150,000")]
    [InlineData(0, "II", "Fee 34,000", "First prize 373,999")]
    public void A_new_tournament_starts_at_III_and_its_first_entry_sets_the_level_the_team_deserves(int upgradesLeft, string level, string fee, string prize)
    {
        var (world, screens, _) = Registering(upgradesLeft);
        using var _w = world;
        Assert.Equal(("III", "Fee 28,000", "First prize 306,000"), (screens.difficultyLabel.Text, screens.feeLabel.Text, screens.prizeLabel.Text));
        // Level III is held in the data as difficulty 0.6.
        Assert.Equal(0.6f, screens.tournament!.data.difficulty);

        world.Tap(Button(screens.registrationPage, "open0"));
        world.Tap(Button(screens.registrationPage, "athlete0"));
        Assert.Equal((level, fee, prize), (screens.difficultyLabel.Text, screens.feeLabel.Text, screens.prizeLabel.Text));
        Assert.Equal("1", screens.rows[0].count.Text);
    }

    /// <summary>
    /// The same button enters an athlete and withdraws him, so a refused fourth tap must leave the
    /// first three alone. Both the row's count and the round's registrations are checked, as the
    /// two have to stay in step.
    /// </summary>
    [Fact]
    public void A_fourth_athlete_in_an_event_is_refused_and_tapping_an_entered_athlete_withdraws_it()
    {
        var (world, screens, men) = Registering(50);
        using var _w = world;
        world.Tap(Button(screens.registrationPage, "open0"));
        for (int i = 0; i < 3; i++)
        {
            world.Tap(Button(screens.registrationPage, "athlete" + i));
        }
        world.Tap(Button(screens.registrationPage, "athlete3"));
        Assert.Equal("Maximum athletes per event is - 3", world.Box.Message);
        Assert.Equal("3", screens.rows[0].count.Text);
        var round = screens.tournament!.data.tournamentEvents.First(r => r.Event_.discipline == Discipline._100m && r.Event_.gender == Gender.Men && r.roundType == RoundType.Heat);
        Assert.Equal(men.Take(3), round.athletesRegisteredForEvent.Where(e => e.isPlayer).Select(e => e.loadout[0]));

        world.Box.Ok();
        world.Tick();
        world.Tap(Button(screens.registrationPage, "athlete1"));
        Assert.Equal("2", screens.rows[0].count.Text);
        // Withdrawing the middle athlete keeps the other two in their order.
        Assert.Equal([men[0], men[2]], round.athletesRegisteredForEvent.Where(e => e.isPlayer).Select(e => e.loadout[0]));
    }

    [Fact]
    public void A_new_championship_starts_from_the_last_registrations_without_athletes_since_released()
    {
        var (world, screens, men) = Registering(50);
        using var _w = world;
        world.Tap(Button(screens.registrationPage, "open0"));
        for (int i = 0; i < 3; i++)
        {
            world.Tap(Button(screens.registrationPage, "athlete" + i));
        }
        // Finds the relay by its event and not by a fixed row number, so the test does not depend
        // on where the schedule puts it.
        int relayRow = screens.rows.FindIndex(r => r.ev.type == _EventType.Relay && r.ev.gender == Gender.Men);
        world.Tap(Button(screens.registrationPage, "open" + relayRow));
        world.Tap(Button(screens.registrationPage, "relayTeam"));
        // ToList takes the IDs now, before the rows are filled again; a lazy query would read the
        // later entries and compare them with themselves.
        var legs = screens.rows[relayRow].entries.Single().loadout.Select(a => a.ID).ToList();
        // The fee paid keeps these registrations for the next championship of this tournament.
        screens.tournament!.SaveScaffold();

        screens.StartRegistration(TournamentName.Sprint_League);
        Assert.Equal(men.Take(3), screens.rows[0].entries.Select(e => e.loadout[0]));
        Assert.Equal("3", screens.rows[0].count.Text);
        Assert.Equal(legs, screens.rows[relayRow].entries.Single().loadout.Select(a => a.ID));
        var heat = screens.tournament!.data.tournamentEvents.First(r => r.Event_.discipline == Discipline._100m && r.Event_.gender == Gender.Men && r.roundType == RoundType.Heat);
        Assert.Equal(men.Take(3), heat.athletesRegisteredForEvent.Where(e => e.isPlayer).Select(e => e.loadout[0]));
        // Restored entries still need an ID each, because results are matched to athletes by that
        // ID.
        Assert.Equal(3, heat.athletesRegisteredForEvent.Select(e => e.eventRegistrationID).Distinct().Count());

        // An athlete who has left the team takes its entries along: the 100 m keeps two, the relay none.
        world.Data.playerData.Athletes.Remove(men[1]);
        // Starts again from the same stored registrations, which still name the released man. Only
        // four men existed, so he was one of the relay's legs, and a team short of a leg is
        // dropped whole, not entered with three.
        screens.StartRegistration(TournamentName.Sprint_League);
        Assert.Equal([men[0], men[2]], screens.rows[0].entries.Select(e => e.loadout[0]));
        Assert.Empty(screens.rows[relayRow].entries);
        Assert.Equal("0", screens.rows[relayRow].count.Text);
    }

    /// <summary>
    /// Opening a relay fills in a suggested team. Tapping an athlete takes him out or adds him as
    /// the next leg, and nothing is entered until the relayTeam button confirms the legs.
    /// </summary>
    [Fact]
    public void The_player_picks_the_relay_runners_in_leg_order_starting_from_the_fastest_team()
    {
        var (world, screens, men) = Registering(50);
        using var _w = world;
        // Set before the relay is opened, because the suggestion is worked out from the speeds at
        // that point.
        men[3].attributes.Speed = 99;
        int relayRow = screens.rows.FindIndex(r => r.ev.type == _EventType.Relay && r.ev.gender == Gender.Men);
        world.Tap(Button(screens.registrationPage, "open" + relayRow));
        // Offered first: the four men, the fastest on the first leg.
        Assert.Equal(4, screens.relayLegs.Count);
        Assert.Same(men[3], screens.relayLegs[0]);

        // Everyone out, then in again in the order the player wants.
        for (int i = 0; i < 4; i++)
        {
            world.Tap(Button(screens.registrationPage, "athlete" + i));
        }
        Assert.Empty(screens.relayLegs);
        // The athlete buttons keep team order whatever the speeds, so tapping 2, 0, 3, 1 must give
        // exactly those men as legs one to four.
        foreach (int i in new[] { 2, 0, 3, 1 })
        {
            world.Tap(Button(screens.registrationPage, "athlete" + i));
        }
        world.Tap(Button(screens.registrationPage, "relayTeam"));
        var entry = screens.rows[relayRow].entries.Single();
        Assert.Equal([men[2], men[0], men[3], men[1]], entry.loadout);
        Assert.Equal("1", screens.rows[relayRow].count.Text);
        // A relay has no heats and begins with its semi-finals, so that is the round in which the
        // entry is registered.
        Assert.Contains(entry, screens.tournament!.data.tournamentEvents.First(r => r.Event_ == screens.rows[relayRow].ev && r.roundType == RoundType.SemiFinal).athletesRegisteredForEvent);
    }

    /// <summary>
    /// Builds its own world because Registering adds men only. With two candidates of each gender
    /// and one of them at speed 99, the suggested pair is certain.
    /// </summary>
    [Fact]
    public void A_2x2x400m_team_is_a_man_and_a_woman_running_two_legs_each()
    {
        var world = new FrontEndWorld();
        using var _w = world;
        var man = world.AddAthlete("Abe", Gender.Men);
        world.AddAthlete("Bo", Gender.Men);
        var woman = world.AddAthlete("Cat", Gender.Women);
        world.AddAthlete("Di", Gender.Women);
        man.attributes.Speed = 99;
        woman.attributes.Speed = 99;
        world.Data.playerData.Currency = 1_000_000;
        world.Tap(world.Menu.tournamentsButton);
        var screens = world.Menu.tournaments!;
        world.Box.Ok();
        world.Tick();
        world.Tap(screens.newButtons[TournamentName.Relay_League]);
        int row = screens.rows.FindIndex(r => r.ev.discipline == Discipline._2x2x400m);
        world.Tap(Button(screens.registrationPage, "open" + row));
        // The page lists two people, but the stored entry has four legs: the pair is repeated,
        // giving man, woman, man, woman.
        Assert.Equal([man, woman], screens.relayLegs);
        world.Tap(Button(screens.registrationPage, "relayTeam"));
        Assert.Equal([man, woman, man, woman], screens.rows[row].entries.Single().loadout);
    }

    /// <summary>
    /// Holds 9,999 coins, one short of the 10,000 fee at level VI. The athlete is entered first
    /// because that is what brings the fee down to this figure from the 28,000 of level III.
    /// </summary>
    [Fact]
    public void Without_the_coins_for_the_fee_nothing_is_taken_and_the_tournament_does_not_start()
    {
        var (world, screens, _) = Registering(50, coins: 9_999);
        using var _w = world;
        world.Tap(Button(screens.registrationPage, "open0"));
        world.Tap(Button(screens.registrationPage, "athlete0"));
        world.Tap(screens.beginButton);
        Assert.Equal("Not enough coins", world.Box.Message);
        Assert.Equal(9_999, world.Data.playerData.Currency);
        // The index is -1 until a championship begins and 0 once its first event is current, so -1
        // shows that nothing was started.
        Assert.Equal(-1, screens.tournament!.data.currentDiscipline_Index);
        Assert.False(TournamentDataManager.Ensure().CheckIfTournamentIsActive(TournamentName.Sprint_League));
    }

    /// <summary>
    /// Storing the championship has to succeed before the fee is kept. Otherwise a player could
    /// lose 10,000 coins for a tournament that does not exist after a restart.
    /// </summary>
    [Fact]
    public void A_championship_that_cannot_be_stored_takes_no_fee_and_a_restart_finds_the_coins_untouched()
    {
        // Declared outside both worlds so that the files survive the first one; it is disposed
        // last, after the second world has let go of them.
        using var folder = new Velmora.TestSupport.TempDataFolder();
        var (world, screens, _) = Registering(50, folder: folder);
        string blocked;
        using (world)
        {
            // The tournament's file cannot be written (a folder stands where it goes), as when the game stops before it is.
            blocked = world.Engine.Storage.Folder.PathOf(TournamentDataManager.TournamentFile(TournamentName.Sprint_League));
            Directory.CreateDirectory(blocked);
            world.Tap(Button(screens.registrationPage, "open0"));
            world.Tap(Button(screens.registrationPage, "athlete0"));
            world.Tap(screens.beginButton);
            Assert.Equal(1_000_000, world.Data.playerData.Currency);
            // Writes the profile on purpose, so the restart reads the balance as it stood after
            // the failed start.
            world.Data.Save();
        }
        // This overload deletes only an empty folder, so it would also throw if anything had been
        // written inside. It must be gone before the second world looks for a tournament there.
        Directory.Delete(blocked);

        using var again = new FrontEndWorld(folder: folder);
        Assert.Equal(1_000_000, again.Data.playerData.Currency);
        Assert.False(TournamentDataManager.Ensure().CheckIfTournamentIsActive(TournamentName.Sprint_League));
    }

    [Fact]
    public void The_schedule_and_heats_name_their_rounds_outline_the_players_and_open_a_line_up_or_results()
    {
        var (world, screens, _) = Registering(50);
        using var _w = world;
        world.Tap(Button(screens.registrationPage, "open0"));
        world.Tap(Button(screens.registrationPage, "athlete0"));
        world.Tap(screens.beginButton);
        // One athlete with 50 upgrades left puts the championship at level VI, hence the fee of
        // 10,000.
        Assert.Equal(1_000_000 - 10_000, world.Data.playerData.Currency);
        var t = screens.tournament!;
        Assert.Equal(0, t.data.currentDiscipline_Index);
        // The first heat settled as the skip control does, so that one heat has results.
        t.Skip(false, ResultType.regular);

        screens.ShowSchedule();
        var rows = screens.scheduleRows;
        Assert.Equal(t.data.tournamentEvents.Count, rows.Count);
        Assert.Contains(("100m Men's Heats ", true, false), rows);
        Assert.Contains(rows, r => r.name == "100m Women's Heats " && !r.outlined);
        Assert.Contains(rows, r => r.name == "100m Men's Final");
        // The last round is a single race, so its schedule name is the singular "Final", unlike
        // the plural used for the heats.
        Assert.DoesNotContain(rows, r => r.name.EndsWith("Finals ", StringComparison.Ordinal));

        var heats = t.data.tournamentEvents[0];
        screens.ShowHeats(heats);
        Assert.Equal(heats.heats.Select(h => h.athletes.Exists(a => a.isPlayer)), screens.heatRows.Select(r => r.outlined));
        // Just one athlete was entered, so exactly one heat can be outlined; which one depends on
        // the draw.
        Assert.Equal(1, screens.heatRows.Count(r => r.outlined));
        Assert.True(screens.heatRows[0].ended);

        // The last argument is the number shown in the title and counts from 1, while the list
        // counts from 0, so heats[0] goes with 1.
        screens.OpenHeat(heats, heats.heats[0], 1);
        Assert.Equal("100m Men's Heat 1", screens.heatTable.title.Text);
        // A finished heat lists its names in the order of its stored results, with the name in the
        // second column.
        Assert.Equal(heats.heats[0].results.Select(r => r.athleteRegistrationData.loadout[0].FullName), screens.heatTable.rows.Select(r => r[1]));
        screens.OpenHeat(heats, heats.heats[1], 2);
        Assert.Equal("100m Men's Heat 2", screens.heatTable.title.Text);
        // An unrun heat: its line-up, by lane, without marks.
        Assert.Equal(heats.heats[1].athletes.OrderBy(a => a.Lane).Select(a => a.Lane.ToString(System.Globalization.CultureInfo.InvariantCulture)), screens.heatTable.rows.Select(r => r[0]));
    }
}
