using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Dohyo.Desktop.Audio;
using Dohyo.Desktop.Graphics;
using Dohyo.Desktop.Input;
using Dohyo.Desktop.Ui;
using Raylib_cs;

namespace Dohyo.Desktop.Host;

/// <summary>
/// The window: opens it, runs the frame loop (input, game step, 3D pass, overlay), and closes everything in
/// order. In screenshot and benchmark mode the game runs on a manual clock of exactly 1/60 s per frame.
/// </summary>
internal sealed class DesktopHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly HostOptions _options;
    private readonly Action<string> _log;
    private int _stopRequested;
    private ScenePass? _pass;
    private string? _renderScaleSetting;

    public DesktopHost(HostOptions options, Action<string> log)
    {
        _options = options;
        _log = log;
    }

    /// <summary>Shaders and fonts: next to the executable, or where DOHYO_ASSETS points.</summary>
    public static string AssetFolder =>
        Environment.GetEnvironmentVariable("DOHYO_ASSETS") is { Length: > 0 } folder ? folder : Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Runs until the window closes or the screenshot or benchmark is done; returns the exit code.</summary>
    public int Run(Func<HostServices, IHostedGame> createGame)
    {
        // Ctrl+C and a polite kill end the loop like closing the window, so quit handlers run and preferences save
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
        RaylibLog.Install(_log);
        var offscreen = _options.ScreenshotFile is not null || _options.BenchFrames > 0;
        var flags = ConfigFlags.ResizableWindow;
        if (!offscreen)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        var msaa = false;
        if (WantsMsaa())
        {
            // the renderer is only known once a GL context exists: open the window without MSAA, and reopen it
            // with MSAA only when it turns out to be a GPU (on Mesa's software renderer MSAA costs a fifth of the frame)
            Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
            Raylib.InitWindow(_options.Width, _options.Height, "Dohyo");
            if (Raylib.IsWindowReady() && !RaylibLog.IsSoftwareRenderer)
            {
                Raylib.CloseWindow();
                msaa = true;
            }
            else if (Raylib.IsWindowReady())
            {
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            }
        }

        if (!Raylib.IsWindowReady())
        {
            Raylib.SetConfigFlags(flags | (msaa ? ConfigFlags.Msaa4xHint : 0));
            Raylib.InitWindow(_options.Width, _options.Height, "Dohyo");
        }

        if (!Raylib.IsWindowReady() && msaa)
        {
            _log("window: no window with 4x MSAA on this GPU; opening one without");
            msaa = false;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(_options.Width, _options.Height, "Dohyo");
        }

        if (!Raylib.IsWindowReady())
        {
            _log("window: could not open a window (is there a display?)");
            return 3;
        }

        Raylib.SetWindowMinSize(HostOptions.MinimumWidth, HostOptions.MinimumHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(offscreen ? 0 : 60);
        _log($"render: {RaylibLog.Renderer ?? "unknown renderer"}{(msaa ? ", 4x MSAA" : ", no MSAA")}");

        var audio = AudioOutput.Open(_log, enabled: !offscreen);
        var fonts = new FontBook(Path.Combine(AssetFolder, "Fonts", "DejaVuSans.ttf"), _log);
        var bold = new FontBook(Path.Combine(AssetFolder, "Fonts", "DejaVuSans-Bold.ttf"), _log);
        var renderer = new SceneRenderer(Path.Combine(AssetFolder, "Shaders"), _log);
        _renderScaleSetting = Environment.GetEnvironmentVariable("DOHYO_RENDER_SCALE");
        _pass = new ScenePass(ScenePass.ChooseScale(RaylibLog.IsSoftwareRenderer, _renderScaleSetting));
        _log(string.Create(CultureInfo.InvariantCulture, $"render: {renderer.ShaderSummary}, 3D at {_pass.Scale:0.##} of the window's resolution"));
        var painter = new UiPainter(fonts, bold) { Textures = renderer.Textures };
        var reader = new InputReader(KeyMap.Default);
        var input = new InputFrame();
        var scene = new FrameScene();
        var exitCode = 0;
        try
        {
            using var game = createGame(new HostServices(audio, reader.Map, _log));
            try
            {
                if (_options.ScreenshotFile is { } file)
                {
                    exitCode = Screenshot(game, renderer, painter, scene, input, file);
                }
                else if (_options.BenchFrames > 0)
                {
                    exitCode = Bench(game, renderer, painter, scene, input);
                }
                else
                {
                    Play(game, renderer, painter, scene, input, reader);
                }
            }
            finally
            {
                game.Quit();
            }
        }
        finally
        {
            // GPU and audio resources go before the window and its GL context do
            _pass.Dispose();
            renderer.Dispose();
            fonts.Dispose();
            bold.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }

        return exitCode;
    }

    private void RequestStop(PosixSignalContext context)
    {
        context.Cancel = true;
        Volatile.Write(ref _stopRequested, 1);
    }

    /// <summary>4× MSAA on a GPU; none on Mesa's software renderers, where it costs a fifth of the frame.</summary>
    private static bool WantsMsaa()
    {
        static bool Is(string name, params string[] values) =>
            Environment.GetEnvironmentVariable(name) is { } v && values.Contains(v.Trim(), StringComparer.OrdinalIgnoreCase);
        return !(Is("LIBGL_ALWAYS_SOFTWARE", "1", "true", "yes")
            || Is("GALLIUM_DRIVER", "llvmpipe", "softpipe")
            || Is("DOHYO_MSAA", "0", "off", "false", "no"));
    }

    private void Play(IHostedGame game, SceneRenderer renderer, UiPainter painter, FrameScene scene, InputFrame input, InputReader reader)
    {
        long frames = 0;
        var shown = "";
        while (!Raylib.WindowShouldClose() && !game.QuitRequested && Volatile.Read(ref _stopRequested) == 0)
        {
            frames++;
            // a long stall (window dragged, debugger) must not turn into one giant physics step
            var dt = Math.Clamp(Raylib.GetFrameTime(), 0.0, 0.1);
            reader.Read(input, game is ITextFocus focus && focus.TextFocused);
            game.Step(dt, input);
            DrawFrame(game, renderer, painter, scene);
            Raylib.EndDrawing();

            // when a scene is first on screen: what a player waits for after a log-in or a match
            if (game.SceneName != shown)
            {
                shown = game.SceneName;
                _log($"window: first frame of scene '{shown}' drawn (frame {frames})");
            }
        }

        _log($"window: closing after {frames} frames");
    }

    private int Screenshot(IHostedGame game, SceneRenderer renderer, UiPainter painter, FrameScene scene, InputFrame input, string file)
    {
        var frames = Math.Max(1, (int)Math.Ceiling((_options.ScreenshotAfter / FrameSeconds) - 1e-9));
        input.Clear();
        for (var i = 0; i < frames; i++)
        {
            game.Step(FrameSeconds, input);

            // the window must keep answering its event queue while the clock runs
            if (i % 30 == 0)
            {
                Raylib.PollInputEvents();
            }
        }

        DrawFrame(game, renderer, painter, scene);

        // 2D shapes, text and particles wait in raylib's batch until the frame ends: flush them before reading
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (!Raylib.ExportImage(image, file))
            {
                _log($"screenshot: could not write {file}");
                return 4;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"screenshot: could not write {file}: {e.Message}");
            return 4;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        _log(string.Create(CultureInfo.InvariantCulture, $"screenshot: {file} ({image.Width}x{image.Height}, {frames * FrameSeconds:0.###} s of game time, {renderer.DrawCalls} draw calls)"));
        return 0;
    }

    private int Bench(IHostedGame game, SceneRenderer renderer, UiPainter painter, FrameScene scene, InputFrame input)
    {
        input.Clear();

        // the scene first plays, undrawn, to the moment the benchmark is about (the fight of a match, after its intro)
        var before = (int)Math.Ceiling((_options.ScreenshotAfter / FrameSeconds) - 1e-9);
        for (var i = 0; i < before; i++)
        {
            game.Step(FrameSeconds, input);
            if (i % 30 == 0)
            {
                Raylib.PollInputEvents();
            }
        }

        // warm-up: meshes, fonts and shaders load on the first frames and must not count
        for (var i = 0; i < 30; i++)
        {
            game.Step(FrameSeconds, input);
            DrawFrame(game, renderer, painter, scene);
            Raylib.EndDrawing();
        }

        var frames = _options.BenchFrames;
        var step = new Stopwatch();
        var draw = new Stopwatch();
        var present = new Stopwatch();
        var each = new double[frames];
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var started = clock.Elapsed.TotalMilliseconds;
            step.Start();
            game.Step(FrameSeconds, input);
            step.Stop();
            draw.Start();
            DrawFrame(game, renderer, painter, scene);
            draw.Stop();
            present.Start();
            Raylib.EndDrawing();
            present.Stop();
            each[i] = clock.Elapsed.TotalMilliseconds - started;
        }

        clock.Stop();

        // the slowest frames, for targets that a frame must never miss (not just the average)
        Array.Sort(each);
        var p99 = each[Math.Min(frames - 1, (int)(frames * 0.99))];
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var fps = frames / clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"bench: frames={frames} fps={fps:0.0} rss_mb={self.WorkingSet64 / (1024.0 * 1024.0):0.0} peak_rss_mb={self.PeakWorkingSet64 / (1024.0 * 1024.0):0.0} render_scale={_pass!.Scale:0.##} draw_calls={renderer.DrawCalls} meshes={renderer.Meshes.Uploads} step_ms={step.Elapsed.TotalMilliseconds / frames:0.00} draw_ms={draw.Elapsed.TotalMilliseconds / frames:0.00} present_ms={present.Elapsed.TotalMilliseconds / frames:0.00} size={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} renderer=\"{RaylibLog.Renderer}\" frame_ms_p99={p99:0.00} frame_ms_max={each[^1]:0.00}"));
        return 0;
    }

    private void DrawFrame(IHostedGame game, SceneRenderer renderer, UiPainter painter, FrameScene scene)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        scene.Clear();
        game.Collect(scene);

        // the quality level can change between frames (the settings screen's drop-down)
        _pass!.Scale = ScenePass.ChooseScale(RaylibLog.IsSoftwareRenderer, _renderScaleSetting, game.Quality.RenderScale);
        Raylib.BeginDrawing();
        _pass.Draw(renderer, scene, width, height);
        game.DrawOverlay(painter);
    }
}
