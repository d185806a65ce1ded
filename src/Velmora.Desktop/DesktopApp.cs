using System.Diagnostics;
using Raylib_cs;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Render;
using Velmora.Engine;
using Velmora.Engine.Audio;

namespace Velmora.Desktop;

/// <summary>
/// The window and its loop: read input, tick the engine, draw the 3D scene from its camera, draw
/// the screens on top, hand sound to the device; F11 toggles full screen. Scripted runs stop after
/// a number of frames, can save the last frame and report the frame times.
/// </summary>
internal sealed class DesktopApp : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly FrameStats _stats = new();
    private Engine.Engine? _engine;
    private RaylibAudioBackend? _audio;
    private SceneRenderer? _renderer;
    private Font _font;
    private bool _fontLoaded;
    private bool _windowOpen;

    public DesktopApp(DesktopOptions options) => _options = options;

    public FrameStats stats => _stats;

    /// <summary>The engine of the running game (for in-process window tests).</summary>
    public Engine.Engine? engine => _engine;

    /// <summary>Called after every frame's tick, before drawing (tests watch the scene through it).</summary>
    public Action<DesktopApp, int>? afterTick { get; set; }

    public string? lastScreenshot { get; private set; }

    public int Run()
    {
        Log.Line += OnLog;
        try
        {
            OpenWindow();
            _engine = new Engine.Engine(_options.seed);
            _audio = new RaylibAudioBackend();
            AudioSystem.Of(_engine).backend = _audio;
            GameSetup.Start(_engine, _options);
            _renderer = new SceneRenderer(_font);
            if (!_renderer.litShaderValid)
            {
                Log.Error("render: the lighting shader did not compile; drawing unlit");
            }
            Loop();
            if (_renderer.stadium != null)
            {
                Log.Info("stadium: " + _renderer.stadium.vertexCount + " vertices in " + _renderer.stadium.totalChunks + " chunks");
            }
            StdOut.Line(_stats.Report());
            return 0;
        }
        finally
        {
            Log.Line -= OnLog;
        }
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        if (!_options.hidden && _options.frames == 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.width, _options.height, "Velmora");
        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (_options.frames == 0)
        {
            Raylib.SetTargetFPS(60);
        }
        if (_options.fullscreen)
        {
            ToggleFullScreen();
        }
        LoadFont();
    }

    private void LoadFont()
    {
        var path = AssetPaths.Find(Path.Combine("fonts", "DejaVuSans.ttf"));
        if (path != null)
        {
            int[] codepoints = FontCodepoints();
            _font = Raylib.LoadFontEx(path, 48, codepoints, codepoints.Length);
            _fontLoaded = Raylib.IsFontValid(_font);
            if (_fontLoaded)
            {
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            }
        }
        if (!_fontLoaded)
        {
            Log.Error("font: DejaVuSans.ttf not found next to the program; using the built-in font");
            _font = Raylib.GetFontDefault();
        }
    }

    /// <summary>ASCII, Latin-1 and Latin Extended-A (names like Zoë, Łukasz), the euro sign and arrows.</summary>
    private static int[] FontCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2022, 0x2026, 0x2013, 0x2014, 0x2713]);
        return list.ToArray();
    }

    private void Loop()
    {
        var engine = _engine!;
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        int frame = 0;
        int frames = _options.frames;
        const float fixedStep = 1f / 60f;
        while (!Raylib.WindowShouldClose())
        {
            if (frames > 0 && frame >= frames)
            {
                break;
            }
            long start = clock.ElapsedTicks;
            float dt = _options.fixedStep ? fixedStep : Raylib.GetFrameTime();
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                ToggleFullScreen();
            }
            engine.Tick(dt);
            afterTick?.Invoke(this, frame);
            AudioSystem.Of(engine).Update();

            int w = Raylib.GetScreenWidth();
            int h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            _renderer!.Draw(engine, w, h);
            Raylib.EndDrawing();

            frame++;
            if (frames > 0 && frame == frames && _options.screenshot != null)
            {
                SaveScreenshot(_options.screenshot);
            }
            long end = clock.ElapsedTicks;
            // The work of the frame, without the wait for the next vertical blank in interactive play.
            _stats.Add((end - start) * 1000.0 / Stopwatch.Frequency);
            last = end;
        }
        _ = last;
    }

    /// <summary>Saves what the window shows now (after EndDrawing) as a PNG at a real path.</summary>
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok)
        {
            lastScreenshot = full;
            Log.Info("screenshot: " + full);
        }
        else
        {
            Log.Error("screenshot: could not write " + full);
        }
    }

    private static void ToggleFullScreen()
    {
        // Borderless full screen keeps the desktop resolution and switches back cleanly.
        Raylib.ToggleBorderlessWindowed();
    }

    private static void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            StdOut.Error("[error] " + message);
        }
        else
        {
            StdOut.Line("[info] " + message);
        }
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        _renderer = null;
        _audio?.Dispose();
        _audio = null;
        if (_fontLoaded)
        {
            Raylib.UnloadFont(_font);
            _fontLoaded = false;
        }
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
