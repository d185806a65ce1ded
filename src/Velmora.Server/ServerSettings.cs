using System.Globalization;
using System.Text.Json;

namespace Velmora.Server;

/// <summary>
/// Everything the server can be told. Each setting comes, strongest first, from a command-line
/// argument, an environment variable (VELMORA_SERVER_ and the name in upper case with underscores),
/// a JSON file (--config, or server.json in the data folder), or its default.
/// </summary>
public sealed class ServerSettings
{
    public const int DefaultPort = 5702;

    /// <summary>UDP port of the game server.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>Address to listen on; empty for every address (IPv4 and IPv6).</summary>
    public string Bind { get; set; } = "";

    /// <summary>The server's data folder (rooms keep their working files under it).</summary>
    public string Data { get; set; } = DefaultDataFolder();

    /// <summary>Room game time per real second: 1 in play, more in tests to run races faster.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Worker threads that step the rooms.</summary>
    public int Workers { get; set; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>Seconds a quick or ranked room waits for more players before computer athletes fill the empty lanes.</summary>
    public float BotWait { get; set; } = 10f;

    /// <summary>Seconds of the lobby countdown before the race loads.</summary>
    public int Countdown { get; set; } = 5;

    /// <summary>Seconds the results stay up before the room goes back to the lobby on its own.</summary>
    public float ResultsTime { get; set; } = 20f;

    /// <summary>Seconds the room waits for every player to load the race before it starts without the late ones.</summary>
    public float LoadTimeout { get; set; } = 10f;

    /// <summary>Frames per second of the server loop.</summary>
    public int Rate { get; set; } = 50;

    /// <summary>The address invite links start with; the room ID is added as the query key "roomid".</summary>
    public string InviteBase { get; set; } = "https://velmora.game/join";

    public const int DefaultHttpPort = 8000;

    /// <summary>TCP port of the HTTP side (leaderboards, documents, configuration); 0 picks a free one.</summary>
    public int HttpPort { get; set; } = DefaultHttpPort;

    /// <summary>Requests one address may make per second on the HTTP side before it is told to wait.</summary>
    public int HttpRate { get; set; } = 50;

    /// <summary>
    /// Seconds a leaderboard read from a shared database (PostgreSQL) is served before it is read again,
    /// so results filed by other server instances show; an embedded database is read again only after this
    /// server's own writes.
    /// </summary>
    public float BoardCacheSeconds { get; set; } = 5f;

    /// <summary>A folder whose documents and pictures replace the shipped ones of the same name; empty for the shipped set only.</summary>
    public string Store { get; set; } = "";

    /// <summary>The tuning document the rooms' races use; read from the document store when the game server is made.</summary>
    public RemoteTuning? Tuning { get; set; }

    /// <summary>A PostgreSQL connection string; empty keeps the results in SQLite in the data folder.</summary>
    public string Database { get; set; } = "";

    /// <summary>The address ServerConfig.json gives players; empty for the address they reached this server by.</summary>
    public string PublicAddress { get; set; } = "";

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Velmora", "Server");

    /// <summary>Debug lines in the log as well (--verbose).</summary>
    public bool Verbose { get; init; }

    /// <summary>One line per setting for --help.</summary>
    public static IReadOnlyList<(string Option, string Meaning)> Help { get; } =
    [
        ("--port <n>", "UDP port for games (default 5702)"),
        ("--bind <address>", "listen on this address only (default: every address)"),
        ("--data <folder>", "the server's data folder (default: the per-user data folder)"),
        ("--time-scale <x>", "room game time per real second (default 1; tests run races faster)"),
        ("--workers <n>", "threads that step the rooms"),
        ("--bot-wait <s>", "seconds a quick or ranked room waits before computer athletes fill it (default 10)"),
        ("--countdown <s>", "lobby countdown in seconds (default 5)"),
        ("--results-time <s>", "seconds the results stay up before the room returns to the lobby (default 20)"),
        ("--load-timeout <s>", "seconds to wait for every player to load the race (default 10)"),
        ("--rate <n>", "server frames per second (default 50)"),
        ("--invite-base <url>", "start of invite links"),
        ("--http-port <n>", "TCP port of leaderboards, documents and configuration (default 8000; 0: a free port)"),
        ("--http-rate <n>", "HTTP requests per second one address may make (default 50)"),
        ("--board-cache <s>", "seconds a leaderboard from a shared database (PostgreSQL) is kept before it is read again (default 5)"),
        ("--store <folder>", "documents and pictures that replace the shipped ones (default: the shipped set)"),
        ("--database <string>", "PostgreSQL connection string (default: SQLite results.db in the data folder)"),
        ("--public-address <host>", "the address ServerConfig.json gives players (default: the one they used)"),
        ("--config <file>", "JSON file of settings (default: server.json in the data folder)"),
        ("--verbose", "debug lines in the log too"),
        ("--help", "this list"),
    ];

    private static readonly string[] s_names = ["port", "bind", "data", "time-scale", "workers", "bot-wait", "countdown", "results-time", "load-timeout", "rate", "invite-base", "http-port", "http-rate", "board-cache", "store", "database", "public-address"];

    /// <summary>
    /// Reads the settings; <paramref name="errors"/> lists every bad value (the default stays) and
    /// <paramref name="help"/> says --help was asked for.
    /// </summary>
    public static ServerSettings Parse(IReadOnlyList<string> args, Func<string, string?> environment, out List<string> errors, out bool help)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        errors = new List<string>();
        help = false;
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        string? config = null;
        bool verbose = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is "--help" or "-h" or "/?")
            {
                help = true;
                continue;
            }
            if (a == "--verbose")
            {
                verbose = true;
                continue;
            }
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                errors.Add($"Unknown argument '{a}'");
                continue;
            }
            string name = a[2..];
            string? value = null;
            int eq = name.IndexOf('=', StringComparison.Ordinal);
            if (eq >= 0)
            {
                value = name[(eq + 1)..];
                name = name[..eq];
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            if (value == null)
            {
                errors.Add($"--{name} needs a value");
                continue;
            }
            if (name == "config")
            {
                config = value;
            }
            else if (Array.IndexOf(s_names, name) >= 0)
            {
                given[name] = value;
            }
            else
            {
                errors.Add($"Unknown setting --{name}");
            }
        }

        var settings = new ServerSettings { Verbose = verbose };
        // Environment under arguments.
        foreach (var name in s_names)
        {
            if (!given.ContainsKey(name) && environment("VELMORA_SERVER_" + name.Replace('-', '_').ToUpperInvariant()) is { Length: > 0 } env)
            {
                given[name] = env;
            }
        }
        config ??= environment("VELMORA_SERVER_CONFIG");
        string dataForConfig = given.TryGetValue("data", out var d) ? d : settings.Data;
        string configPath = config ?? Path.Combine(dataForConfig, "server.json");
        if (File.Exists(configPath))
        {
            ReadJson(configPath, given, errors);
        }
        else if (config != null)
        {
            errors.Add($"The settings file '{config}' does not exist");
        }

        foreach (var (name, value) in given)
        {
            settings.Apply(name, value, errors);
        }
        return settings;
    }

    private static void ReadJson(string path, Dictionary<string, string> given, List<string> errors)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{path}: the settings must be one JSON object");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name = Kebab(p.Name);
                if (Array.IndexOf(s_names, name) < 0)
                {
                    errors.Add($"{path}: unknown setting '{p.Name}'");
                    continue;
                }
                if (!given.ContainsKey(name))
                {
                    given[name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            errors.Add($"{path}: {ex.Message}");
        }
    }

    /// <summary>"timeScale", "TimeScale" and "time-scale" all name --time-scale.</summary>
    private static string Kebab(string name)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in name)
        {
            if (char.IsUpper(c))
            {
                if (sb.Length > 0 && sb[^1] != '-')
                {
                    sb.Append('-');
                }
                sb.Append(char.ToLowerInvariant(c));
            }
            else
            {
                sb.Append(c == '_' ? '-' : c);
            }
        }
        return sb.ToString();
    }

    private void Apply(string name, string value, List<string> errors)
    {
        var inv = CultureInfo.InvariantCulture;
        bool Int(int min, int max, out int v)
        {
            if (int.TryParse(value, NumberStyles.Integer, inv, out v) && v >= min && v <= max)
            {
                return true;
            }
            errors.Add($"--{name}: '{value}' is not a whole number from {min} to {max}");
            return false;
        }
        bool Float(float min, float max, out float v)
        {
            if (float.TryParse(value, NumberStyles.Float, inv, out v) && v >= min && v <= max)
            {
                return true;
            }
            errors.Add($"--{name}: '{value}' is not a number from {min.ToString(inv)} to {max.ToString(inv)}");
            return false;
        }
        switch (name)
        {
            case "port" when Int(0, 65535, out int port):
                Port = port;
                break;
            case "bind":
                if (value.Length == 0 || System.Net.IPAddress.TryParse(value, out _))
                {
                    Bind = value;
                }
                else
                {
                    errors.Add($"--bind: '{value}' is not an IP address");
                }
                break;
            case "data":
                Data = value;
                break;
            case "time-scale" when Float(0.01f, 1000f, out float scale):
                TimeScale = scale;
                break;
            case "workers" when Int(1, 64, out int workers):
                Workers = workers;
                break;
            case "bot-wait" when Float(0f, 600f, out float wait):
                BotWait = wait;
                break;
            case "countdown" when Int(0, 60, out int count):
                Countdown = count;
                break;
            case "results-time" when Float(0f, 600f, out float results):
                ResultsTime = results;
                break;
            case "load-timeout" when Float(0.1f, 600f, out float load):
                LoadTimeout = load;
                break;
            case "rate" when Int(1, 1000, out int rate):
                Rate = rate;
                break;
            case "invite-base":
                InviteBase = value;
                break;
            case "http-port" when Int(0, 65535, out int httpPort):
                HttpPort = httpPort;
                break;
            case "http-rate" when Int(1, 1_000_000, out int httpRate):
                HttpRate = httpRate;
                break;
            case "board-cache" when Float(0f, 3600f, out float boardCache):
                BoardCacheSeconds = boardCache;
                break;
            case "store":
                Store = value;
                break;
            case "database":
                Database = value;
                break;
            case "public-address":
                if (value.Length == 0 || Uri.CheckHostName(value) != UriHostNameType.Unknown)
                {
                    PublicAddress = value;
                }
                else
                {
                    errors.Add($"--public-address: '{value}' is not a host name or an IP address");
                }
                break;
            default:
                break;
        }
    }
}
