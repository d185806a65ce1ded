/*
 * Checks how AthleteLooks.SetAppearance gives an athlete a body, a skin tone and items, on a
 * seeded GameEngine so that the draws repeat. Its flag picks the mode: two tests pass true and
 * expect few items, the third passes false and expects shoes, tops and headbands too. Each test
 * enters its engine before it uses AthleteLooks.Current or sets AllItems.Instance. The first test
 * needs one particular draw, so a helper finds a seed by replaying the generator.
 */
using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game.Tests.Bots;

public class AthleteLooksTests
{
    /// <summary>The first seed whose third integer draw (the item count) gives <paramref name="r"/>.</summary>
    private static int SeedWhereItemDrawIs(int r, int materials)
    {
        // The search has no upper limit, so r must be one of the fifteen values from -10 to 4 that
        // Range(-10, 5) can give; the upper bound is left out.
        for (int seed = 0; ; seed++)
        {
            var replay = new RandomSource(seed);
            // The results of these two draws are dropped, but their order and bounds must match
            // what SetAppearance draws before the item count, or the seed found would lead to
            // another count.
            replay.Range(0, 8);
            replay.Range(0, materials);
            if (replay.Range(-10, 5) == r)
            {
                return seed;
            }
        }
    }

    [Theory]
    [InlineData(-2, 1)]
    [InlineData(-1, 1)]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void The_item_draw_gives_one_item_for_minus_two_and_minus_one_and_none_below(int r, int expectedItems)
    {
        var catalogue = AllItems.CreateStartingCatalogue();
        // The catalogue is built before the engine because its material count is a bound in the
        // replay that finds the seed.
        using var entered = new GameEngine(SeedWhereItemDrawIs(r, catalogue.generalMaterials.Count)).Enter();
        AllItems.Instance = catalogue;
        var athlete = new AthleteData { gender = Gender.Women };

        AthleteLooks.Current.SetAppearance(athlete, true);

        Assert.Equal(expectedItems, athlete.Inventory.Count);
        Assert.All(athlete.Inventory, item =>
        {
            var gear = Assert.IsType<AthleteGear>(catalogue.items[item.itemIndex]);
            Assert.True(gear.isAccessory);
            Assert.Equal(ItemType.AthleteGear, item.itemType);
            Assert.Equal(catalogue.generalMaterials[item.colourIndex].name, item.colourName);
        });
    }

    [Fact]
    public void Looks_are_stored_as_a_set_up_within_the_drawn_ranges_and_most_carry_no_item()
    {
        using var entered = new GameEngine(21).Enter();
        // Scaled from 0-255 to 0-1 because the Contains check below compares the stored colour
        // with these tuples exactly.
        var tones = AthleteLooks.Current.skinTones.Select(t => (t.r / 255f, t.g / 255f, t.b / 255f)).ToList();
        int bare = 0;
        const int Draws = 600;
        for (int i = 0; i < Draws; i++)
        {
            var athlete = new AthleteData { gender = i % 2 == 0 ? Gender.Men : Gender.Women };
            AthleteLooks.Current.SetAppearance(athlete, true);
            var setup = SaveJson.Deserialize<CharacterSetup>(athlete.appearanceData.Body_JSON);
            Assert.InRange(setup.Fat, 0f, 30f);
            Assert.InRange(setup.Muscles, 0f, 100f);
            Assert.InRange(setup.Thin, 0f, 100f);
            Assert.InRange(setup.Slimness, 0f, 100f);
            Assert.InRange(setup.Height, -0.05f, 0.1f);
            Assert.InRange(setup.Hair, 0, athlete.gender == Gender.Men ? 9 : 14);
            Assert.Contains((setup.SkinColor.r, setup.SkinColor.g, setup.SkinColor.b), tones);
            // By the cases of the first test, the draws without an item are -10 to -3 and 0.
            if (athlete.Inventory.Count == 0)
            {
                bare++;
            }
        }
        // Nine in fifteen draws carry nothing (0.6); a few more lose a repeated item.
        Assert.InRange(bare / (double)Draws, 0.52, 0.70);
    }

    [Fact]
    public void A_full_redraw_may_dress_an_athlete_in_any_gear_of_its_gender()
    {
        using var entered = new GameEngine(2).Enter();
        var catalogue = AllItems.Instance = AllItems.CreateStartingCatalogue();
        var seen = new HashSet<GearType>();
        for (int i = 0; i < 400; i++)
        {
            var athlete = new AthleteData { gender = Gender.Men };
            AthleteLooks.Current.SetAppearance(athlete, false);
            foreach (var item in athlete.Inventory)
            {
                seen.Add(((AthleteGear)catalogue.items[item.itemIndex]).gearType);
            }
            // Equal counts mean that no item index occurs twice in one inventory.
            Assert.Equal(athlete.Inventory.Count, athlete.Inventory.Select(x => x.itemIndex).Distinct().Count());
        }
        Assert.Contains(GearType.Shoes, seen);
        Assert.Contains(GearType.Top, seen);
        Assert.Contains(GearType.HeadBand, seen);
    }
}
