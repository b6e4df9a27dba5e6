using System.Numerics;

namespace Korvane.Engine;

/// <summary>Fills the input of one frame (the desktop window, a script, the autoplay).</summary>
public interface IInputSource
{
    void Sample(InputState input, float deltaTime);
}

/// <summary>The touches and the back key of the current frame.</summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = [];

    public int TouchCount => _touches.Count;
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The device back key went down this frame.</summary>
    public bool BackPressed { get; set; }

    public Touch GetTouch(int index) => _touches[index];

    public void Clear()
    {
        _touches.Clear();
        BackPressed = false;
    }

    public void Add(in Touch touch) => _touches.Add(touch);

    public bool TryGetFinger(int fingerId, out Touch touch)
    {
        foreach (var t in _touches)
        {
            if (t.FingerId == fingerId)
            {
                touch = t;
                return true;
            }
        }
        touch = default;
        return false;
    }
}

/// <summary>
/// Turns finger positions into touch phases frame by frame: a finger that appears begins, one that
/// moves moves, one that is lifted ends. Used by the desktop mouse, scripts and the autoplay.
/// </summary>
public sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> _down = [];
    private readonly Dictionary<int, Vector2> _now = [];
    private readonly List<int> _ended = [];

    /// <summary>Sets where a finger is this frame; fingers not set this frame are lifted.</summary>
    public void Hold(int fingerId, Vector2 position) => _now[fingerId] = position;

    public void Emit(InputState input, float deltaTime)
    {
        foreach (var (id, pos) in _now)
        {
            if (_down.TryGetValue(id, out var before))
            {
                var delta = pos - before;
                input.Add(new Touch(id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pos, delta, deltaTime));
            }
            else
            {
                input.Add(new Touch(id, TouchPhase.Began, pos, Vector2.Zero, deltaTime));
            }
        }
        _ended.Clear();
        foreach (var (id, pos) in _down)
            if (!_now.ContainsKey(id))
            {
                input.Add(new Touch(id, TouchPhase.Ended, pos, Vector2.Zero, deltaTime));
                _ended.Add(id);
            }
        foreach (var id in _ended)
            _down.Remove(id);
        foreach (var (id, pos) in _now)
            _down[id] = pos;
        _now.Clear();
    }
}
