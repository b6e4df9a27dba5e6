/*
 * Checks that EnumIndex.TryGet finds the member at a given place in ascending value order, with
 * small enums declared out of order.
 */
using Korvane.Objectives;

namespace Korvane.Game.Tests.Objectives;

/// <summary>An objective's parameter names a member by its place in value order, whatever the member's underlying type.</summary>
public sealed class EnumIndexTests
{
    /// <summary>
    /// Compared as unsigned, the negative members would land behind Five.
    /// </summary>
    private enum Signed : short { Five = 5, MinusThree = -3, Zero = 0, MinusHundred = -100 }

    /// <summary>
    /// 200 and 128 would turn negative if read as signed bytes and move ahead of Low.
    /// </summary>
    private enum Unsigned : byte { Top = 200, Low = 1, Mid = 128 }

    /// <summary>
    /// The outer values do not fit in 32 bits; cut to an int, both would become 0.
    /// </summary>
    private enum Wide : long { Far = 1L << 40, Below = -(1L << 40), Near = 2 }

    [Fact]
    public void Members_are_placed_by_their_value_as_signed_or_unsigned_as_they_are()
    {
        Assert.Equal([Signed.MinusHundred, Signed.MinusThree, Signed.Zero, Signed.Five], All<Signed>(4));
        Assert.Equal([Unsigned.Low, Unsigned.Mid, Unsigned.Top], All<Unsigned>(3));
        Assert.Equal([Wide.Below, Wide.Near, Wide.Far], All<Wide>(3));
        Assert.Equal([DeathType.Undefined, DeathType.TnT, DeathType.Sword], All<DeathType>(3));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_place_outside_the_members_names_none(int index)
    {
        Assert.False(EnumIndex.TryGet<Signed>(index, out var value));
        Assert.Equal(default, value);
    }

    private static T[] All<T>(int count) where T : struct, Enum
    {
        var members = new T[count];
        for (var i = 0; i < count; i++)
            Assert.True(EnumIndex.TryGet(i, out members[i]));
        return members;
    }
}
