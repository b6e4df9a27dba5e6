/*
 * Checks the game's random generator: repeatable sequences per seed, even spread, and exact
 * behaviour at the ends of integer and float ranges. Tests that draw seed the shared generator
 * first, so their statistical checks give the same outcome on each run. Scale, the mapping from a
 * 0 to 1 fraction onto a range, is also tested directly, as the ends are too rare to wait for in
 * random draws.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Core;

/// <summary>The generator is one static for the whole game: these tests must not run beside others that draw.</summary>
[CollectionDefinition(nameof(GameRandomTests), DisableParallelization = true)]
public sealed class GameRandomCollection;

[Collection(nameof(GameRandomTests))]
public sealed class GameRandomTests
{
    /// <summary>
    /// Seeds, then alternates integer and float draws, so a change in how much state either kind
    /// uses shows up in both sequences.
    /// </summary>
    private static (int[] Ints, float[] Floats) Draw(int seed)
    {
        GameRandom.Seed(seed);
        var ints = new int[50];
        var floats = new float[50];
        for (var i = 0; i < ints.Length; i++)
        {
            ints[i] = GameRandom.Range(-1000, 1000);
            floats[i] = GameRandom.Range(-1f, 1f);
        }
        return (ints, floats);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        var a = Draw(1234);
        var b = Draw(1234);
        var c = Draw(1235);
        Assert.Equal(a.Ints, b.Ints);
        Assert.Equal(a.Floats, b.Floats);
        Assert.NotEqual(a.Ints, c.Ints);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 2)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void Integers_fall_in_min_inclusive_max_exclusive_evenly(int min, int max)
    {
        GameRandom.Seed(7);
        var span = max - min;
        var counts = new int[span];
        const int draws = 20_000;
        for (var i = 0; i < draws; i++)
        {
            var v = GameRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            counts[v - min]++;
        }
        // With 0 to 4 the span is 4, so each value is expected 5000 times and may come 4500 to
        // 5500 times.
        foreach (var count in counts)
            Assert.InRange(count, draws / span * 0.9, draws / span * 1.1);
    }

    [Fact]
    public void Full_integer_range_and_empty_ranges()
    {
        GameRandom.Seed(3);
        var negative = false;
        var positive = false;
        for (var i = 0; i < 100; i++)
        {
            // The span here is 2^32 - 1, more than an int can hold, so plain int subtraction
            // inside Range would overflow.
            var v = GameRandom.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
        // An empty or reversed integer range gives back its first argument instead of throwing.
        Assert.Equal(5, GameRandom.Range(5, 5));
        Assert.Equal(5, GameRandom.Range(5, 2));
    }

    [Theory]
    [InlineData(-59.829349517822266f, 53.258277893066406f)] // min + (max - min) rounds past max
    [InlineData(0.1f, 0.7f)]
    [InlineData(5f, -5f)]
    [InlineData(2.5f, 2.5f)]
    public void The_ends_of_a_float_range_are_its_bounds_exactly(float min, float max)
    {
        Assert.Equal(min, GameRandom.Scale(min, max, 0f));
        Assert.Equal(max, GameRandom.Scale(min, max, 1f));
        // A fraction just below 1 is where rounding could overshoot. Min and Max order the bounds
        // because one case runs downwards, from 5 to -5.
        var mid = GameRandom.Scale(min, max, 0.999999f);
        Assert.InRange(mid, Math.Min(min, max), Math.Max(min, max));
    }

    [Fact]
    public void Floats_cover_the_range_with_both_ends_included()
    {
        GameRandom.Seed(11);
        float low = float.MaxValue, high = float.MinValue;
        for (var i = 0; i < 100_000; i++)
        {
            var v = GameRandom.Range(0.1f, 0.7f);
            Assert.InRange(v, 0.1f, 0.7f);
            low = Math.Min(low, v);
            high = Math.Max(high, v);
            Assert.InRange(GameRandom.Value, 0f, 1f);
        }
        // Each margin of 0.001 is 1/600 of the 0.6 wide range, so about 167 of the 100,000 draws
        // should land in it.
        Assert.True(low < 0.101f && high > 0.699f, $"{low} .. {high}");
        Assert.Equal(2.5f, GameRandom.Range(2.5f, 2.5f));
    }
}
