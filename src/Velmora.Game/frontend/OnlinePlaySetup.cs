using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The start screen's online page: a quick or ranked match, a custom room made with a password,
/// or a room joined by its ID (or an invite link pasted in its place) and password. The server to
/// play on can be typed here too; it is kept as a setting. The lobby opens once the server has
/// placed the player (a custom room) or the connection is up (a quick or ranked match).
/// </summary>
public sealed class OnlinePlaySetup : GameScreen
{
    public const int PasswordLength = 32;

    /// <summary>The room password typed (spaces removed).</summary>
    public string Password { get; private set; } = "";

    /// <summary>The room ID to join.</summary>
    public string GivenID { get; private set; } = "";

    public Client? client => OnlineFlow.Instance?.client;

    public UiInputField serverInput { get; private set; } = null!;

    public UiInputField createPasswordInput { get; private set; } = null!;

    public UiInputField idInput { get; private set; } = null!;

    public UiInputField passwordInput { get; private set; } = null!;

    public UiButton quickMatchButton { get; private set; } = null!;

    public UiButton rankedMatchButton { get; private set; } = null!;

    public UiButton createRoomButton { get; private set; } = null!;

    public UiButton joinRoomButton { get; private set; } = null!;

    public UiButton backButton { get; private set; } = null!;

    /// <summary>"Connecting to server . . ." while an attempt runs.</summary>
    public UiText connectingText { get; private set; } = null!;

    /// <summary>Back to the main page.</summary>
    public Action? onBack;

    public const string ConnectingReason = "Connecting...";

    public const string NoRoomIdReason = "Type the room ID first";

    /// <summary>Opens the leaderboard of the chosen event.</summary>
    public Action? showLeaderboard;

    public UiButton leaderboardButton { get; private set; } = null!;

    protected override void BuildPage(Widget root)
    {
        // Esc and the pad's B go back as the back button does (Esc in a text field only leaves the field).
        root.CancelAction = () => onBack?.Invoke();
        var t = root.Theme;
        root.AddText("Online", t.TitleSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(600, 64)).Bold = true;
        backButton = root.AddButton("Back", () => onBack?.Invoke(), ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));
        leaderboardButton = root.AddButton("Leaderboard", () => showLeaderboard?.Invoke(), ButtonStyle.Secondary, "leaderboard").Place(Anchor.TopRight, new Vector2(-230, 24), new Vector2(240, 56));

        root.AddText("Server", t.BodySize, TextAlign.Left, t.TextDim, "serverLabel").Place(Anchor.TopLeft, new Vector2(40, 100), new Vector2(140, t.FieldHeight));
        serverInput = root.AddInputField("server", "the game's own server", 100);
        serverInput.Place(Anchor.TopLeft, new Vector2(180, 100), new Vector2(520, t.FieldHeight));
        serverInput.OnEndEdit += SetServer;
        serverInput.OnSubmit += SetServer;

        var matches = root.AddHorizontal("matches", 24);
        matches.Place(Anchor.TopLeft, new Vector2(40, 180), new Vector2(2 * 300 + 24, 76));
        quickMatchButton = matches.AddButton("Quick match", () => Match(MatchType.Normal), ButtonStyle.Success, "quickMatch").Width(300);
        quickMatchButton.DisabledReason = ConnectingReason;
        rankedMatchButton = matches.AddButton("Ranked match", () => Match(MatchType.Ranked), name: "rankedMatch").Width(300);
        rankedMatchButton.DisabledReason = ConnectingReason;

        var create = root.AddPanel("createPanel").Place(Anchor.TopLeft, new Vector2(40, 290), new Vector2(560, 330));
        create.AddText("Create a room", t.HeadingSize, TextAlign.Left, name: "createTitle").StretchTop(20, 48, 24, 24).Bold = true;
        create.AddText("Friends join with the room ID and this password.", t.SmallSize, TextAlign.Left, t.TextDim, "createHint").StretchTop(74, 30, 24, 24);
        createPasswordInput = create.AddInputField("createPassword", "Password (one is made when empty)", PasswordLength, InputContentType.Password);
        createPasswordInput.StretchTop(120, t.FieldHeight, 24, 24);
        createPasswordInput.OnValueChanged += SetPassword;
        createRoomButton = create.AddButton("Create room", SendCreateRoomRequest, name: "createRoom").StretchBottom(24, t.ButtonHeight, 24, 24);
        createRoomButton.DisabledReason = ConnectingReason;

        var join = root.AddPanel("joinPanel").Place(Anchor.TopRight, new Vector2(-40, 290), new Vector2(560, 330));
        join.AddText("Join a room", t.HeadingSize, TextAlign.Left, name: "joinTitle").StretchTop(20, 48, 24, 24).Bold = true;
        idInput = join.AddInputField("roomId", "Room ID or invite link", 300);
        idInput.StretchTop(80, t.FieldHeight, 24, 24);
        idInput.OnValueChanged += InsertRoomID;
        passwordInput = join.AddInputField("joinPassword", "Room password", PasswordLength, InputContentType.Password);
        passwordInput.StretchTop(150, t.FieldHeight, 24, 24);
        passwordInput.OnValueChanged += SetPassword;
        joinRoomButton = join.AddButton("Join room", SendJoinRoomRequest, name: "joinRoom").StretchBottom(24, t.ButtonHeight, 24, 24);

        connectingText = root.AddText("", t.BodySize, color: t.Accent, name: "connecting").Place(Anchor.Bottom, new Vector2(0, -40), new Vector2(900, 48));
    }

    protected override void OnShown()
    {
        serverInput.Text = Engine.Storage.Settings.GetString(Client.ServerAddressKey, "");
        passwordInput.Visible = false;
        connectingText.Text = "";
    }

    protected override void Update()
    {
        if (!isShown)
        {
            return;
        }
        var c = client;
        if (c != null && c.attemptingToConnect)
        {
            // One more dot every second, back to none after three.
            int dots = (int)Engine.Time.RealtimeSinceStartup % 4;
            connectingText.Text = "Connecting to server" + string.Concat(Enumerable.Repeat(" .", dots));
        }
        else
        {
            connectingText.Text = "";
        }
        bool busy = c != null && c.attemptingToConnect;
        quickMatchButton.Interactable = !busy;
        rankedMatchButton.Interactable = !busy;
        createRoomButton.Interactable = !busy;
        joinRoomButton.Interactable = !busy && GivenID.Length > 0;
        joinRoomButton.DisabledReason = busy ? ConnectingReason : NoRoomIdReason;
    }

    /// <summary>Keeps the typed server ("host" or "host:port"); empty goes back to the game's configured server.</summary>
    public void SetServer(string text)
    {
        text = (text ?? "").Trim();
        if (text.Length > 0 && !Client.TryParseAddress(text, out _, out _))
        {
            ScreenMessage.Instance?.ShowMessage("'" + text + "' is not a server address. Use host or host:port.");
            return;
        }
        Engine.Storage.Settings.SetString(Client.ServerAddressKey, text);
    }

    public void SetPassword(string password) => Password = new string((password ?? "").Where(c => !char.IsWhiteSpace(c)).ToArray());

    /// <summary>
    /// A room ID, or an invite link: a link's "roomid" gives the ID and its "code" (else "passcode",
    /// else "publiccode") the password. Links the server hands out carry no password, so the password
    /// field stays for the joiner to type it; it is hidden only when the link brings one.
    /// </summary>
    public void InsertRoomID(string StringID)
    {
        StringID = (StringID ?? "").Trim();
        if (Uri.TryCreate(StringID, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            var parsed = GameManager.ParseDeepLink(StringID);
            GivenID = parsed?.roomId ?? "";
            string linkPassword = parsed?.password ?? "";
            passwordInput.Visible = linkPassword.Length == 0;
            if (linkPassword.Length > 0)
            {
                SetPassword(linkPassword);
            }
            return;
        }
        passwordInput.Visible = true;
        GivenID = StringID;
    }

    public void Match(MatchType type) => OnlineFlow.Instance?.ConnectForMatch(type);

    public void SendCreateRoomRequest()
    {
        SetPassword(createPasswordInput.Text);
        OnlineFlow.Instance?.CreateRoom(Password, ok => NotConnected(ok));
    }

    public void SendJoinRoomRequest()
    {
        if (GivenID.Length == 0)
        {
            ScreenMessage.Instance?.ShowMessage("Type the room ID or paste the invite link.");
            return;
        }
        if (passwordInput.Visible)
        {
            SetPassword(passwordInput.Text);
        }
        OnlineFlow.Instance?.JoinRoom(GivenID, Password, ok => NotConnected(ok));
    }

    private void NotConnected(bool ok)
    {
        if (!ok && (client?.lastRefusal.Length ?? 0) == 0)
        {
            ScreenMessage.Instance?.ShowMessage("Unable to connect to server");
        }
    }
}
