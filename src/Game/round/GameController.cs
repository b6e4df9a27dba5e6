using Assets.Scripts.Extentions;

namespace Korvane;

/// <summary>
/// The round controller. For now only the round-reset events that the pools follow; the round's
/// lifecycle fills in the rest.
/// </summary>
public sealed class GameController : SceneSingleton<GameController>
{
    /// <summary>Raised first when a finished round is reset, before anything returns to its start state.</summary>
    public static event Action? BeforeRoundReset;

    /// <summary>Raised after <see cref="BeforeRoundReset"/>: pools, level and interface go back to their pre-round state.</summary>
    public static event Action? Reset;

    public void GameReset()
    {
        BeforeRoundReset.SafeInvoke();
        Reset.SafeInvoke();
    }
}
