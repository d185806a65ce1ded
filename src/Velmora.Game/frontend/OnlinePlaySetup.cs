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

    protected override void BuildPage(Widget root)
    {
        var t = root.theme;
        root.AddText("Online", t.titleSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(600, 64)).bold = true;
        backButton = root.AddButton("Back", () => onBack?.Invoke(), ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));

        root.AddText("Server", t.bodySize, TextAlign.Left, t.textDim, "serverLabel").Place(Anchor.TopLeft, new Vector2(40, 100), new Vector2(140, t.fieldHeight));
        serverInput = root.AddInputField("server", "the game's own server", 100);
        serverInput.Place(Anchor.TopLeft, new Vector2(180, 100), new Vector2(520, t.fieldHeight));
        serverInput.onEndEdit += SetServer;
        serverInput.onSubmit += SetServer;

        var matches = root.AddHorizontal("matches", 24);
        matches.Place(Anchor.TopLeft, new Vector2(40, 180), new Vector2(2 * 300 + 24, 76));
        quickMatchButton = matches.AddButton("Quick match", () => Match(MatchType.Normal), ButtonStyle.Success, "quickMatch").Width(300);
        rankedMatchButton = matches.AddButton("Ranked match", () => Match(MatchType.Ranked), name: "rankedMatch").Width(300);

        var create = root.AddPanel("createPanel").Place(Anchor.TopLeft, new Vector2(40, 290), new Vector2(560, 330));
        create.AddText("Create a room", t.headingSize, TextAlign.Left, name: "createTitle").StretchTop(20, 48, 24, 24).bold = true;
        create.AddText("Friends join with the room ID and this password.", t.smallSize, TextAlign.Left, t.textDim, "createHint").StretchTop(74, 30, 24, 24);
        createPasswordInput = create.AddInputField("createPassword", "Password (one is made when empty)", PasswordLength, InputContentType.Password);
        createPasswordInput.StretchTop(120, t.fieldHeight, 24, 24);
        createPasswordInput.onValueChanged += SetPassword;
        createRoomButton = create.AddButton("Create room", SendCreateRoomRequest, name: "createRoom").StretchBottom(24, t.buttonHeight, 24, 24);

        var join = root.AddPanel("joinPanel").Place(Anchor.TopRight, new Vector2(-40, 290), new Vector2(560, 330));
        join.AddText("Join a room", t.headingSize, TextAlign.Left, name: "joinTitle").StretchTop(20, 48, 24, 24).bold = true;
        idInput = join.AddInputField("roomId", "Room ID or invite link", 300);
        idInput.StretchTop(80, t.fieldHeight, 24, 24);
        idInput.onValueChanged += InsertRoomID;
        passwordInput = join.AddInputField("joinPassword", "Room password", PasswordLength, InputContentType.Password);
        passwordInput.StretchTop(150, t.fieldHeight, 24, 24);
        passwordInput.onValueChanged += SetPassword;
        joinRoomButton = join.AddButton("Join room", SendJoinRoomRequest, name: "joinRoom").StretchBottom(24, t.buttonHeight, 24, 24);

        connectingText = root.AddText("", t.bodySize, color: t.accent, name: "connecting").Place(Anchor.Bottom, new Vector2(0, -40), new Vector2(900, 48));
    }

    protected override void OnShown()
    {
        serverInput.text = engine.Storage.Settings.GetString(Client.ServerAddressKey, "");
        passwordInput.visible = false;
        connectingText.text = "";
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
            int dots = (int)engine.Time.realtimeSinceStartup % 4;
            connectingText.text = "Connecting to server" + string.Concat(Enumerable.Repeat(" .", dots));
        }
        else
        {
            connectingText.text = "";
        }
        bool busy = c != null && c.attemptingToConnect;
        quickMatchButton.interactable = !busy;
        rankedMatchButton.interactable = !busy;
        createRoomButton.interactable = !busy;
        joinRoomButton.interactable = !busy && GivenID.Length > 0;
        if (engine.Input.keyboard.WasPressed(Key.Escape) && ScreenMessage.Instance?.isNoticeShown != true && !AnyFieldFocused())
        {
            onBack?.Invoke();
        }
    }

    private bool AnyFieldFocused() => serverInput.isFocused || createPasswordInput.isFocused || idInput.isFocused || passwordInput.isFocused;

    /// <summary>Keeps the typed server ("host" or "host:port"); empty goes back to the game's configured server.</summary>
    public void SetServer(string text)
    {
        text = (text ?? "").Trim();
        if (text.Length > 0 && !Client.TryParseAddress(text, out _, out _))
        {
            ScreenMessage.Instance?.ShowMessage("'" + text + "' is not a server address. Use host or host:port.");
            return;
        }
        engine.Storage.Settings.SetString(Client.ServerAddressKey, text);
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
            passwordInput.visible = linkPassword.Length == 0;
            if (linkPassword.Length > 0)
            {
                SetPassword(linkPassword);
            }
            return;
        }
        passwordInput.visible = true;
        GivenID = StringID;
    }

    public void Match(MatchType type) => OnlineFlow.Instance?.ConnectForMatch(type);

    public void SendCreateRoomRequest()
    {
        SetPassword(createPasswordInput.text);
        OnlineFlow.Instance?.CreateRoom(Password, ok => NotConnected(ok));
    }

    public void SendJoinRoomRequest()
    {
        if (GivenID.Length == 0)
        {
            ScreenMessage.Instance?.ShowMessage("Type the room ID or paste the invite link.");
            return;
        }
        if (passwordInput.visible)
        {
            SetPassword(passwordInput.text);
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
