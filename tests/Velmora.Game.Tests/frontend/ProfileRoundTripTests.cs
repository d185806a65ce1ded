/*
 * Follows one saved profile through three sessions on the same temporary folder. The first spends
 * coins on attribute points and a head band through the menus, the second races the saved athlete
 * and collects the payout, and the third reopens the profile and compares it. Each session is
 * disposed before the next begins, so what carries over has to come from the folder, while
 * coinsBeforeRace and paid carry the expected amounts across.
 */
using Velmora.Engine;
using Velmora.TestSupport;

namespace Velmora.Game.Tests.frontend;

public sealed class ProfileRoundTripTests
{
    [Fact]
    public void Points_and_an_item_bought_worn_raced_in_and_paid_for_are_all_there_byte_for_byte_after_a_restart()
    {
        using var folder = new TempDataFolder();
        int coinsBeforeRace;
        using (var w = new FrontEndWorld(folder: folder))
        {
            var max = w.AddAthlete("Max", Gender.Men);
            w.Tap(w.Menu.teamButton);
            w.Tap(w.Team.athletePages.athletePanels.First(p => p.visible && p.athleteData == max).card);
            var display = w.Team.athleteDisplay;
            w.Tap(display.addAttributeButtons[0]);
            w.Tap(display.attributeBuyScreen.plusButton);
            w.Tap(display.attributeBuyScreen.plusButton);
            w.Tap(display.attributeBuyScreen.buyButton);
            w.Tap(display.attributeBuyScreen.backButton);
            w.Tap(display.backButton);
            w.Tap(w.Team.backButton);

            w.Tap(w.Menu.storeButton);
            var (tile, button) = w.Shop.tiles.Single(t => t.tile.item.ItemName == "HeadBand");
            w.Tap(w.Shop.groupButtons[tile.group]);
            w.Tap(button);
            w.Tap(w.Shop.buyScreen.nextColourButton);
            w.Tap(w.Shop.buyScreen.buyButton);
            w.Tap(w.Box.OkButton);
            w.Tap(w.Shop.buyScreen.backButton);
            w.Tap(w.Shop.backButton);

            w.Tap(w.Menu.teamButton);
            w.Tap(w.Team.inventoryButton);
            w.Tap(Assert.Single(w.Team.teamInventory.tiles).button);
            w.Tap(w.Team.teamInventory.athleteButtons.Children.OfType<Engine.UI.UiButton>().Single());
            // Three points of speed and 197 left over make 200, and the two purchases take 700
            // coins, leaving 9300.
            Assert.Equal((3, 197, 10_000 - 300 - 400), (max.attributes.Speed, max.attributes.Upgrades, w.Data.playerData.Currency));
            coinsBeforeRace = w.Data.playerData.Currency;
        }

        // The race runs through the one race harness, on the same data folder with the profile's keeper.
        int paid, taps;
        // BeforeBuild has to put the DataManager in place first, because the Athletes callback
        // reads the loaded profile from its instance. Lane 4 gets the saved athlete, and the other
        // lanes return null.
        using (var race = HeadlessRace.Create(Discipline._100m, new RaceOptions
        {
            DataFolder = folder.Path,
            BeforeBuild = _ => new GameObject("DataManager").AddComponent<DataManager>(),
            Athletes = (lane, leg) => lane == 4 ? DataManager.Instance!.playerData.Athletes[0] : null!,
        }))
        {
            Assert.Same(DataManager.Instance!.playerData.Athletes[0], race.Team(4).loadout.loadout[0]);
            race.StartRace();
            Assert.True(race.RunToFinish());
            var rewards = Rewards.Attach(race.root);
            race.Tick();
            race.Tick();
            taps = race.Team(4).inputProcessor.TapCount;
            paid = rewards.earnedCurrency;
            var own = race.marshal.results.Single(r => r.isPlayer);
            // Automatic difficulty and points left: difficulty 0.
            Assert.Equal(Rewards.Payout(0f, taps, own.Position, false), paid);
            Assert.True(paid > 0, "taps " + taps);
            Assert.Equal(coinsBeforeRace + paid, DataManager.Instance.playerData.Currency);
        }
        // Read once the race is disposed, so the bytes are what the race session left behind at
        // its end.
        var afterRace = File.ReadAllBytes(folder.File("GameData.VLDATA"));

        using (var w = new FrontEndWorld(folder: folder))
        {
            // Opening the profile must leave the file as it was.
            Assert.Equal(afterRace, File.ReadAllBytes(folder.File("GameData.VLDATA")));
            var profile = w.Data.playerData;
            var max = Assert.Single(profile.Athletes);
            Assert.Equal((3, 197), (max.attributes.Speed, max.attributes.Upgrades));
            var band = Assert.Single(max.Inventory);
            // The expected index is looked up in the item list, so reordering that list does not
            // break the test. Colour 1 follows from one tap on the next-colour button.
            Assert.Equal((AllItems.Instance!.items.FindIndex(i => i.ItemName == "HeadBand"), 1), (band.itemIndex, band.colourIndex));
            Assert.Empty(profile.Inventory);
            Assert.Single(max.attributes.EventHistory);
            Assert.Equal(coinsBeforeRace + paid, profile.Currency);
            Assert.Equal(CoinsManager.Format(coinsBeforeRace + paid), w.Menu.coinsText.Text);
            // Saving the freshly loaded profile must give the same bytes, which would differ if
            // loading dropped or changed a stored value.
            w.Data.Save();
            Assert.Equal(afterRace, File.ReadAllBytes(folder.File("GameData.VLDATA")));
        }
    }
}
