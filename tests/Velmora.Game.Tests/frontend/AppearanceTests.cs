using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.frontend;

public sealed class AppearanceTests
{
    private static (UiWorld w, Appearance a, HumanFigure f) NewFigure(Gender g = Gender.Men)
    {
        var w = new UiWorld();
        AllItems.Instance = AllItems.CreateStartingCatalogue();
        var a = MenuFigure.Create(w.Host, "figure", g);
        return (w, a, a.figure!);
    }

    private static Color32 Palette(int i) => ItemDisplay.ToColor(AllItems.Instance!.generalMaterials[i]);

    [Fact]
    public void A_stored_look_puts_skin_hair_haircut_beard_and_height_on_the_figure()
    {
        var (w, a, f) = NewFigure();
        using var _ = w;
        var look = new CharacterSetup { Hair = 7, Beard = 3, Height = 0.08f, HairColor = new(0f, 1f, 0f, 1f), SkinColor = new(0.5f, 0.25f, 0f, 1f) };
        var athlete = new AthleteData { FirstName = "A", gender = Gender.Men, appearanceData = new AppearanceData { Body_JSON = SaveJson.Serialize(look) } };
        a.loadFullAppearance(athlete, new GearData());
        Assert.Equal((new Color32(0, 255, 0), new Color32(128, 64, 0)), (f.Hair, f.Skin));
        Assert.Equal((7, 3), (f.HairStyle, f.BeardStyle));
        Assert.Equal(1.88f, a.animator!.BodyHeight, 3);
    }

    [Fact]
    public void A_look_that_cannot_be_read_leaves_the_default_figure_and_one_logged_line()
    {
        var (w, a, f) = NewFigure();
        using var _ = w;
        var (skin, hair, style) = (f.Skin, f.Hair, f.HairStyle);
        var athlete = new AthleteData { FirstName = "Bad", gender = Gender.Men, appearanceData = new AppearanceData { Body_JSON = "{\"Hair\":\"x\"" } };
        a.loadFullAppearance(athlete, new GearData { Top = new() { Colour = "Red" } });
        Assert.Equal((skin, hair, style), (f.Skin, f.Hair, f.HairStyle));
        Assert.Equal(Palette(2), f.Top); // the kit is still put on
        Assert.Single(w.LogLines, l => l.StartsWith(Appearance.DeserializeError, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Blue", "Black", 3, 1)]
    [InlineData("No such colour", "", 0, 0)] // a name outside the palette gives the palette's first colour
    public void The_team_kit_colours_come_from_the_palette_by_name(string top, string bottom, int topIndex, int bottomIndex)
    {
        var (w, a, f) = NewFigure();
        using var _ = w;
        a.loadFullAppearance(new AthleteData { gender = Gender.Men }, new GearData { Top = new() { Colour = top }, Bottom = new() { Colour = bottom } });
        Assert.Equal((Palette(topIndex), Palette(bottomIndex)), (f.Top, f.Bottom));
    }

    [Fact]
    public void Own_items_go_on_their_side_in_their_colour_and_an_unknown_item_is_logged_and_skipped()
    {
        var (w, a, f) = NewFigure();
        using var _ = w;
        var athlete = new AthleteData { FirstName = "Sleeve", gender = Gender.Men };
        athlete.Inventory.Add(new InventoryItem { itemIndex = 9999, itemType = ItemType.AthleteGear });
        athlete.Inventory.Add(new InventoryItem { itemIndex = 3, itemType = ItemType.AthleteGear, RightSide = true, colourIndex = 2 });
        athlete.Inventory.Add(new InventoryItem { itemIndex = 3, itemType = ItemType.AthleteGear, RightSide = false, colourIndex = 3 }); // only the first sleeve counts
        athlete.Inventory.Add(new InventoryItem { itemIndex = 4, itemType = ItemType.AthleteGear, colourIndex = 4 });
        a.loadFullAppearance(athlete, new GearData());
        Assert.Equal((Palette(2), (Color32?)null), (f.ArmSleeveRight!.Value, f.ArmSleeveLeft));
        Assert.Equal(Palette(4), f.HeadBand);
        Assert.Single(w.LogLines, l => l.Contains("item 9999 is not in the catalogue", StringComparison.Ordinal));

        // Drawn again without the items: everything comes off.
        athlete.Inventory.Clear();
        a.loadFullAppearance(athlete, new GearData());
        Assert.Null(f.ArmSleeveRight);
        Assert.Null(f.HeadBand);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // in a tournament race the athlete's own clothes stay off
    public void Worn_tights_cover_the_shins_except_in_a_tournament_race(bool tournament, bool longBottoms)
    {
        var (w, a, f) = NewFigure();
        using var _ = w;
        var tights = new AthleteGear { ItemName = "Tights", gearType = GearType.Bottom, itemType = ItemType.AthleteGear, gender = Gender.Mixed, clothPresets = ["Tights"] };
        AllItems.Instance!.items.Add(tights);
        var athlete = new AthleteData { gender = Gender.Women };
        athlete.Inventory.Add(new InventoryItem { itemIndex = AllItems.Instance.items.Count - 1, itemType = ItemType.AthleteGear });
        a.tournamentRace = tournament;
        a.loadFullAppearance(athlete, new GearData());
        Assert.Equal(longBottoms, f.LongBottoms);
    }

    [Fact]
    public void A_missing_kit_is_logged_and_changes_nothing()
    {
        var (w, a, f) = NewFigure();
        using var _ = w;
        a.loadFullAppearance(new AthleteData { gender = Gender.Men }, new GearData { Top = new() { Colour = "Green" } });
        var top = f.Top;
        a.LoadGear(null);
        Assert.Equal(top, f.Top);
        Assert.Contains("Null Gear", w.LogLines);
    }
}
