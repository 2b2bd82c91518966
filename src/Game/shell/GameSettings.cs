using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// What the player sets on the settings page, kept in "settings.json" in the data folder (a store of its own,
/// never the record): animation speed, mute, language, and the toggles other features register. The two
/// volumes are the record's own fields (<see cref="SaveData.pVolumeSe"/>, <see cref="SaveData.pVolumeBgm"/>);
/// fullscreen is the window's, which remembers it itself. A value the file does not hold, or holds in a form
/// not known here, reads as its default; nothing is written until the player changes something.
/// </summary>
public static class GameSettings
{
    public const string FILE_NAME = "settings.json";
    public const string KEY_SPEED = "speed";
    public const string KEY_MUTE = "mute";
    public const string KEY_LANGUAGE = "language";
    /// <summary>A registered toggle is stored under this prefix and its own key.</summary>
    public const string TOGGLE_PREFIX = "toggle.";

    public const string LANG_SYSTEM = "system";
    public const string LANG_EN = "en";
    public const string LANG_JA = "ja";
    public static readonly string[] LANGUAGES = [LANG_SYSTEM, LANG_EN, LANG_JA];

    private static readonly string[] SPEED_TEXT = ["1x", "2x", "instant"];
    private const string ON = "on", OFF = "off";

    /// <summary>A switch another feature offers on the page: its key, its label in both languages, its default.</summary>
    public sealed class Toggle(string key, string en, string ja, bool initial)
    {
        public string Key { get; } = key;
        public string En { get; } = en;
        public string Ja { get; } = ja;
        public bool Default { get; } = initial;
        public bool Value { get; internal set; } = initial;
        public string Label(string language) => language == LANG_JA ? Ja : En;
    }

    private static readonly List<Toggle> mToggles = new();
    private static IPrefStore? mStore;
    private static string mSystemLanguage = LANG_EN;

    public static AnimCtrl.SPEED pSpeed = AnimCtrl.SPEED.NORMAL;
    public static bool pMute;
    public static string pLanguage = LANG_SYSTEM;

    /// <summary>The language chosen on the page was applied (labels built earlier may follow it).</summary>
    public static event Action? LanguageChanged;

    /// <summary>A registered toggle was switched on the page: its key and new value.</summary>
    public static event Action<string, bool>? ToggleChanged;

    public static IReadOnlyList<Toggle> Toggles => mToggles;

    /// <summary>
    /// Registers a toggle for the settings page (once per key; a later call returns the first). Call it from
    /// <see cref="GameBoot.Register"/>, before the settings are read, so the stored value is found.
    /// </summary>
    public static Toggle AddToggle(string key, string en, string ja, bool initial)
    {
        if (mToggles.Find(t => t.Key == key) is { } known) return known;
        var toggle = new Toggle(key, en, ja, initial);
        mToggles.Add(toggle);
        if (mStore != null) toggle.Value = ReadOnOff(TOGGLE_PREFIX + key, initial);
        return toggle;
    }

    /// <summary>A registered toggle's value (false for a key nobody registered).</summary>
    public static bool IsOn(string key) => mToggles.Find(t => t.Key == key)?.Value ?? false;

    /// <summary>The operating system's language (or the window's override), before the page's choice.</summary>
    public static string SystemLanguage => mSystemLanguage;

    /// <summary>The language the game shows: the page's choice, or the system's.</summary>
    public static string Language => pLanguage == LANG_SYSTEM ? mSystemLanguage : pLanguage;

    /// <summary>Reads the settings file and applies it; called once at start, before the first scene is built.</summary>
    public static void Load(Services services)
    {
        mSystemLanguage = services.SystemLanguage;
        mStore = services.OpenStore(FILE_NAME);
        pSpeed = (AnimCtrl.SPEED)Read(KEY_SPEED, SPEED_TEXT, (int)AnimCtrl.SPEED.NORMAL);
        pMute = ReadOnOff(KEY_MUTE, false);
        pLanguage = LANGUAGES[Read(KEY_LANGUAGE, LANGUAGES, 0)];
        foreach (var t in mToggles) t.Value = ReadOnOff(TOGGLE_PREFIX + t.Key, t.Default);
        Apply(services);
    }

    /// <summary>Writes every setting to the file (the page calls it after each change).</summary>
    public static void Save()
    {
        if (mStore is null) return;
        mStore.SetString(KEY_SPEED, SPEED_TEXT[(int)pSpeed]);
        mStore.SetString(KEY_MUTE, pMute ? ON : OFF);
        mStore.SetString(KEY_LANGUAGE, pLanguage);
        foreach (var t in mToggles) mStore.SetString(TOGGLE_PREFIX + t.Key, t.Value ? ON : OFF);
        mStore.Save();
    }

    public static void SetSpeed(AnimCtrl.SPEED speed)
    {
        pSpeed = speed;
        AnimCtrl.pSpeed = speed;
        Save();
    }

    public static void SetMute(bool mute)
    {
        pMute = mute;
        if (App.HasHost) App.Host.Audio.Muted = mute;
        Save();
    }

    public static void SetLanguage(string language)
    {
        if (Array.IndexOf(LANGUAGES, language) < 0) return;
        pLanguage = language;
        if (App.HasHost) App.Services.SystemLanguage = Language;
        Save();
        LanguageChanged?.Invoke();
    }

    public static void SetToggle(string key, bool on)
    {
        if (mToggles.Find(t => t.Key == key) is not { } toggle) return;
        toggle.Value = on;
        Save();
        ToggleChanged?.Invoke(key, on);
    }

    private static void Apply(Services services)
    {
        AnimCtrl.pSpeed = pSpeed;
        services.SystemLanguage = Language;
        if (App.HasHost) App.Host.Audio.Muted = pMute;
    }

    // The index of the stored text among the known ones; the default for none or an unknown one.
    private static int Read(string key, string[] known, int initial)
    {
        var text = mStore!.GetString(key);
        if (text.Length == 0) return initial;
        int at = Array.IndexOf(known, text);
        if (at >= 0) return at;
        App.Log.Info($"[Settings] {key} \"{text}\" is not one of {string.Join(", ", known)}; {known[initial]} used");
        return initial;
    }

    private static bool ReadOnOff(string key, bool initial) => Read(key, [OFF, ON], initial ? 1 : 0) == 1;

    /// <summary>Back to the defaults, no store, no toggles (a new host starts from nothing).</summary>
    internal static void ResetStatics()
    {
        mToggles.Clear();
        mStore = null;
        mSystemLanguage = LANG_EN;
        pSpeed = AnimCtrl.SPEED.NORMAL;
        pMute = false;
        pLanguage = LANG_SYSTEM;
        LanguageChanged = null;
        ToggleChanged = null;
    }
}
