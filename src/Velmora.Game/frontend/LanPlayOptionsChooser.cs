/*
 * Lets the player host a LAN game or join one found by the network search. BuildPage creates the
 * widgets and hands some of them to a Discovery_Oraganizer component, whose list of games and
 * selection the page then reads. OnShown starts the search, and hosting or joining stops it first
 * and restarts it if the attempt fails while the page still needs it. Update sets the buttons from
 * the list and from the _joining flag, and ends the search once the page is hidden.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The start screen's LAN play page: host a game under a typed name, or pick one of the games found
/// on the local network (they appear and disappear as hosts start and stop) and join it. Searching
/// runs while the page is shown.
/// </summary>
public sealed class LanPlayOptionsChooser : GameScreen
{
    public const int NameLength = 24;

    public UiInputField nameInput { get; private set; } = null!;

    public UiButton hostButton { get; private set; } = null!;

    public UiButton joinButton { get; private set; } = null!;

    public UiButton previousButton { get; private set; } = null!;

    public UiButton nextButton { get; private set; } = null!;

    public UiButton backButton { get; private set; } = null!;

    /// <summary>"Game 1 of 2" under the selected game.</summary>
    public UiText countText { get; private set; } = null!;

    public Discovery_Oraganizer list { get; private set; } = null!;

    /// <summary>Back to the main page.</summary>
    public Action? onBack;

    public const string NoGamesReason = "No LAN games found yet";

    public const string JoiningReason = "Joining a game...";

    public const string FirstGameReason = "This is the first game";

    public const string LastGameReason = "This is the last game";

    /// <summary>
    /// True from a successful StartDiscovering until StopDiscovering. It lets the hidden page stop
    /// the search once instead of on each frame.
    /// </summary>
    private bool _searching;
    /// <summary>
    /// True from the join request until its callback. Meanwhile it blocks a second join and
    /// disables the host and join buttons.
    /// </summary>
    private bool _joining;

    /// <summary>
    /// Looked up on each use and null while there is no LANClient, so callers have to allow for
    /// null.
    /// </summary>
    private Discover? Discover => LANClient.Instance?.discover;

    protected override void BuildPage(Widget root)
    {
        // Esc and the pad's B go back as the back button does (Esc in a text field only leaves the field).
        root.CancelAction = () => onBack?.Invoke();
        var t = root.Theme;
        root.AddText("LAN play", t.TitleSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(600, 64)).Bold = true;
        backButton = root.AddButton("Back", () => onBack?.Invoke(), ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));

        var host = root.AddPanel("hostPanel").Place(Anchor.TopLeft, new Vector2(40, 120), new Vector2(560, 420));
        host.AddText("Host a game", t.HeadingSize, TextAlign.Left, name: "hostTitle").StretchTop(20, 48, 24, 24).Bold = true;
        host.AddText("Players on this network see it under this name.", t.SmallSize, TextAlign.Left, t.TextDim, "hostHint").StretchTop(74, 30, 24, 24);
        nameInput = host.AddInputField("gameName", "Game name", NameLength);
        nameInput.StretchTop(120, t.FieldHeight, 24, 24);
        hostButton = host.AddButton("Host game", StartHosting, ButtonStyle.Success, "host").StretchBottom(24, t.ButtonHeight, 24, 24);
        // Set once, because joining is the only state in which Update disables this button. The
        // other buttons have several reasons and get theirs in Update.
        hostButton.DisabledReason = JoiningReason;

        var join = root.AddPanel("joinPanel").Place(Anchor.TopRight, new Vector2(-40, 120), new Vector2(560, 420));
        join.AddText("Games on this network", t.HeadingSize, TextAlign.Left, name: "joinTitle").StretchTop(20, 48, 24, 24).Bold = true;
        var none = join.AddText(Discovery_Oraganizer.SearchingText, t.BodySize, TextAlign.Left, t.TextDim, "searching");
        none.StretchTop(90, 40, 24, 24);
        var all = join.AddContainer("games").Stretch(0, 80, 0, 0);
        var name = all.AddText("", t.HeadingSize, TextAlign.Left, name: "selectedName");
        name.StretchTop(10, 44, 24, 24);
        name.Bold = true;
        var address = all.AddText("", t.BodySize, TextAlign.Left, t.TextDim, "selectedAddress");
        address.StretchTop(58, 36, 24, 24);
        countText = all.AddText("", t.SmallSize, TextAlign.Left, t.TextDim, "gameCount");
        countText.StretchTop(98, 30, 24, 24);
        var arrows = all.AddHorizontal("arrows", 16);
        arrows.StretchTop(134, 56, 24, 24);
        // The lambda reads the list field when pressed, not now, so it may be written before the
        // component is created at the end of this method.
        previousButton = arrows.AddButton("<", () => list.navigateGames(-1), ButtonStyle.Secondary, "previous").Width(120);
        nextButton = arrows.AddButton(">", () => list.navigateGames(1), ButtonStyle.Secondary, "next").Width(120);
        joinButton = join.AddButton("Join game", ConnectToHost, name: "join").StretchBottom(24, t.ButtonHeight, 24, 24);
        var full = root.AddText(LanFlow.FullMessage + ".", t.BodySize, color: t.Accent, name: "full").Place(Anchor.Bottom, new Vector2(0, -40), new Vector2(900, 48));
        full.Visible = false;

        list = GameObject.AddComponent<Discovery_Oraganizer>();
        list.IP_Text = address;
        list.GameName = name;
        list.None = none;
        list.all = all;
        list.FullText = full;
    }

    protected override void OnShown()
    {
        // Only an empty field is filled, so a name typed earlier survives leaving the page and
        // coming back.
        if (nameInput.Text.Length == 0)
        {
            nameInput.Text = StoredSettings.Store.GetString(StoredSettings.TeamName, "");
        }
        StartDiscovering();
    }

    public void StartHosting()
    {
        // The search ends before hosting starts; the failure branch below has to start it again
        // because the page is still in use.
        StopDiscovering();
        // The name is announced as typed; an empty field announces the team's name, else "LAN game".
        string name = nameInput.Text.Trim();
        if (name.Length == 0)
        {
            name = "LAN game";
        }
        // Comparing with true makes a missing LanFlow count as a failure, just like a refused Host
        // call.
        if (LanFlow.Instance?.Host(name) != true)
        {
            StartDiscovering();
        }
    }

    public void ConnectToHost()
    {
        // Address and port are copied before the search stops, so the join goes to the game
        // selected at the press whatever happens to the list afterwards. An empty address or port
        // 0 means there is nothing to join.
        string ip = list.currentIp;
        int port = list.currentPort;
        if (ip.Length == 0 || port == 0 || _joining)
        {
            return;
        }
        StopDiscovering();
        // Set before Join, so that a callback running at once still leaves the flag false in the
        // end.
        _joining = true;
        LanFlow.Instance?.Join(ip, port, ok =>
        {
            _joining = false;
            // A failed join resumes the search only if the page is still shown; otherwise OnShown
            // does so on the next visit. After a successful join the search stays off.
            if (!ok && isShown)
            {
                StartDiscovering();
            }
        });
    }

    public void StartDiscovering()
    {
        var d = Discover;
        if (d == null)
        {
            return;
        }
        // Stopping first makes a call during a running search a restart, so callers need not check
        // whether one is active.
        d.Stop();
        d.StartDiscovering();
        _searching = true;
    }

    public void StopDiscovering()
    {
        Discover?.Stop();
        _searching = false;
    }

    protected override void Update()
    {
        // Hiding is noticed here by polling, so the search ends on the next Update after the page
        // is hidden, whichever way it was left.
        if (!isShown)
        {
            if (_searching)
            {
                StopDiscovering();
            }
            return;
        }
        int games = list.ips.Count;
        // currentGame counts from 0 and the text from 1. With 3 games and currentGame 0 it reads
        // "Game 1 of 3", previous is off and next is on; at currentGame 2 next is off.
        countText.Text = games > 0 ? "Game " + LanSettings.Text(list.currentGame + 1) + " of " + LanSettings.Text(games) : "";
        joinButton.Interactable = games > 0 && !_joining;
        previousButton.Interactable = list.currentGame > 0;
        nextButton.Interactable = list.currentGame < games - 1;
        hostButton.Interactable = !_joining;
        // Being in the middle of a join outranks an empty list as the reason. The arrows give
        // their first or last game reason only when there are games and no join is running.
        string none = _joining ? JoiningReason : NoGamesReason;
        joinButton.DisabledReason = none;
        previousButton.DisabledReason = games > 0 && !_joining ? FirstGameReason : none;
        nextButton.DisabledReason = games > 0 && !_joining ? LastGameReason : none;
    }

    protected override void OnDestroy()
    {
        // Update no longer runs after destruction, so a search still active has to be stopped
        // here.
        if (_searching)
        {
            StopDiscovering();
        }
        base.OnDestroy();
    }
}
