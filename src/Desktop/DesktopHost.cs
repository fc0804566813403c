using Floatline.Platform;
using Floatline.Platform.Audio;
using Floatline.Platform.Services.Ads;
using Raylib_cs;

namespace Floatline.Desktop;

/// <summary>
/// Runs a runtime in a window: one <see cref="Runtime.Tick"/> per displayed frame with the frame's real
/// time, then the 3D view, the UI and the overlay. Closing the window, <see cref="AppServices.Quit"/> or
/// the timed quit end the loop; the application's quit hooks run and the store is flushed on every way out.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const float VibrationShakeStrength = 0.08f;
    private const float VibrationShakeSeconds = 0.25f;

    private readonly Runtime _runtime;
    /// <summary>The full-screen video presenter the game registered, found once: the loop draws it and stands the game still under it.</summary>
    private readonly ScreenAdPresenter? _adScreen;
    private readonly DesktopOptions _options;
    private readonly Action<string> _report;
    private readonly FpsOverlay _overlay = new();
    private GpuTextureCache? _textures;
    private UiAtlas? _atlas;
    private SceneRenderer? _scene;
    private DesktopText? _text;
    private AdOverlay? _adOverlay;
    private StoreNotice? _storeNotice;
    private UiPainter? _ui;
    private readonly UiOccluders _occluders = new();
    private ParticlePainter? _particles;
    private PicturePrepainter? _prepainter;
    private AudioOutput? _audio;
    private AudioTimingLog? _audioLog;
    private bool _windowOpen;

    public DesktopHost(Runtime runtime, DesktopOptions options, Action<string> report)
    {
        _runtime = runtime;
        _adScreen = runtime.Services.TryGet<ScreenAdPresenter>(out var screen) ? screen : null;
        _options = options;
        _report = report;
        _overlay.Visible = options.ShowFps;
    }

    /// <summary>Called after every displayed frame (benchmark statistics).</summary>
    public Action? FrameEnded { get; init; }

    /// <summary>Runs after the window's input is read and before each tick (an autoplay bot sets the pointer here).</summary>
    public Action? BeforeTick { get; init; }

    /// <summary>
    /// Runs after <see cref="BeforeTick"/> with the window's frame time; when it returns true it has ticked the
    /// runtime itself and the frame's own tick is skipped (a watched replay ticks its recorded frames at their
    /// own pace: none, one or a few per window frame).
    /// </summary>
    public Func<float, bool>? TickInstead { get; init; }

    /// <summary>Called on the main thread with the paths of files or folders dropped on the window.</summary>
    public Action<IReadOnlyList<string>>? FilesDropped { get; init; }

    /// <summary>Milliseconds the last frame's drawing took (from the start of drawing to the buffer swap).</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame's <see cref="Runtime.Tick"/> took.</summary>
    public double LastTickMilliseconds { get; private set; }

    /// <summary>What the last frame spent on work done once per mesh or picture: uploads to the GPU and painting.</summary>
    public FrameUploads LastUploads { get; private set; }

    /// <summary>Opens the window, runs until the game quits, closes everything. Returns the process exit code.</summary>
    public int Run()
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            _report(problem);
            return 1;
        }
        if (!Open()) return 1;
        int code = 0;
        try
        {
            code = Loop();
        }
        finally
        {
            _runtime.App.Quit();
            _runtime.Store.Save();
            Dispose();
        }
        return code;
    }

    /// <summary>GL_RENDERER of the window's context ("" when unknown).</summary>
    public string Renderer { get; private set; } = "";

    /// <summary>Whether the window draws lightly (no multisampling, a smaller shadow map).</summary>
    public bool LightDrawing { get; private set; }

    private bool OpenWindow(bool msaa)
    {
        // Hidden until its first frame is drawn: building the first frame's pictures takes a moment, and
        // the player should meet the loading panel, not a black window.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (Raylib.IsWindowReady()) return true;
        _report("Floatline: the window could not be opened (no usable OpenGL 3.3 display?). Try --headless.");
        return false;
    }

    private bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is chosen when the window is made, before the renderer can be asked its name: on Auto
        // the window opens without it and, on a graphics card, opens once more with it.
        bool msaa = _options.Msaa && _options.Quality == GraphicsQuality.Full;
        if (!OpenWindow(msaa)) return false;
        Renderer = GlRenderer.Name();
        bool light = _options.Quality == GraphicsQuality.Light || (_options.Quality == GraphicsQuality.Auto && GlRenderer.IsSoftware(Renderer));
        LightDrawing = light;
        if (_options.Quality == GraphicsQuality.Auto && !light && _options.Msaa)
        {
            Raylib.CloseWindow();
            if (!OpenWindow(msaa: true)) return false;
        }
        _windowOpen = true;
        // Escape belongs to the game (back / pause), not to Raylib's built-in quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(200, 200);
        _textures = new GpuTextureCache();
        _scene = new SceneRenderer(_textures, _report, _options.Shadows, light ? ShadowMap.FullSize / 2 : ShadowMap.FullSize, lightShadow: light);
        _text = new DesktopText(_options.FontFile, _report);
        _runtime.Ui.TextMeasurer = _text;
        _atlas = UiAtlas.TryCreate(_textures);
        if (_atlas is not null) _text.PlaceIn(_atlas);
        _ui = new UiPainter(_textures, _text, _atlas);
        _adOverlay = new AdOverlay(_text);
        _storeNotice = new StoreNotice(_runtime.Store);
        _particles = new ParticlePainter();
        _prepainter = new PicturePrepainter();
        // This machine has no vibration motor: a buzz becomes a short camera shake.
        _runtime.Audio.Vibration = new CountingVibration(() => _runtime.Cameras.Shake(VibrationShakeStrength, VibrationShakeSeconds));
        _audio = AudioOutput.Open(_runtime.Audio, _report);
        if (_options.AudioLogFile is { } log) _audioLog = new AudioTimingLog(log, _report);
        return true;
    }

    private int Loop()
    {
        var scene = _scene!;
        var font = _text!.Regular;
        var ui = _ui!;
        var textures = _textures!;
        var particles = _particles!;
        bool screenshotPending = _options.ScreenshotFile is not null;
        double windowSeconds = 0;
        bool focused = Raylib.IsWindowFocused();
        int code = 0;
        long drawStart;
        while (!_runtime.App.QuitRequested && !Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay.Visible = !_overlay.Visible;
            if (FilesDropped is not null && Raylib.IsFileDropped()) FilesDropped(Raylib.GetDroppedFiles());
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                _runtime.App.ReportFocus(focused);
            }

            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            float frameSeconds = Raylib.GetFrameTime();
            // A click on the saved-progress notice dismisses it and is not a tap in the game.
            if (!_storeNotice!.ConsumeClick(frameSeconds)) InputBridge.Feed(_runtime.Input, width, height);
            BeforeTick?.Invoke();
            // The window's own time (the game's clock stands still under a full-screen ad), capped like the game's.
            windowSeconds += Math.Min(frameSeconds, Platform.Clock.MaxFrameTime);
            long tickStart = System.Diagnostics.Stopwatch.GetTimestamp();
            // Under a full-screen ad the game stands still, as an app does under a phone's ad.
            var screenAd = _adScreen;
            bool adShowing = screenAd is not null && AdOverlay.Update(screenAd, frameSeconds, width, height);
            if (!adShowing && TickInstead?.Invoke(frameSeconds) != true) _runtime.Tick(frameSeconds);
            LastTickMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(tickStart).TotalMilliseconds;
            _audio?.Pump();
            _audioLog?.Write(_runtime.Audio);

            drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
            int meshUploads = scene.MeshUploads, textureUploads = textures.Uploads, paints = textures.Paints;
            long uploadTicks = scene.MeshUploadTicks + textures.UploadTicks;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ColorBytes.ToRaylib(_runtime.Look.SkyHorizon));
            textures.BeginFrame();
            // The UI is laid out first so the view skips the pixels its opaque shapes will cover.
            var uiList = _runtime.Ui.BuildDrawList();
            _occluders.Gather(uiList, width, height);
            _occluders.WriteDepth();
            scene.Draw(_runtime, width, height);
            particles.Draw(_runtime, scene.View, scene.Projection, _runtime.Cameras.Output.Rotation);
            ui.Draw(uiList);
            if (textures.Frame % 600 == 0) textures.Sweep(600);
            if (adShowing && screenAd!.Current is { } ad) _adOverlay!.Draw(ad, width, height, frameSeconds);
            _storeNotice.Draw(font, width);
            _overlay.Draw(font, frameSeconds, LastTickMilliseconds, LastDrawMilliseconds, scene.Triangles, scene.DrawCalls);
            if (screenshotPending && windowSeconds >= _options.ScreenshotAfter - 1e-6)
            {
                screenshotPending = false;
                if (ScreenCapture.Save(_options.ScreenshotFile!) is { } error)
                {
                    _report($"Floatline: {error}");
                    code = 1;
                }
            }
            // Shown once the first frame is ready, just before it is presented.
            if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.EndDrawing();
            LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
            LastUploads = new FrameUploads(
                scene.MeshUploads - meshUploads,
                textures.Uploads - textureUploads,
                textures.Paints - paints,
                (scene.MeshUploadTicks + textures.UploadTicks - uploadTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            FrameEnded?.Invoke();
            // After the frame is shown: the first frame paints what it shows itself, the rest waits its turn.
            if (textures.Frame % PicturePrepainter.ScanEvery == 1) _prepainter!.Scan(_runtime.Scenes.Roots);

            if (_options.QuitAfter is { } limit && windowSeconds >= limit - 1e-6) break;
        }
        if (screenshotPending)
        {
            _report($"Floatline: no screenshot taken: the run ended before {_options.ScreenshotAfter} s.");
            code = 1;
        }
        return code;
    }

    public void Dispose()
    {
        _audio?.Dispose();
        _audio = null;
        _audioLog?.Dispose();
        _audioLog = null;
        if (!_windowOpen) return;
        _scene?.Dispose();
        _particles?.Dispose();
        _particles = null;
        _prepainter?.Dispose();
        _prepainter = null;
        _atlas?.Dispose();
        _atlas = null;
        _textures?.Dispose();
        _text?.Dispose();
        _scene = null;
        _textures = null;
        _text = null;
        _ui = null;
        Raylib.CloseWindow();
        _windowOpen = false;
    }
}

/// <summary>Meshes and textures a frame uploaded (textures painted first among them) and the milliseconds all of it took.</summary>
public readonly record struct FrameUploads(int Meshes, int Textures, int Painted, double Milliseconds);
