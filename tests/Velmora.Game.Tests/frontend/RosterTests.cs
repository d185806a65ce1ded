/*
 * Plays through the team screens as a player would, creating, opening, deleting and resetting
 * athletes by taps and typing in a full FrontEndWorld. Two helpers deal with the paging: one fills
 * in the create form, the other finds an athlete's card by turning pages. Both act on the page
 * list as it stands, so a test must have that list on screen before it calls them. Results are
 * checked on the screens and in playerData, which the game and the tests share.
 */
namespace Velmora.Game.Tests.frontend;

public sealed class RosterTests
{
    /// <summary>
    /// Overwrites the balance to cover the price, so a test that counts coins cannot use this
    /// helper.
    /// </summary>
    private static void CreateThroughForm(FrontEndWorld w, string first, string last, bool woman)
    {
        var pages = w.Team.athletePages;
        var tile = pages.athletePanels.FirstOrDefault(p => p.visible && p.isCreateNewAthletePanel);
        // The create tile sits on the last page, so pages are turned until it appears. The loop
        // relies on the tile being on some page.
        while (tile == null)
        {
            w.Tap(pages.nextButton);
            tile = pages.athletePanels.FirstOrDefault(p => p.visible && p.isCreateNewAthletePanel);
        }
        w.Tap(tile.card);
        Assert.True(w.Team.createOptions.VisibleInHierarchy);
        if (woman)
        {
            w.Tap(w.Team.womenButton);
        }
        w.Tap(w.Team.createButton);
        var c = w.Team.customizer;
        Assert.True(c.isShown);
        w.Data.playerData.Currency = PlayerData.MaxCurrency; // each athlete costs its price
        w.Tap(c.firstNameField);
        w.Type(first);
        w.Tap(c.lastNameField);
        w.Type(last);
        w.Tap(c.saveButton);
        Assert.False(c.isShown);
    }

    /// <summary>
    /// Looks at maxPages pages from wherever the list stands; next wraps from the last page to the
    /// first, so a start in the middle still covers them all. The card returned is on the current
    /// page and can be tapped at once.
    /// </summary>
    private static AthletePanel CardOf(FrontEndWorld w, string fullName)
    {
        var pages = w.Team.athletePages;
        for (int i = 0; i < pages.maxPages; i++)
        {
            var card = pages.athletePanels.FirstOrDefault(p => p.visible && p.athleteData?.FullName == fullName);
            if (card != null)
            {
                return card;
            }
            w.Tap(pages.nextButton);
        }
        throw new InvalidOperationException(fullName + " is not listed");
    }

    [Fact]
    public void A_save_with_empty_athletes_bests_and_splits_opens_in_the_team_screens()
    {
        const string json = "{\"Athletes\":[null,{\"FirstName\":\"Ann\",\"LastName\":\"Lee\",\"gender\":2,\"attributes\":{\"EventHistory\":[{\"resultData\":null}]},"
            + "\"OfflinePersonalBests\":[null,{\"result\":{\"Splits\":[null]}}]},null],\"OfflinePersonalBests\":[null],\"OnlinePersonalBests\":[null]}";
        // The save must be on disk before the game starts and loads it, so it is written in the
        // callback that receives the folder.
        using var w = new FrontEndWorld(folder =>
            File.WriteAllBytes(folder.File("GameData.VLDATA"), new PlayerData_Container { playerData_JSON = json }.ToBytes()));

        w.Tap(w.Menu.teamButton);
        w.Tap(CardOf(w, "Ann Lee").card);
        w.Tick(3);

        Assert.True(w.Team.athleteDisplay.isShown);
        // Both null athletes are dropped on loading, which leaves Ann as the only entry.
        Assert.Equal("Ann Lee", Assert.Single(w.Data.playerData.Athletes).FullName);
    }

    [Fact]
    public void Created_athletes_get_new_ids_and_a_deleted_athletes_id_is_never_given_again()
    {
        using var w = new FrontEndWorld();
        w.Tap(w.Menu.teamButton);
        CreateThroughForm(w, "Mia", "Stone", woman: true);
        CreateThroughForm(w, "Leo", "Hart", woman: false);
        Assert.Equal(new[] { (1, "Mia Stone", Gender.Women), (2, "Leo Hart", Gender.Men) }, w.Data.playerData.Athletes.Select(a => (a.ID, a.FullName, a.gender)));
        Assert.True(w.Team.athletePages.isShown);

        w.Tap(CardOf(w, "Leo Hart").card);
        Assert.True(w.Team.athleteDisplay.isShown);
        w.Tap(w.Team.athleteDisplay.deleteButton);
        Assert.Equal("Are you sure you would like to delete this Athlete?", w.Box.Message);
        w.Tap(w.Box.NoButton);
        Assert.Equal(2, w.Data.playerData.Athletes.Count);
        w.Tap(w.Team.athleteDisplay.deleteButton);
        w.Tap(w.Box.YesButton);
        Assert.Equal(new[] { "Mia Stone" }, w.Data.playerData.Athletes.Select(a => a.FullName));
        Assert.True(w.Team.athletePages.isShown);
        Assert.DoesNotContain(w.Team.athletePages.athletePanels, p => p.visible && p.athleteData?.FullName == "Leo Hart");

        CreateThroughForm(w, "Ada", "Quick", woman: true);
        // Leo had ID 2 and is gone, so the highest ID in use plus one would give 2 again; 3 shows
        // that used IDs are remembered.
        Assert.Equal(3, w.Data.playerData.Athletes.Single(a => a.FirstName == "Ada").ID);
        Assert.Contains("\"Ada\"", w.SavedProfile());
        Assert.DoesNotContain("\"Leo\"", w.SavedProfile());
    }

    [Fact]
    public void Reset_after_yes_clears_the_attributes_keeps_level_and_coins_and_no_changes_nothing()
    {
        using var w = new FrontEndWorld();
        var a = w.AddAthlete("Kim", Gender.Women);
        // 50 spent and 150 left make 200 points: the bar shows 50 / 200 = 0.25, and a reset hands
        // the 50 back, giving 0 and 200.
        a.attributes.Speed = 50;
        a.attributes.Upgrades = 150;
        a.attributes.Level = 4;
        int coins = w.Data.playerData.Currency;
        w.Tap(w.Menu.teamButton);
        w.Tap(CardOf(w, "Kim Test").card);
        var display = w.Team.athleteDisplay;
        Assert.Equal(50, display.attributeDisplayers[0].value);
        Assert.Equal(0.25f, display.attributeDisplayers[0].bar.Value, 3);

        w.Tap(display.resetButton);
        w.Tap(w.Box.NoButton);
        Assert.Equal(50, a.attributes.Speed);
        Assert.True(display.isShown);

        w.Tap(display.resetButton);
        w.Tap(w.Box.YesButton);
        Assert.Equal((0, 200, 4), (a.attributes.Speed, a.attributes.Upgrades, a.attributes.Level));
        Assert.Equal(coins, w.Data.playerData.Currency);
        Assert.False(display.isShown);
        Assert.True(w.Team.athletePages.isShown);
    }

    /// <summary>
    /// The create tile counts as one more card, so the page count is (athletes + 1) / 3 rounded up:
    /// 3 athletes make 4 cards on 2 pages.
    /// </summary>
    [Theory]
    [InlineData(0, 1, new[] { 1 })]          // the create tile alone
    [InlineData(3, 2, new[] { 3, 1 })]       // a second page with the create tile alone
    [InlineData(4, 2, new[] { 3, 2 })]       // one athlete and the create tile on the second page
    public void Management_pages_hold_three_cards_and_end_with_the_create_tile(int athletes, int pages, int[] cardsPerPage)
    {
        using var w = new FrontEndWorld();
        for (int i = 0; i < athletes; i++)
        {
            w.AddAthlete("A" + i, Gender.Men);
        }
        w.Tap(w.Menu.teamButton);
        var list = w.Team.athletePages;
        Assert.Equal(pages, list.maxPages);
        for (int p = 0; p < pages; p++)
        {
            Assert.Equal(p + 1, list.currentPage);
            var shown = list.athletePanels.Where(x => x.visible).ToList();
            Assert.Equal(cardsPerPage[p], shown.Count);
            Assert.Equal(p == pages - 1, shown[^1].isCreateNewAthletePanel);
            Assert.Equal(p == pages - 1 ? 1 : 0, shown.Count(x => x.isCreateNewAthletePanel));
            // This also runs after the last page, which is what takes the list round to page 1 for
            // the check below.
            list.Navigate(1);
        }
        Assert.Equal(1, list.currentPage); // forward from the last page goes round to the first
        list.Navigate(-1);
        Assert.Equal(pages, list.currentPage);
    }
}
