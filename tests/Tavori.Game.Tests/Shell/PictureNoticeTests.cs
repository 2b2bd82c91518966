namespace Tavori.Game.Tests.Shell;

/// <summary>A picture the window cannot load is said on screen, in the player's language, over every scene.</summary>
public class PictureNoticeTests
{
    [Theory]
    [InlineData("en", "Some pictures could not be loaded (Images/FreeCellCard). Parts of the game may show empty; reinstalling the game brings them back.")]
    [InlineData("ja", "画像を読み込めませんでした（Images/FreeCellCard）。表示されない部分があります。ゲームを入れ直すと直ります。")]
    public void A_missing_card_sheet_shows_the_notice_over_the_table_and_after_it(string language, string text)
    {
        var game = TestGame.Start(ScenePaths.FreeCell, language: language);
        ShellFixture.Settle(game);
        var notice = game.Node(GameCtrlLayout.PictureNoticeName);
        Assert.False(notice.ActiveInHierarchy);

        // The window says so while drawing; the shell hears it at the next frame.
        game.Host.Services.ReportMissingPicture("Images/FreeCellCard");
        game.Host.Services.ReportMissingPicture("Images/FreeCellCard");
        Assert.False(notice.ActiveInHierarchy);
        game.RunFrames(1);
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal(text, notice.Find("NoticeText")!.Require<Engine.Text>().Value);

        // It lets taps through to the table and stays up in the next scene.
        Assert.False(notice.Get<Engine.Image>()!.RaycastTarget);
        GameCtrl.GoScene(GameCtrl.Scenes.TITLE);
        ShellFixture.Settle(game);
        Assert.True(game.Node(GameCtrlLayout.PictureNoticeName).ActiveInHierarchy);

        game.Host.Services.ReportMissingPicture("Images/TavoriCard");
        game.RunFrames(1);
        Assert.Contains("Images/FreeCellCard, Images/TavoriCard", notice.Find("NoticeText")!.Require<Engine.Text>().Value);
    }
}
