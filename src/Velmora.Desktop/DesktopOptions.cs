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

    public const string Usage =
        "Velmora, desktop\n" +
        "usage: Velmora.Desktop [options]\n" +
        "  --data <folder>        where the profile and settings live (default: the user's data folder)\n" +
        "  --scene <name>         scene to open: StartScreen (default), Play, Lobby\n" +
        "  --screen <name>        start-screen page to open: Store, Team, Items, TeamKit, Settings, Events\n" +
        "  --event <discipline>   event for --scene Play, e.g. _100m, _400m, _1500m\n" +
        "  --gender <Men|Women>   gender of the event (default Men)\n" +
        "  --lane <1-8>           the player's lane\n" +
        "  --camera <1-4>         race camera option for this run\n" +
        "  --autoplay             an automatic player taps and presses the start controls\n" +
        "  --frames <N>           run N frames, then quit (game time steps 1/60 s per frame)\n" +
        "  --screenshot <file>    save the last frame as a PNG\n" +
        "  --width <px> --height <px>   window size (default 1280x720)\n" +
        "  --hidden               render in a hidden window\n" +
        "  --verbose              write debug lines to the log too\n" +
        "  --fullscreen           start in full screen (F11 toggles)\n" +
        "  --realtime             step game time by the measured frame time even in scripted runs\n" +
        "  --seed <n>             seed the engine's random source (repeatable runs)\n";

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

    /// <summary>Scripted runs step the game by a fixed 1/60 s, so a run plays the same whatever the machine.</summary>
    public bool fixedStep => frames > 0 && !realTime;
}
