/*
 * Holds a rotation; two values count as equal when their dot product exceeds 0.999999.
 */
using System.Numerics;

public class ObservableQuaternion : Observable<Quaternion>
{
    public ObservableQuaternion()
    {
    }

    public ObservableQuaternion(Quaternion value) : base(value)
    {
    }

    protected override bool AreValuesEquals(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) > 0.999999f;
}
