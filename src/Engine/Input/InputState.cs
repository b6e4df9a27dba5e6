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
/// moves moves, one that is lifted ends. A touch's delta time is the time since that finger last
/// changed (went down or moved), so a finger held still and then dragged reports the whole wait.
/// Used by the desktop mouse, scripts and the autoplay.
/// </summary>
public sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> _down = [];
    private readonly Dictionary<int, float> _sinceChange = [];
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
                var since = _sinceChange.GetValueOrDefault(id) + deltaTime;
                input.Add(new Touch(id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pos, delta, since));
                _sinceChange[id] = delta == Vector2.Zero ? since : 0f;
            }
            else
            {
                input.Add(new Touch(id, TouchPhase.Began, pos, Vector2.Zero, deltaTime));
                _sinceChange[id] = 0f;
            }
        }
        _ended.Clear();
        foreach (var (id, pos) in _down)
            if (!_now.ContainsKey(id))
            {
                input.Add(new Touch(id, TouchPhase.Ended, pos, Vector2.Zero, _sinceChange.GetValueOrDefault(id) + deltaTime));
                _ended.Add(id);
            }
        foreach (var id in _ended)
        {
            _down.Remove(id);
            _sinceChange.Remove(id);
        }
        foreach (var (id, pos) in _now)
            _down[id] = pos;
        _now.Clear();
    }
}
