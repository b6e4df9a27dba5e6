using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The one source of player input during play: each frame the touches and the back key become static
/// events. Swipes are judged per frame from that frame's movement, so one long fast drag may raise
/// several; subscribers guard against repeats themselves.
/// </summary>
public class InputManager : Behaviour
{
    private const int ReadTouches = 2;

    public static event Action? EscapeButtonPressed;

    [Data] private float _minSwipeMagnitude = 12f;
    [Data] private float _minSwipeSpeed = 600f;

    public static event Action<bool>? TouchStarted;
    public static event Action? TouchFinished;
    public static event Action? TwinTouchStarted;
    public static event Action<Vector2, Vector2>? TwinTouchUpdated;
    public static event Action? TwinTouchFinished;
    public static event Action? SwipeForward;
    public static event Action? SwipeBackward;
    public static event Action? SwipeUp;
    public static event Action? SwipeDown;

    private bool _isTwinTouch;
    private Vector2[] _touchPositions = null!;

    protected override void OnCreated() => _touchPositions = new Vector2[ReadTouches];

    protected override void OnFrame()
    {
        var input = Runtime!.Input;
        for (var i = 0; i < input.TouchCount && i < _touchPositions.Length; i++)
            ReadTouch(input, i);
        if (input.BackPressed)
            EscapeButtonPressed?.Invoke();
    }

    private void ReadTouch(InputState input, int i)
    {
        var touch = input.GetTouch(i);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _touchPositions[i] = touch.Position;
                if (i != 0 && input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                {
                    _isTwinTouch = true;
                    TwinTouchStarted?.Invoke();
                }
                else
                {
                    TouchStarted?.Invoke(InterfaceSystem.Current?.IsPointerOverInterface(touch.FingerId) ?? false);
                }
                break;
            case TouchPhase.Moved:
                if (touch.DeltaPosition.Length() < 1f)
                    return;
                if (_isTwinTouch)
                {
                    // A cancelled finger can leave the gesture with one touch: there is nothing to aim with.
                    if (input.TouchCount >= 2)
                        TwinTouchUpdated?.Invoke(input.GetTouch(0).Position - _touchPositions[0], input.GetTouch(1).Position - _touchPositions[1]);
                }
                else
                {
                    JudgeSwipe(touch);
                }
                break;
            case TouchPhase.Ended:
                if (_isTwinTouch)
                {
                    TwinTouchFinished?.Invoke();
                    _isTwinTouch = false;
                }
                else
                {
                    TouchFinished?.Invoke();
                }
                break;
        }
    }

    private void JudgeSwipe(in Touch touch)
    {
        var delta = touch.DeltaPosition;
        var m = delta.Length();
        if (m < _minSwipeMagnitude || m / touch.DeltaTime < _minSwipeSpeed)
            return;
        if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            if (delta.X > 0f)
                SwipeForward?.Invoke();
            else
                SwipeBackward?.Invoke();
        }
        else if (delta.Y > 0f)
        {
            SwipeUp?.Invoke();
        }
        else
        {
            SwipeDown?.Invoke();
        }
    }

    /// <summary>Forgets the subscribers (a fresh run of the game, a test).</summary>
    internal static void ResetState()
    {
        EscapeButtonPressed = null;
        TouchStarted = null;
        TouchFinished = null;
        TwinTouchStarted = null;
        TwinTouchUpdated = null;
        TwinTouchFinished = null;
        SwipeForward = null;
        SwipeBackward = null;
        SwipeUp = null;
        SwipeDown = null;
    }
}
