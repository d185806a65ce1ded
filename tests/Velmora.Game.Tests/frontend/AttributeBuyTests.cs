/*
 * Drives the screen where upgrade points are bought for an athlete, by taps and typing in a
 * simulated front end. Open walks from the menu through the team screen to the purchase screen of
 * one attribute, and each test then changes the quantity and may buy. A purchase touches three
 * things together: the attribute, the athlete's remaining Upgrades and the player's Currency. The
 * tests check that all three move on success and that none does when the coins run short.
 */
namespace Velmora.Game.Tests.frontend;

public sealed class AttributeBuyTests
{
    /// <summary>The athlete's detail screen with the purchase screen open on <paramref name="attribute"/>.</summary>
    private static AttributeBuyScreen Open(FrontEndWorld w, AthleteData a, string attribute)
    {
        w.Tap(w.Menu.teamButton);
        w.Tap(w.Team.athletePages.athletePanels.First(p => p.visible && p.athleteData == a).card);
        var display = w.Team.athleteDisplay;
        // The buttons are found by position, so addAttributeButtons has to keep the order of
        // AttributeNames.
        w.Tap(display.addAttributeButtons[AttributeBuyScreen.AttributeNames.ToList().IndexOf(attribute)]);
        Assert.True(display.attributeBuyScreen.isShown);
        Assert.False(display.content.VisibleInHierarchy);
        return display.attributeBuyScreen;
    }

    /// <summary>
    /// The quantity starts at 1. Minus goes to 0 and then wraps to the points left, 200; plus from
    /// the top goes to 1, not 0. With 3 points, three presses run 2, 3, 1.
    /// </summary>
    [Theory]
    [InlineData(200, new[] { -1 }, 0)]
    [InlineData(200, new[] { -1, -1 }, 200)]
    [InlineData(200, new[] { -1, -1, 1 }, 1)]
    [InlineData(3, new[] { 1, 1, 1 }, 1)]
    public void Plus_and_minus_wrap_between_zero_the_points_left_and_one(int upgrades, int[] presses, int expected)
    {
        using var w = new FrontEndWorld();
        var a = w.AddAthlete("Kim", Gender.Women);
        a.attributes.Upgrades = upgrades;
        var buy = Open(w, a, "Speed");
        foreach (var p in presses)
        {
            w.Tap(p < 0 ? buy.minusButton : buy.plusButton);
        }
        Assert.Equal(expected, buy.quantity);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), buy.quantityField.Text);
        Assert.Equal((expected * 100).ToString(System.Globalization.CultureInfo.InvariantCulture), buy.buyButton.Text);
    }

    /// <summary>
    /// Letters are dropped, so 12a5 gives 125, and 999 is cut to the 40 points left. Text without
    /// digits gives 0, and so does a number too large for an int, which is not cut to the limit.
    /// </summary>
    [Theory]
    [InlineData(200, "12a5", 125)]
    [InlineData(40, "999", 40)]
    [InlineData(200, "abc", 0)]
    [InlineData(200, "99999999999", 0)]
    public void A_typed_quantity_keeps_its_digits_within_the_points_left(int upgrades, string typed, int expected)
    {
        using var w = new FrontEndWorld();
        var a = w.AddAthlete("Kim", Gender.Women);
        a.attributes.Upgrades = upgrades;
        var buy = Open(w, a, "Stamina");
        w.Tap(buy.quantityField);
        // Removes the 1 the field starts with; otherwise the typed digits would join it.
        w.Engine.Input.Keyboard.PressAndRelease(Engine.Input.Key.Backspace);
        w.Tick();
        w.Type(typed);
        // The quantity already follows while typing; Enter is only needed to write the accepted
        // number back into the field.
        Assert.Equal(expected, buy.quantity);
        w.Engine.Input.Keyboard.PressAndRelease(Engine.Input.Key.Enter);
        w.Tick();
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), buy.quantityField.Text);
    }

    [Fact]
    public void Buying_three_speed_points_at_a_hundred_each_costs_three_hundred_and_resets_the_screen()
    {
        using var w = new FrontEndWorld();
        var a = w.AddAthlete("Kim", Gender.Women);
        w.Data.playerData.Currency = 1000;
        var buy = Open(w, a, "Speed");
        Assert.Equal("Speed (0)", buy.nameLabel.Text);
        Assert.Equal("100 per upgrade", buy.costLabel.Text);
        w.Tap(buy.plusButton);
        w.Tap(buy.plusButton);
        w.Tap(buy.buyButton);
        // Two presses raise the quantity from 1 to 3, so 200 - 3 = 197 points and 1000 - 300 = 700
        // coins remain.
        Assert.Equal((3, 197, 700), (a.attributes.Speed, a.attributes.Upgrades, w.Data.playerData.Currency));
        Assert.Equal(("100", "1", "Speed (3)"), (buy.buyButton.Text, buy.quantityField.Text, buy.nameLabel.Text));
        Assert.Equal("700", buy.coinsText.Text);
        Assert.Contains("\"Speed\":3", w.SavedProfile());
        w.Tap(buy.backButton);
        Assert.Equal("Upgrades left: 197", w.Team.athleteDisplay.upgradesText.Text);
        Assert.Equal("3", w.Team.athleteDisplay.attributeDisplayers[0].numberLabel.Text);
    }

    [Fact]
    public void Too_few_coins_says_how_many_more_changes_nothing_and_tells_the_caller()
    {
        using var w = new FrontEndWorld();
        var a = w.AddAthlete("Kim", Gender.Women);
        w.Data.playerData.Currency = 450;
        var buy = Open(w, a, "Acceleration");
        Assert.Equal("Acceleration\n (0)", buy.nameLabel.Text);
        // Starts as null so that the check for false also proves the callback ran, as Assert.False
        // fails on null.
        bool? told = null;
        buy.SetAttributeForBuy("Acceleration", a, ok => told = ok);
        // Four presses from 1 make 5 points, or 500 coins, which is 50 more than the balance of
        // 450.
        for (int i = 0; i < 4; i++)
        {
            w.Tap(buy.plusButton);
        }
        w.Tap(buy.buyButton);
        Assert.Equal("Not enough coins, you need 50more to purchase.", w.Box.Message);
        Assert.False(told);
        Assert.Equal((0, 200, 450), (a.attributes.Acceleration, a.attributes.Upgrades, w.Data.playerData.Currency));
    }

    [Fact]
    public void The_last_points_leave_none_and_the_athlete_cannot_be_upgraded_again()
    {
        using var w = new FrontEndWorld();
        var a = w.AddAthlete("Kim", Gender.Women);
        a.attributes.Upgrades = 2;
        // 198 spent and 2 left add up to the 200 points of a new athlete, the total compared with
        // funcs.MaxAttributes below.
        a.attributes.Force = 198;
        var buy = Open(w, a, "Force");
        w.Tap(buy.plusButton);
        w.Tap(buy.buyButton);
        Assert.Equal((0, 200), (a.attributes.Upgrades, a.attributes.Force));
        Assert.Equal(funcs.MaxAttributes, a.attributes.Force + a.attributes.Speed + a.attributes.Stamina + a.attributes.Acceleration + a.attributes.Strength);
        w.Tap(buy.backButton);
        w.Tap(w.Team.athleteDisplay.addAttributeButtons[0]);
        Assert.Equal("You can't upgrade this athlete anymore", w.Box.Message);
        Assert.False(w.Team.athleteDisplay.attributeBuyScreen.isShown);
    }
}
