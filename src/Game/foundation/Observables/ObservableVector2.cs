/*
 * Holds a 2D vector; values closer than about 1e-5 count as equal, compared squared to spare a
 * square root.
 */
using System.Numerics;

public class ObservableVector2 : Observable<Vector2>
{
    // The single-precision square of 1e-5.
    internal const float SquaredTolerance = 9.99999944e-11f;

    public ObservableVector2()
    {
    }

    public ObservableVector2(Vector2 value) : base(value)
    {
    }

    protected override bool AreValuesEquals(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SquaredTolerance;
}
