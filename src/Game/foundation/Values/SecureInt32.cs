using Korvane.Engine;

/// <summary>
/// An integer kept masked in memory: stored with a fresh random offset each time one is made.
/// Never stored or sent in this form; the stores write the plain value.
/// </summary>
public readonly struct SecureInt32 : IEquatable<SecureInt32>
{
    private readonly int _offset;
    private readonly int _value;

    public SecureInt32(int value)
    {
        _offset = unchecked((int)GameRandom.NextUInt());
        _value = unchecked(value + _offset);
    }

    private int Plain => unchecked(_value - _offset);

    public static implicit operator SecureInt32(int value) => new(value);

    public static implicit operator int(SecureInt32 value) => value.Plain;

    public static SecureInt32 operator +(SecureInt32 a, SecureInt32 b) => new(unchecked(a.Plain + b.Plain));

    public static SecureInt32 operator -(SecureInt32 a, SecureInt32 b) => new(unchecked(a.Plain - b.Plain));

    public static SecureInt32 operator *(SecureInt32 a, SecureInt32 b) => new(unchecked(a.Plain * b.Plain));

    /// <summary>A zero divisor gives 0 and MinValue / -1 gives MinValue, instead of throwing.</summary>
    public static SecureInt32 operator /(SecureInt32 a, SecureInt32 b)
    {
        int x = a.Plain, y = b.Plain;
        if (y == 0)
            return new(0);
        return new(y == -1 ? unchecked(-x) : x / y);
    }

    /// <summary>A zero divisor gives the dividend and a divisor of -1 gives 0, instead of throwing.</summary>
    public static SecureInt32 operator %(SecureInt32 a, SecureInt32 b)
    {
        int x = a.Plain, y = b.Plain;
        if (y == 0)
            return new(x);
        return new(y == -1 ? 0 : x % y);
    }

    public static SecureInt32 operator ++(SecureInt32 a) => new(unchecked(a.Plain + 1));

    public static SecureInt32 operator --(SecureInt32 a) => new(unchecked(a.Plain - 1));

    public static bool operator <(SecureInt32 a, SecureInt32 b) => a.Plain < b.Plain;

    public static bool operator >(SecureInt32 a, SecureInt32 b) => a.Plain > b.Plain;

    public static bool operator <=(SecureInt32 a, SecureInt32 b) => a.Plain <= b.Plain;

    public static bool operator >=(SecureInt32 a, SecureInt32 b) => a.Plain >= b.Plain;

    public static bool operator ==(SecureInt32 a, SecureInt32 b) => a.Plain == b.Plain;

    public static bool operator !=(SecureInt32 a, SecureInt32 b) => a.Plain != b.Plain;

    public bool Equals(SecureInt32 other) => Plain == other.Plain;

    public override bool Equals(object? obj) => obj is SecureInt32 other && Equals(other);

    public override int GetHashCode() => Plain.GetHashCode();

    public override string ToString() => Plain.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
