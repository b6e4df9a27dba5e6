using Korvane.Engine;

/// <summary>Stand-in for an interface page until the screens are built: it only names itself.</summary>
public class Screen : Behaviour
{
    [Data] private ScreenName _screenName;

    public virtual ScreenName ScreenName => _screenName;
}
