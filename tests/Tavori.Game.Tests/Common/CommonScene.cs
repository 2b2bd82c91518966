using Tavori.Engine;

namespace Tavori.Game.Tests.Common;

/// <summary>A game scene that records what its tiles and panel tell it.</summary>
public sealed class RecordingScene : Component, GameScene
{
    public readonly List<string> Events = new();
    public readonly List<Num> Tiles = new();
    public readonly List<int> Answers = new();
    /// <summary>Runs on each drag event with its type, after it was recorded.</summary>
    public Action<Num, int>? OnDrag;
    public Action<int>? OnAnswer;

    public void OnButtonClick(int n) => Events.Add($"button {n}");

    public int OnClickNum(Num num, PointerEvent? ped)
    {
        Events.Add("tap");
        Tiles.Add(num);
        return 0;
    }

    public void OnDragNum(Num num, PointerEvent? ped, int type)
    {
        Events.Add($"drag {type}");
        Tiles.Add(num);
        OnDrag?.Invoke(num, type);
    }

    public void OnYesNoButtonDown(int n)
    {
        Events.Add($"answer {n}");
        Answers.Add(n);
        OnAnswer?.Invoke(n);
    }
}

/// <summary>A bare scene with a layout canvas, the animation service and a recording controller.</summary>
public static class CommonScene
{
    public const string Path = "Tests/CommonScene";

    /// <summary>With <paramref name="shell"/>, the scene holds the live shell (fades, adverts) as game scenes do.</summary>
    public static (TestGame game, RecordingScene scene, Node canvas) Start(int seed = 1, bool shell = false)
    {
        var game = TestGame.Start(Path, seed);
        game.Host.Scenes.Register(Path, host => Build(host, shell));
        Assert.True(game.Host.LoadScene(Path));
        var canvas = game.Host.FindPath("GameCanvas")!;
        return (game, canvas.Require<RecordingScene>(), canvas);
    }

    private static void Build(Host host, bool shell)
    {
        var canvas = new Node(host, "GameCanvas");
        canvas.Add<Canvas>();
        if (shell) GameCtrl.CreateShell(host);
        AnimCtrl.CreateService(canvas);
        canvas.Add<RecordingScene>();
        if (shell) GameCtrl.FadeIn();
    }
}
