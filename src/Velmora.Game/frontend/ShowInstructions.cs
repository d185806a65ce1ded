using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The picture instructions before a player's first race after the menus: how to start, tap, pace,
/// clear hurdles and dip, for the event about to be run; stepped through and closed with "Play"
/// (the race also closes them once the starter calls the athletes to their marks).
/// </summary>
public sealed class ShowInstructions : Component
{
    public const int CanvasSortOrder = 120;

    public static readonly IReadOnlyList<InstructionPicture> Sprinting =
    [
        new("instructions/sprint-ready.png", "Press Ready (Space) and wait for the gun"),
        new("instructions/sprint-tap.png", "Tap left and right in turn (F and J) to run"),
    ];

    public static readonly IReadOnlyList<InstructionPicture> StaminaEvent =
    [
        new("instructions/stamina-pace.png", "Set your pace with W and S: mind your stamina"),
    ];

    public static readonly IReadOnlyList<InstructionPicture> Hurdles =
    [
        new("instructions/hurdles.png", "Keep your rhythm: your athlete clears the hurdles"),
    ];

    public static readonly IReadOnlyList<InstructionPicture> Finish =
    [
        new("instructions/finish-dip.png", "Dip at the line (D) to gain a few hundredths"),
    ];

    /// <summary>The long jump's run-up and take-off.</summary>
    public static readonly IReadOnlyList<InstructionPicture> LongJump =
    [
        new("instructions/long-jump.png", "Run up, take off before the board and jump"),
    ];

    private readonly ROOT? _root;

    /// <param name="root">The race the instructions belong to; null for instructions outside a race.</param>
    public ShowInstructions(ROOT? root) => _root = root;

    /// <summary>The instructions belong to a race (true by default).</summary>
    public bool PlayInstructions = true;

    public List<InstructionPicture> InstructionSet { get; private set; } = new();

    public int index { get; private set; }

    public Canvas canvas { get; private set; } = null!;

    public UiImage panel { get; private set; } = null!;

    public UiImage picture { get; private set; } = null!;

    public UiText caption { get; private set; } = null!;

    public UiText pageText { get; private set; } = null!;

    public const string FirstPictureReason = "This is the first picture";

    public const string LastPictureReason = "This is the last picture";

    public UiButton previousButton { get; private set; } = null!;

    public UiButton nextButton { get; private set; } = null!;

    public UiButton playButton { get; private set; } = null!;

    /// <summary>The instructions are open (they step aside while the pause menu is open).</summary>
    public bool isShown => panel != null && panel.Visible;

    /// <summary>The instructions of a race, on their own canvas over the race screen.</summary>
    public static ShowInstructions? Attach(ROOT root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.isServer || GameManager.Instance == null)
        {
            return null;
        }
        var go = new GameObject("Instructions", root.Engine);
        go.Transform.SetParent(root.Transform, false);
        return go.AttachComponent(new ShowInstructions(root));
    }

    /// <summary>
    /// The pictures for an event: sprinting; then the stamina pictures, the hurdles pictures; then the
    /// finish. A jump has no line to dip at: its run-up and take-off take the finish's place.
    /// </summary>
    public static List<InstructionPicture> SetFor(_Event ev)
    {
        var set = new List<InstructionPicture>(Sprinting);
        if (ev.isFieldEvent)
        {
            set.AddRange(LongJump);
            return set;
        }
        if (ev.isStaminaEvent)
        {
            set.AddRange(StaminaEvent);
        }
        if (ev.isHurdlesEvent)
        {
            set.AddRange(Hurdles);
        }
        set.AddRange(Finish);
        return set;
    }

    protected override void Awake()
    {
        canvas = GameObject.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        var t = canvas.Theme;
        panel = canvas.Root.AddPanel("instructions").Place(Anchor.Top, new Vector2(90, 60), new Vector2(560, 430));
        panel.RaycastTarget = true;
        panel.AddText("How to race", t.HeadingSize, name: "instructionsTitle").StretchTop(10, 44).Bold = true;
        picture = panel.Add(new UiImage("picture") { Color = Color32.White, RaycastTarget = false });
        picture.Place(Anchor.Top, new Vector2(0, 60), new Vector2(480, 270));
        caption = panel.AddText("", t.BodySize, name: "caption").StretchTop(334, 34, 20, 20);
        var nav = panel.AddHorizontal("instructionButtons", 14);
        nav.StretchBottom(10, 50, 20, 20);
        nav.ChildAlignment = TextAlign.Center;
        previousButton = nav.AddButton("<", () => Navigate(-1), ButtonStyle.Secondary, "previousInstruction").Width(70);
        pageText = nav.AddText("", t.SmallSize, name: "instructionPage").Width(80);
        nextButton = nav.AddButton(">", () => Navigate(1), ButtonStyle.Secondary, "nextInstruction").Width(70);
        playButton = nav.AddButton("Play", Play, ButtonStyle.Success, "playInstructions").Width(180);
    }

    protected override void Start()
    {
        if (!PlayInstructions)
        {
            return;
        }
        var gm = GameManager.Instance;
        // A tournament heat is offline play too: its first race after the menus shows them as well.
        bool offline = (gm?.playType ?? PlayType.Offline) == PlayType.Offline;
        bool firstRace = Engine.Storage.Settings.GetInt(StoredSettings.PlayCount) <= 1;
        if (!offline || !firstRace)
        {
            panel.Visible = false;
            return;
        }
        Load(SetFor(gm?.Event ?? _root?.Event_ ?? new _Event(Gender.Men, Discipline._100m)));
    }

    protected override void Update()
    {
        // The race is under way (the marks called, or the player's first tap in a field event): the instructions make way for it.
        if (PlayInstructions && isShown && _root != null && (_root.starter?.Marks == true || PlayerTapped(_root)))
        {
            Play();
            return;
        }
        // The pause menu (and anything else the race screen puts over the race) comes first.
        var ui = PlayerUI.Instance;
        canvas.Root.Visible = ui == null || !(ui.pauseMenu.VisibleInHierarchy || ui.ResultsScreen.VisibleInHierarchy);
    }

    private static bool PlayerTapped(ROOT root)
    {
        foreach (var team in root.allTeams)
        {
            if (team != null && team.isPlayer && team.inputProcessor != null && team.inputProcessor.TapCount > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Shows a set of pictures from its first.</summary>
    public void Load(List<InstructionPicture> set)
    {
        InstructionSet = set ?? new List<InstructionPicture>();
        index = 0;
        panel.Visible = InstructionSet.Count > 0;
        Draw();
    }

    /// <summary>To the picture <paramref name="direction"/> away, if there is one (no wrap-around).</summary>
    public void Navigate(int direction)
    {
        int next = index + direction;
        if (next >= 0 && next < InstructionSet.Count)
        {
            index = next;
        }
        Draw();
    }

    /// <summary>Closes the instructions.</summary>
    public void Play()
    {
        panel.Visible = false;
        GameObject.Destroy(GameObject);
    }

    private void Draw()
    {
        if (InstructionSet.Count == 0)
        {
            return;
        }
        var p = InstructionSet[index];
        picture.Sprite = p.sprite;
        caption.Text = p.caption;
        pageText.Text = (index + 1).ToString(CultureInfo.InvariantCulture) + " / " + InstructionSet.Count.ToString(CultureInfo.InvariantCulture);
        previousButton.Interactable = index > 0;
        nextButton.Interactable = index < InstructionSet.Count - 1;
        previousButton.DisabledReason = FirstPictureReason;
        nextButton.DisabledReason = LastPictureReason;
        // Race instructions can be closed at any picture; others only from the last.
        playButton.Visible = PlayInstructions || index == InstructionSet.Count - 1;
    }
}
