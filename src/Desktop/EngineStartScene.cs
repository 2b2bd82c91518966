using System.Numerics;
using Tavori.Engine;

namespace Tavori.Desktop;

/// <summary>
/// The engine's own small scene, shown when the requested scene is not registered: a coloured background,
/// edge bars, a label in Latin and Japanese, and a button that counts taps.
/// </summary>
public static class EngineStartScene
{
    public const string Path = "Scenes/EngineStart";

    public static readonly Rgba Background = Rgba.Hex("#1E5A8C");
    public static readonly Rgba TopBarColor = Rgba.Hex("#E0A020");
    public static readonly Rgba BottomBarColor = Rgba.Hex("#30A050");
    public static readonly Rgba ButtonColor = Rgba.Hex("#C03040");

    public const string Greeting = "Tavori エンジン起動 0123";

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

        var bottom = root.Child("BottomBar", size: (1080, 120));
        bottom.Anchor = new Vector2(0.5f, 0);
        bottom.Pivot = new Vector2(0.5f, 0);
        bottom.Add<Image>().Color = BottomBarColor;

        var label = root.Child("Greeting", at: (0, 300), size: (1000, 120));
        var text = label.Add<Text>();
        text.Value = Greeting;
        text.FontSize = 72;
        text.Color = Rgba.White;

        var button = root.Child("TapButton", at: (0, -200), size: (600, 200));
        button.Add<Image>().Color = ButtonColor;
        var tapLabel = button.Child("TapLabel", size: (600, 200)).Add<Text>();
        tapLabel.Value = "Taps: 0";
        tapLabel.FontSize = 64;
        int taps = 0;
        button.Add<Button>().Click += () => tapLabel.Value = $"Taps: {++taps}";

        canvas.Refresh();
    }

    /// <summary>Sizes its node to the parent's rectangle (the canvas's visible area) whenever that changes.</summary>
    private sealed class FillParent : Component
    {
        protected override void Start() => Fit();
        protected override void Update(float dt) => Fit();
        private void Fit()
        {
            if (Node.Parent is { } p) Node.Size = p.Size;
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
            foreach (var fill in Node.GetAllInChildren<FillParent>()) fill.Node.Size = Node.Size;
        }

        public override float WakeIn => float.PositiveInfinity;
    }
}
