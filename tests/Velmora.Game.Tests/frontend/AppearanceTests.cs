/*
 * Checks how an athlete's stored look, team kit and own items end up on the drawn figure. Most
 * tests take a world, an Appearance and its HumanFigure from NewFigure, pass an athlete and a
 * GearData to loadFullAppearance, and read the result from the figure. The look travels as JSON
 * text inside the athlete, so bad text can be fed in the same way as good. Colours are compared
 * through the palette of the static AllItems.Instance, which NewFigure sets. Two tests go further
 * and look at a headless race and at a placeholder that sheds its components over time.
 */
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.frontend;

public sealed class AppearanceTests
{
    /// <summary>
    /// Returns the world as well, because the caller has to dispose it; a deconstructed tuple
    /// cannot carry using, hence the separate using line in each test.
    /// </summary>
    private static (UiWorld w, Appearance a, HumanFigure f) NewFigure(Gender g = Gender.Men)
    {
        var w = new UiWorld();
        // The instance is static and so outlives a test; it is set again for each figure, as item
        // indices and palette colours are looked up in it.
        AllItems.Instance = AllItems.CreateStartingCatalogue();
        var a = MenuFigure.Create(w.Host, "figure", g);
        return (w, a, a.figure!);
    }

    /// <summary>
    /// Reads the current catalogue, so call it only after NewFigure has set one.
    /// </summary>
    private static Color32 Palette(int i) => ItemDisplay.ToColor(AllItems.Instance!.generalMaterials[i]);

    [Fact]
    public void A_stored_look_puts_skin_hair_haircut_beard_and_height_on_the_figure()
    {
        var (w, a, f) = NewFigure();
        using var _ = w;
        var look = new CharacterSetup { Hair = 7, Beard = 3, Height = 0.08f, HairColor = new(0f, 1f, 0f, 1f), SkinColor = new(0.5f, 0.25f, 0f, 1f) };
        var athlete = new AthleteData { FirstName = "A", gender = Gender.Men, appearanceData = new AppearanceData { Body_JSON = SaveJson.Serialize(look) } };
        a.loadFullAppearance(athlete, new GearData());
        // Fractions become bytes by rounding: 0.5 * 255 = 127.5 gives 128, and 0.25 * 255 = 63.75
        // gives 64.
        Assert.Equal((new Color32(0, 255, 0), new Color32(128, 64, 0)), (f.Hair, f.Skin));
        Assert.Equal((7, 3), (f.HairStyle, f.BeardStyle));
        Assert.Equal(1.88f, a.animator!.BodyHeight, 3);
    }

    /// <summary>
    /// Stored shapes run on a scale of 100 and drawn ones on a scale of 1: 50 gives 0.5 and -40
    /// gives -0.4, while 250 would give 2.5 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(nameof(CharacterSetup.Jaw_Width), 100f, nameof(FaceShape.JawWidth), 1f)]
    [InlineData(nameof(CharacterSetup.Nose_Size), 50f, nameof(FaceShape.NoseSize), 0.5f)]
    [InlineData(nameof(CharacterSetup.Eye_Size), -40f, nameof(FaceShape.EyeSize), -0.4f)]
    [InlineData(nameof(CharacterSetup.Mouth_Width), 250f, nameof(FaceShape.MouthWidth), 1f)] // beyond the kit's range: drawn at its limit
    [InlineData(nameof(CharacterSetup.Chin_Form), 100f, nameof(FaceShape.ChinSize), 0.5f)] // half of the chin, with the width at 0
    [InlineData(nameof(CharacterSetup.Ear_Size), float.NaN, nameof(FaceShape.EarSize), 0f)] // an unreadable number is the average ear
    public void The_face_shapes_of_a_stored_look_shape_the_figures_face(string stored, float value, string drawn, float expected)
    {
        var (w, a, f) = NewFigure();
        using var _ = w;
        var look = new CharacterSetup();
        // This changes look itself only while CharacterSetup is a class; with a struct, reflection
        // would set the field on a boxed copy and the test would store an unchanged look.
        typeof(CharacterSetup).GetField(stored)!.SetValue(look, value);
        var athlete = new AthleteData { FirstName = "F", gender = Gender.Men, appearanceData = new AppearanceData { Body_JSON = SaveJson.Serialize(look) } };
        a.loadFullAppearance(athlete, new GearData());
        var face = f.Face;
        Assert.Equal(expected, (float)typeof(FaceShape).GetProperty(drawn)!.GetValue(face)!, 3);
        // Only that feature moved.
        Assert.Equal(new FaceShape() with { }, ZeroOut(face, drawn));
    }

    [Fact]
    public void Menu_figures_have_the_race_builds_of_men_and_women_and_redrawing_does_not_change_them()
    {
        var (w, man, mf) = NewFigure(Gender.Men);
        using var _ = w;
        var woman = MenuFigure.Create(w.Host, "woman", Gender.Women);
        var wf = woman.figure!;
        man.loadFullAppearance(new AthleteData { gender = Gender.Men }, new GearData());
        woman.loadFullAppearance(new AthleteData { gender = Gender.Women }, new GearData());
        Assert.True(wf.Shoulders < mf.Shoulders && wf.Hips > mf.Hips && wf.Build < mf.Build, "a woman is built narrower at the shoulders and wider at the hips");
        // Redrawing has to start from the base build each time. If a factor were applied to the
        // value already drawn, the figures would change with every redraw.
        var first = (mf.Build, wf.Build);
        man.Redraw();
        woman.Redraw();
        Assert.Equal(first, (mf.Build, wf.Build));
    }

    /// <summary>
    /// Gives back the face with one property set to 0, so that the rest can be compared with a
    /// default face. The box is kept in a variable because, for a value type, reflection changes
    /// the boxed copy, which must then be unboxed to get the result.
    /// </summary>
    private static FaceShape ZeroOut(FaceShape face, string property)
    {
        object boxed = face;
        typeof(FaceShape).GetProperty(property)!.SetValue(boxed, 0f);
        return (FaceShape)boxed;
    }

    [Fact]
    public void The_player_teams_abbreviation_is_printed_on_its_figures_kit_in_the_race_and_nobody_elses()
    {
        // Every lane gets an abbreviation, so an empty chest on the other figures shows that the
        // text was held back and not merely missing.
        using var race = HeadlessRace.Create(Discipline._100m, new RaceOptions
        {
            PlayerLane = 4,
            Seed = 2,
            Configure = s => s.lanes.ForEach(l => l.TeamAbbreviation = l.isPlayer ? "VLM" : "CPU"),
        });
        var figures = race.root.GameObject.GetComponentsInChildren<AthleteTeam>(true)
            .Select(t => (t.isPlayer, text: t.GetComponentInChildren<HumanFigure>(true)!.ChestText)).ToList();
        // The count guards the last check, since Assert.All also passes on an empty list.
        Assert.Equal(8, figures.Count);
        Assert.Equal("VLM", Assert.Single(figures, x => x.isPlayer).text);
        Assert.All(figures.Where(x => !x.isPlayer), x => Assert.Equal("", x.text));
    }

    [Fact]
    public void A_menu_placeholder_keeps_its_model_and_drops_its_behaviours_three_seconds_after_it_appears()
    {
        using var w = new UiWorld();
        var holder = new GameObject("placeholder", w.Engine);
        var look = MenuFigure.Create(holder, "athlete", Gender.Women);
        var spinner = look.GameObject.AddComponent<RotateObjects>();
        var placeholder = holder.AddComponent<AthletePlaceholder>();
        w.Tick(170); // 2.83 s
        Assert.False(placeholder.Stripped);
        Assert.NotNull(holder.GetComponentInChildren<Appearance>(true));
        // Together the waits make 182 ticks, two more than the 180 of three seconds.
        w.Tick(12); // past 3 s
        // The component has removed itself by now, but the reference held here can still be read.
        Assert.True(placeholder.Stripped);
        Assert.Null(holder.GetComponentInChildren<Appearance>(true));
        Assert.Null(holder.GetComponentInChildren<RotateObjects>(true));
        Assert.Null(holder.GetComponent<AthletePlaceholder>());
        // The model stays: its figure, posed by its animator.
        var figure = holder.GetComponentInChildren<HumanFigure>(true);
        Assert.NotNull(figure);
        Assert.NotNull(figure!.Animator);
        Assert.NotNull(holder.GetComponentInChildren<Velmora.Engine.Animation.Animator>(true));
        _ = spinner;
    }

    [Fact]
    public void A_look_that_cannot_be_read_leaves_the_default_figure_and_one_logged_line()
    {
        var (w, a, f) = NewFigure();
        using var _ = w;
        var (skin, hair, style) = (f.Skin, f.Hair, f.HairStyle);
        // Broken twice over: Hair holds text where a number belongs, and the closing brace is
        // missing.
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
        // The unknown item comes first, so loading has to carry on past it to reach the sleeve and
        // the headband.
        athlete.Inventory.Add(new InventoryItem { itemIndex = 9999, itemType = ItemType.AthleteGear });
        athlete.Inventory.Add(new InventoryItem { itemIndex = 3, itemType = ItemType.AthleteGear, RightSide = true, colourIndex = 2 });
        athlete.Inventory.Add(new InventoryItem { itemIndex = 3, itemType = ItemType.AthleteGear, RightSide = false, colourIndex = 3 }); // only the first sleeve counts
        athlete.Inventory.Add(new InventoryItem { itemIndex = 4, itemType = ItemType.AthleteGear, colourIndex = 4 });
        a.loadFullAppearance(athlete, new GearData());
        // The second sleeve was meant for the left arm; null there shows that it was skipped and
        // did not just replace the first.
        Assert.Equal((Palette(2), (Color32?)null), (f.ArmSleeveRight!.Value, f.ArmSleeveLeft));
        Assert.Equal(Palette(4), f.HeadBand);
        Assert.Single(w.LogLines, l => l.Contains("item 9999 is not in the catalogue", StringComparison.Ordinal));

        // Drawn again without the items: everything comes off.
        athlete.Inventory.Clear();
        // The same figure is drawn again, so loading must clear what the last call put on before
        // it adds anything.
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
        // itemIndex is a position in the catalogue's list, and the tights were just appended, so
        // theirs is the last one.
        athlete.Inventory.Add(new InventoryItem { itemIndex = AllItems.Instance.items.Count - 1, itemType = ItemType.AthleteGear });
        // Has to be set before the load, which decides by this flag whether the athlete's own
        // clothes go on.
        a.tournamentRace = tournament;
        a.loadFullAppearance(athlete, new GearData());
        Assert.Equal(longBottoms, f.LongBottoms);
    }

    [Fact]
    public void A_missing_kit_is_logged_and_changes_nothing()
    {
        var (w, a, f) = NewFigure();
        using var _ = w;
        // Puts on a kit first, so that there is a colour which the null kit could wrongly clear.
        a.loadFullAppearance(new AthleteData { gender = Gender.Men }, new GearData { Top = new() { Colour = "Green" } });
        var top = f.Top;
        a.LoadGear(null);
        Assert.Equal(top, f.Top);
        Assert.Contains("Null Gear", w.LogLines);
    }
}
