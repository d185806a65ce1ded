using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The team screen: the athlete list in management mode, the form that makes a new athlete (name and
/// gender, until the customiser exists) and the athlete detail screen.
/// </summary>
public sealed class TeamManager : GameScreen
{
    public const int NameLength = 16;

    private bool _newIsMale = true;

    public static TeamManager? Instance
    {
        get => GameEngine.Current?.Single<TeamManager>();
        set => GameEngine.Require.SetSingle(value);
    }

    public AthletePages athletePages { get; private set; } = null!;

    public AthleteDisplay athleteDisplay { get; private set; } = null!;

    /// <summary>The create-athlete options: name fields, gender and create.</summary>
    public UiImage createOptions { get; private set; } = null!;

    public UiInputField firstNameField { get; private set; } = null!;

    public UiInputField lastNameField { get; private set; } = null!;

    public UiButton menButton { get; private set; } = null!;

    public UiButton womenButton { get; private set; } = null!;

    public UiButton createButton { get; private set; } = null!;

    public UiButton backButton { get; private set; } = null!;

    /// <summary>The team inventory, in use mode.</summary>
    public InventoryDisplay teamInventory { get; private set; } = null!;

    /// <summary>An athlete's items or the team kit's packs, in remove mode.</summary>
    public InventoryDisplay wornItems { get; private set; } = null!;

    public UiButton inventoryButton { get; private set; } = null!;

    public UiButton teamKitButton { get; private set; } = null!;

    public UiText coinsText { get; private set; } = null!;

    /// <summary>Goes back to where the team screen was opened from.</summary>
    public Action? onBack;

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void BuildPage(Widget root)
    {
        var t = root.Theme;
        root.AddText("Team", t.TitleSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(600, 64)).Bold = true;
        backButton = root.AddButton("Back", () => onBack?.Invoke(), ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));
        inventoryButton = root.AddButton("Items", loadInventory, ButtonStyle.Primary, "inventory").Place(Anchor.TopRight, new Vector2(-230, 24), new Vector2(180, 56));
        teamKitButton = root.AddButton("Team kit", LoadTeamKit, ButtonStyle.Primary, "teamKit").Place(Anchor.TopRight, new Vector2(-430, 24), new Vector2(180, 56));
        coinsText = root.AddText("", t.HeadingSize, TextAlign.Right, t.Accent, "coins").Place(Anchor.TopRight, new Vector2(-630, 28), new Vector2(260, 50));
        CoinsManager.Bind(GameObject, coinsText);

        var body = root.AddContainer("body").Stretch(0, 100, 0, 0);
        athletePages = GameObject.AddComponent<AthletePages>();
        athletePages.Build(body);
        athleteDisplay = GameObject.AddComponent<AthleteDisplay>();
        athleteDisplay.Build(body);
        athletePages.athleteDisplay = athleteDisplay;
        athleteDisplay.athletePages = athletePages;
        teamInventory = GameObject.AddComponent<InventoryDisplay>();
        teamInventory.mainInventory = true;
        teamInventory.Build(root);
        teamInventory.onBack = CloseInventories;
        wornItems = GameObject.AddComponent<InventoryDisplay>();
        wornItems.Build(root);
        wornItems.onBack = CloseInventories;
        athleteDisplay.inventoryDisplay = wornItems;

        createOptions = body.AddPanel("createOptions").Place(Anchor.Center, new Vector2(0, -20), new Vector2(640, 470));
        createOptions.AddText("New athlete", t.HeadingSize, name: "createTitle").StretchTop(24, 48);
        var form = createOptions.AddVertical("form", 14);
        form.StretchTop(96, 300, 60, 60);
        firstNameField = form.AddInputField("firstName", "First name", NameLength, InputContentType.Name);
        lastNameField = form.AddInputField("lastName", "Last name", NameLength, InputContentType.Name);
        var genders = form.AddHorizontal("gender", 16).Height(t.ButtonHeight);
        genders.ChildAlignment = TextAlign.Center;
        menButton = genders.AddButton("Man", () => ChooseGender(true), name: "men").Width(240);
        womenButton = genders.AddButton("Woman", () => ChooseGender(false), name: "women").Width(240);
        var actions = createOptions.AddHorizontal("createActions", 16);
        actions.StretchBottom(28, t.ButtonHeight, 60, 60);
        actions.ChildAlignment = TextAlign.Center;
        actions.AddButton("Cancel", AthleteSaved, ButtonStyle.Secondary, "cancel").Width(240);
        createButton = actions.AddButton("Create", () => CreateAthlete(_newIsMale), ButtonStyle.Success, "create").Width(240);
        createOptions.Visible = false;
        ChooseGender(true);
    }

    /// <summary>The team inventory in use mode: tap an item to put it on an athlete or on the team.</summary>
    public void loadInventory()
    {
        var data = DataManager.Instance;
        if (data == null)
        {
            return;
        }
        HideBody();
        teamInventory.Show();
        teamInventory.loadInventory(data.playerData.Inventory, null);
    }

    /// <summary>The team-gear packs the team wears, in remove mode.</summary>
    public void LoadTeamKit()
    {
        var data = DataManager.Instance;
        if (data == null)
        {
            return;
        }
        HideBody();
        wornItems.Show();
        wornItems.loadInventory(data.playerData.teamGear.Inventory, null);
    }

    private void HideBody()
    {
        createOptions.Visible = false;
        athletePages.Hide();
        athleteDisplay.Hide();
        teamInventory.Hide();
        wornItems.Hide();
    }

    private void CloseInventories()
    {
        bool fromAthlete = wornItems.athleteData != null && wornItems.isShown;
        teamInventory.Hide();
        wornItems.Hide();
        if (fromAthlete && athleteDisplay.athleteData != null)
        {
            athleteDisplay.Show();
            athleteDisplay.Display(athleteDisplay.athleteData);
        }
        else
        {
            athletePages.Show();
        }
    }

    protected override void OnShown()
    {
        teamInventory.Hide();
        wornItems.Hide();
        createOptions.Visible = false;
        athleteDisplay.Hide();
        athletePages.Show();
    }

    /// <summary>Hides the list and shows the create-athlete options.</summary>
    public void CreateNewAthleteOptions()
    {
        athletePages.Hide();
        firstNameField.Text = "";
        lastNameField.Text = "";
        ChooseGender(true);
        createOptions.Visible = true;
        firstNameField.Focus();
    }

    /// <summary>Makes the athlete of the form and adds it to the roster (it gets the next unused ID).</summary>
    public void CreateAthlete(bool isMale)
    {
        var first = firstNameField.Text.Trim();
        var last = lastNameField.Text.Trim();
        if (first.Length == 0 && last.Length == 0)
        {
            ScreenMessage.Instance?.ShowMessage("Please give your athlete a name");
            return;
        }
        var data = DataManager.Instance;
        if (data == null)
        {
            Log.Error("No profile keeper: the athlete cannot be saved");
            return;
        }
        data.AddNewAthlete(new AthleteData
        {
            FirstName = first,
            LastName = last,
            gender = isMale ? Gender.Men : Gender.Women,
        });
        AthleteSaved();
    }

    /// <summary>Back from the create options to the list.</summary>
    public void AthleteSaved()
    {
        createOptions.Visible = false;
        athletePages.Show();
    }

    private void ChooseGender(bool isMale)
    {
        _newIsMale = isMale;
        var t = page.Theme;
        menButton.ApplyStyle(t, isMale ? ButtonStyle.Primary : ButtonStyle.Secondary);
        womenButton.ApplyStyle(t, isMale ? ButtonStyle.Secondary : ButtonStyle.Primary);
    }
}
