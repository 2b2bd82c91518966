using System.Globalization;
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The application shell: one live object from the first scene to the end of the process. It owns the
/// scene history and the switch with its black fade, fits the layout to the screen, polls the network,
/// holds the saved record and carries the adverts. Every scene makes a copy; only the first one lives.
/// </summary>
public partial class GameCtrl : Component
{
    public enum Scenes
    {
        PREVIOUS = -1,
        TITLE = 0,
        TAVORI = 1,
        FREECELL = 2,
    }

    public const int SCR_W = 1080;
    public const int SCR_H = 1920;
    public const float FADE_ADD = 1.0f;

    /// <summary>The shell's own canvas draws above every scene canvas.</summary>
    public const int SHELL_SORT_ORDER = 1000;

    private static readonly IReadOnlyDictionary<Scenes, string> mScenesName = new Dictionary<Scenes, string>
    {
        [Scenes.TITLE] = ScenePaths.Title,
        [Scenes.TAVORI] = ScenePaths.Tavori,
        [Scenes.FREECELL] = ScenePaths.FreeCell,
    };

    public static SaveData pSaveData = new();
    /// <summary>World units per layout unit, set by the screen fit.</summary>
    public static float mScreenRate = 1;
    /// <summary>Opacity of the fade cover, within 0..1 (1 = black).</summary>
    public static float mFadeValue;

    private static GameCtrl? mInstance;
    private static Canvas? mGameCanvas;
    private static Scenes mSceneNow;
    private static Scenes mSceneNext;
    private static readonly List<Scenes> mScenesStock = new();
    private static float mFadeAdd;
    private static Vector2 mScreenSize0;
    private static Vector2 mScreenSize1;
    private static float mNetTimer;
    private static bool mNetFirst;
    // A switch routine is between its start and its scene load.
    private static bool mSwitching;

    private Text? mDebugText;
    private Image? mFadeImg;
    private Node? mNetworkObj;
    private Node? mPictureNotice;
    private Canvas mCanvas = null!;

    /// <summary>The single live shell.</summary>
    public static GameCtrl gc =>
        mInstance ?? throw new InvalidOperationException("No shell yet: a scene builder calls GameCtrl.CreateShell.");

    public static bool HasShell => mInstance is { IsDestroyed: false };

    public static Scenes SceneNow => mSceneNow;
    public static Scenes SceneNext => mSceneNext;
    public static IReadOnlyList<Scenes> ScenesStock => mScenesStock;
    public static float FadeAdd => mFadeAdd;
    public static bool IsSwitching => mSwitching || mSceneNow != mSceneNext;

    public static string? ScenePath(Scenes scene) => mScenesName.TryGetValue(scene, out var p) ? p : null;

    /// <summary>
    /// Makes the scene's shell copy. Called by every scene builder right after it made its "GameCanvas".
    /// The first copy becomes the live shell; later ones rebind the new scene and remove themselves.
    /// Returns the live shell.
    /// </summary>
    public static GameCtrl CreateShell(Host host)
    {
        var root = new Node(host, "GameCtrl");
        var canvas = root.Add<Canvas>();
        canvas.SortOrder = SHELL_SORT_ORDER;
        GameCtrlLayout.Build(root);
        root.Add<GameCtrl>();
        return gc;
    }

    protected override void Awake()
    {
        mGameCanvas = Host.FindPath("GameCanvas")?.Get<Canvas>();
        if (HasShell && mInstance!.Host == Host)
        {
            Node.Destroy();
            mInstance.UpdateScrRate();
            return;
        }
        mInstance = this;
        mCanvas = Node.Require<Canvas>();

        mSceneNow = Scenes.TITLE;
        foreach (var (scene, path) in mScenesName)
            if (SceneRegistry.NameOf(path) == Host.ActiveSceneName) mSceneNow = scene;
        mSceneNext = mSceneNow;
        mScenesStock.Clear();
        mScenesStock.Add(mSceneNow);
        mSwitching = false;

        Node.KeepAcrossLoads();
        // The tweening library needs no set-up beyond the host's own.
        Host.Pointer.CursorFilter = BusyCursor;

        mDebugText = Node.Find("Debug/DebugTxt")?.Get<Text>();
        mFadeImg = Node.Find("Fade")?.Get<Image>();
        mNetworkObj = Node.Find("Network");
        GameSettings.LanguageChanged += RelabelNetwork;
        mPictureNotice = Node.Find(GameCtrlLayout.PictureNoticeName);
        Host.Services.PictureMissing += OnPictureMissing;
        if (Host.Services.MissingPictures.Count > 0) OnPictureMissing("");
        if (!Host.Services.IsDebugBuild && mDebugText?.Node.Parent is { } debugPanel)
            debugPanel.SetActive(false);

        AdSetUp();

        pSaveData = SaveData.Load() ?? NewRecord();
        SoundCtrl.ApplyVolumes();

        mNetFirst = false;
        mNetTimer = 1;

        mFadeValue = 1;
        mFadeAdd = 0;
        FadeIn();
        SoundCtrl.Music(mSceneNow, SoundCtrl.START_FADE);
        UpdateScrRate();

        Host.Services.VSyncCount = 1;
        Host.Services.TargetFrameRate = 60;
    }

    /// <summary>
    /// The pointer's cursor over a control while the input lock holds (a motion plays): every handler of the
    /// scenes returns at once then, so over their controls the pointer shows busy, and a press that does nothing
    /// says why. The shell's own controls (the advert's close, the debug panel) take presses meanwhile and keep
    /// their cursor.
    /// </summary>
    internal static CursorKind BusyCursor(IPressable? hovered, CursorKind cursor) =>
        hovered is Component { Node: var node } && AnimCtrl.IsPlaying && node.Root != mInstance?.Node ? CursorKind.Wait : cursor;

    private static SaveData NewRecord()
    {
        var data = new SaveData();
        SaveData.Init(data);
        SaveData.Save(data);
        return data;
    }

    protected override void Start() => mInterReShowCount = 0;

    protected override void OnDestroy()
    {
        if (mInstance != this) return;
        mInstance = null;
        GameSettings.LanguageChanged -= RelabelNetwork;
        Host.Services.PictureMissing -= OnPictureMissing;
    }

    private void RelabelNetwork()
    {
        if (mNetworkObj?.Find("Label")?.Get<Text>() is { } label) label.Value = GameCtrlLayout.NetworkText(Host.Services.SystemLanguage);
        if (Host.Services.MissingPictures.Count > 0) OnPictureMissing("");
    }

    /// <summary>What the notice says, in the system language, naming the pictures that could not be loaded.</summary>
    public static string PictureNoticeText(string language, IEnumerable<string> paths)
    {
        var list = string.Join(", ", paths.Order(StringComparer.Ordinal));
        return language == "ja"
            ? $"画像を読み込めませんでした（{list}）。表示されない部分があります。ゲームを入れ直すと直ります。"
            : $"Some pictures could not be loaded ({list}). Parts of the game may show empty; reinstalling the game brings them back.";
    }

    // A broken install says so on screen for the rest of the run, over whatever scene shows.
    private void OnPictureMissing(string _)
    {
        if (mPictureNotice is null) return;
        mPictureNotice.Find("NoticeText")!.Require<Text>().Value = PictureNoticeText(Host.Services.SystemLanguage, Host.Services.MissingPictures);
        mPictureNotice.SetActive(true);
    }

    // ---- scene flow ----

    /// <summary>Requests a switch; it begins on the next frame. Refused while a switch runs or for a scene not registered.</summary>
    public static void GoScene(Scenes scene)
    {
        var log = App.Log;
        log.Info("GoScene mSceneNext=" + scene);
        if (IsSwitching)
        {
            log.Info("GoScene ignored: a switch is under way");
            return;
        }
        if (scene != Scenes.PREVIOUS && ScenePath(scene) is { } path && !App.Host.Scenes.Contains(path))
        {
            log.Error("GoScene refused: " + path + " is not registered");
            return;
        }
        mSceneNext = scene;
    }

    /// <summary>Goes back one scene, only when no switch is pending and no fade runs.</summary>
    public static void GoPrev()
    {
        if (mSceneNow != mSceneNext || mFadeAdd != 0 || mSwitching) return;
        GoScene(Scenes.PREVIOUS);
    }

    public static void FadeIn()
    {
        mFadeValue = 1;
        mFadeAdd = -FADE_ADD;
    }

    public static void FadeOut()
    {
        mFadeValue = 0;
        mFadeAdd = FADE_ADD;
    }

    /// <summary>Puts text into the debug panel (kept even while the panel is hidden).</summary>
    public static void SetDebugText(string text)
    {
        if (mInstance?.mDebugText is { } t) t.Value = text;
    }

    public static string DebugText => mInstance?.mDebugText?.Value ?? "";

    protected override void Update(float dt)
    {
        mFadeValue += mFadeAdd * dt;
        if (mFadeValue < 0) { mFadeValue = 0; mFadeAdd = 0; }
        else if (mFadeValue > 1) { mFadeValue = 1; mFadeAdd = 0; }
        if (mFadeImg != null)
        {
            mFadeImg.Color = new Rgba(0, 0, 0, mFadeValue);
            mFadeImg.Node.SetActive(mFadeValue > 0);
            // The cover takes the pointer while it darkens or is black, so the old scene gets no taps.
            mFadeImg.RaycastTarget = mFadeAdd > 0 || mFadeValue >= 1;
        }

        var size = Host.ScreenSize;
        if (IsFittable(size) && size != mScreenSize0)
        {
            if (size == mScreenSize1) UpdateScrRate();
            else mScreenSize1 = size;
        }

        if (mSceneNow != mSceneNext)
        {
            mSceneNow = mSceneNext;
            FadeOut();
            StartRoutine(GoSceneSync());
        }

        mNetTimer -= dt;
        if (mNetTimer < 0)
        {
            if (Host.Services.InternetReachable())
            {
                mNetworkObj?.SetActive(false);
                mNetTimer = 30;
                if (!mNetFirst)
                {
                    mNetFirst = true;
                    AdInterReq();
                }
            }
            else
            {
                mNetworkObj?.SetActive(true);
                mNetTimer = 1;
                mNetFirst = false;
            }
        }
    }

    public override float WakeIn
    {
        get
        {
            if (mFadeAdd != 0 || mSceneNow != mSceneNext) return 0;
            var size = Host.ScreenSize;
            if (IsFittable(size) && size != mScreenSize0) return 0;
            return Math.Max(0, mNetTimer) + 1e-4f;
        }
    }

    private IEnumerator<object?> GoSceneSync()
    {
        mSwitching = true;
        if (mSceneNow == Scenes.PREVIOUS)
        {
            if (mScenesStock.Count > 1)
            {
                mScenesStock.RemoveAt(mScenesStock.Count - 1);
                mSceneNow = mScenesStock[^1];
                mSceneNext = mSceneNow;
            }
            else
            {
                Host.Services.Quit();
            }
        }
        else
        {
            int at = mScenesStock.IndexOf(mSceneNow);
            if (at >= 0) mScenesStock.RemoveRange(at, mScenesStock.Count - at);
            mScenesStock.Add(mSceneNow);
        }

        if (ScenePath(mSceneNow) is not { } path)
        {
            mSwitching = false;
            yield break;
        }
        // The music crossfades over the whole switch: out with the cover's darkening, in with its lifting.
        SoundCtrl.Music(mSceneNow, SoundCtrl.SWITCH_FADE);
        // The window decodes the next scene's pictures while the cover darkens.
        Host.Prepare(path);

        while (mFadeAdd != 0) yield return null;

        mSwitching = false;
        if (!Host.LoadScene(ScenePath(mSceneNow) ?? path))
            Host.Services.Log.Error("GoScene cannot load " + path);
    }

    // ---- screen fit ----

    // A minimised window reports 0 pixels: the last fit is kept until the size is positive again.
    private static bool IsFittable(Vector2 size) => size.X >= 1 && size.Y >= 1;

    /// <summary>Fits the camera and both canvases to the screen, and logs the fit.</summary>
    public void UpdateScrRate()
    {
        var size = Host.ScreenSize;
        if (!IsFittable(size)) return;
        mScreenSize0 = size;
        mScreenSize1 = size;
        int w = (int)size.X, h = (int)size.Y;

        var cam = Host.Camera;
        cam.Orthographic = true;
        float match;
        if ((float)SCR_H / SCR_W > (float)h / w)
        {
            cam.HalfHeight = SCR_H / 2;
            match = 1;
            mScreenRate = 1;
        }
        else
        {
            cam.HalfHeight = h / 2;
            match = 0;
            mScreenRate = (float)w / SCR_W;
        }
        foreach (var canvas in new[] { mCanvas, mGameCanvas })
        {
            if (canvas is null || canvas.IsDestroyed) continue;
            canvas.Match = match;
            canvas.Refresh();
        }
        Host.MarkDirty();
        Host.Services.Log.Info(
            "UpdateScrRate=" + mScreenRate.ToString(CultureInfo.InvariantCulture) + " Screen(" + w + "," + h + ")");
    }

    /// <summary>Clears the class-wide state (a new host starts from nothing).</summary>
    internal static void ResetStatics()
    {
        mInstance = null;
        mGameCanvas = null;
        pSaveData = new SaveData();
        pDragFlg = 0;
        mScreenRate = 1;
        mFadeValue = 0;
        mFadeAdd = 0;
        mSceneNow = Scenes.TITLE;
        mSceneNext = Scenes.TITLE;
        mScenesStock.Clear();
        mScreenSize0 = default;
        mScreenSize1 = default;
        mNetTimer = 0;
        mNetFirst = false;
        mSwitching = false;
        ResetAdverts();
    }
}
