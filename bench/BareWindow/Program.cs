/*
 * Runs a window that redraws only on demand, so its idle cost, input delay and frame times can be
 * compared with a larger program's. Update decides each turn: while _dirty is set it paces itself
 * and lets Draw follow, otherwise it cancels the draw and blocks until SDL has an event. Draw
 * clears _dirty, EndDraw reports the presented frame, and OnExiting writes the log, so timings
 * reach the disk only on an orderly exit. Without --perf the log is null and each ?. call on it
 * does nothing.
 */
using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tavori.Desktop;

// Options: --perf FILE (frame timings at exit), --busy (redraw every frame, the rectangles moving).
string? perfPath = null;
bool busy = false;
for (int i = 0; i < args.Length; i++)
{
    // A trailing --perf without a file fails the length test, falls to the last branch and exits
    // with 2.
    if (args[i] == "--perf" && i + 1 < args.Length) perfPath = args[++i];
    else if (args[i] == "--busy") busy = true;
    else { Console.Error.WriteLine("options: --perf FILE  --busy"); return 2; }
}
using var game = new BareWindow(perfPath is null ? null : new PerfLog(perfPath), busy);
game.Run();
return 0;

/// <summary>
/// 540 x 960, 300 coloured rectangles and one line of text. At rest it draws once and then blocks on
/// SDL's event queue; a left press recolours the rectangles (one redraw); with --busy it steps at 60 Hz
/// and redraws every frame.
/// </summary>
internal sealed unsafe class BareWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly PerfLog? _perf;
    private readonly bool _busy;
    private SpriteBatch _batch = null!;
    private Texture2D _white = null!;
    private DynamicSpriteFont _font = null!;
    private bool _dirty = true;
    private bool _wasDown;
    private int _phase;
    /// <summary>
    /// Stopwatch timestamp at which the next frame is due.
    /// </summary>
    private long _nextFrame = Stopwatch.GetTimestamp();

    public BareWindow(PerfLog? perf, bool busy)
    {
        _perf = perf;
        _busy = busy;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
        };
        // Update does the pacing itself, so the framework's fixed step and its sleep for inactive
        // windows must not add delays.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = "BareWindow";
    }

    protected override void LoadContent()
    {
        // Shows a black picture before the slow font loading. It bypasses EndDraw, so it is not
        // logged as a frame.
        GraphicsDevice.Clear(Color.Black);
        GraphicsDevice.Present();
        _batch = new SpriteBatch(GraphicsDevice);
        _white = new Texture2D(GraphicsDevice, 1, 1);
        _white.SetData([Color.White]);
        var fonts = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
        fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Lato-Black.ttf")));
        _font = fonts.GetFont(32);
        Sdl.AddEventWatch(&OnEvent, IntPtr.Zero);
    }

    /// <summary>
    /// Native code calls this through a raw function pointer, so it must stay static and let no
    /// exception out.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static int OnEvent(IntPtr userData, Sdl.Event* e)
    {
        if (e->Type == Sdl.MOUSEBUTTONDOWN && e->Button == Sdl.BUTTON_LEFT) PerfLog.Pressed();
        return 1;
    }

    protected override void Update(GameTime gameTime)
    {
        _perf?.Resume();
        bool down = Mouse.GetState().LeftButton == ButtonState.Pressed;
        // Counts the change from up to down, so a held button causes one redraw.
        if (down && !_wasDown) { _phase++; _dirty = true; }
        _wasDown = down;
        if (_busy) { _phase++; _dirty = true; }
        _perf?.Pause();
        if (_dirty)
        {
            // Pace at 60 Hz: vertical sync does not pace under a virtual X server.
            _nextFrame += Stopwatch.Frequency / 60;
            long now = Stopwatch.GetTimestamp();
            // A deadline over one frame late restarts from now instead of being caught up in a
            // burst. At 10 ms late it stays, and the next frame is due 6.7 ms from now.
            if (_nextFrame < now - Stopwatch.Frequency / 60) _nextFrame = now;
            if (_nextFrame > now) Thread.Sleep(TimeSpan.FromSeconds((_nextFrame - now) / (double)Stopwatch.Frequency));
            return;
        }
        SuppressDraw();
        // The null event leaves what arrived in the queue for the framework to read on its next
        // turn.
        Sdl.WaitEventTimeout(null, -1);
        // What woke the window is drawn at once; pacing starts from this frame.
        _nextFrame = Stopwatch.GetTimestamp() - Stopwatch.Frequency / 60;
        var events = stackalloc Sdl.Event[8];
        if (Sdl.PeepEvents(events, 8, Sdl.PEEKEVENT, Sdl.WINDOWEVENT, Sdl.WINDOWEVENT) > 0) _dirty = true;
    }

    protected override void Draw(GameTime gameTime)
    {
        _perf?.Resume();
        _dirty = false;
        GraphicsDevice.Clear(Color.CornflowerBlue);
        _batch.Begin();
        for (int i = 0; i < 300; i++)
        {
            // 15 columns of 36 pixels fill the 540 width; i = 299 lands in column 14, row 19, at y
            // = 876.
            int x = (i % 15) * 36 + (_phase % 8), y = (i / 15) * 44 + 40;
            var c = new Color((i * 37 + _phase * 11) % 256, (i * 91) % 256, (i * 53 + _phase * 29) % 256);
            _batch.Draw(_white, new Rectangle(x, y, 32, 40), c);
        }
        _batch.DrawString(_font, "Bare MonoGame window 0123456789", new Vector2(20, 900), Color.White);
        _batch.End();
        base.Draw(gameTime);
        _perf?.Pause();
    }

    protected override void EndDraw()
    {
        // The base call presents the picture, so the report must come after it.
        base.EndDraw();
        _perf?.Presented();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _perf?.Write();
        base.OnExiting(sender, args);
    }
}
