using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tavori.Engine;
using Tavori.Engine.Rendering;
using Tavori.Game;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tavori.Desktop;

/// <summary>
/// The window: runs the engine's frame loop, feeds it the mouse and the screen size, and draws the scene
/// graph only when the picture changed. While something moves, frames are paced at the target rate
/// (vertical sync alone does not pace under a virtual X server); when nothing will change before the
/// next input or timer, the window draws nothing and blocks on SDL's event queue.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    public const string Title = "Tavori";
    /// <summary>Longest step a busy frame may take; after a rest the real elapsed time is passed as well.</summary>
    public const float MaxBusyStep = 0.1f;

    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Host _host;
    private readonly AppendFile? _logFile;
    private readonly SceneRenderer _renderer = new();
    private SpriteBatchBackend? _backend;
    private DamageCompositor? _compositor;
    private TextureStore? _textures;
    private IAudioBackend? _audio;
    private bool? _fullscreenWanted;

    private long _lastStep;
    private long _nextFrame;
    private bool _rested;
    private float _restFor;
    private bool _resizing;
    // Frames drawn and swapped whole after the window's size changed or it was exposed.
    private const int WholeFramesAfterResize = 3;
    private int _wholeFrames;
    private Rectangle _windowed;
    private bool _fullscreen, _ownFullscreen, _startFullscreen;
    private Point? _startPosition;
    private readonly WindowMemory? _memory;
    private WindowPlacement _placementSeen;
    private long _saveDue;
    /// <summary>Real seconds a new placement must last before it is kept (a drag or a resize comes in many steps).</summary>
    private const float KeepAfter = 0.5f;
    private bool _appliedVSync;
    private long _drawn;
    private Node? _reportedTap;
    private long _reportedKeys;
    // Null until the first frame sets one: the window's own cursor is the parent window's, not an arrow.
    private CursorKind? _cursorShown;
    private readonly PerfLog? _perf;
    private readonly float _timeScale;

    public int ExitCode { get; private set; }
    public Host Host => _host;

    public DesktopGame(DesktopOptions options)
    {
        _options = options;
        _timeScale = options.TimeScale;
        var services = DesktopServices.Create(options, out _logFile, out var folder);
        _host = new Host(services);
        if (options.PerfPath != null) _perf = new PerfLog(options.PerfPath);
        services.QuitHandler += Exit;

        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
        };
        // The settings page's switch: taken up with the F11 presses at the next frame.
        services.IsFullscreen = () => _fullscreen;
        services.SetFullscreen = on => _fullscreenWanted = on;
        services.Clipboard = new SdlClipboard();
        _appliedVSync = true;
        IsFixedTimeStep = false;
        // Without a window manager focus is lost after an unmap; the default sleep would add 20 ms a tick.
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;

        if (folder != null) _memory = new WindowMemory(folder, services.Log);
        PlaceAsRemembered();
    }

    /// <summary>
    /// The window as the last run left it (its size unless --size was given, its place, fullscreen), fitted
    /// to the display it was on when it no longer fits there.
    /// </summary>
    private void PlaceAsRemembered()
    {
        if (_memory?.Remembered is not { } kept) return;
        var displays = Displays(usable: false);
        int display = kept.DisplayOf(displays);
        var usable = Displays(usable: true);
        var area = display < usable.Count ? usable[display] : displays[display];
        var p = (_options.SizeGiven ? kept with { Window = kept.Window with { W = _options.Width, H = _options.Height } } : kept).FittedTo(area);
        _graphics.PreferredBackBufferWidth = p.Window.W;
        _graphics.PreferredBackBufferHeight = p.Window.H;
        // The SDL window is made in Initialize; its place is set there.
        _startPosition = new Point(p.Window.X, p.Window.Y);
        _startFullscreen = p.Fullscreen;
        var w = p.Window;
        _host.Services.Log.Info(p.Window == kept.Window
            ? $"[Desktop] window as last time: {w.W}x{w.H} at {w.X},{w.Y}{(p.Fullscreen ? ", fullscreen" : "")}"
            : $"[Desktop] window as last time, fitted to the screen ({area.W}x{area.H} at {area.X},{area.Y}): {w.W}x{w.H} at {w.X},{w.Y}{(p.Fullscreen ? ", fullscreen" : "")}");
    }

    /// <summary>Every display's area in desktop coordinates (the primary first); usable: without panels and docks.</summary>
    private static unsafe List<PixelRect> Displays(bool usable)
    {
        var list = new List<PixelRect>();
        int n = Sdl.GetNumVideoDisplays();
        for (int i = 0; i < n; i++)
        {
            Sdl.Rect r;
            if ((usable ? Sdl.GetDisplayUsableBounds(i, &r) : Sdl.GetDisplayBounds(i, &r)) == 0 && r.W > 0 && r.H > 0)
                list.Add(new PixelRect(r.X, r.Y, r.W, r.H));
        }
        if (list.Count == 0)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            list.Add(new PixelRect(0, 0, mode.Width, mode.Height));
        }
        return list;
    }

    /// <summary>The window as it would be kept now: its windowed place and size, and whether it is fullscreen.</summary>
    private WindowPlacement Placement()
    {
        if (_fullscreen) return new WindowPlacement(new PixelRect(_windowed.X, _windowed.Y, _windowed.Width, _windowed.Height), true);
        var pos = Window.Position;
        var size = BackBufferSize();
        return new WindowPlacement(new PixelRect(pos.X, pos.Y, (int)size.X, (int)size.Y), false);
    }

    /// <summary>A moved, resized or toggled window is kept once it has stayed so for a moment (and at exit).</summary>
    private void WatchPlacement()
    {
        if (_memory is null) return;
        var now = Placement();
        long t = Stopwatch.GetTimestamp();
        if (now != _placementSeen)
        {
            _placementSeen = now;
            _saveDue = t + (long)(KeepAfter * Stopwatch.Frequency);
        }
        if (_saveDue != 0 && t >= _saveDue)
        {
            _saveDue = 0;
            _memory.Save(now);
        }
    }

    /// <summary>Real seconds until the placement is due to be kept; infinity when nothing waits.</summary>
    private float SecondsUntilKept() =>
        _saveDue == 0 ? float.PositiveInfinity : Math.Max(0, (float)((_saveDue - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency));

    protected override void Initialize()
    {
        base.Initialize();
        InputWatch.Install();
        _host.Services.MainThread.Posted += WakeFromOtherThread;

        _host.Scenes.Register(EngineStartScene.Path, EngineStartScene.Build);
        _host.ScreenSize = BackBufferSize();
        _audio = DesktopAudio.Open(Path.Combine(AppContext.BaseDirectory, "assets"), _host.Services.Log);
        _host.Audio.Backend = _audio;
        // The advert unit and test devices come from the settings file shipped beside the program.
        AdSettings.FilePath = AdSettings.BesideProgram;
        // Pictures decode on workers: those of the next scene while a switch fades out, the first scene's at once.
        _host.Preparing += path => _textures?.Prefetch(_host.Scenes.PicturesOf(path));
        GameBoot.Register(_host);
        // The first scene's pictures decode while it is built, where the window's size alone settles their detail.
        var first = _options.Scene ?? GameBoot.StartScene;
        if (_textures != null && HalveBeforeCanvases(_host.ScreenSize) is { } halve)
        {
            _textures.Halve = halve;
            _textures.Prefetch(_host.Scenes.PicturesOf(first));
        }
        GameBoot.Load(_host, _options.Scene);
        ChooseTextureDetail();
        _textures?.Prefetch(_host.Scenes.PicturesOf(first));
        if (_host.ActiveSceneName.Length == 0)
        {
            _host.Services.Log.Info($"[Desktop] scene {_options.Scene ?? GameBoot.StartScene} is not registered; showing {EngineStartScene.Path}");
            _host.LoadScene(EngineStartScene.Path);
        }
        if (_timeScale != 1) _host.Services.Log.Info($"[Desktop] game time runs at {_timeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)} times real time");
        if (_startPosition is { } at) Window.Position = at;
        if (_startFullscreen) ToggleFullscreen();
        _placementSeen = Placement();
        _lastStep = _nextFrame = Stopwatch.GetTimestamp();
    }

    protected override void LoadContent()
    {
        // Mesa draws the first frame at the window's creation size unless the resized buffer is presented once.
        GraphicsDevice.Clear(XnaColor.Black);
        GraphicsDevice.Present();
        SubBufferPresent.Open();
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        _textures = new TextureStore(GraphicsDevice, assets, _host.Services);
        var fonts = Fonts.Load(Path.Combine(assets, "Fonts"), _host.Services.Log);
        _backend = new SpriteBatchBackend(GraphicsDevice, _textures, fonts);
        _compositor = new DamageCompositor(GraphicsDevice, _backend);
        if (_options.CheckRedraw) _compositor.Check = _host.Services.Log.Error;
    }

    protected override void UnloadContent()
    {
        _compositor?.Dispose();
        _backend?.Dispose();
        _textures?.Dispose();
    }

    private System.Numerics.Vector2 BackBufferSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return new System.Numerics.Vector2(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var bounds = Window.ClientBounds;
        // Applying a size also sets the window to it: in a fast run of resizes the event's size may already be
        // an old one, and setting it would undo the newest (the window would stay at the old size). The size
        // the X server has now is taken instead.
        if (SubBufferPresent.WindowSize(out int w, out int h)) (bounds.Width, bounds.Height) = (w, h);
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
        _resizing = false;
        _host.MarkDirty();
    }

    protected override void Update(GameTime gameTime)
    {
        _perf?.Resume();
        long now = Stopwatch.GetTimestamp();
        float elapsed = (float)Stopwatch.GetElapsedTime(_lastStep, now).TotalSeconds;
        _lastStep = now;

        Keys();
        WatchPlacement();
        ApplyFrameSettings();
        var size = BackBufferSize();
        if (InputWatch.TakeExposed() || size != _host.ScreenSize) _wholeFrames = WholeFramesAfterResize;
        _host.ScreenSize = size;
        if (_wholeFrames > 0)
        {
            // All of it again, swapped whole: after a resize the driver may have drawn the last frame at the old
            // size, and its buffer at the new size holds nothing of the frames before.
            _compositor?.Invalidate();
            _host.MarkDirty();
        }
        ChooseTextureDetail();
        KeepScenePictures();
        _perf?.Enter(PerfLog.Part.Pictures);
        _textures?.UploadReady();
        _perf?.Enter(PerfLog.Part.Window);
        // Real seconds here; the host is stepped in game seconds (real times the time scale).
        float dt = Math.Min(elapsed, MaxBusyStep);
        if (_rested)
        {
            // The time spent resting reaches the host in full (timers stay right), but in a step of its own
            // that ends a frame before the timer the rest waited for: what that timer or the input starts
            // then is aged by about one frame, not by the whole rest.
            float frame = 1f / Math.Clamp(_host.Services.TargetFrameRate, 1, 1000);
            dt = elapsed >= _restFor ? Math.Clamp(elapsed - _restFor + frame, frame, MaxBusyStep) : frame;
            dt = Math.Min(dt, elapsed);
            _perf?.Enter(PerfLog.Part.Step);
            if (elapsed - dt > 0) _host.Step((elapsed - dt) * _timeScale);
            _perf?.Enter(PerfLog.Part.Window);
            _rested = false;
        }
        FeedPointer();
        InputWatch.DrainKeys(_host.Keyboard);
        _perf?.Enter(PerfLog.Part.Step);
        _host.Step(dt * _timeScale);
        _perf?.Enter(PerfLog.Part.Window);
        if (_host.Services.QuitRequested) { Exit(); return; }
        ApplyCursor();
        if (_options.ScreenshotPath != null) _host.MarkDirty();
        // The state report is written when the picture is drawn; a tap that changes nothing still gets one.
        if (_options.StatePath != null && _host.Pointer.LastTapTarget != _reportedTap)
        {
            _reportedTap = _host.Pointer.LastTapTarget;
            _host.MarkDirty();
        }
        if (_options.StatePath != null && _host.Keyboard.Count != _reportedKeys)
        {
            _reportedKeys = _host.Keyboard.Count;
            _host.MarkDirty();
        }

        if (_host.Dirty)
        {
            Pace();
            return;
        }
        SuppressDraw();
        float wake = _host.SecondsUntilWake();
        if (wake <= 0) { Pace(); return; }
        Rest(wake);
    }

    private string _picturesFor = "";

    /// <summary>Once another scene is shown, the pictures it does not list are let go (they decode again ahead if it comes back).</summary>
    private void KeepScenePictures()
    {
        if (_textures is null || _host.ActiveSceneName == _picturesFor) return;
        _picturesFor = _host.ActiveSceneName;
        foreach (var path in _host.Scenes.Paths)
            if (SceneRegistry.NameOf(path) == _picturesFor && _host.Scenes.PicturesOf(path) is { Count: > 0 } pictures)
                _textures.KeepOnly(pictures);
    }

    private System.Numerics.Vector2 _detailFor;

    /// <summary>
    /// Whether large pictures will be halved, known before any canvas exists: a canvas of the default reference
    /// size shows between screen width / reference width and screen height / reference height pixels per layout
    /// unit, whichever side it matches. Null when the two disagree (the scene's canvases then decide).
    /// </summary>
    internal static bool? HalveBeforeCanvases(System.Numerics.Vector2 screen)
    {
        var reference = Canvas.DefaultReferenceSize;
        float byWidth = screen.X / reference.X, byHeight = screen.Y / reference.Y;
        bool halveByWidth = Halves(byWidth), halveByHeight = Halves(byHeight);
        return byWidth > 0 && byHeight > 0 && halveByWidth == halveByHeight ? halveByWidth : null;
    }

    private static bool Halves(float pixelsPerLayoutUnit) => pixelsPerLayoutUnit > 0 && pixelsPerLayoutUnit <= 0.5f + 1e-3f;

    /// <summary>Large pictures at half resolution while a layout unit is half a pixel or less.</summary>
    private void ChooseTextureDetail()
    {
        if (_textures is null || _host.ScreenSize == _detailFor) return;
        _detailFor = _host.ScreenSize;
        float scale = 0;
        var roots = _host.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Get<Canvas>() is { } canvas) scale = Math.Max(scale, canvas.ScaleFactor);
        float pixelsPerLayoutUnit = scale * _host.Camera.PixelsPerUnit;
        bool halve = Halves(pixelsPerLayoutUnit);
        if (halve != _textures.Halve) { _host.MarkDirty(); _compositor?.Invalidate(); }
        _textures.Halve = halve;
    }

    private void Keys()
    {
        for (int n = InputWatch.TakeFullscreenPresses(); n > 0; n--) ToggleFullscreen();
        // The settings page's switch.
        if (_fullscreenWanted is { } wanted && wanted != _fullscreen) ToggleFullscreen();
        _fullscreenWanted = null;
    }

    /// <summary>
    /// Fullscreen and back. With a window manager this is its fullscreen state; on a bare X server nobody
    /// would resize the window, so it moves to the display's origin and takes the display's size itself.
    /// Back again, the window returns to the size and place it had.
    /// </summary>
    private void ToggleFullscreen()
    {
        if (!_fullscreen)
        {
            var size = BackBufferSize();
            _windowed = new Rectangle(Window.Position, new Point((int)size.X, (int)size.Y));
            if (WindowManager.Present(Window.Handle))
            {
                _resizing = true;
                _graphics.ToggleFullScreen();
                _resizing = false;
            }
            else
            {
                var display = DisplayBounds();
                Window.Position = display.Location;
                SetWindowSize(display.Size);
                _ownFullscreen = true;
            }
            _fullscreen = true;
        }
        else
        {
            // The size handler followed the fullscreen size; leaving it restores the window's own.
            if (_ownFullscreen) SetWindowSize(_windowed.Size);
            else
            {
                _graphics.PreferredBackBufferWidth = _windowed.Width;
                _graphics.PreferredBackBufferHeight = _windowed.Height;
                _resizing = true;
                _graphics.ToggleFullScreen();
                _resizing = false;
            }
            // Leaving fullscreen MonoGame centres the window; it goes back where it was.
            Window.Position = _windowed.Location;
            _ownFullscreen = _fullscreen = false;
        }
        _host.MarkDirty();
    }

    private void SetWindowSize(Point size)
    {
        _graphics.PreferredBackBufferWidth = size.X;
        _graphics.PreferredBackBufferHeight = size.Y;
        _resizing = true;
        _graphics.ApplyChanges();
        _resizing = false;
        // As at start-up: Mesa draws the first frame after a resize at the old size unless one is presented first.
        GraphicsDevice.Clear(XnaColor.Black);
        GraphicsDevice.Present();
        _compositor?.Invalidate();
    }

    /// <summary>The display the window is on, in desktop coordinates.</summary>
    private unsafe Rectangle DisplayBounds()
    {
        Sdl.Rect r;
        int index = Math.Max(0, Sdl.GetWindowDisplayIndex(Window.Handle));
        if (Sdl.GetDisplayBounds(index, &r) != 0)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return new Rectangle(0, 0, mode.Width, mode.Height);
        }
        return new Rectangle(r.X, r.Y, r.W, r.H);
    }

    private void ApplyFrameSettings()
    {
        bool vsync = _host.Services.VSyncCount > 0;
        if (vsync == _appliedVSync) return;
        _appliedVSync = vsync;
        _graphics.SynchronizeWithVerticalRetrace = vsync;
        _graphics.ApplyChanges();
    }

    private void FeedPointer()
    {
        InputWatch.Drain(_host.Pointer);
    }

    /// <summary>The cursor the pointer asks for, as one of the system's own.</summary>
    private void ApplyCursor()
    {
        var kind = _host.Pointer.Cursor;
        if (kind == _cursorShown) return;
        _cursorShown = kind;
        Microsoft.Xna.Framework.Input.Mouse.SetCursor(kind switch
        {
            CursorKind.Hand => Microsoft.Xna.Framework.Input.MouseCursor.Hand,
            CursorKind.Wait => Microsoft.Xna.Framework.Input.MouseCursor.Wait,
            _ => Microsoft.Xna.Framework.Input.MouseCursor.Arrow,
        });
    }

    /// <summary>Sleeps until the next frame is due at the target rate.</summary>
    private void Pace()
    {
        _perf?.Pause();
        int rate = Math.Clamp(_host.Services.TargetFrameRate, 1, 1000);
        long period = Stopwatch.Frequency / rate;
        long now = Stopwatch.GetTimestamp();
        // The first picture is drawn as soon as it can be (MonoGame steps twice before it): pacing starts there.
        if (_drawn == 0)
        {
            _nextFrame = now;
            return;
        }
        _nextFrame += period;
        if (_nextFrame < now - period) _nextFrame = now; // fell behind: do not race to catch up
        long wait = _nextFrame - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
    }

    /// <summary>Blocks until an event arrives or the next timer is due; a window event afterwards forces a redraw.</summary>
    private unsafe void Rest(float wake)
    {
        _perf?.Pause();
        wake = Math.Min(wake / _timeScale, SecondsUntilKept());   // game seconds to real ones
        int timeout = float.IsPositiveInfinity(wake) ? -1 : (int)Math.Min(int.MaxValue, MathF.Ceiling(wake * 1000));
        Sdl.WaitEventTimeout(null, timeout);
        _rested = true;
        _restFor = wake;
        // What woke the window is drawn at once; pacing starts from this frame.
        _nextFrame = Stopwatch.GetTimestamp() - Stopwatch.Frequency / Math.Clamp(_host.Services.TargetFrameRate, 1, 1000);
        // MonoGame does not redraw on exposure: a window shown again would stay blank.
        var events = stackalloc Sdl.Event[8];
        if (Sdl.PeepEvents(events, 8, Sdl.PEEKEVENT, Sdl.WINDOWEVENT, Sdl.WINDOWEVENT) > 0) _host.MarkDirty();
    }

    private static unsafe void WakeFromOtherThread()
    {
        var ev = new Sdl.Event { Type = Sdl.USEREVENT };
        Sdl.PushEvent(&ev);
    }

    protected override void Draw(GameTime gameTime)
    {
        _perf?.Resume();
        _host.ClearDirty();
        // The compositor covers the whole screen: no clear needed.
        _perf?.Enter(PerfLog.Part.Walk);
        if (_compositor != null) _renderer.Draw(_host, _compositor);
        _perf?.Enter(PerfLog.Part.Window);
        _drawn++;
        if (_options.ScreenshotPath != null && _drawn >= _options.Frames)
        {
            SaveScreenshot(_options.ScreenshotPath);
            Exit();
        }
        base.Draw(gameTime);
        _perf?.Pause();
    }

    protected override void EndDraw()
    {
        // A frame redrawn in part in the back buffer shows by copying only that part to the window, where the
        // driver can; a swap copies all of it. (The swap is also where MonoGame frees textures disposed since
        // the last one: the next whole frame does it.)
        bool whole = _wholeFrames > 0;
        if (whole) _wholeFrames--;
        if (whole || !(_compositor is { DrawsInPlace: true, LastDamage: var damage, LastScreen: var screen } && damage != screen
              && SubBufferPresent.Present(damage.X, damage.Y, damage.Width, damage.Height, screen.Width, screen.Height)))
            base.EndDraw();
        _perf?.Presented();
        // After the present: a reader of the report finds its picture already handed to the window system.
        if (_options.StatePath != null)
        {
            try
            {
                StateReport.Write(_options.StatePath, _host, _drawn,
                    new StateReport.Resources(_textures?.Loaded ?? 0, _backend?.Atlases ?? 0, _compositor?.RenderTargets ?? 0),
                    _textures is null || _backend is null || _compositor is null ? null
                        : new StateReport.MemoryDetail(_textures.Alive(), _backend.AtlasSizes, _compositor.RenderTargetBytes, _textures.ScratchBytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _host.Services.Log.Error($"[Desktop] cannot write state: {e.Message}"); }
        }
    }

    private void SaveScreenshot(string path)
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new XnaColor[w * h];
        GraphicsDevice.GetBackBufferData(pixels);
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var texture = new Texture2D(GraphicsDevice, w, h);
            texture.SetData(pixels);
            using var file = File.Create(path);
            texture.SaveAsPng(file, w, h);
            _host.Services.Log.Info($"[Desktop] screenshot {w}x{h} saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Services.Log.Error($"[Desktop] cannot save screenshot {path}: {e.Message}");
            ExitCode = 1;
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _memory?.Save(Placement());
        // Before anything else goes: the game books what closing the window ends.
        GameBoot.Closing();
        _host.Services.MainThread.Posted -= WakeFromOtherThread;
        InputWatch.Uninstall();
        _perf?.Write();
        if (_compositor?.Check != null)
            _host.Services.Log.Info($"[Desktop] redraw check: {_compositor.Checked.Compared} frames redrawn in part compared with the whole, {_compositor.Checked.Differed} differed");
        if (_logFile is { Dropped: > 0 } log)
            _host.Services.Log.Info($"[Desktop] {log.Dropped} log lines could not be written to {log.FilePath} ({log.Problem})");
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing)
        {
            (_audio as IDisposable)?.Dispose();
            _logFile?.Dispose();
        }
    }
}
