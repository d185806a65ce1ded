using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The LAN games found, in the order found, each dropped when it has not been heard for 1.5 s, and
/// their display on the LAN play screen (the selected game's address and name, or a searching text).
/// Games are told apart by address and port, so two hosts on one machine are two entries.
/// </summary>
public sealed class Discovery_Oraganizer : Component
{
    /// <summary>Seconds a game stays listed without being heard.</summary>
    public const float Timeout = 1.5f;

    public const string SearchingText = "Searching for matches to join";

    public static Discovery_Oraganizer? Instance
    {
        get => GameEngine.Current?.Single<Discovery_Oraganizer>();
        set => GameEngine.Require.SetSingle(value);
    }

    /// <summary>The games found ("address:port"), in the order found.</summary>
    public List<string> ips = new();
    public Dictionary<string, float> ip_start_times = new();

    /// <summary>Per game: address, "|", game name, "|", port.</summary>
    public Dictionary<string, string> ip_data = new();
    public int currentGame;
    public int nonecount = 1;
    public float nonetime;
    public bool showfull;

    public UiText? IP_Text;
    public UiText? GameName;
    public UiText? None;
    public Widget? FullText;
    public Widget? all;

    private float _fullUntil = -1f;

    public string currentIp => currentGame >= 0 && currentGame < ips.Count ? Field(ips[currentGame], 0) : "";

    public int currentPort =>
        currentGame >= 0 && currentGame < ips.Count && int.TryParse(Field(ips[currentGame], 2), NumberStyles.None, CultureInfo.InvariantCulture, out int p) ? p : 0;

    public string currentName => currentGame >= 0 && currentGame < ips.Count ? Field(ips[currentGame], 1) : "";

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private string Field(string key, int index)
    {
        if (!ip_data.TryGetValue(key, out var text))
        {
            return "";
        }
        var parts = text.Split('|');
        // The name may hold '|': the address is first and the port last.
        return index switch
        {
            0 => parts[0],
            2 => parts[^1],
            _ => parts.Length >= 3 ? string.Join('|', parts[1..^1]) : "",
        };
    }

    private float Now => (float)Engine.Time.RealtimeSinceStartup;

    /// <summary>A game was heard: listed when new, its last-heard time renewed otherwise.</summary>
    public void OnReceivedBroadcast(string Address, string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string key = Address + ":" + data[(data.LastIndexOf('|') + 1)..];
        if (ip_start_times.ContainsKey(key))
        {
            ip_start_times[key] = Now;
            ip_data[key] = data;
            return;
        }
        ips.Add(key);
        ip_start_times[key] = Now;
        ip_data[key] = data;
    }

    public void navigateGames(int direction)
    {
        int next = currentGame + direction;
        if (next >= 0 && next < ips.Count)
        {
            currentGame = next;
        }
    }

    public void ShowFullText() => showfull = true;

    protected override void Update()
    {
        float now = Now;
        if (all != null)
        {
            all.Visible = ips.Count > 0;
        }
        if (None != null)
        {
            None.Visible = ips.Count == 0;
        }
        if (ips.Count == 0)
        {
            nonetime += Engine.Time.UnscaledDeltaTime;
            if (nonetime >= 0.3f)
            {
                nonetime = 0f;
                nonecount = nonecount % 3 + 1;
                if (None != null)
                {
                    None.Text = SearchingText + new string('.', nonecount);
                }
            }
        }
        if (currentGame < 0)
        {
            currentGame = 0;
        }
        for (int i = ips.Count - 1; i >= 0; i--)
        {
            string key = ips[i];
            if (now - ip_start_times[key] > Timeout)
            {
                ips.RemoveAt(i);
                ip_start_times.Remove(key);
                ip_data.Remove(key);
                currentGame--;
            }
        }
        if (currentGame < 0)
        {
            currentGame = 0;
        }
        if (ips.Count > 0)
        {
            if (currentGame >= ips.Count)
            {
                currentGame = ips.Count - 1;
            }
            if (IP_Text != null)
            {
                IP_Text.Text = currentIp + ":" + LanSettings.Text(currentPort);
            }
            if (GameName != null)
            {
                GameName.Text = currentName;
            }
        }
        if (showfull)
        {
            showfull = false;
            _fullUntil = now + 1f;
        }
        if (FullText != null)
        {
            FullText.Visible = now < _fullUntil;
        }
    }
}
