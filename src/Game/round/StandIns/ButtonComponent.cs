using Korvane.Engine;

/// <summary>Stand-in for the interface button until the interface framework is built: a click raises <see cref="Click"/> while interactable.</summary>
public class ButtonComponent : Behaviour, IPointerClickHandler
{
    [Data] private bool _interactable = true;

    public event Action<ButtonComponent>? Click;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public void OnPointerClick(PointerEvent pointer) => PerformClick();

    public void PerformClick()
    {
        if (_interactable && IsActiveAndEnabled)
            Click?.Invoke(this);
    }
}
