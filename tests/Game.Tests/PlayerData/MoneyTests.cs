/*
 * Checks the Money value, its text form with the icon tag, and the random amounts of a reward.
 * These tests need no store or host; the only shared state they touch is the random seed and the
 * current culture, which is put back afterwards.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.PlayerData;

public class MoneyTests
{
    [Fact]
    public void Multiplying_keeps_the_type_in_either_order_and_the_integer_is_the_value()
    {
        var money = new Money(3, ResourceType.Stars);

        foreach (var product in new[] { money * 4, 4 * money })
        {
            Assert.Equal(ResourceType.Stars, product.ResourceType);
            Assert.Equal(12, (int)product);
        }
        // The operand keeps its amount, so multiplying gives a new value.
        Assert.Equal(3, (int)money);
    }

    /// <summary>
    /// The last case has no enum name, so the tag carries the number 9 instead.
    /// </summary>
    [Theory]
    [InlineData(25, ResourceType.Crowns, "25<sprite name=\"Crowns\">")]
    [InlineData(-4, ResourceType.Trophies, "-4<sprite name=\"Trophies\">")]
    [InlineData(0, ResourceType.Coins, "0<sprite name=\"Coins\">")]
    [InlineData(int.MinValue, ResourceType.Stars, "-2147483648<sprite name=\"Stars\">")]
    [InlineData(7, (ResourceType)9, "7<sprite name=\"9\">")]
    public void Text_form_is_the_amount_followed_by_the_icon_tag(int value, ResourceType type, string expected)
    {
        Assert.Equal(expected, new Money(value, type).ToString());
        Assert.Equal(expected, Money.ToString(value, type));

        // A regional setting with its own minus sign and digit grouping changes nothing.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            Assert.Equal(expected, Money.ToString(value, type));
            Assert.Equal(expected, new Money(value, type).ToString());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// From 10 to 50 in steps of 10 the top is not drawn, while from 1 to 4 in steps of 1 it is.
    /// Equal bounds or a step of 0 leave only the minimum.
    /// </summary>
    [Theory]
    [InlineData(10, 50, 10, new[] { 10, 20, 30, 40 })]
    [InlineData(5, 5, 1, new[] { 5 })]
    [InlineData(3, 9, 0, new[] { 3 })]
    [InlineData(1, 4, 1, new[] { 1, 2, 3, 4 })]
    public void Reward_amounts_are_drawn_in_steps_from_the_minimum(int min, int max, int step, int[] expected)
    {
        // A fixed seed makes the draws repeatable, so the test cannot pass on one run and fail on
        // the next.
        GameRandom.Seed(7);
        var reward = new RewardInformation(ResourceType.Coins, min, max, step, 1);
        var seen = new SortedSet<int>();
        for (var i = 0; i < 400; i++)
        {
            reward.RecalculateResourceAmount();
            seen.Add(reward.ResourceAmount);
        }

        // The sorted set drops repeats and orders the amounts, so this checks both that each
        // expected amount came up and that no other did.
        Assert.Equal(expected, seen);
    }
}
