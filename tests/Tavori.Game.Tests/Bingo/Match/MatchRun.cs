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

    private MatchRun(TestGame game)
    {
        Game = game;
        Ctl = game.Host.FindFirst<Tavori>() ?? throw new InvalidOperationException("no controller");
    }

    public static MatchRun Start(int seed = 1, MemoryPrefStore? prefs = null, int width = 1080, int height = 1920) =>
        new(TestGame.Start(Assets.TavoriScene.Path, seed, width, height, prefs));

    public Tavori.MODE Mode => Ctl.mMode[0];

    /// <summary>Nothing moves and the controller waits for input.</summary>
    public bool Idle => !AnimCtrl.IsPlaying && Mode == Tavori.MODE.WAIT;

    public void RunUntilIdle(int maxFrames = 6000) => Game.RunUntil(() => Idle, maxFrames);

    /// <summary>Taps a level on the panel and waits until the first turn asks for input (or the computer's turn rests).</summary>
    public void ChooseLevel(int level)
    {
        RunUntilIdle();
        Game.Tap(Game.ScreenPointOf(Game.Path($"GameCanvas/SelLevel/Panel/Level{level}")));
        Game.RunUntil(() => Idle && Numbers.pCurrNum != null);
    }

    public Node Cell(int player, int k) => Game.Path($"{(player == 0 ? P1 : P2)}/Board/Buttons/Btn{k}");

    public void TapCell(int k) => Game.Tap(Game.ScreenPointOf(Cell(0, k)));

    public void TapNode(string path) => Game.Tap(Game.ScreenPointOf(Game.Path(path)));

    public Node Pile(int player) => Game.Path($"{(player == 0 ? P1 : P2)}/Side/Sute");

    /// <summary>Taps the top tile of the opponent's discard pile.</summary>
    public void TapOpponentDiscard()
    {
        var pile = Pile(1);
        var top = pile.GetChild(pile.ChildCount - 1);
        Game.Tap(Game.ScreenPointOf(top));
    }

    public bool PlayerTurn => Idle && Ctl.mPlayer == 0 && Ctl.mWinner < 0 && Numbers.pCurrNum != null;
    public bool DialogOpen => Game.Path("GameCanvas/Dialog").ActiveSelf;
    public bool MatchPanelOpen => Game.Path("GameCanvas/WinLose").ActiveSelf;
}
