using System.Globalization;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The settings page on the shell's canvas, over every scene: sound-effect and music volume (the record's
/// two fields, saved with its ordinary save), mute, animation speed, language, fullscreen and the toggles
/// other features register. It opens from a gear (title, each table's top bar; F2 or Ctrl+,) and covers the
/// scene while open: the scene hears no tap or key, the solitaire's clock and the match's turns wait.
/// </summary>
public sealed class SettingsPage : Component
{
    public const int SPEED_COUNT = 3;

    private static SettingsPage? mInstance;

    // Layout references, filled by the layout.
    internal Slider mSeSlider = null!;
    internal Slider mBgmSlider = null!;
    internal Text mSeValue = null!;
    internal Text mBgmValue = null!;
    internal Button mMuteBtn = null!;
    internal Text mMuteText = null!;
    internal Button mFullBtn = null!;
    internal Text mFullText = null!;
    internal Button[] mSpeedBtn = new Button[SPEED_COUNT];
    internal Button[] mLangBtn = new Button[3];
    internal Button mCloseBtn = null!;
    internal readonly List<(GameSettings.Toggle toggle, Button button, Text text, Text caption)> mToggleRows = new();
    /// <summary>The page's labels in English and Japanese.</summary>
    internal readonly List<(Text label, string en, string ja)> mLabels = new();

    public static readonly Rgba CHOSEN = Rgba.Hex("#2E7DBA");
    public static readonly Rgba UNCHOSEN = Rgba.Hex("#9AA3B2");
    public static readonly Rgba ON = Rgba.Hex("#3FA34D");
    public static readonly Rgba OFF = Rgba.Hex("#9AA3B2");

    /// <summary>The page is showing: the scene below waits.</summary>
    public static bool IsOpen => mInstance is { IsDestroyed: false } p && p.Node.ActiveSelf;

    public static SettingsPage? Instance => mInstance is { IsDestroyed: false } p ? p : null;

    internal static void ResetStatics() => mInstance = null;

    protected override void Awake()
    {
        Node.SetActive(false);
        // Every scene's shell copy builds a page; only the live shell's is kept.
        if (Instance != null) return;
        mInstance = this;
        mSeSlider.Changed += v => SetVolume(effects: true, v);
        mBgmSlider.Changed += v => SetVolume(effects: false, v);
        mSeSlider.Committed += _ =>
        {
            SaveVolumes();
            // A sample at the new level.
            SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        };
        mBgmSlider.Committed += _ => SaveVolumes();
        GameSettings.LanguageChanged += Relabel;
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    // The window takes a fullscreen request up at its next frame (and F11 works while the page is open):
    // the switch shows what the window answers.
    protected override void Update(float dt)
    {
        if (Host.Services.IsFullscreen() != mShownFullscreen) Refresh();
    }

    private bool mShownFullscreen;

    /// <summary>What a gear does: opens the page, unless something moves or a switch runs (as any button refuses).</summary>
    public static void Request()
    {
        if (AnimCtrl.IsPlaying || GameCtrl.IsSwitching || IsOpen) return;
        if (Instance is not { } page) return;
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        page.Open();
    }

    public void Open()
    {
        Node.SetActive(true);
        Refresh();
        Relabel();
    }

    public void Close()
    {
        if (!Node.ActiveSelf) return;
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        SaveVolumes();
        Node.SetActive(false);
    }

    /// <summary>Key M, on the page and anywhere else.</summary>
    public static void ToggleMute()
    {
        GameSettings.SetMute(!GameSettings.pMute);
        Instance?.Refresh();
    }

    internal void OnMute() => ToggleMute();

    internal void OnSpeed(int speed)
    {
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        GameSettings.SetSpeed((AnimCtrl.SPEED)speed);
        Refresh();
    }

    internal void OnLanguage(int index)
    {
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        GameSettings.SetLanguage(GameSettings.LANGUAGES[index]);
        Refresh();
    }

    internal void OnFullscreen(bool? on = null)
    {
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        var services = Host.Services;
        services.SetFullscreen(on ?? !services.IsFullscreen());
    }

    internal void OnToggle(GameSettings.Toggle toggle, bool? on = null)
    {
        SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        GameSettings.SetToggle(toggle.Key, on ?? !toggle.Value);
        Refresh();
    }

    /// <summary>Arrow keys on the page: a focused slider moves, a focused switch goes off (left) or on (right).</summary>
    internal bool OnArrow(int direction)
    {
        var focus = Host.Focus;
        var current = focus.Current;
        if (current is Slider slider)
        {
            slider.Nudge(direction);
            focus.Set(slider, showRing: true);
            return true;
        }
        bool on = direction > 0;
        if (ReferenceEquals(current, mMuteBtn))
        {
            if (GameSettings.pMute != on) ToggleMute();
        }
        else if (ReferenceEquals(current, mFullBtn))
        {
            if (Host.Services.IsFullscreen() != on) OnFullscreen(on);
        }
        else if (mToggleRows.Find(r => ReferenceEquals(r.button, current)) is { toggle: { } t })
        {
            if (t.Value != on) OnToggle(t, on);
        }
        else return false;
        focus.Set(current, showRing: true);
        return true;
    }

    private void SetVolume(bool effects, float v)
    {
        var save = GameCtrl.pSaveData;
        var audio = Host.Audio;
        if (effects)
        {
            save.pVolumeSe = v;
            audio.EffectVolume = v;
        }
        else
        {
            save.pVolumeBgm = v;
            audio.MusicVolume = v;
        }
        ShowPercents();
    }

    private float mSavedSe = -1, mSavedBgm = -1;

    // The record is saved when a volume has changed since it was last saved from here or loaded.
    private void SaveVolumes()
    {
        var save = GameCtrl.pSaveData;
        if (save.pVolumeSe == mSavedSe && save.pVolumeBgm == mSavedBgm) return;
        mSavedSe = save.pVolumeSe;
        mSavedBgm = save.pVolumeBgm;
        SaveData.Save(save);
    }

    /// <summary>Shows every control's current value.</summary>
    public void Refresh()
    {
        var save = GameCtrl.pSaveData;
        if (mSavedSe < 0) (mSavedSe, mSavedBgm) = (save.pVolumeSe, save.pVolumeBgm);
        mSeSlider.Value = save.pVolumeSe;
        mBgmSlider.Value = save.pVolumeBgm;
        ShowPercents();
        bool ja = GameSettings.Language == GameSettings.LANG_JA;
        ShowSwitch(mMuteBtn, mMuteText, GameSettings.pMute, ja);
        mShownFullscreen = Host.Services.IsFullscreen();
        ShowSwitch(mFullBtn, mFullText, mShownFullscreen, ja);
        foreach (var (toggle, button, text, _) in mToggleRows) ShowSwitch(button, text, toggle.Value, ja);
        for (int i = 0; i < mSpeedBtn.Length; i++) Tint(mSpeedBtn[i], i == (int)GameSettings.pSpeed ? CHOSEN : UNCHOSEN);
        int lang = Array.IndexOf(GameSettings.LANGUAGES, GameSettings.pLanguage);
        for (int i = 0; i < mLangBtn.Length; i++) Tint(mLangBtn[i], i == lang ? CHOSEN : UNCHOSEN);
    }

    private void ShowPercents()
    {
        mSeValue.Value = Percent(mSeSlider.Value);
        mBgmValue.Value = Percent(mBgmSlider.Value);
    }

    public static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    public static string SwitchText(bool on, bool ja) => (on, ja) switch
    {
        (true, false) => "On",
        (false, false) => "Off",
        (true, true) => "オン",
        (false, true) => "オフ",
    };

    private static void ShowSwitch(Button button, Text text, bool on, bool ja)
    {
        text.Value = SwitchText(on, ja);
        Tint(button, on ? ON : OFF);
    }

    private static void Tint(Button button, Rgba colour)
    {
        if (button.Node.Get<Image>() is { } img) img.Color = colour;
    }

    /// <summary>Every label in the language the game shows now.</summary>
    public void Relabel()
    {
        bool ja = GameSettings.Language == GameSettings.LANG_JA;
        foreach (var (label, en, ja2) in mLabels) label.Value = ja ? ja2 : en;
        foreach (var (toggle, _, _, caption) in mToggleRows) caption.Value = toggle.Label(GameSettings.Language);
        Refresh();
    }
}
