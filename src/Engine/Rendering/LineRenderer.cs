/*
 * Holds the points and styling of a polyline and works out the world-space box around it.
 * WorldBounds takes each point through WorldPoint, which applies the object's transform only when
 * UseWorldSpace is off; SetPosition and GetPosition use the stored values untransformed. The box
 * is recomputed at each read, so edits to the list need no notification.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A polyline through <see cref="Positions"/> (world space, or the object's space when not
/// <see cref="UseWorldSpace"/>), widening from start to end, coloured along <see cref="ColorGradient"/>.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [Data] public List<Vector3> Positions = [];
    [Data] public bool UseWorldSpace = true;
    [Data] public bool Loop;
    [Data] public float StartWidth = 0.1f;
    [Data] public float EndWidth = 0.1f;
    [Data] public Gradient ColorGradient = new(Color.White, Color.White);

    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            // Shrinking drops points from the end and growing appends zeros, so the points that
            // remain keep their index and value.
            while (Positions.Count > value)
                Positions.RemoveAt(Positions.Count - 1);
            while (Positions.Count < value)
                Positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => Positions[index] = position;

    public Vector3 GetPosition(int index) => Positions[index];

    /// <summary>A point in world space.</summary>
    public Vector2 WorldPoint(int index)
    {
        var p = Positions[index];
        if (!UseWorldSpace)
            p = Transform.TransformPoint(p);
        return new Vector2(p.X, p.Y);
    }

    public override (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            if (Positions.Count == 0)
            {
                // With no points the bounds collapse to the object's own position, without
                // padding.
                var o = Transform.Position2D;
                return (o, o);
            }
            var min = WorldPoint(0);
            var max = min;
            for (var i = 1; i < Positions.Count; i++)
            {
                var p = WorldPoint(i);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            // Half the wider end covers the line's thickness on either side: widths 0.1 and 0.3
            // pad by 0.15.
            var pad = new Vector2(MathF.Max(StartWidth, EndWidth) / 2f);
            return (min - pad, max + pad);
        }
    }
}
