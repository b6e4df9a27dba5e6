/*
 * Watches ComboComponent.Points while active and signals when a change lands on the wanted length:
 * with length 5, a change to 5 signals, but one from 4 to 6 does not.
 */
using Assets.Scripts.Extentions;
using Korvane.UI;

namespace Korvane.Objectives.Handlers;

/// <summary>Achieved each time the kill combo lands exactly on its length; a jump past it does not count.</summary>
public sealed class ObjectiveCompleteComboHandler : IObjectiveHandler
{
    private readonly int _killingSpreeLength;
    private readonly Action<int> _onChanged;
    private Observable<int>? _watched;

    public ObjectiveCompleteComboHandler(int killingSpreeLength)
    {
        _killingSpreeLength = killingSpreeLength;
        _onChanged = OnComboChanged;
    }

    public event Action? ObjectiveAchieved;

    public void Activate(bool isActive)
    {
        // Unsubscribes from the object kept at activation, not from whatever Points returns now,
        // so repeated activation never leaves two subscriptions.
        if (_watched is not null)
            _watched.Changed -= _onChanged;
        _watched = null;
        if (!isActive)
            return;
        _watched = ComboComponent.Points;
        _watched.Changed += _onChanged;
    }

    private void OnComboChanged(int points)
    {
        if (points == _killingSpreeLength)
            ObjectiveAchieved.SafeInvoke();
    }
}
