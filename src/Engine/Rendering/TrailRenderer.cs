using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A ribbon behind a moving object: a point is kept each time the object has moved
/// <see cref="MinVertexDistance"/>, and dropped <see cref="Time"/> seconds (game time) later. Width
/// runs from <see cref="StartWidth"/> at the object to <see cref="EndWidth"/> at the tail, colour along
/// <see cref="ColorGradient"/> (0 at the object).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [Data] public float Time = 0.5f;
    [Data] public float MinVertexDistance = 0.1f;
    [Data] public float StartWidth = 0.2f;
    [Data] public float EndWidth;
    [Data] private Gradient _colorGradient = new(Color.White, Color.White.WithAlpha(0f));
    [Data] public bool Emitting = true;

    internal int TrailSlot = -1;

    /// <summary>Colour along the trail. Setting it copies the keys in, so one scratch gradient can serve many trails.</summary>
    public Gradient ColorGradient
    {
        get => _colorGradient;
        set => _colorGradient.CopyFrom(value);
    }

    // Oldest first, as a ring.
    private Vector2[] _points = new Vector2[16];
    private double[] _times = new double[16];
    private int _first;
    private double _now;
    private Vector2 _boundsMin;
    private Vector2 _boundsMax;
    private Vector2 _last;
    private bool _hasLast;

    /// <summary>Kept points, the object's own position not included.</summary>
    public int PositionCount { get; private set; }

    /// <summary>A kept point in world space, 0 being the oldest.</summary>
    public Vector2 GetPosition(int index) => _points[(_first + index) % _points.Length];

    /// <summary>How far (0 at the object, 1 at the end of its time) a kept point is along the trail.</summary>
    public float GetAge(int index) =>
        Time <= 0f ? 1f : (float)Math.Clamp((_now - _times[(_first + index) % _times.Length]) / Time, 0.0, 1.0);

    public void Clear()
    {
        PositionCount = 0;
        _hasLast = false;
    }

    public override (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            var p = Transform.Position2D;
            if (PositionCount == 0)
                return (p, p);
            var pad = new Vector2(MathF.Max(StartWidth, EndWidth) / 2f);
            return (Vector2.Min(_boundsMin, p) - pad, Vector2.Max(_boundsMax, p) + pad);
        }
    }

    protected internal override void OnDisabled() => Clear();

    internal override void EnterPlay(Runtime runtime)
    {
        base.EnterPlay(runtime);
        runtime.GetSystem<ParticleSimulation>()?.Add(this);
    }

    internal override void ExitPlay(Runtime runtime)
    {
        base.ExitPlay(runtime);
        runtime.GetSystem<ParticleSimulation>()?.Remove(this);
    }

    internal void Sample(double now)
    {
        _now = now;
        while (PositionCount > 0 && now - _times[_first] >= Time)
        {
            _first = (_first + 1) % _points.Length;
            PositionCount--;
        }
        var position = Transform.Position2D;
        if (Emitting && (!_hasLast || Vector2.Distance(_last, position) >= MinVertexDistance))
        {
            Add(position, now);
            _last = position;
            _hasLast = true;
        }
        if (PositionCount == 0)
            return;
        // The ring's two runs in place of a modulo per point.
        var firstRun = Math.Min(PositionCount, _points.Length - _first);
        var min = _points[_first];
        var max = min;
        foreach (var p in _points.AsSpan(_first, firstRun))
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        foreach (var p in _points.AsSpan(0, PositionCount - firstRun))
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        _boundsMin = min;
        _boundsMax = max;
    }

    private void Add(Vector2 position, double now)
    {
        if (PositionCount == _points.Length)
            Grow();
        var slot = (_first + PositionCount) % _points.Length;
        _points[slot] = position;
        _times[slot] = now;
        PositionCount++;
    }

    private void Grow()
    {
        var points = new Vector2[_points.Length * 2];
        var times = new double[_times.Length * 2];
        for (var i = 0; i < PositionCount; i++)
        {
            points[i] = _points[(_first + i) % _points.Length];
            times[i] = _times[(_first + i) % _times.Length];
        }
        _points = points;
        _times = times;
        _first = 0;
    }
}
