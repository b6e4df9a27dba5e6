using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>Stand-in for the play-time tips of the Chinese edition until its notices land.</summary>
public class TipsGameWindow : Behaviour
{
}
