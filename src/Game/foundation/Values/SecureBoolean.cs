/// <summary>
/// A flag kept as one of two sentinel words. It has no equality and no conversion back to a flag:
/// compare the raw word with that of <see cref="True"/> or <see cref="False"/>.
/// </summary>
public readonly struct SecureBoolean
{
    private const int TrueWord = 0x5A3C_96E1;
    private const int FalseWord = 0x2B7D_41C8;

    public static readonly SecureBoolean True = new(true);
    public static readonly SecureBoolean False = new(false);

    private readonly int _value;

    public SecureBoolean(bool value) => _value = value ? TrueWord : FalseWord;

    public static implicit operator SecureBoolean(bool value) => value ? True : False;

    public static implicit operator int(SecureBoolean value) => value._value;
}
