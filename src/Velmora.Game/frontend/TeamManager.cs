using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The team screen: the athlete list in management mode, the choice of gender that opens the athlete
/// customiser, the athlete detail screen, the team editor (kit colours, name, abbreviation, packs)
/// and the team's personal bests.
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

    /// <summary>The create-athlete options: the new athlete's gender.</summary>
    public UiImage createOptions { get; private set; } = null!;

    /// <summary>The athlete customiser (names and look of a new athlete; charges the price).</summary>
    public Customizer customizer { get; private set; } = null!;

    /// <summary>The team editor, opened by the team-kit button.</summary>
    public TeamCustomizer teamCustomizer { get; private set; } = null!;

    public UiButton menButton { get; private set; } = null!;

    public UiButton womenButton { get; private set; } = null!;

    public UiButton createButton { get; private set; } = null!;

    /// <summary>The way back out of the create options.</summary>
    public UiButton createCancelButton { get; private set; } = null!;

    public UiButton backButton { get; private set; } = null!;

    /// <summary>The team inventory, in use mode.</summary>
    public InventoryDisplay teamInventory { get; private set; } = null!;

    /// <summary>An athlete's items or the team kit's packs, in remove mode.</summary>
    public InventoryDisplay wornItems { get; private set; } = null!;

    public UiButton inventoryButton { get; private set; } = null!;

    public UiButton teamKitButton { get; private set; } = null!;

    public UiText coinsText { get; private set; } = null!;

    public UiButton bestsButton { get; private set; } = null!;

    public UiButton rivalsButton { get; private set; } = null!;

    /// <summary>The computer teams with their athletes' looks.</summary>
    public RivalTeams rivals { get; private set; } = null!;

    /// <summary>The team's personal bests: offline races on the left, online on the right.</summary>
    public Widget teamBests { get; private set; } = null!;

    public PersonalBestPages offlineBests { get; private set; } = null!;

    public PersonalBestPages onlineBests { get; private set; } = null!;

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
        // Esc goes back as the back button does, and like it not while the tutorial blocks the way back.
        root.CancelAction = () =>
        {
            if (!TutorialManager.WayBackHeld(Engine))
            {
                onBack?.Invoke();
            }
        };
        var t = root.Theme;
        root.AddText("Team", t.TitleSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(600, 64)).Bold = true;
        backButton = root.AddButton("Back", () => onBack?.Invoke(), ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(150, 56));
        inventoryButton = root.AddButton("Items", loadInventory, ButtonStyle.Primary, "inventory").Place(Anchor.TopRight, new Vector2(-196, 24), new Vector2(150, 56));
        teamKitButton = root.AddButton("Team kit", LoadTeamKit, ButtonStyle.Primary, "teamKit").Place(Anchor.TopRight, new Vector2(-362, 24), new Vector2(150, 56));
        bestsButton = root.AddButton("Bests", ShowTeamBests, ButtonStyle.Primary, "bests").Place(Anchor.TopRight, new Vector2(-528, 24), new Vector2(150, 56));
        rivalsButton = root.AddButton("Rivals", ShowRivals, ButtonStyle.Primary, "rivals").Place(Anchor.TopRight, new Vector2(-694, 24), new Vector2(150, 56));
        coinsText = root.AddText("", t.HeadingSize, TextAlign.Right, t.Accent, "coins").Place(Anchor.TopRight, new Vector2(-860, 28), new Vector2(200, 50));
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

        teamBests = body.AddPanel("teamBests").Stretch(40, 10, 40, 20);
        var offline = teamBests.AddContainer("offlineBests").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(520, 540));
        var online = teamBests.AddContainer("onlineBests").Place(Anchor.TopRight, new Vector2(-40, 20), new Vector2(520, 540));
        offlineBests = GameObject.AddComponent<PersonalBestPages>();
        offlineBests.tileSize = new Vector2(250, 190);
        offlineBests.Build(offline, "Team bests (offline)");
        onlineBests = GameObject.AddComponent<PersonalBestPages>();
        onlineBests.tileSize = new Vector2(250, 190);
        onlineBests.Build(online, "Team bests (online)");
        teamBests.Visible = false;
        ShowTeamBestsData();

        rivals = GameObject.AddComponent<RivalTeams>();
        rivals.Build(body);
        rivals.onBack = () =>
        {
            rivals.Hide();
            athletePages.Show();
        };

        teamCustomizer = GameObject.AddComponent<TeamCustomizer>();
        teamCustomizer.Build(body);
        teamCustomizer.inventoryDisplay = wornItems;
        teamCustomizer.onBack = () =>
        {
            teamCustomizer.Hide();
            athletePages.Show();
        };

        createOptions = body.AddPanel("createOptions").Place(Anchor.Center, new Vector2(0, -20), new Vector2(640, 360));
        createOptions.CancelAction = () =>
        {
            if (!TutorialManager.WayBackHeld(Engine))
            {
                AthleteSaved();
            }
        };
        createOptions.AddText("New athlete", t.HeadingSize, name: "createTitle").StretchTop(24, 48);
        createOptions.AddText("Choose a man or a woman, then the look", t.BodySize, color: t.TextDim, name: "createHint").StretchTop(84, 40);
        var genders = createOptions.AddHorizontal("gender", 16);
        genders.StretchTop(150, t.ButtonHeight, 60, 60);
        genders.ChildAlignment = TextAlign.Center;
        menButton = genders.AddButton("Man", () => ChooseGender(true), name: "men").Width(240);
        womenButton = genders.AddButton("Woman", () => ChooseGender(false), name: "women").Width(240);
        var actions = createOptions.AddHorizontal("createActions", 16);
        actions.StretchBottom(28, t.ButtonHeight, 60, 60);
        actions.ChildAlignment = TextAlign.Center;
        createCancelButton = actions.AddButton("Cancel", AthleteSaved, ButtonStyle.Secondary, "cancel").Width(240);
        createButton = actions.AddButton("Next", () => CreateAthlete(_newIsMale), ButtonStyle.Success, "create").Width(240);
        createOptions.Visible = false;
        ChooseGender(true);

        // Last, so that it covers the whole team screen while it is open.
        customizer = GameObject.AddComponent<Customizer>();
        customizer.Build(root);
        customizer.onSaved = AthleteSaved;
        customizer.onCancel = AthleteSaved;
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

    /// <summary>The team editor: kit colours, name, abbreviation and the team-gear packs.</summary>
    public void LoadTeamKit()
    {
        HideBody();
        teamCustomizer.Show();
    }

    /// <summary>The team's offline and online bests, each board on its first page.</summary>
    public void ShowTeamBests()
    {
        HideBody();
        teamBests.Visible = true;
        ShowTeamBestsData();
    }

    private void ShowTeamBestsData()
    {
        var profile = DataManager.Instance?.playerData;
        offlineBests.navigateTo(0);
        onlineBests.navigateTo(0);
        offlineBests.DisplayOnly(profile?.OfflinePersonalBests);
        onlineBests.DisplayOnly(profile?.OnlinePersonalBests);
    }

    /// <summary>The computer teams, one a page, with their athletes in their looks and kits.</summary>
    public void ShowRivals()
    {
        HideBody();
        rivals.Show();
    }

    private void HideBody()
    {
        createOptions.Visible = false;
        rivals.Hide();
        teamBests.Visible = false;
        customizer.Hide();
        teamCustomizer.Hide();
        athletePages.Hide();
        athleteDisplay.Hide();
        teamInventory.Hide();
        wornItems.Hide();
    }

    private void CloseInventories()
    {
        bool fromAthlete = wornItems.athleteData != null && wornItems.isShown;
        teamBests.Visible = false;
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
        teamBests.Visible = false;
        rivals.Hide();
        customizer.Hide();
        teamCustomizer.Hide();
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
        ChooseGender(true);
        createOptions.Visible = true;
    }

    /// <summary>Opens the customiser for a new man or woman; it adds the athlete to the roster when saved.</summary>
    public void CreateAthlete(bool isMale)
    {
        HideBody();
        customizer.Show();
        customizer.Begin(isMale ? Gender.Men : Gender.Women);
    }

    /// <summary>Back from the create options or the customiser to the list.</summary>
    public void AthleteSaved()
    {
        createOptions.Visible = false;
        customizer.Hide();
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
