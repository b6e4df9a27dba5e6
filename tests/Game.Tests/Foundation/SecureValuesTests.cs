/*
 * Checks that the secure number and flag types behave as values whatever they hold inside.
 * SecureInt32 must compare, hash and print by its number and do arithmetic without throwing, and
 * SecureBoolean must convert to fixed words that differ from 0, 1 and its own default.
 */
namespace Korvane.Game.Tests.Foundation;

public sealed class SecureValuesTests
{
    [Fact]
    public void Equal_numbers_compare_equal_by_every_operator_although_their_masks_differ()
    {
        SecureInt32 a = 42, b = 42;
        Assert.True(a == b && a <= b && a >= b && !(a != b) && !(a < b) && !(a > b));
        Assert.True(a.Equals(b) && a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // A boxed plain int is another type, so Equals refuses it even though the numbers match.
        Assert.False(a.Equals((object)42));
        Assert.False(a.Equals(null));
        Assert.Equal("42", a.ToString());
        Assert.Equal(0, (int)default(SecureInt32));
    }

    /// <summary>
    /// Results keep the low 32 bits: 65536 * 65536 is 2^32, which leaves 0. Plain int division
    /// throws for a zero divisor and for int.MinValue / -1; here 7 / 0 gives 0 and 7 % 0 gives 7.
    /// </summary>
    public static TheoryData<string, int, int, int> Arithmetic => new()
    {
        { "+", int.MaxValue, 1, int.MinValue },
        { "-", int.MinValue, 1, int.MaxValue },
        { "*", 65536, 65536, 0 },
        { "/", 7, 2, 3 },
        { "/", -7, 2, -3 },
        { "/", 7, 0, 0 },
        { "/", int.MinValue, -1, int.MinValue },
        { "/", 9, -1, -9 },
        { "%", -7, 2, -1 },
        { "%", 7, 0, 7 },
        { "%", int.MinValue, -1, 0 },
        { "++", int.MaxValue, 0, int.MinValue },
        { "--", int.MinValue, 0, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Arithmetic))]
    public void Arithmetic_wraps_and_never_throws(string op, int x, int y, int expected)
    {
        SecureInt32 a = x, b = y;
        var result = op switch
        {
            "+" => a + b,
            "-" => a - b,
            "*" => a * b,
            "/" => a / b,
            "%" => a % b,
            "++" => ++a,
            _ => --a,
        };
        Assert.Equal(expected, (int)result);
    }

    [Fact]
    public void A_secure_boolean_holds_a_sentinel_word_and_the_default_is_neither()
    {
        int t = SecureBoolean.True, f = SecureBoolean.False, d = default(SecureBoolean);
        Assert.NotEqual(t, f);
        Assert.DoesNotContain(t, new[] { 0, 1 });
        Assert.DoesNotContain(f, new[] { 0, 1 });
        Assert.Equal(t, (int)(SecureBoolean)true);
        Assert.Equal(f, (int)new SecureBoolean(false));
        Assert.NotEqual(t, d);
        Assert.NotEqual(f, d);
    }
}
