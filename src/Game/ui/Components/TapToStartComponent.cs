using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>The full-screen tap area of the start and intro screens; silent, and deaf while hidden or hiding.</summary>
public class TapToStartComponent : DisplayableComponent, IPointerClickHandler
{
    private bool _isInteractive;

    public event Action? Click;

    public bool IsInteractive => _isInteractive;

    public override void Show()
    {
        base.Show();
        _isInteractive = true;
    }

    public override void Hide(bool immediate, Action? callback)
    {
        base.Hide(immediate, callback);
        _isInteractive = false;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (_isInteractive)
            Click?.Invoke();
    }
}
