/// <summary>A masked integer observable; equal when the plain values are.</summary>
public class ObservableSecureInt32 : Observable<SecureInt32>
{
    public ObservableSecureInt32()
    {
    }

    public ObservableSecureInt32(SecureInt32 value) : base(value)
    {
    }

    public static implicit operator int(ObservableSecureInt32 observable) => observable.Value;

    protected override bool AreValuesEquals(SecureInt32 a, SecureInt32 b) => (int)a == (int)b;
}
