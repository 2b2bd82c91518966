/*
 * Exercises the yes/no question panel from opening to answer. Panel gives it a scene, a title and
 * a pop-up animation; a button press then starts the closing animation, and the scene gets 1 for
 * yes or 0 for no once the panel is hidden. AnimCtrl.IsPlaying is class-wide and marks both
 * animations, so the tests wait on it before they press or check a settled state. Opened does the
 * opening for tests that start from a panel at rest.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Common;

public class YesNoTests
{
    private static (TestGame game, RecordingScene scene, YesNo yn) Opened(string title = "Quit Game?")
    {
        var (game, scene, canvas) = CommonScene.Start();
        var yn = YesNo.Create(canvas, scene);
        yn.Panel(scene, true, title);
        // The wait matters to callers: a press made during the pop-up is dropped, so a test that
        // skipped it would get no answer.
        game.RunUntil(() => !AnimCtrl.IsPlaying, 120);
        return (game, scene, yn);
    }

    private static Node Button(YesNo yn, string name) => yn.PanelNode.Find(name)!;

    [Fact]
    public void The_panel_starts_hidden_and_pops_up_in_three_quarters_of_a_second()
    {
        var (game, scene, canvas) = CommonScene.Start();
        var yn = YesNo.Create(canvas, scene);
        Assert.False(yn.Node.ActiveSelf);

        yn.Panel(scene, true, "New Game?");
        Assert.True(yn.Node.ActiveSelf);
        Assert.Equal("New Game?", yn.Title);
        Assert.Equal(Vector3.Zero, yn.PanelNode.LocalScale);
        // The two runs bracket the 0.75 s of the title: at 0.70 s the animation must still play,
        // at 0.77 s it must be over.
        game.RunFor(0.7f);
        Assert.True(AnimCtrl.IsPlaying);
        game.RunFor(0.07f);
        Assert.False(AnimCtrl.IsPlaying);
        Assert.Equal(Vector3.One, yn.PanelNode.LocalScale);
        Assert.Empty(scene.Events);
    }

    [Theory]
    [InlineData("Yes", 1)]
    [InlineData("No", 0)]
    public void An_answer_reaches_the_scene_only_after_the_panel_has_closed(string button, int answer)
    {
        var (game, scene, yn) = Opened();
        bool hiddenWhenAnswered = false;
        // The panel's state is taken inside the callback. Read after the run, it would show the
        // panel hidden whichever of the two came first.
        scene.OnAnswer = _ => hiddenWhenAnswered = !yn.Node.ActiveSelf;

        game.Tap(game.ScreenPointOf(Button(yn, button)));
        Assert.True(AnimCtrl.IsPlaying);
        // The close is bracketed the same way: no answer at 0.5 s, exactly one by 0.6 s.
        game.RunFor(0.5f);
        Assert.Empty(scene.Answers);
        game.RunFor(0.1f);
        Assert.Equal([answer], scene.Answers);
        Assert.True(hiddenWhenAnswered);
        Assert.Equal(Vector3.Zero, yn.PanelNode.LocalScale);
        Assert.Equal("Quit Game?", yn.Title);      // closing keeps the question
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_yes_shows_the_advert_at_the_press_before_the_panel_closes(int answer, bool advert)
    {
        var (game, scene, canvas) = CommonScene.Start(shell: true);
        // An advert has to be loaded before the press, so that whether one shows depends on the
        // answer alone.
        game.RunUntil(() => GameCtrl.Interstitial?.IsLoaded() == true, 600);
        var house = ((HouseAdProvider)GameCtrl.AdProvider!).Overlay;
        var yn = YesNo.Create(canvas, scene);
        yn.Panel(scene, true, "Quit Game?");
        game.RunUntil(() => !AnimCtrl.IsPlaying, 120);

        // Calls the handler directly and runs no frame before the checks, so the advert must come
        // from the press itself and not from the end of the close.
        yn.OnButtonDown(answer);
        Assert.Equal(advert, house.IsShowing);
        Assert.True(yn.Node.ActiveSelf);           // still closing
        Assert.Empty(scene.Answers);

        game.RunFor(0.6f);
        Assert.Equal([answer], scene.Answers);
        Assert.Equal(advert, house.IsShowing);     // the advert stays until the player closes it
    }

    [Fact]
    public void Presses_while_opening_or_closing_change_nothing()
    {
        var (game, scene, canvas) = CommonScene.Start();
        var yn = YesNo.Create(canvas, scene);
        yn.Panel(scene, true, "Replay Game?");
        game.RunFor(0.3f);
        // At 0.3 s of the 0.75 s pop-up this yes must be dropped. Had it counted, the panel would
        // not be open after the wait.
        yn.OnButtonDown(1);                        // still opening
        game.RunUntil(() => !AnimCtrl.IsPlaying, 120);
        Assert.True(yn.IsOpen);
        Assert.True(yn.Node.ActiveSelf);

        yn.OnButtonDown(0);
        game.RunFor(0.2f);
        yn.OnButtonDown(1);                        // closing: the first answer stands
        game.RunUntil(() => !AnimCtrl.IsPlaying, 120);
        // A single 0 proves both rules: the early yes left nothing behind, and the late one
        // neither replaced the no nor added a second answer.
        Assert.Equal([0], scene.Answers);
    }

    [Fact]
    public void Opening_again_restarts_from_nothing_with_the_new_question_for_the_last_scene()
    {
        var (game, first, yn) = Opened();
        var second = yn.Node.Parent!.Add<RecordingScene>();
        // Opened again without a close in between. The zero scale right after the call shows that
        // the pop-up starts over instead of staying at full size.
        yn.Panel(second, true, "New Game?");
        Assert.Equal(Vector3.Zero, yn.PanelNode.LocalScale);
        Assert.Equal("New Game?", yn.Title);
        game.RunUntil(() => !AnimCtrl.IsPlaying, 120);

        yn.OnButtonDown(1);
        game.RunUntil(() => !AnimCtrl.IsPlaying, 120);
        Assert.Empty(first.Answers);
        Assert.Equal([1], second.Answers);
    }

    [Fact]
    public void The_scene_may_ask_again_from_its_answer()
    {
        var (game, scene, yn) = Opened();
        // The handler reopens the panel from inside the answer. This works only if the close has
        // finished its own work by then; hiding the panel after the callback would undo the new
        // question.
        scene.OnAnswer = _ => yn.Panel(scene, true, "New Game?");
        yn.OnButtonDown(1);
        // Stops at the answer, when the second pop-up has just been asked for; the next wait lets
        // that one finish.
        game.RunUntil(() => scene.Answers.Count == 1, 120);
        game.RunUntil(() => !AnimCtrl.IsPlaying, 120);
        Assert.True(yn.Node.ActiveSelf);
        Assert.True(yn.IsOpen);
        Assert.Equal(Vector3.One, yn.PanelNode.LocalScale);
        Assert.Equal("New Game?", yn.Title);
    }

    [Fact]
    public void The_open_panel_shades_the_scene_behind_it()
    {
        var (game, scene, yn) = Opened();
        // A tile the scene made after the panel: the panel still covers it.
        var tile = Num.Create(scene, new Vector2(0, 700), 0, 5, yn.Node.Parent!, true);
        // Asks again now that the tile exists, then taps the tile's own position. A tap that got
        // through the shade would be recorded as "tap" in the scene's events.
        yn.Panel(scene, true, "New Game?");
        game.RunUntil(() => !AnimCtrl.IsPlaying, 120);
        game.Tap(game.ScreenPointOf(tile.Node));
        Assert.DoesNotContain("tap", scene.Events);
    }
}
