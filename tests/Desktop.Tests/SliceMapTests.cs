/*
 * Checks how SliceMap carries a point of a bordered sprite to a new size. Each test builds a map
 * from a sprite and a target size, then compares mapped points with values worked out by hand.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop.Tests;

public class SliceMapTests
{
    /// <summary>
    /// Centred pivot: x runs from -1 to 1, with the stretching middle between -0.5 and 0.5.
    /// </summary>
    private static readonly Sprite Panel = new() { Size = new(2, 2), Pivot = new(0.5f, 0.5f), Border = new(0.5f, 0.5f, 0.5f, 0.5f) };

    [Theory]
    [InlineData(-1f, -3f)]    // left edge follows the new edge
    [InlineData(-0.75f, -2.75f)] // inside the left border: unstretched
    [InlineData(-0.5f, -2.5f)]
    [InlineData(0f, 0f)]      // middle stretches
    [InlineData(0.5f, 2.5f)]
    [InlineData(1f, 3f)]
    [InlineData(1.1f, 3.1f)]  // an outline past the edge keeps its width
    public void Borders_keep_their_size_and_the_middle_stretches(float x, float expected)
    {
        // At width 6 the middle grows from 1 to 5, so 0.5 maps to 2.5.
        var map = new SliceMap(Panel, new Vector2(6, 2));
        Assert.Equal(expected, map.Apply(new Vector2(x, 0)).X, 5);
    }

    [Fact]
    public void Borders_shrink_together_when_the_size_is_smaller_than_both()
    {
        // Borders totalling 1 must fit into 0.5, so both are halved and the middle vanishes.
        var map = new SliceMap(Panel, new Vector2(0.5f, 2));
        Assert.Equal(-0.25f, map.Apply(new Vector2(-1f, 0)).X, 5);
        Assert.Equal(-0.125f, map.Apply(new Vector2(-0.75f, 0)).X, 5);
        Assert.Equal(0.25f, map.Apply(new Vector2(1f, 0)).X, 5);
    }

    [Fact]
    public void Without_borders_it_is_a_plain_stretch_about_the_pivot()
    {
        var sprite = new Sprite { Size = new(2, 1), Pivot = new(0f, 0f) };
        var map = new SliceMap(sprite, new Vector2(4, 3));
        Assert.Equal(new Vector2(4, 3), map.Apply(new Vector2(2, 1)));
        Assert.Equal(new Vector2(1, 1.5f), map.Apply(new Vector2(0.5f, 0.5f)));
    }
}
