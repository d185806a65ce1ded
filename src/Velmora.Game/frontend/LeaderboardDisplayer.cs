using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The online leaderboard of the event chosen in the menus: rank, player, picture and mark, fetched
/// from the game server's host (its address from the server configuration document).
/// </summary>
public sealed class LeaderboardDisplayer : GameScreen
{
    public const int DefaultHttpPort = 8000;
    public const int PictureBatch = 50;

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    public static LeaderboardDisplayer? Instance
    {
        get => GameEngine.Current?.Single<LeaderboardDisplayer>();
        set => GameEngine.Require.SetSingle(value);
    }

    public UiScrollView scrollView { get; private set; } = null!;

    public UiText titleText { get; private set; } = null!;

    /// <summary>"Loading ...", "No results yet", or why the list could not be fetched.</summary>
    public UiText statusText { get; private set; } = null!;

    public UiButton backButton { get; private set; } = null!;

    /// <summary>Back to the page that opened the board.</summary>
    public Action? onBack;

    /// <summary>The server address of the last request.</summary>
    public string ip = "";

    public Discipline discipline;
    public Gender gender;

    /// <summary>The last list received.</summary>
    public LeaderboardDocument? leaderboardResultsPacketContainer;

    public List<LeaderboardDisplayerPanel> leaderboardDisplayerPanels = new();

    /// <summary>The sizes of the picture batches of the last layout (the first pass, then the retry).</summary>
    public List<int> pictureBatches { get; } = new();

    /// <summary>Requests finished since the screen was built (tests wait on it).</summary>
    public int requestsDone { get; private set; }

    protected override void Awake() => Instance = this;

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
        root.AddImage("leaderboardBackground", t.Background).RaycastTarget = false;
        root.CancelAction = () => onBack?.Invoke();
        titleText = root.AddText("Leaderboard", t.TitleSize, TextAlign.Left, name: "title").Place(Anchor.TopLeft, new Vector2(40, 20), new Vector2(900, 64));
        titleText.Bold = true;
        backButton = root.AddButton("Back", () => onBack?.Invoke(), ButtonStyle.Secondary, "back").Place(Anchor.TopRight, new Vector2(-30, 24), new Vector2(180, 56));
        statusText = root.AddText("", t.BodySize, TextAlign.Left, t.TextDim, "status").Place(Anchor.TopLeft, new Vector2(40, 90), new Vector2(900, 36));
        scrollView = root.AddScrollView("entries", 6);
        scrollView.Place(Anchor.Top, new Vector2(0, 140), new Vector2(900, 540));
    }

    /// <summary>Scrolled to the top, old entries hidden, and the list asked for 0.1 s later.</summary>
    protected override void OnShown()
    {
        scrollView.ScrollOffset = 0;
        foreach (var panel in leaderboardDisplayerPanels)
        {
            panel.row.Visible = false;
        }
        var gm = GameManager.Instance;
        titleText.Text = "Leaderboard: " + MarkText.EventName(gm?.Event ?? new _Event(Gender.Men, Discipline._100m));
        statusText.Text = "Loading ...";
        funcs.Invoke(RetrieveLeaderboard, 0.1f, this);
    }

    /// <summary>The leaderboard address of a server host: plain HTTP, the event as decimal numbers.</summary>
    public static string LeaderboardAddress(string host, int httpPort, Discipline discipline, Gender gender)
    {
        var inv = CultureInfo.InvariantCulture;
        return "http://" + NetAddress.Join(host, httpPort > 0 ? httpPort : DefaultHttpPort)
            + "?discipline=" + ((int)discipline).ToString(inv) + "&gender=" + ((int)gender).ToString(inv);
    }

    public void RetrieveLeaderboard()
    {
        var e = GameManager.Instance?.Event ?? new _Event(Gender.Men, Discipline._100m);
        discipline = e.discipline;
        gender = e.gender;
        RemoteDocumentStore.GetServerConfig(config =>
        {
            if (config == null || string.IsNullOrWhiteSpace(config.IP))
            {
                Failed("no server configuration");
                return;
            }
            ip = config.IP.Trim();
            string address = LeaderboardAddress(ip, config.httpPort, discipline, gender);
            Engine.Http.Get(address, result =>
            {
                if (!result.Ok)
                {
                    Failed(address + ": " + result.Error);
                    return;
                }
                LeaderboardDocument? document = null;
                try
                {
                    document = JsonSerializer.Deserialize<LeaderboardDocument>(result.Body, s_json);
                }
                catch (JsonException ex)
                {
                    Log.Error(ex, "Leaderboard document");
                }
                if (document == null)
                {
                    Failed("the answer does not read as a leaderboard");
                    return;
                }
                leaderboardResultsPacketContainer = document;
                Run(Layout(document));
            });
        });
    }

    /// <summary>A failure changes nothing on the list: it is logged, and the status line says so.</summary>
    private void Failed(string why)
    {
        Log.Error("Leaderboard: " + why);
        statusText.Text = "The leaderboard could not be loaded. Check the connection and try again.";
        requestsDone++;
    }

    private IEnumerator<Wait?> Layout(LeaderboardDocument document)
    {
        foreach (var panel in leaderboardDisplayerPanels)
        {
            panel.row.RemoveFromParent();
        }
        leaderboardDisplayerPanels.Clear();
        scrollView.ScrollOffset = 0;
        yield return null;
        var entries = document.leaderboardResultPackets ?? new List<LeaderboardDocumentEntry>();
        for (int i = 0; i < entries.Count; i++)
        {
            var panel = new LeaderboardDisplayerPanel(scrollView.Content, i, this);
            panel.Display(entries[i] ?? new LeaderboardDocumentEntry(), i + 1);
            leaderboardDisplayerPanels.Add(panel);
        }
        Log.Info($"Leaderboard: {entries.Count} entries for {MarkText.EventName(new _Event(gender, discipline))}");
        statusText.Text = entries.Count == 0 ? "No results yet: win an online race to be the first." : entries.Count + " best online results";
        yield return null;
        requestsDone++;
        var pictures = PictureRoutine();
        while (pictures.MoveNext())
        {
            yield return pictures.Current;
        }
    }

    /// <summary>
    /// Pictures 50 at a time, each batch waited for; those that failed are asked once more a second later.
    /// Entries without a picture address keep the placeholder and are never asked for.
    /// </summary>
    private IEnumerator<Wait?> PictureRoutine()
    {
        pictureBatches.Clear();
        var failed = new List<LeaderboardDisplayerPanel>();
        foreach (var pass in new[] { 0, 1 })
        {
            var todo = pass == 0 ? leaderboardDisplayerPanels.Where(x => x.hasPicture).ToList() : failed.ToList();
            if (pass == 1)
            {
                if (todo.Count == 0)
                {
                    yield break;
                }
                failed.Clear();
                yield return Wait.Seconds(1f);
            }
            for (int start = 0; start < todo.Count; start += PictureBatch)
            {
                var batch = todo.Skip(start).Take(PictureBatch).ToList();
                pictureBatches.Add(batch.Count);
                int reported = 0;
                foreach (var panel in batch)
                {
                    panel.DisplayDisplayImage(ok =>
                    {
                        reported++;
                        if (!ok)
                        {
                            failed.Add(panel);
                        }
                    });
                }
                while (reported < batch.Count)
                {
                    yield return null;
                }
            }
        }
    }
}

/// <summary>One line of the leaderboard: position, picture, name and mark.</summary>
public sealed class LeaderboardDisplayerPanel
{
    private readonly Component _owner;

    public LeaderboardDisplayerPanel(Widget parent, int index, Component owner)
    {
        _owner = owner;
        var t = parent.Theme;
        row = parent.AddPanel("entry" + index.ToString(CultureInfo.InvariantCulture), index % 2 == 0 ? t.Panel : t.PanelLight).Height(64);
        positionText = row.AddText("", t.HeadingSize, TextAlign.Center, t.Accent, "position").Place(Anchor.Left, new Vector2(10, 0), new Vector2(70, 56));
        displayImage = row.AddImage("picture", t.PanelLight);
        displayImage.Place(Anchor.Left, new Vector2(90, 0), new Vector2(52, 52));
        displayImage.Sprite = null;
        displayNameText = row.AddText("", t.BodySize, TextAlign.Left, name: "name").Place(Anchor.Left, new Vector2(160, 0), new Vector2(520, 56));
        markText = row.AddText("", t.HeadingSize, TextAlign.Right, name: "mark").Place(Anchor.Right, new Vector2(-20, 0), new Vector2(180, 56));
    }

    public UiImage row { get; }

    public UiImage displayImage { get; }

    public UiText positionText { get; }

    public UiText displayNameText { get; }

    public UiText markText { get; }

    public LeaderboardDocumentEntry resultPacket { get; private set; } = new();

    /// <summary>Whether the entry names a web picture to load; without one the placeholder stays.</summary>
    public bool hasPicture =>
        Uri.TryCreate(resultPacket.profile?.DisplayImage ?? "", UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public void Display(LeaderboardDocumentEntry entry, int position)
    {
        resultPacket = entry ?? new LeaderboardDocumentEntry();
        positionText.Text = position.ToString(CultureInfo.InvariantCulture);
        displayNameText.Text = resultPacket.profile?.DisplayName ?? "";
        markText.Text = funcs.GetTimeStringFormat(resultPacket.resultWrapper?.result?.Mark ?? 0f);
    }

    /// <summary>Loads the player's picture; a failure (or no picture) keeps the current one and reports false.</summary>
    public void DisplayDisplayImage(Action<bool> callback)
    {
        string address = resultPacket.profile?.DisplayImage ?? "";
        if (!hasPicture)
        {
            callback(false);
            return;
        }
        var keep = displayImage.Sprite;
        funcs.GetTexture(address, displayImage, keep, _owner, ok =>
        {
            if (!ok)
            {
                displayImage.Sprite = keep;
            }
            callback(ok);
        });
    }
}
