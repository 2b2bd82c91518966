using System.Numerics;
using Tavori.Engine;

namespace Tavori.Desktop;

/// <summary>
/// The engine's own small scene, shown when the requested scene is not registered: a coloured background,
/// edge bars that stretch across the window, labels in Latin and Japanese, the version and language, a
/// button that counts taps (with a burst of sparks), a button whose timer starts a text effect, and a square
/// that can be dragged inside a tray that clips it.
/// </summary>
public static class EngineStartScene
{
    public const string Path = "Scenes/EngineStart";

    public static readonly Rgba Background = Rgba.Hex("#1E5A8C");
    public static readonly Rgba TopBarColor = Rgba.Hex("#E0A020");
    public static readonly Rgba BottomBarColor = Rgba.Hex("#30A050");
    public static readonly Rgba ButtonColor = Rgba.Hex("#C03040");
    /// <summary>The tray that clips the draggable square: white at a quarter opacity over the background.</summary>
    public static readonly Rgba TrayColor = Rgba.White.WithAlpha(0.25f);
    public const float TrayWidth = 700, TrayHeight = 200;

    public const string Latin = "Tavori 0123";
    public const string Japanese = "エンジン起動";
    /// <summary>Seconds after the build when the status label turns to "Ready" (a timer the resting window must wake for).</summary>
    public const float ReadyDelay = 0.5f;
    /// <summary>Seconds from a tap on the timer button to its label's effect.</summary>
    public const float TimerDelay = 1f;

    public static void Build(Host host)
    {
        var root = new Node(host, "EngineCanvas");
        var canvas = root.Add<Canvas>();
        root.Add<ScreenFit>();

        var bg = root.Child("Background");
        bg.Anchor = Vector2.Zero;
        bg.Pivot = Vector2.Zero;
        bg.Add<Image>().Color = Background;
        bg.Add<FillParent>();

        var top = root.Child("TopBar", size: (1080, 120));
        top.Anchor = new Vector2(0.5f, 1);
        top.Pivot = new Vector2(0.5f, 1);
        top.Add<Image>().Color = TopBarColor;
        top.Add<FillParent>().HeightToo = false;

        var bottom = root.Child("BottomBar", size: (1080, 120));
        bottom.Anchor = new Vector2(0.5f, 0);
        bottom.Pivot = new Vector2(0.5f, 0);
        bottom.Add<Image>().Color = BottomBarColor;
        bottom.Add<FillParent>().HeightToo = false;

        Label(root, "LatinLabel", Latin, at: (0, 400), size: 96);
        Label(root, "JapaneseLabel", Japanese, at: (0, 250), size: 96);
        var status = Label(root, "StatusLabel", $"{host.Services.Version} {host.Services.SystemLanguage}", at: (0, 100), size: 48);
        host.Delay(ReadyDelay, () => status.Value += " Ready", root);

        var button = root.Child("TapButton", at: (0, -250), size: (600, 200));
        button.Add<Image>().Color = ButtonColor;
        var tapLabel = Label(button, "TapLabel", "Taps: 0", at: (0, 0), size: 64);
        var sparks = button.Child("Sparks").Add<ParticleSystem>();
        sparks.Burst = 24;
        sparks.SizeStart = 40;
        sparks.SizeEnd = 8;
        sparks.ColorStart = TopBarColor;
        sparks.ColorEnd = TopBarColor.WithAlpha(0);
        int taps = 0;
        button.Add<Button>().Click += () =>
        {
            tapLabel.Value = $"Taps: {++taps}";
            sparks.Play();
        };

        // A tap starts a timer; when it is due, a short per-letter effect starts, after a rest of the window.
        var timer = root.Child("TimerButton", at: (0, -430), size: (400, 110));
        timer.Add<Image>().Color = BottomBarColor;
        var timerLabel = Label(timer, "TimerLabel", "Timer", at: (0, 0), size: 56);
        var effect = timerLabel.Node.Add<TextEffect>();
        effect.LetterDelay = 0.02f;
        effect.LetterDuration = 0.3f;
        timer.Add<Button>().Click += () =>
        {
            timerLabel.Value = "Waiting";
            host.Delay(TimerDelay, () =>
            {
                timerLabel.Value = "Done";
                effect.Replay();
            }, timer);
        };

        // The square lives in a see-through tray that clips it: dragged over the tray's edge, it is cut there.
        var tray = root.Child("ClipTray", at: (0, -640), size: (TrayWidth, TrayHeight));
        tray.Clip = true;
        var trayImage = tray.Add<Image>();
        trayImage.Color = TrayColor;
        trayImage.RaycastTarget = false;
        // A bar longer than the tray: its ends are cut off from the first picture on.
        var bar = tray.Child("TrayBar", at: (0, -85), size: (TrayWidth + 300, 20));
        bar.Add<Image>().Color = ButtonColor;
        bar.Get<Image>()!.RaycastTarget = false;
        var handle = tray.Child("DragHandle", size: (160, 160));
        handle.Add<Image>().Color = TopBarColor;
        handle.Add<Draggable>();

        canvas.Refresh();
    }

    /// <summary>Follows the pointer while dragged.</summary>
    private sealed class Draggable : Component, IDragHandler
    {
        private Vector3 _start;
        private Vector2 _press;

        public void OnDragStart(PointerEvent e)
        {
            _start = Node.Position;
            _press = Host.Camera.ScreenToWorld(e.PressPosition);
        }

        public void OnDragMove(PointerEvent e)
        {
            var d = Host.Camera.ScreenToWorld(e.Position) - _press;
            Node.Position = _start + new Vector3(d, 0);
        }

        public void OnDragEnd(PointerEvent e) => OnDragMove(e);
    }

    private static Text Label(Node parent, string name, string value, (float x, float y) at, float size)
    {
        var text = parent.Child(name, at: at, size: (1000, size * 1.4f)).Add<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Rgba.White;
        return text;
    }

    /// <summary>Sizes its node to the parent's rectangle (the canvas's visible area): its width, and its height unless told not to.</summary>
    private sealed class FillParent : Component
    {
        public bool HeightToo { get; set; } = true;
        protected override void Start() => Fit();
        protected override void Update(float dt) => Fit();
        public void Fit()
        {
            if (Node.Parent is { } p) Node.Size = HeightToo ? p.Size : new Vector2(p.Size.X, Node.Size.Y);
        }
        public override float WakeIn => float.PositiveInfinity;
    }

    /// <summary>
    /// Fits the camera and the canvas to the screen: a screen wider than 9:16 shows the full layout
    /// height, a taller one the full width at one world unit per pixel.
    /// </summary>
    private sealed class ScreenFit : Component
    {
        private Vector2 _fitted;

        protected override void Awake() => Fit();
        protected override void Update(float dt)
        {
            if (Host.ScreenSize != _fitted) Fit();
        }

        private void Fit()
        {
            var screen = Host.ScreenSize;
            _fitted = screen;
            var canvas = Node.Get<Canvas>();
            if (screen.X <= 0 || screen.Y <= 0) return;
            bool wider = 1920f / 1080f > screen.Y / screen.X;
            Host.Camera.HalfHeight = wider ? 960 : (int)screen.Y / 2;
            if (canvas is null) return;
            canvas.Match = wider ? 1 : 0;
            canvas.Refresh();
            foreach (var fill in Node.GetAllInChildren<FillParent>()) fill.Fit();
        }

        public override float WakeIn => float.PositiveInfinity;
    }
}
