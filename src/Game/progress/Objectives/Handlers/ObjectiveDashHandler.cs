/*
 * Watches GameController.RoundScore while active and signals once for each change that raises it,
 * whatever the size of the rise.
 */
using Assets.Scripts.Extentions;

namespace Korvane.Objectives.Handlers;

/// <summary>Achieved once for every point of distance the round's score gains.</summary>
public sealed class ObjectiveDashHandler : IObjectiveHandler
{
    private readonly Action<SecureInt32, SecureInt32> _onChanging;
    private ObservableSecureInt32? _watched;

    public ObjectiveDashHandler() => _onChanging = OnScoreChanging;

    public event Action? ObjectiveAchieved;

    public void Activate(bool isActive)
    {
        // Any earlier subscription goes first, so activating again moves the handler to the
        // current RoundScore without doubling its signals.
        if (_watched is not null)
            _watched.Changing -= _onChanging;
        _watched = null;
        if (!isActive)
            return;
        _watched = GameController.RoundScore;
        _watched.Changing += _onChanging;
    }

    private void OnScoreChanging(SecureInt32 previous, SecureInt32 next)
    {
        // A change from 10 to 11 signals; a reset from 11 to 0 does not.
        if ((int)next > (int)previous)
            ObjectiveAchieved.SafeInvoke();
    }
}
