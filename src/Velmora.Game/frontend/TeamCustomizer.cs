/*
 * Edits the team's kit in place and shows each change on two model figures. BuildPage creates the
 * figures and controls once; OnShown then reads the stored colours, name and abbreviation into
 * them. The colour arrows, the abbreviation field and the gear list all lead to PutOnKit, which
 * dresses both figures from the current kit. Colours are saved through DataManager, while the name
 * and abbreviation go to the settings store. The colour navigators stay empty until OnShown fills
 * them from the palette.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The team editor: the kit's top and bottom colours from the palette (saved at once), the team's
/// name and abbreviation, the team-gear packs the team wears, and a man and a woman in the kit.
/// </summary>
public sealed class TeamCustomizer : GameScreen
{
    public const int AbbreviationLength = 4;

    /// <summary>
    /// Carries only a name and a gender; what the figure wears comes from the kit passed beside it
    /// in PutOnKit.
    /// </summary>
    private readonly AthleteData _maleKitModel = new() { FirstName = "Team", LastName = "Kit", gender = Gender.Men };
    private readonly AthleteData _femaleKitModel = new() { FirstName = "Team", LastName = "Kit", gender = Gender.Women };
    private const float MaleStartTurn = -20f;
    private const float FemaleStartTurn = 20f;

    /// <summary>
    /// Starts empty so that NavigateTopColour returns early until OnShown has supplied the palette.
    /// </summary>
    public MaterialNavigator topColourNavigator = new(Array.Empty<ItemMaterial>());

    public MaterialNavigator bottomColourNavigator = new(Array.Empty<ItemMaterial>());

    public Appearance maleAppearance { get; private set; } = null!;

    public Appearance femaleAppearance { get; private set; } = null!;

    public UiModelView maleModel { get; private set; } = null!;

    public UiModelView femaleModel { get; private set; } = null!;

    public UiText topColourLabel { get; private set; } = null!;

    public UiText bottomColourLabel { get; private set; } = null!;

    public UiButton previousTopButton { get; private set; } = null!;

    public UiButton nextTopButton { get; private set; } = null!;

    public UiButton previousBottomButton { get; private set; } = null!;

    public UiButton nextBottomButton { get; private set; } = null!;

    public UiInputField teamNameField { get; private set; } = null!;

    public UiInputField abbreviationField { get; private set; } = null!;

    public UiSlider rotateSlider { get; private set; } = null!;

    public UiButton teamGearButton { get; private set; } = null!;

    public UiButton backButton { get; private set; } = null!;

    /// <summary>The team-gear packs, in remove mode (the team screen's worn-items display).</summary>
    public InventoryDisplay? inventoryDisplay;

    public Action? onBack;

    /// <summary>
    /// Looked up afresh on each read. When there is no DataManager or no stored gear, each read
    /// makes a new GearData, so code that reads and then changes the kit holds it in a local.
    /// </summary>
    private GearData Kit => DataManager.Instance?.playerData.teamGear ?? new GearData();

    protected override void BuildPage(Widget root)
    {
        root.CancelAction = () => onBack?.Invoke();
        var t = root.Theme;
        maleAppearance = MenuFigure.Create(GameObject, "Team kit male", Gender.Men);
        femaleAppearance = MenuFigure.Create(GameObject, "Team kit female", Gender.Women);
        var panel = root.AddPanel("teamCustomizer").Stretch(40, 10, 40, 20);
        maleModel = MenuFigure.View(panel, "male", maleAppearance, t.PanelLight);
        maleModel.Place(Anchor.TopLeft, new Vector2(30, 30), new Vector2(260, 500));
        femaleModel = MenuFigure.View(panel, "female", femaleAppearance, t.PanelLight);
        femaleModel.Place(Anchor.TopLeft, new Vector2(300, 30), new Vector2(260, 500));
        rotateSlider = panel.AddSlider("rotate", -0.5f, 0.5f, 0f).Place(Anchor.TopLeft, new Vector2(60, 556), new Vector2(470, 24));
        rotateSlider.OnValueChanged += RotateModels;

        Widget Row(string title, int row)
        {
            // Rows are 80 apart and 60 high, leaving gaps of 20: rows 0 to 3 start at 40, 120, 200
            // and 280, and the last ends at 340, above the buttons at 400.
            var r = panel.AddContainer("kitRow" + row).Place(Anchor.TopLeft, new Vector2(600, 40 + row * 80), new Vector2(560, 60));
            r.AddText(title, t.BodySize, TextAlign.Left, t.TextDim, "rowTitle").Place(Anchor.Left, Vector2.Zero, new Vector2(170, 56));
            return r;
        }

        var top = Row("Top colour", 0);
        previousTopButton = top.AddButton("<", () => NavigateTopColour(-1), ButtonStyle.Secondary, "previousTop").Place(Anchor.Left, new Vector2(180, 0), new Vector2(60, 56));
        topColourLabel = top.AddText("", t.BodySize, name: "topColour").Place(Anchor.Left, new Vector2(246, 0), new Vector2(200, 56));
        nextTopButton = top.AddButton(">", () => NavigateTopColour(1), ButtonStyle.Secondary, "nextTop").Place(Anchor.Left, new Vector2(452, 0), new Vector2(60, 56));
        var bottom = Row("Bottom colour", 1);
        previousBottomButton = bottom.AddButton("<", () => NavigateBottomColour(-1), ButtonStyle.Secondary, "previousBottom").Place(Anchor.Left, new Vector2(180, 0), new Vector2(60, 56));
        bottomColourLabel = bottom.AddText("", t.BodySize, name: "bottomColour").Place(Anchor.Left, new Vector2(246, 0), new Vector2(200, 56));
        nextBottomButton = bottom.AddButton(">", () => NavigateBottomColour(1), ButtonStyle.Secondary, "nextBottom").Place(Anchor.Left, new Vector2(452, 0), new Vector2(60, 56));
        teamNameField = Row("Team name", 2).AddInputField("teamName", "Team name", 24, InputContentType.Standard);
        teamNameField.Place(Anchor.Left, new Vector2(180, 0), new Vector2(360, 56));
        // Leaving the field and submitting it share one handler. It only stores the text, so
        // running twice for the same edit gives the same result.
        teamNameField.OnEndEdit += OnChangeTeamName;
        teamNameField.OnSubmit += OnChangeTeamName;
        abbreviationField = Row("Abbreviation", 3).AddInputField("abbreviation", StoredSettings.DefaultAbbreviation, AbbreviationLength, InputContentType.Alphanumeric);
        abbreviationField.Place(Anchor.Left, new Vector2(180, 0), new Vector2(160, 56));
        abbreviationField.OnEndEdit += OnChangeAbbreviation;
        abbreviationField.OnSubmit += OnChangeAbbreviation;

        var buttons = panel.AddHorizontal("kitButtons", 16);
        buttons.Place(Anchor.TopLeft, new Vector2(600, 400), new Vector2(560, t.ButtonHeight));
        teamGearButton = buttons.AddButton("Team gear", LoadInventory, ButtonStyle.Primary, "teamGear").Width(260);
        backButton = buttons.AddButton("Back", () => onBack?.Invoke(), ButtonStyle.Secondary, "kitBack").Width(200);
        root.Visible = false;
    }

    /// <summary>Places both navigators on the kit's colours, applies them, dresses both models and shows the stored name and abbreviation.</summary>
    protected override void OnShown()
    {
        MenuFigure.Turn(maleAppearance, MaleStartTurn);
        MenuFigure.Turn(femaleAppearance, FemaleStartTurn);
        // Matches the start turns set just above, since RotateModels at 0 gives the same angles;
        // setting it without notice spares a second turn.
        rotateSlider.SetValueWithoutNotify(0f);
        var palette = (AllItems.Instance ?? AllItems.CreateStartingCatalogue()).generalMaterials.ToArray();
        var kit = Kit;
        // FindIndex gives -1 when the kit has no colour or one that is not in the palette, and Max
        // turns that into 0, the first colour. The zero steps below then write the navigators'
        // colours into the kit and save them, so opening the screen can already fill in a missing
        // colour.
        topColourNavigator = new MaterialNavigator(palette, Math.Max(0, Array.FindIndex(palette, m => m.name == kit.Top?.Colour)));
        bottomColourNavigator = new MaterialNavigator(palette, Math.Max(0, Array.FindIndex(palette, m => m.name == kit.Bottom?.Colour)));
        NavigateBottomColour(0);
        NavigateTopColour(0);
        var store = Engine.Storage.Settings;
        teamNameField.Text = store.GetString(StoredSettings.TeamName);
        abbreviationField.Text = store.GetString(StoredSettings.Abbreviation);
        // Still needed when the palette is empty, because both navigate calls then return before
        // they dress the models.
        PutOnKit();
    }

    public void NavigateTopColour(int direction)
    {
        if (topColourNavigator.options is not { Length: > 0 })
        {
            return;
        }
        // The order matters: the navigator moves first so that Current is the new colour, and the
        // kit takes that colour before PutOnKit reads it for the models and Save stores it.
        topColourNavigator.navigate(direction);
        var kit = Kit;
        (kit.Top ??= new GearData.GearDataMetaData()).Colour = topColourNavigator.Current.name;
        PutOnKit();
        DataManager.Instance?.Save();
        topColourLabel.Text = topColourNavigator.Current.name;
    }

    public void NavigateBottomColour(int direction)
    {
        // Covers both a null and an empty palette; Current is read only when there is at least one
        // colour.
        if (bottomColourNavigator.options is not { Length: > 0 })
        {
            return;
        }
        bottomColourNavigator.navigate(direction);
        var kit = Kit;
        (kit.Bottom ??= new GearData.GearDataMetaData()).Colour = bottomColourNavigator.Current.name;
        PutOnKit();
        DataManager.Instance?.Save();
        bottomColourLabel.Text = bottomColourNavigator.Current.name;
    }

    /// <summary>The team-gear packs in remove mode; each removal draws the list and the models again.</summary>
    public void LoadInventory()
    {
        var inventory = inventoryDisplay;
        if (inventory == null)
        {
            return;
        }
        Hide();
        // Set on every call, so the display's back action returns to this screen. The local
        // variable makes it hide the same display that was opened, even if the field is changed
        // meanwhile.
        inventory.onBack = () =>
        {
            inventory.Hide();
            Show();
        };
        inventory.Show();
        inventory.loadInventory(Kit.Inventory, PutOnKit);
    }

    /// <summary>
    /// A null name is stored as an empty string; unlike the abbreviation, an emptied name gets no
    /// default.
    /// </summary>
    public void OnChangeTeamName(string name) => Engine.Storage.Settings.SetString(StoredSettings.TeamName, name ?? "");

    /// <summary>The kit's letters: stored in upper case, or the default letters when emptied.</summary>
    public void OnChangeAbbreviation(string text)
    {
        text ??= "";
        maleAppearance.abbreviationText = text;
        femaleAppearance.abbreviationText = text;
        // The invariant upper case does not depend on the system language: "gti" is stored as
        // "GTI" even under Turkish, whose own rules would give a dotted capital I.
        string stored = text.Length == 0 ? StoredSettings.DefaultAbbreviation : text.ToUpperInvariant();
        Engine.Storage.Settings.SetString(StoredSettings.Abbreviation, stored);
        PutOnKit();
    }

    public void RotateModels(float value)
    {
        // The slider runs from -0.5 to 0.5, so its ends turn a figure by 180 degrees either way.
        // The two turn in opposite directions and stay mirrored: at 0.25 the male stands at -20 +
        // 90 = 70 and the female at 20 - 90 = -70.
        MenuFigure.Turn(maleAppearance, MaleStartTurn + value * 360f);
        MenuFigure.Turn(femaleAppearance, FemaleStartTurn - value * 360f);
    }

    /// <summary>Both models in the kit as it is now.</summary>
    public void PutOnKit()
    {
        // Read once so that both figures are dressed from the same kit object.
        var kit = Kit;
        maleAppearance.loadFullAppearance(_maleKitModel, kit);
        femaleAppearance.loadFullAppearance(_femaleKitModel, kit);
    }
}
