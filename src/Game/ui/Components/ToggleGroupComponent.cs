using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>
/// Toggles that behave as radio buttons: turning one on turns the others off and locks the selected
/// one, so it cannot be clicked off. Only the toggles not selected stay interactive.
/// </summary>
public class ToggleGroupComponent : Behaviour
{
    [Data] private List<ToggleComponent> _toggles = [];

    private Action<ToggleComponent, bool>? _onToggleChanged;

    public event Action<ToggleComponent?>? ToggleActivated;

    public IReadOnlyList<ToggleComponent> Toggles => _toggles;

    public void AddToggle(ToggleComponent toggle) => _toggles.Add(toggle);

    public void AddToggles(IEnumerable<ToggleComponent> toggles) => _toggles.AddRange(toggles);

    protected override void OnEnabled()
    {
        _onToggleChanged ??= OnToggleChanged;
        // Several toggles on: the first one wins, activating it turns the later ones off before the loop reaches them.
        for (var i = 0; i < _toggles.Count; i++)
        {
            var toggle = _toggles[i];
            toggle.State.Changed += _onToggleChanged;
            if (toggle.State.Value)
                ActivateToggle(toggle);
        }
    }

    protected override void OnDisabled()
    {
        if (_onToggleChanged is null)
            return;
        foreach (var toggle in _toggles)
            toggle.State.Changed -= _onToggleChanged;
    }

    private void OnToggleChanged(ToggleComponent toggle, bool value)
    {
        if (value)
            ActivateToggle(toggle);
    }

    public virtual void ActivateToggle(ToggleComponent? toggle)
    {
        foreach (var other in _toggles)
        {
            if (ReferenceEquals(other, toggle))
                continue;
            other.IsInteractive = true;
            other.State.Value = false;
        }
        if (toggle is not null)
        {
            toggle.IsInteractive = false;
            toggle.State.Value = true;
        }
        ToggleActivated?.Invoke(toggle);
    }
}
