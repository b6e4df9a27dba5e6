using Korvane.UI.Screens;

namespace Korvane.UI.Screens.GM;

/// <summary>
/// The debug page. Nothing in the game opens it (its start-page button is never shown), so it carries
/// no actions: only its title and its close button.
/// </summary>
public sealed class GMScreen : Screen
{
    public override ScreenName ScreenName => ScreenName.GM;
}
