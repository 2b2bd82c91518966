namespace Tavori.Game;

// The title menu's completions of MENU_BUTTON, HELP_OPEN and HELP_CLOSE.
public partial class AnimCtrl
{
    static partial void TitleMenuButtonDone(object scene) => ((TitleScene)scene).MenuButtonAnimComplete();

    static partial void TitleHelpDone(object scene) => ((TitleScene)scene).HelpAnimComplete();
}
