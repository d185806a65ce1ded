/*
 * Checks that the starting catalogue is consistent in itself, that gear types are sorted into
 * accessories and others, and that AllItems.Instance is kept per engine. The catalogue tests build
 * a fresh one with CreateStartingCatalogue and need no engine; only the Instance test enters one.
 */
using Velmora.Engine;
namespace Velmora.Game.Tests.model;

public class CatalogueTests
{
    [Fact]
    public void The_starting_catalogue_has_shoes_for_item_stats_to_apply()
    {
        var catalogue = AllItems.CreateStartingCatalogue();
        var shoes = catalogue.FindFirstAthleteGear(GearType.Shoes);
        Assert.NotNull(shoes);
        Assert.Equal(ItemType.AthleteGear, shoes.itemType);
        // A catalogue without gear answers null instead of throwing.
        Assert.Null(new AllItems().FindFirstAthleteGear(GearType.Shoes));
    }

    [Fact]
    public void Pack_gear_and_athlete_gear_of_the_starting_catalogue_are_catalogue_items_with_unique_colour_names()
    {
        var catalogue = AllItems.CreateStartingCatalogue();
        var pack = Assert.Single(catalogue.teamGears);
        Assert.Equal(ItemType.TeamGear, pack.itemType);
        // Contains compares with the entries of items, so gear that is in the pack but was not
        // added to the catalogue fails here.
        Assert.All(pack.maleGear.Concat(pack.femaleGear), g => Assert.Contains(g, catalogue.items));
        Assert.All(catalogue.AllAthleteGears, g => Assert.Contains(g, catalogue.items));
        // Equal counts before and after Distinct mean that no material name occurs twice.
        Assert.Equal(catalogue.generalMaterials.Count, catalogue.generalMaterials.Select(m => m.name).Distinct().Count());
        Assert.NotEmpty(catalogue.trackColours);
    }

    [Theory]
    [InlineData(GearType.ArmSleeve, true)]
    [InlineData(GearType.LegSleeve, true)]
    [InlineData(GearType.Gloves, true)]
    [InlineData(GearType.HeadBand, true)]
    [InlineData(GearType.Eyewear, true)]
    [InlineData(GearType.Shoes, false)]
    [InlineData(GearType.Top, false)]
    [InlineData(GearType.Overall, false)]
    public void Sleeves_gloves_bands_and_eyewear_are_accessories(GearType type, bool accessory)
    {
        Assert.Equal(accessory, new AthleteGear { gearType = type }.isAccessory);
    }

    [Fact]
    public void The_catalogue_instance_belongs_to_the_running_engine()
    {
        var catalogue = AllItems.CreateStartingCatalogue();
        using var entered = new GameEngine().Enter();
        AllItems.Instance = catalogue;
        Assert.Same(catalogue, AllItems.Instance);
        // Entered while the first engine is still entered. The catalogue set there must not show
        // here, so Instance follows the innermost engine.
        using var second = new GameEngine().Enter();
        Assert.Null(AllItems.Instance);
    }
}
