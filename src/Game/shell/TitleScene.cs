/*
 * Runs the title menu as a small state machine driven by button codes. OnButtonClick stores the
 * code in mMode and starts the button's punch, adding the page's closing motion at once when the
 * code closes something. MenuButtonAnimComplete then reads mMode to enter a game or open a page,
 * and HelpAnimComplete reads it to hide the closed page or quit. Both callbacks depend on mMode
 * staying as the click left it, which the AnimCtrl.IsPlaying check ensures while a motion runs.
 * Apart from this, Update counts down to the next replay of the title effect, and texts are
 * refilled when the language changes.
 */
using System.Globalization;
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The title menu: version, high scores, the title's text effect, the two start buttons, two help pages
/// and the quit page. Every press punches its button first; the action follows when the punch ends.
/// Each help page also opens a page of the keys for its game, over the help page.
/// </summary>
public sealed class TitleScene : Component
{
    /// <summary>
    /// Wait between replays of the title effect, in the unit of Update's dt; the first wait is
    /// shorter and set in Start.
    /// </summary>
    public const float TITLE_ANIM_INTERVAL = 4f;

    /// <summary>
    /// First index is the language (0 English, 1 Japanese), second the text: 0 to 3 explain number
    /// bingo, 4 to 7 FreeCell. Both rows need an entry for each element of mHelpText, since
    /// ApplyLanguage indexes them by its length.
    /// </summary>
    public static readonly string[,] HELP_MSG =
    {
        {
            "Fill the 3x3 squares with numbers from 1-13, in ascending order.\nEach number has 4 colors.",
            "When the same colors or numbers are lined up, it becomes BINGO!\nThe stars correspond to all numbers.",
            "You can discard up to 6.\nYou can use the opponent's last discard.",
            "Line up wins with a Multi-line Slot!",
            "The game is cleared if you put the cards with the same mark in the home cell from the Ace to the King.",
            "You can move the card at the top of the line.\nLet's stack cards with the same mark on the home cell in ascending order.",
            "You can stack the card with the number one smaller in different colors on the first card in the other row.",
            "You can move up to 4 cards to the free cell and up to 4 cards to the free row.",
        },
        {
            "3x3の9マスを、1～13の数字で\n昇順に埋めよう。\n各数字は４色ずつ。",
            "同じ数や色が並ぶとビンゴ。\n★は全数字に代用できる。",
            "不用な数字は、6枚までゴミ箱へ。\n相手が最後に捨てた数字は\n自分の手札として利用できる。",
            "勝った時、ビンゴのラインがあると\nスロットチャンス！ \n高得点を狙おう。",
            "同じマークのカードをエースからキングまでホームセルに収めれば、ゲームクリアです。",
            "列の先頭のカードは移動できる。\nホームセルに、同じマークのカードを昇順に重ねよう。",
            "他の列の先頭のカードの上に、色違いで、１つ小さい数字を降順に重ねることができる。",
            "フリーセルには最大４枚、空いている列には１列につき最大４枚まで、カードを移動できる。",
        },
    };

    /// <summary>Codes of the keys page: opened from help page 0 or 1, and closed.</summary>
    public const int KEYS_OPEN_TAVORI = 10;
    /// <summary>
    /// Must stay one above KEYS_OPEN_TAVORI: the difference, 11 - 10 = 1, picks both the button in
    /// mKeysBtn and the game's rows in KEYS_GAME.
    /// </summary>
    public const int KEYS_OPEN_FREECELL = 11;
    /// <summary>
    /// Like the two opening codes, it lies outside the values ButtonCode returns for the menu's
    /// buttons (0 to 7, and 99).
    /// </summary>
    public const int KEYS_CLOSE = 12;

    /// <summary>Rows of the keys page (key and what it does, in English and in Japanese), shown before the game's own rows.</summary>
    public static readonly (string key, string keyJa, string en, string ja)[] KEYS_COMMON =
    {
        ("Esc", "Esc", "Back: closes a page or panel; in a game, asks \"Quit Game?\"", "戻る：ページやパネルを閉じる／ゲーム中は終了を確認"),
        ("Enter / Space", "Enter / Space", "Presses the control in the focus ring", "フォーカス枠のボタンやカードを押す"),
        ("Tab / arrows", "Tab / 矢印キー", "Moves the focus ring", "フォーカス枠を動かす"),
        ("Y / N", "Y / N", "Yes / No in a confirmation", "確認で「はい」／「いいえ」"),
        ("F11", "F11", "Fullscreen", "全画面表示"),
    };

    /// <summary>Rows of each game's keys: number bingo (0) and FreeCell (1).</summary>
    public static readonly (string key, string keyJa, string en, string ja)[][] KEYS_GAME =
    {
        new[]
        {
            ("1 - 9", "1～9", "Places the tile in that cell, in reading order", "そのマスに数字を置く（左上から順に）"),
            ("Keypad", "テンキー", "The same, laid out as the board: 7 8 9 is the top row", "盤面と同じ並びで置く（7 8 9 が上の段）"),
            ("D", "D", "Discards the tile", "数字をゴミ箱へ捨てる"),
            ("T", "T", "Takes the opponent's last discard", "相手が最後に捨てた数字を取る"),
            ("H / N", "H / N", "Hint / New game", "ヒント／ニューゲーム"),
            ("1 - 5", "1～5", "Chooses the level, EASY to MASTER", "レベルを選ぶ（EASY～MASTER）"),
            ("Enter", "Enter", "Goes on from a round's result and the match result", "ラウンド結果・対戦結果を進める"),
        },
        new[]
        {
            ("1 - 8", "1～8", "Picks that column's top card; again: one card deeper", "その列の先頭のカードを選ぶ（もう一度で１枚下から）"),
            ("F", "F", "Picks a card in a free cell; again: the next one", "フリーセルのカードを選ぶ（もう一度で次のカード）"),
            ("then 1 - 8, F, E", "続けて 1～8, F, E", "Moves the picked cards to that column, a free cell or home (Home too)", "選んだカードをその列・フリーセル・ホームセルへ（Homeキーも可）"),
            ("Double-click", "ダブルクリック", "Sends a card home, else does what a tap does", "カードをホームセルへ（置けないときはタップと同じ）"),
            ("U / Ctrl+Z / Bksp", "U / Ctrl+Z / Bksp", "Undo", "一手戻す"),
            ("H / N / R", "H / N / R", "Hint / New game / Replay", "ヒント／ニューゲーム／リプレイ"),
            ("A", "A", "Complete, when the button shows", "自動で完成（ボタンが出ているとき）"),
            ("Shift+H / S", "Shift+H / S", "The solver's next move / Show me (plays its solution)", "ソルバーの次の一手／お手本（解き方を再生）"),
            ("G / W", "G / W", "Choose a deal by number or code / Show if still winnable", "番号・コードでディールを選ぶ／勝てるかを常に表示"),
        },
    };

    // Layout references, filled by the scene layout.
    internal Node mQuitTr = null!;
    /// <summary>
    /// Page 0 belongs to codes 2 (open) and 3 (close), page 1 to codes 4 and 5.
    /// </summary>
    internal Node[] mHelpTr = new Node[2];
    /// <summary>
    /// Indexed by button code, except that code 99 has its button at index 8.
    /// </summary>
    internal Button[] mButtons = new Button[9];
    internal Text[] mHelpText = new Text[8];
    internal Text[] mHiScrText = new Text[2];
    internal Text mVersion = null!;
    internal TextEffect mTitleEffect = null!;
    /// <summary>The keys page (child "Panel" scales), its two opening buttons (on the help pages) and its close button.</summary>
    internal Node mKeysTr = null!;
    /// <summary>
    /// 0 and 1 open the keys of number bingo and FreeCell, 2 closes the page.
    /// </summary>
    internal Button[] mKeysBtn = new Button[3];
    internal Text mKeysTitle = null!;
    /// <summary>
    /// Runs parallel to mKeysText: FillKeys loops over this array's length and writes both at the
    /// same index.
    /// </summary>
    internal Text[] mKeysKey = [];
    internal Text[] mKeysText = [];
    /// <summary>The layout's other labels in English and Japanese.</summary>
    internal readonly List<(Text label, string en, string ja)> mLabels = new();

    /// <summary>
    /// Code of the last accepted click; it tells the animation callbacks what to do, as they
    /// receive no argument.
    /// </summary>
    private int mMode;
    /// <summary>
    /// Time left until the title effect replays.
    /// </summary>
    private float mTitleAnim;

    public int Mode => mMode;
    public Node QuitPage => mQuitTr;
    public IReadOnlyList<Node> HelpPages => mHelpTr;
    public IReadOnlyList<Button> Buttons => mButtons;
    public Node KeysPage => mKeysTr;
    public IReadOnlyList<Button> KeysButtons => mKeysBtn;

    /// <summary>The number a button passes: its index, and 99 for the last one (quit for good).</summary>
    public static int ButtonCode(int index) => index == 8 ? 99 : index;

    protected override void Start()
    {
        var services = Host.Services;
        mVersion.Value = "Version " + services.Version;
        mHiScrText[0].Value = "Hi-Score " + SaveData.Shown(GameCtrl.pSaveData.pHiScoreN).ToString(CultureInfo.InvariantCulture);
        mHiScrText[1].Value = "Hi-Score " + SaveData.Shown(GameCtrl.pSaveData.pHiScoreF).ToString(CultureInfo.InvariantCulture);
        ApplyLanguage();
        // The event is static, so the handler has to be removed in OnDestroy; otherwise it would
        // keep this scene referenced and write to its labels after it is gone.
        GameSettings.LanguageChanged += ApplyLanguage;
        GameCtrl.FadeIn();
        // The first replay comes after 1 rather than the full interval of 4.
        mTitleAnim = 1;
    }

    protected override void OnDestroy() => GameSettings.LanguageChanged -= ApplyLanguage;

    /// <summary>The help texts and labels in the language the game shows (also when the settings page changes it).</summary>
    public void ApplyLanguage()
    {
        int row = Host.Services.SystemLanguage == "ja" ? 1 : 0;
        for (int i = 0; i < mHelpText.Length; i++) mHelpText[i].Value = HELP_MSG[row, i];
        foreach (var (label, en, ja) in mLabels) label.Value = row == 1 ? ja : en;
    }

    protected override void Update(float dt)
    {
        mTitleAnim -= dt;
        if (mTitleAnim < 0)
        {
            // Restarts from the full interval instead of adding to the remainder, so one long
            // frame gives one replay: with 0.1 left and a dt of 9, the timer passes to -8.9 and
            // then back to 4.
            mTitleAnim = TITLE_ANIM_INTERVAL;
            mTitleEffect.Replay();
        }
    }

    /// <summary>
    /// Slightly more than the time left, because Update replays only below zero: with 4 left this
    /// gives 4.0001, whereas a step of exactly 4 would stop at 0 and replay nothing.
    /// </summary>
    public override float WakeIn => Math.Max(0, mTitleAnim) + 1e-4f;

    public void OnButtonClick(int n)
    {
        // Ignoring clicks during a motion keeps mMode unchanged until the callbacks have read it.
        if (AnimCtrl.IsPlaying) return;
        mMode = n;
        switch (n)
        {
            case 0:
            case 1:
            case 2:
            case 4:
            case 6:
                // Only the punch starts here; starting a game or opening a page waits for
                // MenuButtonAnimComplete.
                AnimCtrl.Play(AnimCtrl.ACT.MENU_BUTTON, [this, mButtons[n]]);
                break;
            case 3:
            case 5:
            case 7:
            case 99:
                AnimCtrl.Play(AnimCtrl.ACT.MENU_BUTTON, [this, mButtons[n == 99 ? 8 : n]]);
                // Closing starts together with the punch, so MenuButtonAnimComplete has no case
                // for these codes and HelpAnimComplete finishes the work.
                AnimCtrl.Play(AnimCtrl.ACT.HELP_CLOSE, [this, PageOf(n)!.Find("Panel")!]);
                break;
            case KEYS_OPEN_TAVORI:
            case KEYS_OPEN_FREECELL:
                AnimCtrl.Play(AnimCtrl.ACT.MENU_BUTTON, [this, mKeysBtn[n - KEYS_OPEN_TAVORI]]);
                break;
            case KEYS_CLOSE:
                AnimCtrl.Play(AnimCtrl.ACT.MENU_BUTTON, [this, mKeysBtn[2]]);
                AnimCtrl.Play(AnimCtrl.ACT.HELP_CLOSE, [this, mKeysTr.Find("Panel")!]);
                break;
        }
    }

    // The page a mode opens or closes.
    private Node? PageOf(int mode) => mode switch
    {
        2 or 3 => mHelpTr[0],
        4 or 5 => mHelpTr[1],
        6 or 7 or 99 => mQuitTr,
        KEYS_OPEN_TAVORI or KEYS_OPEN_FREECELL or KEYS_CLOSE => mKeysTr,
        _ => null,
    };

    /// <summary>Fills the keys page with the rows of one game (0 number bingo, 1 FreeCell) in the language the game shows.</summary>
    private void FillKeys(int game)
    {
        bool ja = Host.Services.SystemLanguage == "ja";
        mKeysTitle.Value = (ja ? "キー操作 ― " : "Keys: ") + (game == 0 ? "Tavori" : "FreeCell");
        // Common rows come first: 5 + 7 = 12 rows for number bingo, 5 + 9 = 14 for FreeCell.
        var rows = KEYS_COMMON.Concat(KEYS_GAME[game]).ToArray();
        // Goes over the labels, not the rows: spare labels are blanked, which clears what the
        // longer FreeCell list left behind, and rows beyond the last label would not be shown.
        for (int i = 0; i < mKeysKey.Length; i++)
        {
            bool used = i < rows.Length;
            mKeysKey[i].Value = used ? (ja ? rows[i].keyJa : rows[i].key) : "";
            mKeysText[i].Value = used ? (ja ? rows[i].ja : rows[i].en) : "";
        }
    }

    public void MenuButtonAnimComplete()
    {
        switch (mMode)
        {
            case 0:
                AnalyticsLib.TavoriStart();
                GameCtrl.GoScene(GameCtrl.Scenes.TAVORI);
                break;
            case 1:
                AnalyticsLib.FreeCellStart();
                GameCtrl.GoScene(GameCtrl.Scenes.FREECELL);
                break;
            case 2:
            case 4:
            case 6:
                OpenPage(PageOf(mMode)!);
                break;
            case KEYS_OPEN_TAVORI:
            case KEYS_OPEN_FREECELL:
                // Filled before opening, as both games share the one page; the language is read
                // anew each time.
                FillKeys(mMode - KEYS_OPEN_TAVORI);
                OpenPage(mKeysTr);
                break;
        }
    }

    /// <summary>
    /// The page needs a child named "Panel", which is scaled while the page node itself is only
    /// switched on or off.
    /// </summary>
    private void OpenPage(Node page)
    {
        page.SetActive(true);
        var panel = page.Find("Panel")!;
        // Starts from nothing, so the panel does not appear at full size before the opening
        // motion.
        panel.LocalScale = Vector3.Zero;
        AnimCtrl.Play(AnimCtrl.ACT.HELP_OPEN, [this, panel]);
    }

    /// <summary>
    /// Acts only on closing codes; after an opening motion mMode is 2, 4, 6 or a keys-opening code,
    /// and the page simply stays up.
    /// </summary>
    public void HelpAnimComplete()
    {
        switch (mMode)
        {
            case 3:
            case 5:
            case 7:
            case KEYS_CLOSE:
                // Hidden only now, so that the closing motion remains visible to its end.
                PageOf(mMode)!.SetActive(false);
                break;
            // Code 7 also closes the quit page but returns to the menu; 99 goes on to quit.
            case 99:
                mQuitTr.SetActive(false);
                Host.Services.Quit();
                break;
        }
    }
}
