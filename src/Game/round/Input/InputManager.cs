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

    // The hero joins these again at each round reset: handler lists join and leave without garbage.
    public static event Action<bool>? TouchStarted
    {
        add => TouchStartedSubscribers.Add(value);
        remove => TouchStartedSubscribers.Remove(value);
    }
    private static readonly Subscribers<bool> TouchStartedSubscribers = new();
    public static event Action? TouchFinished
    {
        add => TouchFinishedSubscribers.Add(value);
        remove => TouchFinishedSubscribers.Remove(value);
    }
    private static readonly Subscribers TouchFinishedSubscribers = new();
    public static event Action? TwinTouchStarted
    {
        add => TwinTouchStartedSubscribers.Add(value);
        remove => TwinTouchStartedSubscribers.Remove(value);
    }
    private static readonly Subscribers TwinTouchStartedSubscribers = new();
    public static event Action<Vector2, Vector2>? TwinTouchUpdated
    {
        add => TwinTouchUpdatedSubscribers.Add(value);
        remove => TwinTouchUpdatedSubscribers.Remove(value);
    }
    private static readonly Subscribers<Vector2, Vector2> TwinTouchUpdatedSubscribers = new();
    public static event Action? TwinTouchFinished
    {
        add => TwinTouchFinishedSubscribers.Add(value);
        remove => TwinTouchFinishedSubscribers.Remove(value);
    }
    private static readonly Subscribers TwinTouchFinishedSubscribers = new();
    public static event Action? SwipeForward
    {
        add => SwipeForwardSubscribers.Add(value);
        remove => SwipeForwardSubscribers.Remove(value);
    }
    private static readonly Subscribers SwipeForwardSubscribers = new();
    public static event Action? SwipeBackward
    {
        add => SwipeBackwardSubscribers.Add(value);
        remove => SwipeBackwardSubscribers.Remove(value);
    }
    private static readonly Subscribers SwipeBackwardSubscribers = new();
    public static event Action? SwipeUp
    {
        add => SwipeUpSubscribers.Add(value);
        remove => SwipeUpSubscribers.Remove(value);
    }
    private static readonly Subscribers SwipeUpSubscribers = new();
    public static event Action? SwipeDown
    {
        add => SwipeDownSubscribers.Add(value);
        remove => SwipeDownSubscribers.Remove(value);
    }
    private static readonly Subscribers SwipeDownSubscribers = new();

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
                    TwinTouchStartedSubscribers.Invoke();
                }
                else
                {
                    TouchStartedSubscribers.Invoke(InterfaceSystem.Current?.IsPointerOverInterface(touch.FingerId) ?? false);
                }
                break;
            case TouchPhase.Moved:
                if (touch.DeltaPosition.Length() < 1f)
                    return;
                if (_isTwinTouch)
                {
                    // A cancelled finger can leave the gesture with one touch: there is nothing to aim with.
                    if (input.TouchCount >= 2)
                        TwinTouchUpdatedSubscribers.Invoke(input.GetTouch(0).Position - _touchPositions[0], input.GetTouch(1).Position - _touchPositions[1]);
                }
                else
                {
                    JudgeSwipe(touch);
                }
                break;
            case TouchPhase.Ended:
                if (_isTwinTouch)
                {
                    TwinTouchFinishedSubscribers.Invoke();
                    _isTwinTouch = false;
                }
                else
                {
                    TouchFinishedSubscribers.Invoke();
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
                SwipeForwardSubscribers.Invoke();
            else
                SwipeBackwardSubscribers.Invoke();
        }
        else if (delta.Y > 0f)
        {
            SwipeUpSubscribers.Invoke();
        }
        else
        {
            SwipeDownSubscribers.Invoke();
        }
    }

    /// <summary>Forgets the subscribers (a fresh run of the game, a test).</summary>
    internal static void ResetState()
    {
        EscapeButtonPressed = null;
        TouchStartedSubscribers.Clear();
        TouchFinishedSubscribers.Clear();
        TwinTouchStartedSubscribers.Clear();
        TwinTouchUpdatedSubscribers.Clear();
        TwinTouchFinishedSubscribers.Clear();
        SwipeForwardSubscribers.Clear();
        SwipeBackwardSubscribers.Clear();
        SwipeUpSubscribers.Clear();
        SwipeDownSubscribers.Clear();
    }
}
