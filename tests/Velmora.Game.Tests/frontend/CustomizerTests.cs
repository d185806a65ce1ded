/*
 * Covers the screen where a new athlete is designed and paid for, and the team screen where the
 * kit, abbreviation and team name are set. Open taps its way from the menu to the customizer, and
 * the tests then use its controls or call its methods directly. A change shows on the customizer's
 * own figure at once, but reaches the roster, the stored look and the other figures only through
 * the save button. The team screen works differently and stores its changes as they are made.
 * Stored results are read back from the look's JSON, the saved profile or the settings.
 */
using Velmora.Engine.Input;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.frontend;

public sealed class CustomizerTests
{
    /// <summary>
    /// Follows the player's path to the customizer: team screen, the tile for a new athlete, the
    /// gender and then create. The gender has to be picked before create is tapped, as the
    /// customizer opens for the one chosen by then.
    /// </summary>
    private static Customizer Open(FrontEndWorld w, bool woman = false)
    {
        w.Tap(w.Menu.teamButton);
        var tile = w.Team.athletePages.athletePanels.First(p => p.visible && p.isCreateNewAthletePanel);
        w.Tap(tile.card);
        if (woman)
        {
            w.Tap(w.Team.womenButton);
        }
        w.Tap(w.Team.createButton);
        Assert.True(w.Team.customizer.isShown);
        return w.Team.customizer;
    }

    /// <summary>
    /// The price is 10,000: a balance of 25,000 leaves 15,000, and 9,500 is 500 short, so nothing
    /// is charged and the roster stays empty.
    /// </summary>
    [Theory]
    [InlineData(10_000, false, 0, 1, null)]
    [InlineData(9_500, false, 9_500, 0, "Not enough coins, you need 500more to purchase.")]
    [InlineData(25_000, false, 15_000, 1, null)]
    [InlineData(0, true, 0, 1, null)] // testing mode: free
    public void Saving_charges_the_price_or_says_how_many_coins_are_missing(int balance, bool testing, int left, int roster, string? message)
    {
        using var w = new FrontEndWorld();
        w.Manager.testing = testing;
        w.Data.playerData.Currency = balance;
        var c = Open(w);
        w.Tap(c.saveButton);
        Assert.Equal((left, roster), (w.Data.playerData.Currency, w.Data.playerData.Athletes.Count));
        if (message == null)
        {
            Assert.False(c.isShown);
            Assert.True(w.Team.athletePages.isShown);
            Assert.Contains("\"_currency\":" + left, w.SavedProfile());
        }
        else
        {
            Assert.Equal(message, w.Box.Message);
            // After a refusal the screen stays open, so the design is not lost.
            Assert.True(c.isShown);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_slim_slider_makes_the_figure_slimmer_and_is_stored_as_the_genders_shape(bool woman)
    {
        using var w = new FrontEndWorld();
        var c = Open(w, woman);
        var figure = c.appearance.figure!;
        float before = figure.Build;
        c.thinSlider.Value = 1f;
        // Read without a tick in between, so moving the slider must reshape the figure straight
        // away.
        Assert.True(figure.Build < before * 0.9f, "the fully slim figure is thinner: " + before + " -> " + figure.Build);
        w.Tap(c.saveButton);
        var look = SaveJson.Deserialize<CharacterSetup>(Assert.Single(w.Data.playerData.Athletes).appearanceData.Body_JSON);
        // The slider's 1 is stored as 100, in Slimness for a woman and in Thin for a man; the
        // other field has to stay 0.
        Assert.Equal(woman ? (0f, 100f) : (100f, 0f), (look.Thin, look.Slimness));
    }

    /// <summary>
    /// The stored value runs to 100 and the drawn one to 1, so 60 gives 0.6. A man's figure stays
    /// at 0 whatever is stored.
    /// </summary>
    [Theory]
    [InlineData(Gender.Women, 60f, 0.6f)]
    [InlineData(Gender.Women, 0f, 0f)]
    [InlineData(Gender.Men, 60f, 0f)]
    public void A_womans_stored_bust_is_drawn_on_the_figure(Gender gender, float stored, float bust)
    {
        using var w = new FrontEndWorld();
        var c = Open(w, gender == Gender.Women);
        c.SetBreastSize(stored / 100f);
        Assert.Equal(bust, c.appearance.figure!.Bust, 3);
    }

    [Fact]
    public void The_names_are_kept_with_the_last_name_as_one_word_and_the_look_is_stored_as_json()
    {
        using var w = new FrontEndWorld();
        var c = Open(w, woman: true);
        w.Tap(c.firstNameField);
        w.Type("Ana");
        w.Tap(c.lastNameField);
        w.Type("van Dijk");
        w.Tap(c.nextHairButton);
        w.Tap(c.nextHairColourButton);
        w.Tap(c.saveButton);
        var a = Assert.Single(w.Data.playerData.Athletes);
        // The space typed in the last name is removed, so "van Dijk" is kept as "vanDijk".
        Assert.Equal(("Ana", "vanDijk", Gender.Women), (a.FirstName, a.LastName, a.gender));
        var look = SaveJson.Deserialize<CharacterSetup>(a.appearanceData.Body_JSON);
        // Hair starts at style 1, so one step forward stores 2; the colour starts at index 0, so
        // one step gives index 1.
        Assert.Equal(2, look.Hair);
        Assert.Equal(Customizer.HairColours[1].colour.R / 255f, look.HairColor.r, 3);
    }

    /// <summary>
    /// Hair has 15 styles, 0 to 14, and starts at 1: two steps back pass 0 and land on 14. Beards
    /// have 10, 0 to 9, and start at 0, so ten steps forward come back to 0.
    /// </summary>
    [Theory]
    [InlineData(-2, 0, "Hair 14", "Facial 0")]
    [InlineData(13, 0, "Hair 14", "Facial 0")]
    [InlineData(14, -1, "Hair 0", "Facial 9")] // from 14 forward gives 0; from 0 back gives 9
    [InlineData(0, 10, "Hair 1", "Facial 0")]
    public void Hair_and_beard_go_round_their_styles(int hairSteps, int beardSteps, string hair, string beard)
    {
        using var w = new FrontEndWorld();
        var c = Open(w);
        for (int i = 0; i < Math.Abs(hairSteps); i++)
        {
            c.NavigateHair(Math.Sign(hairSteps));
        }
        for (int i = 0; i < Math.Abs(beardSteps); i++)
        {
            c.NavigateFacial(Math.Sign(beardSteps));
        }
        Assert.Equal((hair, beard), (c.hairLabel.Text, c.facialLabel.Text));
    }

    [Fact]
    public void A_changed_hair_colour_shows_on_the_figure_at_once_and_on_the_athletes_figures_after_saving()
    {
        using var w = new FrontEndWorld();
        var c = Open(w);
        var figure = c.appearance.figure!;
        var before = figure.Hair;
        w.Tap(c.nextHairColourButton);
        var green = Customizer.HairColours[1].colour;
        Assert.NotEqual(before, figure.Hair);
        Assert.Equal(green, figure.Hair);
        // The view holds the very figure that the customizer recolours, so no reload is needed to
        // show a change.
        Assert.Same(figure, c.modelView.Figure);

        w.Tap(c.saveButton);
        var card = w.Team.athletePages.athletePanels.First(p => p.visible && p.athleteData != null);
        // The card draws its own figure from the athlete's look, so green here shows that the
        // colour was saved and not just previewed.
        Assert.Equal(green, card.maleAppearance.figure!.Hair);
        Assert.True(card.maleModel.VisibleInHierarchy);
        w.Tap(card.card);
        Assert.Equal(green, w.Team.athleteDisplay.maleAppearance.figure!.Hair);
        Assert.True(w.Team.athleteDisplay.maleModel.HasFigure);
    }

    [Fact]
    public void The_face_view_brings_the_camera_to_the_head_over_a_few_frames()
    {
        using var w = new FrontEndWorld();
        var c = Open(w);
        w.Tap(c.faceViewButton);
        // Focus is near 0 for the whole body and near 1 for the head. Right after the tap it has
        // moved only part of the way, so the camera glides instead of jumping.
        Assert.InRange(c.modelView.Focus, 0.05f, 0.5f);
        w.Tick(40);
        Assert.True(c.modelView.Focus > 0.98f, "focus " + c.modelView.Focus);
        w.Tap(c.bodyViewButton);
        w.Tick(40);
        Assert.True(c.modelView.Focus < 0.02f, "focus " + c.modelView.Focus);
    }

    [Fact]
    public void An_athlete_whose_look_cannot_be_read_is_listed_and_opened_with_a_logged_line()
    {
        // The profile itself is valid JSON and only the text inside Body_JSON is not, so the
        // athlete loads and just the look fails.
        const string json = "{\"Athletes\":[{\"FirstName\":\"Odd\",\"LastName\":\"Look\",\"gender\":1,\"appearanceData\":{\"Body_JSON\":\"{ not a look\"}}]}";
        using var w = new FrontEndWorld(folder =>
            File.WriteAllBytes(folder.File("GameData.VLDATA"), new PlayerData_Container { playerData_JSON = json }.ToBytes()));
        w.Tap(w.Menu.teamButton);
        var card = w.Team.athletePages.athletePanels.First(p => p.visible && p.athleteData != null);
        w.Tap(card.card);
        Assert.True(w.Team.athleteDisplay.isShown);
        Assert.Equal("Odd Look", w.Team.athleteDisplay.nameText.Text);
        Assert.Contains(w.LogLines, l => l.StartsWith(Appearance.DeserializeError, StringComparison.Ordinal));
        // The fallback is the skin of a newly made figure.
        Assert.Equal(new Engine.Rendering.HumanFigure().Skin, w.Team.athleteDisplay.maleAppearance.figure!.Skin);
    }

    [Theory]
    [InlineData("abc", "ABC")]
    [InlineData("", StoredSettings.DefaultAbbreviation)]
    public void The_abbreviation_is_stored_in_upper_case_or_as_the_default_letters_when_emptied(string typed, string stored)
    {
        using var w = new FrontEndWorld();
        w.Tap(w.Menu.teamButton);
        w.Tap(w.Team.teamKitButton);
        var tc = w.Team.teamCustomizer;
        w.Tap(tc.abbreviationField);
        for (int i = 0; i < 4; i++)
        {
            w.Engine.Input.Keyboard.PressAndRelease(Key.Backspace);
            // Each press gets its own tick, so that the four count as separate key strokes and
            // empty the field.
            w.Tick();
        }
        w.Type(typed);
        w.Engine.Input.Keyboard.PressAndRelease(Key.Enter);
        w.Tick();
        Assert.Equal(stored, w.Engine.Storage.Settings.GetString(StoredSettings.Abbreviation));
        // The figure keeps the letters as typed, in lower case or empty; upper case and the
        // default apply only to the stored setting.
        Assert.Equal(typed, tc.maleAppearance.abbreviationText);
        tc.OnChangeTeamName("Harbour Hares");
        Assert.Equal("Harbour Hares", w.Engine.Storage.Settings.GetString(StoredSettings.TeamName));
    }

    [Fact]
    public void A_kit_colour_outside_the_palette_shows_the_first_colour_and_a_new_top_colour_is_saved_at_once()
    {
        using var w = new FrontEndWorld();
        // Set before the team screen is opened, so that the kit page meets the unknown name when
        // it first shows.
        w.Data.playerData.teamGear.Top.Colour = "Not a colour";
        w.Tap(w.Menu.teamButton);
        w.Tap(w.Team.teamKitButton);
        var tc = w.Team.teamCustomizer;
        var palette = AllItems.Instance!.generalMaterials;
        Assert.Equal(palette[0].name, tc.topColourLabel.Text);
        Assert.Equal(ItemDisplay.ToColor(palette[0]), tc.maleAppearance.figure!.Top);
        // An unknown name counts as index 0, so the next colour is index 1.
        w.Tap(tc.nextTopButton);
        Assert.Equal(palette[1].name, w.Data.playerData.teamGear.Top.Colour);
        // The tap alone has to save the profile; no save button is pressed here.
        Assert.Contains("\"Colour\":\"" + palette[1].name + "\"", w.SavedProfile());
        Assert.Equal(ItemDisplay.ToColor(palette[1]), tc.femaleAppearance.figure!.Top);
    }
}
