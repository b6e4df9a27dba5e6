using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>
/// The interface's on/off switch: a click flips <see cref="State"/> while interactive; the animator's
/// "IsOn" follows the state and "IsPressed" the finger, by the same rules as a button.
/// </summary>
public class ToggleComponent : DisplayableComponent,
    IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const string IsOnParameter = "IsOn";

    [Data] private bool _isOn;

    private Animator? _animator;
    private bool _wasPressed;
    private Observable<ToggleComponent, bool>? _state;
    private Action<ToggleComponent, bool>? _onStateChanged;

    // The editor's value only seeds the state on first use.
    public Observable<ToggleComponent, bool> State => _state ??= new Observable<ToggleComponent, bool>(this, _isOn);

    public bool IsInteractive { get; set; } = true;

    // A copy made ahead (a window's row) makes its state and room for its listeners (its own, its row's,
    // a tutorial's) now: its creation and its row's joins then make nothing.
    protected override void OnMadeAhead()
    {
        _onStateChanged ??= OnStateChanged;
        State.ReserveListeners(4);
    }

    protected override void OnCreated()
    {
        _animator = GetComponent<Animator>();
        State.Changed += _onStateChanged ??= OnStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (_onStateChanged is not null)
            State.Changed -= _onStateChanged;
    }

    protected override void OnEnabled() => _animator?.SetBool(IsOnParameter, State.Value);

    private void OnStateChanged(ToggleComponent toggle, bool value) => _animator?.SetBool(IsOnParameter, value);

    public virtual void SwitchState()
    {
        State.Value = !State.Value;
        UiAudioManager.Instance.PlayButtonClick();
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (IsInteractive)
            SwitchState();
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (_animator is not null && IsInteractive)
            _animator.SetBool(ButtonComponent.IsPressedParameter, true);
        _wasPressed = true;
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        _animator?.SetBool(ButtonComponent.IsPressedParameter, false);
        _wasPressed = false;
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        if (_wasPressed && _animator is not null && IsInteractive)
            _animator.SetBool(ButtonComponent.IsPressedParameter, true);
    }

    public virtual void OnPointerExit(PointerEvent e) => _animator?.SetBool(ButtonComponent.IsPressedParameter, false);
}
