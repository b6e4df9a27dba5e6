using Korvane.Engine;
using Korvane.UI.Screens;

namespace Korvane.UI;

/// <summary>A page that later work fills in: it has its name, its title and its close button, nothing more.</summary>
public class StandInScreen : Screen
{
    [Data] private ScreenName _screenName;

    public override ScreenName ScreenName => _screenName;
}
