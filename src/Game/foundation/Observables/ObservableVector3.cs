/*
 * Holds a 3D vector, with the same squared tolerance on the difference as ObservableVector2.
 */
using System.Numerics;

public class ObservableVector3 : Observable<Vector3>
{
    public ObservableVector3()
    {
    }

    public ObservableVector3(Vector3 value) : base(value)
    {
    }

    protected override bool AreValuesEquals(Vector3 a, Vector3 b) =>
        (a - b).LengthSquared() < ObservableVector2.SquaredTolerance;
}
