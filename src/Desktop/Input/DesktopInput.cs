using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// Turns the mouse and keys into the game's touches. The left button is finger 0 (press, drag,
/// release); holding the right button holds finger 0 at the mouse and adds finger 1 where the right
/// button went down, so dragging aims a two-finger gesture. Space taps the centre of the window; the
/// arrow keys swipe (a finger moving fast over a few frames); Escape is the back key.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    /// <summary>Frames a swipe finger moves after going down.</summary>
    public const int SwipeMoveFrames = 3;

    /// <summary>How far a swipe travels, as a share of the window's shorter side.</summary>
    public const float SwipeLength = 0.3f;

    private const int MouseFinger = 0;
    private const int SecondMouseFinger = 1;
    private const int KeyFingerWhileMouseHeld = 2;

    private readonly IInputDevice _device;
    private readonly TouchTracker _tracker = new();
    private readonly Queue<Vector2> _pendingGestures = new();
    private Gesture _gesture;
    private bool _rightHeld;
    private Vector2 _rightDownAt;

    public DesktopInput(IInputDevice device) => _device = device;

    /// <summary>Extra input added every frame (the autoplay player plugs in here).</summary>
    public IInputSource? Script { get; set; }

    public void Sample(InputState input, float deltaTime)
    {
        input.Clear();
        var state = _device.Read();
        QueueKeyGestures(state);
        var keyFinger = AdvanceGesture(state, out var keyHeld, out var keyPosition);
        // Mouse fingers first, so a held finger keeps touch index 0 as it would on a phone.
        HoldMouse(state, mouseBlocked: keyFinger == MouseFinger);
        if (keyHeld)
            _tracker.Hold(keyFinger, keyPosition);
        _tracker.Emit(input, deltaTime);
        if (state.EscapePressed)
            input.BackPressed = true;
        Script?.Sample(input, deltaTime);
    }

    private void QueueKeyGestures(in DeviceState state)
    {
        // A zero direction is a tap.
        if (state.SpacePressed) _pendingGestures.Enqueue(Vector2.Zero);
        if (state.UpPressed) _pendingGestures.Enqueue(Vector2.UnitY);
        if (state.DownPressed) _pendingGestures.Enqueue(-Vector2.UnitY);
        if (state.LeftPressed) _pendingGestures.Enqueue(-Vector2.UnitX);
        if (state.RightPressed) _pendingGestures.Enqueue(Vector2.UnitX);
    }

    /// <summary>
    /// The key gesture's finger this frame (-1 when there is none) and where it is when held; it is
    /// not held on the frame it is lifted, and the mouse may not take it on that frame either.
    /// </summary>
    private int AdvanceGesture(in DeviceState state, out bool held, out Vector2 position)
    {
        held = false;
        position = default;
        if (!_gesture.Active)
        {
            if (_pendingGestures.Count == 0)
                return -1;
            var direction = _pendingGestures.Dequeue();
            var centre = state.WindowSize / 2f;
            var travel = direction * (MathF.Min(state.WindowSize.X, state.WindowSize.Y) * SwipeLength);
            var mouseHeld = state.LeftButton || state.RightButton;
            _gesture = new Gesture
            {
                Active = true,
                Finger = mouseHeld ? KeyFingerWhileMouseHeld : MouseFinger,
                Start = centre - travel / 2f,
                Step = travel / SwipeMoveFrames,
                HeldFrames = direction == Vector2.Zero ? 1 : SwipeMoveFrames + 1,
            };
        }

        var frame = _gesture.Frame++;
        var finger = _gesture.Finger;
        if (frame >= _gesture.HeldFrames)
        {
            // Not holding it this frame lifts the finger; the next gesture starts on the next frame.
            _gesture = default;
            return finger;
        }
        held = true;
        position = _gesture.Start + _gesture.Step * frame;
        return finger;
    }

    private void HoldMouse(in DeviceState state, bool mouseBlocked)
    {
        var mouse = new Vector2(state.Mouse.X, state.WindowSize.Y - state.Mouse.Y);
        if (state.RightButton && !_rightHeld)
            _rightDownAt = mouse;
        _rightHeld = state.RightButton;
        if (mouseBlocked || !(state.LeftButton || state.RightButton))
            return;
        _tracker.Hold(MouseFinger, mouse);
        if (state.RightButton)
            _tracker.Hold(SecondMouseFinger, _rightDownAt);
    }

    private struct Gesture
    {
        public bool Active;
        public int Finger;
        public Vector2 Start;
        public Vector2 Step;
        public int HeldFrames;
        public int Frame;
    }
}
