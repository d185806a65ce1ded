using System.Diagnostics;
using System.Runtime;
using Raylib_cs;
using Velmora.Desktop.Audio;
using Velmora.Desktop.Input;
using Velmora.Desktop.Render;
using Velmora.Desktop.Ui;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Engine.Audio;
using Velmora.Engine.Input;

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
    private readonly FrameStats _allocations = new();
    private readonly FrameSpikes _spikes = new();
    private GameEngine? _engine;
    private RaylibAudioBackend? _audio;
    private SceneRenderer? _renderer;
    private UiRenderer? _ui;
    private readonly RaylibInput _input = new();
    private IInputFeeder? _autoPlayer;
    private Font _font;
    private bool _fontLoaded;
    private bool _windowOpen;

    public DesktopApp(DesktopOptions options) => _options = options;

    public FrameStats stats => _stats;

    /// <summary>The engine of the running game (for in-process window tests).</summary>
    public GameEngine? engine => _engine;

    /// <summary>Called after every frame's tick, before drawing (tests watch the scene through it).</summary>
    public Action<DesktopApp, int>? afterTick { get; set; }

    public string? lastScreenshot { get; private set; }

    /// <summary>The automatic player of this run, when it has one.</summary>
    public IInputFeeder? autoPlayer => _autoPlayer;

    /// <summary>Hands a web address to the desktop's browser opener (no shell, the address as one argument).</summary>
    private static void OpenBrowser(Uri uri)
    {
        var start = new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        using var _ = System.Diagnostics.Process.Start(start);
    }

    private Velmora.Engine.Services.LinkForwarder? _links;

    public int Run()
    {
        LogSink.Verbose = _options.verbose;
        LogSink.Line += OnLog;
        try
        {
            // First-use work goes before the first frame or beside the loop: the game's code compiles on
            // a background thread from here, the stadium is built before the loop starts.
            string folder = Path.GetFullPath(Velmora.Engine.Storage.DataFolder.Open(_options.dataFolder).Path);
            if (_options.link != null && Velmora.Engine.Services.LinkForwarder.TryForward(folder, _options.link))
            {
                StdOut.Line("The link was handed to the game that is already running.");
                return 0;
            }
            CodeWarmUp.Start(GameSetup.CodeAssemblies());
            OpenWindow();
            _engine = new GameEngine(_options.seed);
            using var entered = _engine.Enter();
            _engine.Platform.OpenBrowser = OpenBrowser;
            _engine.Platform.SetClipboard = Raylib_cs.Raylib.SetClipboardText;
            _engine.Platform.ClipboardReader = Raylib_cs.Raylib.GetClipboardText_;
            _audio = new RaylibAudioBackend();
            AudioSystem.Of(_engine).Backend = _audio;
            _input.ignoreDevices = _options.autoplay && _options.frames > 0;
            _autoPlayer = GameSetup.AutomaticPlayer(_options);
            _input.Feed(_engine.Input);
            GameSetup.Start(_engine, _options);
            var running = _engine;
            // Links from later starts of the game (and this start's own) reach the game on its thread.
            _links = Velmora.Engine.Services.LinkForwarder.Listen(folder, link => running.Post(() => running.Platform.ReportDeepLink(link)));
            if (_options.link is { } link)
            {
                running.Post(() => running.Platform.ReportDeepLink(link));
            }
            _renderer = new SceneRenderer(_font);
            foreach (var markings in GameSetup.StadiumMarkings(_engine))
            {
                _renderer.Prepare(markings);
            }
            _ui = new UiRenderer(_font) { drawModel = _renderer.DrawModelView };
            if (!_renderer.litShaderValid)
            {
                Log.Error("render: the lighting shader did not compile; drawing unlit");
            }
            Loop();
            if (_renderer.stadium != null)
            {
                Log.Info("stadium: " + _renderer.stadium.vertexCount + " vertices in " + _renderer.stadium.totalChunks + " chunks");
            }
            var most = _spikes.MostAllocated();
            StdOut.Line(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"frame-alloc-bytes median: {_allocations.median:0} p99: {_allocations.Percentile(99):0} max: {most?.allocatedBytes ?? 0} (#{most?.number ?? 0})"));
            StdOut.Line(_spikes.Report(5));
            StdOut.Line(_stats.Report());
            return GameSetup.ExitCode(_options);
        }
        finally
        {
            LogSink.Line -= OnLog;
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
            _font = Raylib.LoadFontEx(path, 72, codepoints, codepoints.Length);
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
    internal static int[] FontCodepoints()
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

    private int _pressIndex;

    /// <summary>
    /// The scripted presses: from frame 10, one a frame: the first shown button of that name, or a
    /// key ("key:Tab"). A name written "~name" is waited for: the script stays on it until such a
    /// button shows.
    /// </summary>
    private void PressScripted(GameEngine engine, int frame)
    {
        if (frame < 10 || _pressIndex >= _options.press.Count)
        {
            return;
        }
        string name = _options.press[_pressIndex];
        // "key:Tab", "key:Down", "key:Enter": a key pressed and released, as a keyboard player would.
        if (name.StartsWith("key:", StringComparison.Ordinal))
        {
            _pressIndex++;
            if (Enum.TryParse<Key>(name[4..], ignoreCase: true, out var key))
            {
                engine.Input.Keyboard.PressAndRelease(key);
                Log.Info("press: " + name);
            }
            else
            {
                Log.Error("press: no key '" + name[4..] + "'");
            }
            return;
        }
        bool wait = name.StartsWith('~');
        if (wait)
        {
            name = name[1..];
        }
        foreach (var canvas in UiEventSystem.Of(engine).DrawOrder)
        {
            foreach (var w in canvas.Root.DescendantsAndSelf())
            {
                if (w is UiButton b && w.Name == name && w.VisibleInHierarchy && b.Click())
                {
                    Log.Info("press: " + name);
                    _pressIndex++;
                    return;
                }
            }
        }
        if (!wait)
        {
            Log.Error("press: no shown button '" + name + "'");
            _pressIndex++;
        }
    }

    private void Loop()
    {
        var engine = _engine!;
        var clock = Stopwatch.StartNew();
        int frame = 0;
        int frames = _options.frames;
        double? finishedAt = null;
        const float fixedStep = 1f / 60f;
        var cpu = _options.cpuReportSeconds > 0 ? new CpuReport(_options.cpuReportSeconds) : null;
        double toMs = 1000.0 / Stopwatch.Frequency;
        while (!Raylib.WindowShouldClose())
        {
            if ((frames > 0 && frame >= frames) || engine.Platform.QuitRequested)
            {
                break;
            }
            if (cpu != null && cpu.Done(clock.Elapsed.TotalSeconds))
            {
                StdOut.Line(cpu.Report());
                break;
            }
            if (GameSetup.RunFinished(_options, _autoPlayer))
            {
                // The results stay on screen a moment (the table comes up after the finish), then the run ends.
                finishedAt ??= clock.Elapsed.TotalSeconds;
            }
            bool lastFrame = finishedAt != null && clock.Elapsed.TotalSeconds - finishedAt.Value >= 4.0;
            long start = clock.ElapsedTicks;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            var compileTime = JitInfo.GetCompilationTime(currentThread: true);
            float dt = _options.fixedStep ? fixedStep : Raylib.GetFrameTime();
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                ToggleFullScreen();
            }
            _input.Feed(engine.Input);
            ReportWindowState(engine);
            _autoPlayer?.Feed(engine.Input, engine.Time.RealtimeSinceStartup);
            engine.Tick(dt);
            PressScripted(engine, frame);
            ApplyRequestedResolution(engine);
            afterTick?.Invoke(this, frame);
            AudioSystem.Of(engine).Update();
            long ticked = clock.ElapsedTicks;

            int w = Raylib.GetScreenWidth();
            int h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            // A screen that covers the whole window with a solid colour hides the 3D view and the
            // screens under it: the frame starts with that colour and draws only what lies on top.
            var backdrop = _ui!.FindBackdrop(engine, w, h);
            if (backdrop != null)
            {
                FrameClear.ScreensOnly(backdrop.Value.colour);
            }
            else
            {
                _renderer!.Draw(engine, w, h);
            }
            _ui.Draw(engine, backdrop);
            long drawn = clock.ElapsedTicks;
            Raylib.EndDrawing();
            long end = clock.ElapsedTicks;

            // The work of the frame, without the wait for the next vertical blank in interactive play
            // and without the scripted run's screenshot below.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            _stats.Add((end - start) * toMs);
            _allocations.Add(bytes);
            frame++;
            _spikes.Add(new FrameSpikes.Frame
            {
                number = frame,
                ms = (float)((end - start) * toMs),
                tickMs = (float)((ticked - start) * toMs),
                drawMs = (float)((drawn - ticked) * toMs),
                presentMs = (float)((end - drawn) * toMs),
                allocatedBytes = bytes,
                collections = GC.CollectionCount(0) - collections,
                compiledMethods = (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - compiled),
                compileMs = (float)(JitInfo.GetCompilationTime(currentThread: true) - compileTime).TotalMilliseconds,
            });
            if (_options.screenshot != null)
            {
                // A scripted online run saves its last frame, whenever the run ends.
                bool wanted = lastFrame || (_options.screenshotOn == null ? frames > 0 && frame == frames : _shotAsked);
                if (wanted && !_shotTaken)
                {
                    _shotTaken = true;
                    SaveScreenshot(_options.screenshot);
                    ReportSubject(engine, w, h);
                }
            }
            if (lastFrame)
            {
                break;
            }
        }
    }

    /// <summary>
    /// Tells the game when the window loses or regains the focus and when it is minimised or
    /// restored (the race screen pauses a running race on either). Scripted runs leave this out:
    /// they play the same frames whatever else happens on the screen.
    /// </summary>
    private void ReportWindowState(GameEngine engine)
    {
        if (_input.ignoreDevices)
        {
            return;
        }
        var platform = engine.Platform;
        bool focused = Raylib.IsWindowFocused();
        if (focused != platform.HasFocus)
        {
            Log.Debug(focused ? "window: focus regained" : "window: focus lost");
            platform.ReportFocus(focused);
        }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != platform.IsPaused)
        {
            Log.Debug(minimised ? "window: minimised" : "window: restored");
            platform.ReportPause(minimised);
        }
    }

    /// <summary>
    /// The game may ask for a window size (it asks for 1280 x 720 full screen when it starts, as on
    /// a phone). The size is taken in interactive play; full screen stays the player's choice (F11),
    /// and scripted runs keep the size they were given.
    /// </summary>
    private void ApplyRequestedResolution(GameEngine engine)
    {
        var req = engine.Input.RequestedResolution;
        if (req == null)
        {
            return;
        }
        engine.Input.RequestedResolution = null;
        if (_options.frames > 0 || _options.hidden || Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            return;
        }
        var (width, height, _) = req.Value;
        if (width >= 320 && height >= 180 && (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight()))
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    /// <summary>
    /// Where the camera's subject (the followed runner) shows in the saved frame, as fractions of
    /// the width and height: its feet and the top of its head (1.9 m up). Scripted runs print it so
    /// a test can look at that part of the picture.
    /// </summary>
    private static void ReportSubject(GameEngine engine, int width, int height)
    {
        var cam = SceneRenderer.PickCamera(Velmora.Engine.Rendering.RenderRegistry.Of(engine));
        var subject = cam?.Subject;
        if (cam == null || subject == null || width <= 0 || height <= 0)
        {
            return;
        }
        var t = cam.Transform;
        var inverse = System.Numerics.Quaternion.Inverse(t.Rotation);
        float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float aspect = width / (float)height;
        (float x, float y) At(System.Numerics.Vector3 p)
        {
            var local = System.Numerics.Vector3.Transform(p - t.Position, inverse);
            float z = MathF.Max(0.01f, local.Z);
            return (0.5f + local.X / (z * tan * aspect) / 2f, 0.5f - local.Y / (z * tan) / 2f);
        }
        var feet = At(subject.Position);
        var head = At(subject.Position + new System.Numerics.Vector3(0, 1.9f, 0));
        StdOut.Line(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"camera: subject feet {feet.x:0.000} {feet.y:0.000} head {head.x:0.000} {head.y:0.000}"));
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

    private bool _shotAsked;
    private bool _shotTaken;

    private void OnLog(string engineName, LogLevel level, string message)
    {
        if (_options.screenshotOn != null && !_shotAsked && message.Contains(_options.screenshotOn, StringComparison.Ordinal))
        {
            _shotAsked = true;
        }
        switch (level)
        {
            case LogLevel.Error:
                StdOut.Error("[error] " + message);
                break;
            case LogLevel.Debug:
                StdOut.Line("[debug] " + message);
                break;
            default:
                StdOut.Line("[info] " + message);
                break;
        }
    }

    public void Dispose()
    {
        _links?.Dispose();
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
