using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Bingo.Match;

/// <summary>A headless match: the scene, its controller, and player 1's hand on the screen.</summary>
internal sealed class MatchRun
{
    public const string P1 = "GameCanvas/Player1Area";
    public const string P2 = "GameCanvas/Player2Area";

    public TestGame Game { get; }
    public Tavori Ctl { get; }
    public ScriptedRandom Random { get; }

    private MatchRun(TestGame game, ScriptedRandom random)
    {
        Game = game;
        Random = random;
        Ctl = game.Host.FindFirst<Tavori>() ?? throw new InvalidOperationException("no controller");
    }

    public static MatchRun Start(int seed = 1, MemoryPrefStore? prefs = null, string deal = "", int? slotIcon = null,
        int width = 1080, int height = 1920, string language = "en", Func<string, LogSink, IPrefStore>? files = null)
    {
        var game = TestGame.Start(ScenePaths.Tavori, seed, width, height, prefs, language, files: files);
        // Nothing has been dealt yet: the level panel is still opening.
        var rnd = new ScriptedRandom(seed).Deal(deal);
        rnd.SlotIcon = slotIcon;
        game.Host.Services.Random = rnd;
        return new MatchRun(game, rnd);
    }

    /// <summary>A preference store holding a saved record with this high score.</summary>
    public static MemoryPrefStore PrefsWithHiScore(int hiScore)
    {
        var prefs = new MemoryPrefStore();
        prefs.SetString(SaveData.DATA_KEY, SaveData.ToJson(new SaveData { pHiScoreN = hiScore, pNicName = "" }));
        return prefs;
    }

    public Tavori.MODE Mode => Ctl.mMode[0];

    /// <summary>Nothing moves and the controller waits for input.</summary>
    public bool Idle => !AnimCtrl.IsPlaying && Mode == Tavori.MODE.WAIT;

    public void RunUntilIdle(int maxFrames = 6000) => Game.RunUntil(() => Idle, maxFrames);

    /// <summary>Taps a level on the panel and waits until the first turn rests.</summary>
    public void ChooseLevel(int level)
    {
        RunUntilIdle();
        TapNode($"GameCanvas/SelLevel/Panel/Level{level}");
        Game.RunUntil(() => Idle && Numbers.pCurrNum != null);
    }

    public Node Cell(int player, int k) => Game.Path($"{(player == 0 ? P1 : P2)}/Board/Buttons/Btn{k}");

    public void TapCell(int k) => Game.Tap(Game.ScreenPointOf(Cell(0, k)));

    public void TapNode(string path) => Game.Tap(Game.ScreenPointOf(Game.Path(path)));

    public void TapDiscardButton() => TapNode("GameCanvas/BottomBar/TrashBtn");

    public Node Pile(int player) => Game.Path($"{(player == 0 ? P1 : P2)}/Side/Sute");

    public int PileCount(int player) => Pile(player).ChildCount;

    public int BoardCount(int player) => Numbers.pNums[player].Count(n => n != null);

    /// <summary>Taps the top tile of the opponent's discard pile.</summary>
    public void TapOpponentDiscard()
    {
        var pile = Pile(1);
        Game.Tap(Game.ScreenPointOf(pile.GetChild(pile.ChildCount - 1)));
    }

    /// <summary>The shell's house advert covers the screen (it follows a round player 1 won, and a yes).</summary>
    public bool AdShown => Game.Host.FindPath("GameCtrl/HouseAd") is { ActiveSelf: true };

    public void CloseAd() => TapNode("GameCtrl/HouseAd/Panel/HouseAdClose");

    /// <summary>Player 1 may act: the turn rests on player 1 with a tile in play.</summary>
    public bool PlayerTurn => Idle && Ctl.mPlayer == 0 && Ctl.mWinner < 0 && Numbers.pCurrNum != null;
    public bool DialogOpen => Game.Path("GameCanvas/Dialog").ActiveSelf;
    public bool MatchPanelOpen => Game.Path("GameCanvas/WinLose").ActiveSelf;
    public bool LevelPanelOpen => Game.Path("GameCanvas/SelLevel").ActiveSelf;

    public string DialogVal(int row) => Ctl.mDialog.Val(row);
    public string DialogPow(int row) => Ctl.mDialog.Pow(row);

    /// <summary>Waits for the result dialog to rest with its count-up finished.</summary>
    public void RunUntilDialogDone()
    {
        try { Game.RunUntil(() => DialogOpen && !AnimCtrl.IsPlaying && !Ctl.mDialog.Counting, 20000); }
        catch (TimeoutException) { throw new Exception($"dlg {DialogOpen} play {AnimCtrl.mSequences?.Count} cnt {Ctl.mDialog.mBonusLine} mode {Ctl.mMode[0]}/{Ctl.mMode[1]} w {Ctl.mWinner} ad {AdShown} scale {Ctl.mDialog.mPanelTr.LocalScale}"); }
    }

    /// <summary>
    /// Player 1 plays as the hard opponent would advise (place there, or take the discard when it rates
    /// higher, or discard) until the round is decided; returns when the dialog rests.
    /// </summary>
    public void PlayRoundAsAdvised()
    {
        Game.RunUntil(() =>
        {
            if (DialogOpen) return true;
            if (AdShown) CloseAd();
            else if (PlayerTurn) PlayAdvised();
            return false;
        }, 60000);
        RunUntilDialogDone();
    }

    /// <summary>Confirms the result dialog, closes a following advert, and waits until the dialog is gone; true when an advert came.</summary>
    public bool ConfirmRound()
    {
        TapNode("GameCanvas/Dialog/Panel/OkBtn");
        bool ad = false;
        Game.RunUntil(() =>
        {
            if (AdShown) { ad = true; CloseAd(); }
            return !DialogOpen && !AnimCtrl.IsPlaying && !AdShown;
        });
        return ad;
    }

    /// <summary>Plays every round as advised from a chosen level and waits for the match panel to rest.</summary>
    public void PlayMatchAsAdvised()
    {
        for (int round = 0; round < Tavori.ROUND_MAX; round++)
        {
            PlayRoundAsAdvised();
            ConfirmRound();
        }
        Game.RunUntil(() => MatchPanelOpen && !AnimCtrl.IsPlaying);
    }

    public void CloseMatchPanel() => TapNode("GameCanvas/WinLose/Panel/CloseBtn");

    public void PlayAdvised()
    {
        var curr = Numbers.pCurrNum!;
        float rate = 0;
        int cell = Ctl.mPutCurr.Count > 0 ? Numbers.Logic(0, curr, out rate, 2) : 0;
        if (Ctl.mPutTrash.Count > 0 && Ctl.mTrashNum is { } t && curr.Number != Numbers.NUM_KIND)
        {
            Numbers.Logic(0, t, out float trashRate, 2);
            if (trashRate > rate || cell == 0) { TapOpponentDiscard(); return; }
        }
        if (cell > 0) TapCell(cell - 1);
        else TapDiscardButton();
    }

    public void PlaceTiles(int player, string picture)
    {
        // "5/0 . 13/2 ..." in cell order: a board position set up directly.
        var cells = picture.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i] == ".") continue;
            var p = cells[i].Split('/');
            var tile = Num.Create(Ctl, Vector2.Zero, int.Parse(p[1]), int.Parse(p[0]), Ctl.pNumBase[player], false);
            tile.SetNum(tile.Number, tile.Color);
            var at = Numbers.TBL_NUM_BASE[i];
            tile.Node.LocalPosition = new Vector3(at.X, at.Y, 0);
            Numbers.pNums[player][i] = tile;
        }
    }

    /// <summary>Puts a face-up tile on top of a player's discard pile, as a discard leaves it.</summary>
    public Num AddDiscard(int player, int number, int colour)
    {
        var tile = Num.Create(Ctl, Vector2.Zero, colour, number, Pile(player), false);
        tile.SetNum(number, colour);
        return tile;
    }
}
