using System.Globalization;

namespace Velmora.Desktop;

/// <summary>Command-line options of the desktop program, for play and for scripted runs.</summary>
internal sealed class DesktopOptions
{
    public string? dataFolder;
    public string? scene;

    /// <summary>A menu screen to open on the start screen (Store, Team, Items, Settings ...).</summary>
    public string? screen;
    public string? discipline;
    public string? gender;
    public int lane;
    public bool autoplay;
    public int frames;
    public string? screenshot;

    /// <summary>Buttons to press by name, one a frame from frame 10 (scripted runs of the menus).</summary>
    public List<string> press = new();
    /// <summary>Save the screenshot at the end of the first frame that logged a line containing this, instead of the last frame.</summary>
    public string? screenshotOn;
    public int width = 1280;
    public int height = 720;
    public bool hidden;

    /// <summary>Debug lines in the log as well.</summary>
    public bool verbose;
    public bool fullscreen;
    public bool realTime;
    public int? seed;
    public int? camera;
    public bool help;

    /// <summary>When above 0: play this many seconds at the interactive pace, print the process's CPU use, quit.</summary>
    public double cpuReportSeconds;

    /// <summary>The online game server, "host" or "host:port" (this run only; the stored setting otherwise).</summary>
    public string? server;

    /// <summary>A link that opens the game (a room invite); handed to the running game when there is one.</summary>
    public string? link;

    /// <summary>The document store's base address for this run (default: the stored setting, else the server's host on port 8000).</summary>
    public string? store;

    /// <summary>A scripted online run: "quick" or "ranked" match played as soon as the start screen is up.</summary>
    public string? online;

    /// <summary>A scripted race writes its analysis (the player against the event's best) to this CSV file.</summary>
    public string? exportRace;

    /// <summary>Race the ghost of the event's recorded best ("race my best").</summary>
    public bool raceMyBest;

    /// <summary>Run the game without a window (no window library started), at real time.</summary>
    public bool headless;

    /// <summary>A scripted LAN run: "host", or "join" with <see cref="lanJoin"/>.</summary>
    public string? lan;

    /// <summary>The LAN game to join, "address:port".</summary>
    public string? lanJoin;

    /// <summary>This device's LAN game port (0: drawn from the usual range).</summary>
    public int lanPort;

    /// <summary>A LAN host counts down once this many players are in and ready.</summary>
    public int lanPlayers = 1;

    /// <summary>The address this device announces and is listed under (also stored in the settings).</summary>
    public string? lanAddress;

    /// <summary>Where discovery datagrams go (also stored in the settings).</summary>
    public string? lanBroadcast;

    /// <summary>The searchers' discovery port (hosts use the next one; also stored in the settings).</summary>
    public int lanDiscoveryPort;

    public const string Usage =
        "Velmora, desktop\n" +
        "usage: Velmora.Desktop [options]\n" +
        "  --data <folder>        where the profile and settings live (default: the user's data folder)\n" +
        "  --scene <name>         scene to open: StartScreen (default), Play, Lobby\n" +
        "  --screen <name>        start-screen page to open: Store, Team, Items, TeamKit, Bests, Customizer, Settings, Events, Online, Leaderboard, Lan;\n" +
        "                         with --scene Play --autoplay, Splits opens the player's splits after the race, Analysis its analysis\n" +
        "  --event <discipline>   event for --scene Play, e.g. _100m, _400m, _1500m\n" +
        "  --gender <Men|Women>   gender of the event (default Men)\n" +
        "  --lane <1-8>           the player's lane\n" +
        "  --camera <1-4>         race camera option for this run\n" +
        "  --autoplay             an automatic player taps and presses the start controls\n" +
        "  --frames <N>           run N frames, then quit (game time steps 1/60 s per frame)\n" +
        "  --screenshot <file>    save the last frame as a PNG\n" +
        "  --press <a,b,...>      press the shown buttons of these names (or keys: key:Tab), one a frame from frame 10 (~name waits for it)\n" +
        "  --screenshot-on <text> save it instead at the first frame that logs a line containing the text\n" +
        "  --export-race <file>   after the race, write its analysis against the event's best as CSV\n" +
        "  --race-my-best         race the ghost of the event's recorded best\n" +
        "  --width <px> --height <px>   window size (default 1280x720)\n" +
        "  --hidden               render in a hidden window\n" +
        "  --verbose              write debug lines to the log too\n" +
        "  --fullscreen           start in full screen (F11 toggles)\n" +
        "  --realtime             step game time by the measured frame time even in scripted runs\n" +
        "  --seed <n>             seed the engine's random source (repeatable runs)\n" +
        "  --server <host:port>   the online game server for this run (default: the stored setting, else the game's configuration)\n" +
        "  --online <quick|ranked>  play that online match at once; with --autoplay the run ends at the results and prints them\n" +
        "  --link <address>       open an invite link (handed to the game already running on this data folder, if any)\n" +
        "  --store <address>      the document store's base address for this run (news, links, configuration, leaderboards)\n" +
        "  --headless             run the game without a window, at real time (with --autoplay, scripted runs end at their results)\n" +
        "  --lan host|join <address:port>   host a LAN game, or join the one at that address, as soon as the start screen is up\n" +
        "  --lan-port <n>         this device's LAN game port (default: the stored LanGamePort setting, else drawn from 18000-18999 hosting, 3567-9568 joining)\n" +
        "  --lan-players <n>      a LAN host counts down once n players are in and ready (default 1)\n" +
        "  --lan-address <ip>     the IPv4 address this device announces (stored setting; default: found by the route)\n" +
        "  --lan-broadcast <ip>   where discovery datagrams go (stored setting; default 255.255.255.255)\n" +
        "  --lan-discovery-port <n>  the searchers' discovery port, hosts use the next (stored setting; default 2777)\n" +
        "  --cpu-report <s>       run s seconds at 60 frames a second, print the CPU cores used, quit\n";

    /// <summary>Reads the options; an unknown option or a bad value gives an error text instead.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count)
                {
                    return null;
                }
                return args[++i];
            }
            bool NextInt(out int v, int min, int max)
            {
                string? s = Next();
                if (s != null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min && v <= max)
                {
                    return true;
                }
                v = 0;
                return false;
            }
            switch (a)
            {
                case "--data":
                    o.dataFolder = Next();
                    if (string.IsNullOrWhiteSpace(o.dataFolder))
                    {
                        error = "--data needs a folder";
                    }
                    break;
                case "--scene":
                    o.scene = Next();
                    if (string.IsNullOrWhiteSpace(o.scene))
                    {
                        error = "--scene needs a scene name";
                    }
                    break;
                case "--screen":
                    o.screen = Next();
                    if (string.IsNullOrWhiteSpace(o.screen))
                    {
                        error = "--screen needs a page name";
                    }
                    break;
                case "--event":
                    o.discipline = Next();
                    if (string.IsNullOrWhiteSpace(o.discipline))
                    {
                        error = "--event needs a discipline";
                    }
                    break;
                case "--gender":
                    o.gender = Next();
                    if (string.IsNullOrWhiteSpace(o.gender))
                    {
                        error = "--gender needs Men or Women";
                    }
                    break;
                case "--lane":
                    if (!NextInt(out o.lane, 1, 8))
                    {
                        error = "--lane needs a lane from 1 to 8";
                    }
                    break;
                case "--camera":
                    if (!NextInt(out int cam, 1, 4))
                    {
                        error = "--camera needs an option from 1 to 4";
                    }
                    o.camera = cam;
                    break;
                case "--autoplay":
                    o.autoplay = true;
                    break;
                case "--press":
                    var names = Next();
                    if (string.IsNullOrWhiteSpace(names))
                    {
                        error = "--press needs button names (comma separated)";
                        break;
                    }
                    o.press.AddRange(names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "--frames":
                    if (!NextInt(out o.frames, 1, int.MaxValue))
                    {
                        error = "--frames needs a positive count";
                    }
                    break;
                case "--screenshot":
                    o.screenshot = Next();
                    if (string.IsNullOrWhiteSpace(o.screenshot))
                    {
                        error = "--screenshot needs a file name";
                    }
                    break;
                case "--export-race":
                    o.exportRace = Next();
                    if (string.IsNullOrWhiteSpace(o.exportRace))
                    {
                        error = "--export-race needs a file name";
                    }
                    break;
                case "--race-my-best":
                    o.raceMyBest = true;
                    break;
                case "--screenshot-on":
                    o.screenshotOn = Next();
                    if (string.IsNullOrEmpty(o.screenshotOn))
                    {
                        error = "--screenshot-on needs a text to wait for";
                    }
                    break;
                case "--width":
                    if (!NextInt(out o.width, 160, 16384))
                    {
                        error = "--width needs a size in pixels (160 or more)";
                    }
                    break;
                case "--height":
                    if (!NextInt(out o.height, 120, 16384))
                    {
                        error = "--height needs a size in pixels (120 or more)";
                    }
                    break;
                case "--seed":
                    if (!NextInt(out int seed, int.MinValue, int.MaxValue))
                    {
                        error = "--seed needs a whole number";
                    }
                    o.seed = seed;
                    break;
                case "--cpu-report":
                    {
                        string? s = Next();
                        if (s == null || !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out o.cpuReportSeconds)
                            || o.cpuReportSeconds <= 0 || o.cpuReportSeconds > 3600)
                        {
                            error = "--cpu-report needs a number of seconds (up to 3600)";
                        }
                        break;
                    }
                case "--verbose":
                    o.verbose = true;
                    break;
                case "--hidden":
                    o.hidden = true;
                    break;
                case "--fullscreen":
                    o.fullscreen = true;
                    break;
                case "--realtime":
                    o.realTime = true;
                    break;
                case "--server":
                    o.server = Next();
                    if (string.IsNullOrWhiteSpace(o.server))
                    {
                        error = "--server needs host or host:port";
                    }
                    break;
                case "--link":
                    o.link = Next();
                    if (o.link == null)
                    {
                        error = "--link needs an address";
                    }
                    break;
                case "--store":
                    o.store = Next();
                    if (string.IsNullOrWhiteSpace(o.store) || !Uri.TryCreate(o.store, UriKind.Absolute, out var storeUri) || (storeUri.Scheme != Uri.UriSchemeHttp && storeUri.Scheme != Uri.UriSchemeHttps))
                    {
                        error = "--store needs an http or https address";
                    }
                    break;
                case "--online":
                    o.online = Next()?.Trim().ToLowerInvariant();
                    if (o.online is not ("quick" or "ranked"))
                    {
                        error = "--online needs quick or ranked";
                    }
                    break;
                case "--headless":
                    o.headless = true;
                    break;
                case "--lan":
                    o.lan = Next()?.Trim().ToLowerInvariant();
                    if (o.lan == "join")
                    {
                        o.lanJoin = Next();
                        if (!IsHostAndPort(o.lanJoin))
                        {
                            error = "--lan join needs address:port";
                        }
                    }
                    else if (o.lan != "host")
                    {
                        error = "--lan needs host or join <address:port>";
                    }
                    break;
                case "--lan-port":
                    if (!NextInt(out o.lanPort, 1, 65535))
                    {
                        error = "--lan-port needs a UDP port (1-65535)";
                    }
                    break;
                case "--lan-players":
                    if (!NextInt(out o.lanPlayers, 1, 8))
                    {
                        error = "--lan-players needs a count from 1 to 8";
                    }
                    break;
                case "--lan-address":
                    o.lanAddress = Next();
                    if (o.lanAddress == null || !System.Net.IPAddress.TryParse(o.lanAddress, out var own) || own.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
                    {
                        error = "--lan-address needs an IPv4 address";
                    }
                    break;
                case "--lan-broadcast":
                    o.lanBroadcast = Next();
                    if (o.lanBroadcast == null || !System.Net.IPAddress.TryParse(o.lanBroadcast, out var to) || to.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
                    {
                        error = "--lan-broadcast needs an IPv4 address";
                    }
                    break;
                case "--lan-discovery-port":
                    if (!NextInt(out o.lanDiscoveryPort, 1, 65534))
                    {
                        error = "--lan-discovery-port needs a UDP port (1-65534)";
                    }
                    break;
                case "--help":
                case "-h":
                    o.help = true;
                    break;
                default:
                    error = "unknown option " + a;
                    break;
            }
            if (error != null)
            {
                return o;
            }
        }
        return o;
    }

    /// <summary>"address:port" with a port from 1 to 65535.</summary>
    private static bool IsHostAndPort(string? text)
    {
        text = (text ?? "").Trim();
        int colon = text.LastIndexOf(':');
        return colon > 0 && Uri.CheckHostName(text[..colon]) != UriHostNameType.Unknown
            && int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is >= 1 and <= 65535;
    }

    /// <summary>Scripted runs step the game by a fixed 1/60 s, so a run plays the same whatever the machine.</summary>
    /// Online runs keep real time: the server's clock does not wait for the window.
    public bool fixedStep => frames > 0 && !realTime && online == null && lan == null;
}
