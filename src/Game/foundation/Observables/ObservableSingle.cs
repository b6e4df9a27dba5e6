/*
 * Holds a float and leaves the equality test to the IsEqual extension.
 */
using Assets.Scripts.Extentions;

public class ObservableSingle : Observable<float>
{
    public ObservableSingle()
    {
    }

    public ObservableSingle(float value) : base(value)
    {
    }

    protected override bool AreValuesEquals(float a, float b) => a.IsEqual(b);
}
