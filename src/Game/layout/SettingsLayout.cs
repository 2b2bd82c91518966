/*
 * Builds the settings page and the gear button that opens it. Build creates the SettingsPage
 * object first, so that the row helpers can store their texts in it and the handlers can call it,
 * and adds it to the node tree last, when its fields are filled. SliderRow and SwitchRow start
 * from Row; Row and ChoiceButton use Label, which records both languages of a text in mLabels. The
 * panel's height and rows follow GameSettings.Toggles, so a toggle has to be registered before
 * Build runs to get a row.
 */
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The settings page's node tree on the shell's canvas, and the gear that opens it. Rows, top to bottom:
/// sound effects, music, mute, animation speed, language, fullscreen, then one row for each registered toggle.
/// </summary>
internal static class SettingsLayout
{
    // Layout units of the 1080 x 1920 reference.
    private const float ShadeSize = 8000;
    /// <summary>
    /// The panel is HeadH + rows * RowH + FootH high: 200 + 6 * 140 + 230 = 1270 with no registered
    /// toggle, and 140 more for each one.
    /// </summary>
    private const float PanelW = 980, HeadH = 200, RowH = 140, FootH = 230;
    /// <summary>
    /// Labels run from -450, the row's left edge, to -10. A wider one would run under the choice
    /// buttons, the first of which starts at -9.
    /// </summary>
    private const float LabelX = -230, LabelW = 440;
    /// <summary>
    /// The slider's pointer area is TrackW + 70 wide, from -25 to 345, and the percent text begins
    /// at 345.
    /// </summary>
    private const float SliderX = 160, TrackW = 300, PercentX = 410;
    private const float SwitchX = 300, SwitchW = 220, SwitchGap = 24;
    /// <summary>
    /// Three buttons fill -9 to 445 with gaps of 5. The row ends at 450, so a fourth does not fit.
    /// </summary>
    private const float ChoiceX0 = 65, ChoiceStep = 153, ChoiceW = 148;
    private const float ControlH = 100;
    // Nine-slice borders of the pictures, in texture pixels.
    private const int PanelBorder = 64, ButtonBorder = 56;

    private static readonly Rgba Shade = new(0, 0, 0, 0.6f);
    private static readonly Rgba Paper = Rgba.Hex("#FFF8EE");
    private static readonly Rgba Ink = Rgba.Hex("#3A2418");
    private static readonly Rgba Heading = Rgba.Hex("#5B6472");
    private static readonly Rgba TrackColour = Rgba.Hex("#D5D9E0");
    private static readonly Rgba FillColour = Rgba.Hex("#2E7DBA");
    private static readonly Rgba CloseColour = Rgba.Hex("#3FA34D");
    public static readonly Rgba GearColour = Rgba.Hex("#5B6472");

    /// <summary>
    /// "with" yields a copy that carries the border, so the sprite that Whole returned keeps its
    /// own.
    /// </summary>
    private static Sprite Ui(string name, int border) =>
        Sprite.Whole("Images/Ui/" + name) with { Border = (border, border, border, border) };

    public static SettingsPage Build(Node root)
    {
        var page = root.Child("Settings", size: (ShadeSize, ShadeSize));
        page.Add<Image>().Color = Shade;

        // The 6 counts the fixed rows, RowY(0) to RowY(5). A new fixed row means raising it both
        // here and in the toggles' RowY(6 + i), or the first toggle lands on top of that row.
        int rows = 6 + GameSettings.Toggles.Count;
        float panelH = HeadH + rows * RowH + FootH;
        var panel = page.Child("Panel", size: (PanelW, panelH));
        var body = panel.Add<Image>();
        body.Sprite = Ui("Panel", PanelBorder);
        body.Color = Paper;
        body.BorderScale = 1.2f;

        var sp = new SettingsPage();
        float top = panelH / 2;
        var band = panel.Child("Heading", at: (0, top - HeadH / 2 - 20), size: (PanelW - 80, 150));
        var bandImg = band.Add<Image>();
        bandImg.Sprite = Ui("Button", ButtonBorder);
        bandImg.Color = Heading;
        bandImg.BorderScale = 1.2f;
        bandImg.RaycastTarget = false;
        Label(sp, band, "Title", ("Settings", "設定"), (0, 6), (PanelW - 120, 130), 84, Rgba.White, TextAlign.Center);

        // Centre of row i, counted down from under the heading. With a panel of 1270, top is 635:
        // row 0 stands at 365 and row 5 at -335, whose lower edge, -405, is where the foot begins.
        float RowY(int i) => top - HeadH - RowH / 2 - i * RowH;

        sp.mSeSlider = SliderRow(sp, panel, "EffectVolume", ("Sound effects", "効果音"), RowY(0), out sp.mSeValue);
        sp.mBgmSlider = SliderRow(sp, panel, "MusicVolume", ("Music", "音楽"), RowY(1), out sp.mBgmValue);
        sp.mMuteBtn = SwitchRow(sp, panel, "Mute", ("Mute (M)", "ミュート (M)"), RowY(2), () => sp.OnMute(), out sp.mMuteText, out _);

        var speed = Row(sp, panel, "Speed", ("Animation speed", "アニメーション速度"), RowY(2 + 1), labelY: 20);
        Label(sp, speed, "Note", ("Instant: FreeCell cards at once", "即時：フリーセルのカードを即移動"), (LabelX, -36), (LabelW, 48), 30, Heading, TextAlign.Left);
        (string en, string ja)[] speeds = [("1×", "1×"), ("2×", "2×"), ("Instant", "即時")];
        for (int i = 0; i < speeds.Length; i++)
        {
            // Lambdas made in a for loop share its variable, so each handler needs its own copy;
            // with i itself they would all pass 3. The code is the place in the list, 0 for 1×, 1
            // for 2× and 2 for Instant, so reordering the list changes what OnSpeed receives.
            int code = i;
            sp.mSpeedBtn[i] = ChoiceButton(sp, speed, $"Speed{i}", speeds[i], i, () => sp.OnSpeed(code));
        }

        var lang = Row(sp, panel, "Language", ("Language", "言語"), RowY(4));
        (string en, string ja)[] languages = [("System", "システム"), ("English", "English"), ("日本語", "日本語")];
        for (int i = 0; i < languages.Length; i++)
        {
            // OnLanguage receives 0 for System, 1 for English and 2 for 日本語, again by place in the
            // list.
            int code = i;
            sp.mLangBtn[i] = ChoiceButton(sp, lang, $"Language{i}", languages[i], i, () => sp.OnLanguage(code));
        }

        sp.mFullBtn = SwitchRow(sp, panel, "Fullscreen", ("Fullscreen (F11)", "全画面 (F11)"), RowY(5), () => sp.OnFullscreen(), out sp.mFullText, out _);

        for (int i = 0; i < GameSettings.Toggles.Count; i++)
        {
            // Declared inside the loop, so the click handler keeps this row's own toggle. The
            // caption is stored as well, while the Mute and Fullscreen rows discard theirs.
            var toggle = GameSettings.Toggles[i];
            var button = SwitchRow(sp, panel, "Toggle_" + toggle.Key, (toggle.En, toggle.Ja), RowY(6 + i), () => sp.OnToggle(toggle),
                out var text, out var caption);
            sp.mToggleRows.Add((toggle, button, text, caption));
        }

        // Centred in the foot and raised by 10: y is -510 for a panel of 1270.
        var close = panel.Child("Close", at: (0, -panelH / 2 + FootH / 2 + 10), size: (420, 140));
        var closeImg = close.Add<Image>();
        closeImg.Sprite = Ui("Button", ButtonBorder);
        closeImg.Color = CloseColour;
        closeImg.BorderScale = 1.2f;
        sp.mCloseBtn = close.Add<Button>();
        sp.mCloseBtn.Click += () => sp.Close();
        var closeLabel = Label(sp, close, "Label", ("Close", "閉じる"), (0, 6), (400, 120), 66, Rgba.White, TextAlign.Center);
        closeLabel.Outline = new Rgba(0, 0, 0, 0.35f);

        var keys = page.Add<KeyBindings>();
        // F2 and Ctrl+, are also the gear's keys, so the key that opened the page closes it.
        foreach (var (key, mods) in new[] { (Key.Escape, KeyMods.None), (Key.F2, KeyMods.None), (Key.Comma, KeyMods.Ctrl) })
            keys.Press(sp.mCloseBtn, key, mods);
        keys.On(Key.M, SettingsPage.ToggleMute);
        // The arrows call the page directly instead of pressing a button, and they repeat while
        // held.
        keys.On(Key.Left, _ => sp.OnArrow(-1), repeat: true);
        keys.On(Key.Right, _ => sp.OnArrow(+1), repeat: true);
        keys.DefaultFocus = sp.mSeSlider;

        page.Add(sp);
        return sp;
    }

    /// <summary>
    /// A round gear button that opens the settings page, pressed also by F2 and Ctrl+, while nothing covers it
    /// (its keys are heard where a tap on it would be).
    /// </summary>
    public static Button Gear(Node parent, string name, (float x, float y) at, float size)
    {
        var node = parent.Child(name, at: at, size: (size, size));
        var img = node.Add<Image>();
        img.Sprite = Sprite.Whole("Images/Ui/RoundButton");
        img.Color = GearColour;
        var icon = node.Child("Icon", at: (0, size * 0.03f), size: (size * 0.66f, size * 0.66f)).Add<Image>();
        icon.Sprite = Sprite.Whole("Images/Ui/Gear");
        icon.RaycastTarget = false;
        var button = node.Add<Button>();
        // Request is called on the class, so a gear needs no reference to a page.
        button.Click += SettingsPage.Request;
        node.Add<KeyBindings>().Press(button, Key.F2).Press(button, Key.Comma, KeyMods.Ctrl);
        return button;
    }

    private static Node Row(SettingsPage sp, Node panel, string name, (string en, string ja) label, float y, float labelY = 0)
    {
        var row = panel.Child(name, at: (0, y), size: (PanelW - 80, RowH));
        Label(sp, row, "Label", label, (LabelX, labelY), (LabelW, 80), 46, Ink, TextAlign.Left);
        return row;
    }

    private static Slider SliderRow(SettingsPage sp, Node panel, string name, (string en, string ja) label, float y, out Text percent)
    {
        var row = Row(sp, panel, name, label, y);
        var node = row.Child("Slider", at: (SliderX, 0), size: (TrackW + 70, ControlH));
        // The whole row height takes the pointer, not only the thin track.
        var hit = node.Add<Image>();
        hit.Color = Rgba.Clear;
        var track = node.Child("Track", size: (TrackW, 18));
        track.Add<Image>().Color = TrackColour;
        // Track, fill and knob do not take the pointer, so a press on them reaches the node that
        // holds the Slider.
        track.Get<Image>()!.RaycastTarget = false;
        var fill = node.Child("Fill", size: (TrackW, 18));
        var fillImg = fill.Add<Image>();
        fillImg.Color = FillColour;
        fillImg.RaycastTarget = false;
        var knob = node.Child("Knob", size: (64, 64));
        var knobImg = knob.Add<Image>();
        knobImg.Sprite = Sprite.Whole("Images/Ui/RoundButton");
        knobImg.Color = FillColour;
        knobImg.RaycastTarget = false;
        var slider = node.Add<Slider>();
        slider.Track = track;
        slider.Fill = fill;
        slider.Knob = knob;
        // Made without Label, so it stays out of mLabels: a percentage is not a fixed pair of
        // texts.
        percent = row.Child("Percent", at: (PercentX, 0), size: (130, 80)).Add<Text>();
        percent.FontSize = 42;
        percent.Bold = true;
        percent.Color = Ink;
        return slider;
    }

    private static Button SwitchRow(SettingsPage sp, Node panel, string name, (string en, string ja) label, float y, Action click,
        out Text state, out Text caption)
    {
        var row = Row(sp, panel, name, label, y);
        caption = row.Find("Label")!.Require<Text>();
        // A switch's label may take the row up to the switch, on two lines when it needs them (a toggle that
        // another part of the game adds names itself at any length).
        float right = SwitchX - SwitchW / 2 - SwitchGap, left = LabelX - LabelW / 2;
        caption.Node.LocalPosition = new System.Numerics.Vector3((left + right) / 2, 0, 0);
        caption.Node.Size = new System.Numerics.Vector2(right - left, RowH);
        caption.Wrap = true;
        caption.LineSpacing = 1.05f;
        var node = row.Child("Switch", at: (SwitchX, 0), size: (SwitchW, ControlH));
        var img = node.Add<Image>();
        img.Sprite = Ui("Button", ButtonBorder);
        img.BorderScale = 0.9f;
        var button = node.Add<Button>();
        button.Click += click;
        state = node.Child("State", at: (0, 5), size: (SwitchW - 20, ControlH - 10)).Add<Text>();
        state.FontSize = 48;
        state.Bold = true;
        state.Color = Rgba.White;
        state.Outline = new Rgba(0, 0, 0, 0.3f);
        return button;
    }

    private static Button ChoiceButton(SettingsPage sp, Node row, string name, (string en, string ja) label, int index, Action click)
    {
        var node = row.Child(name, at: (ChoiceX0 + index * ChoiceStep, 0), size: (ChoiceW, ControlH));
        var img = node.Add<Image>();
        img.Sprite = Ui("Button", ButtonBorder);
        img.BorderScale = 0.9f;
        var button = node.Add<Button>();
        button.Click += click;
        var t = Label(sp, node, "Label", label, (0, 5), (ChoiceW - 12, ControlH - 10), 36, Rgba.White, TextAlign.Center);
        t.Bold = true;
        t.Outline = new Rgba(0, 0, 0, 0.3f);
        return button;
    }

    private static Text Label(SettingsPage sp, Node parent, string name, (string en, string ja) value,
        (float x, float y) at, (float w, float h) size, float fontSize, Rgba colour, TextAlign align)
    {
        var t = parent.Child(name, at: at, size: size).Add<Text>();
        t.Value = value.en;
        t.FontSize = fontSize;
        t.Color = colour;
        t.Bold = true;
        t.Align = align;
        // The text starts in English, and the pair is kept so the page can rewrite it in either
        // language. A text made without this method is not in the list.
        sp.mLabels.Add((t, value.en, value.ja));
        return t;
    }
}
