using Korvane.Engine;

namespace Korvane.UI;

/// <summary>
/// The interface button: <see cref="Click"/> only while interactive, then the click sound. The pressed
/// and dimmed looks are the animator's ("IsPressed", "IsInteractive"); the button moves nothing itself.
/// </summary>
public class ButtonComponent : DisplayableComponent,
    IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const string IsInteractiveParameter = "IsInteractive";
    public const string IsPressedParameter = "IsPressed";

    /// <summary>Adds a click handler to a button the page may not have.</summary>
    public static void Subscribe(ButtonComponent? button, Action<ButtonComponent> handler)
    {
        if (button is not null)
            button.Click += handler;
    }

    public static void Unsubscribe(ButtonComponent? button, Action<ButtonComponent>? handler)
    {
        if (button is not null && handler is not null)
            button.Click -= handler;
    }

    private bool _isInteractive = true;
    private Animator? _animator;
    private bool _wasPressed;

    public event Action<ButtonComponent>? Click;

    public bool IsInteractive
    {
        get => _isInteractive;
        set
        {
            _isInteractive = value;
            _animator?.SetBool(IsInteractiveParameter, value);
        }
    }

    protected override void OnCreated() => _animator = GetComponent<Animator>();

    public override void Show()
    {
        base.Show();
        IsInteractive = true;
    }

    public override void Hide(bool immediate, Action? callback)
    {
        base.Hide(immediate, callback);
        IsInteractive = false;
    }

    public virtual void OnPointerClick(PointerEvent e) => ProcessPointerClick(e);

    /// <summary>A click from code (scripts and tests), by the same rule as a pointer's.</summary>
    public void PerformClick() => ProcessPointerClick(null);

    public void ProcessPointerClick(PointerEvent? e)
    {
        if (!_isInteractive)
            return;
        Click?.Invoke(this);
        UiAudioManager.Instance.PlayButtonClick();
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (_animator is not null && _isInteractive)
            _animator.SetBool(IsPressedParameter, true);
        _wasPressed = true;
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        _animator?.SetBool(IsPressedParameter, false);
        _wasPressed = false;
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        if (_wasPressed && _animator is not null && _isInteractive)
            _animator.SetBool(IsPressedParameter, true);
    }

    public virtual void OnPointerExit(PointerEvent e) => _animator?.SetBool(IsPressedParameter, false);
}
