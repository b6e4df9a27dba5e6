namespace Korvane.Desktop.Tests;

public class GlyphShelvesTests
{
    private const int Padding = 4;

    public static TheoryData<string, (int W, int H)[]> Runs => new()
    {
        // name, glyph sizes placed one after another until the first that finds no room
        { "a line's glyphs of mixed widths", [.. Enumerable.Range(0, 400).Select(i => (8 + i * 37 % 56, 20 + i * 11 % 44))] },
        { "glyphs taller than a line among short ones", [(30, 64), (30, 90), (20, 10), (40, 100), (12, 12), (60, 64), (60, 120), (5, 5)] },
        { "one as wide as the atlas allows", [(256 - 2 * Padding, 30), (1, 1)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Glyphs_get_room_apart_inside_the_atlas_until_it_is_full(string name, (int W, int H)[] sizes)
    {
        var shelves = new GlyphShelves(256, 256, Padding, 64);
        var placed = new List<(int X, int Y, int W, int H)>();
        foreach (var (w, h) in sizes)
        {
            if (!shelves.TryPlace(w, h, out var x, out var y))
                break;
            placed.Add((x, y, w, h));
        }

        Assert.NotEmpty(placed);
        foreach (var (x, y, w, h) in placed)
            Assert.True(x >= Padding && y >= Padding && x + w + Padding <= 256 && y + h + Padding <= 256, $"{name}: ({x}, {y}, {w}, {h}) is not inside with its padding");
        // Padded, no two overlap: filtering at a glyph's edge reads only empty room.
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                var apart = a.X + a.W + 2 * Padding <= b.X || b.X + b.W + 2 * Padding <= a.X || a.Y + a.H + 2 * Padding <= b.Y || b.Y + b.H + 2 * Padding <= a.Y;
                Assert.True(apart, $"{name}: {a} and {b} are closer than twice the padding");
            }
    }

    [Fact]
    public void A_full_atlas_refuses_what_has_no_room_and_still_fits_what_has()
    {
        var shelves = new GlyphShelves(64, 64, Padding, 20);

        Assert.False(shelves.TryPlace(64, 10, out _, out _)); // wider than the atlas with its padding
        Assert.True(shelves.TryPlace(40, 20, out _, out _));
        Assert.True(shelves.TryPlace(40, 20, out _, out var second));
        Assert.Equal(Padding + 20 + 2 * Padding, second); // a row of its own, a line and the padding below the first
        Assert.False(shelves.TryPlace(40, 20, out _, out _)); // a third row would pass the bottom
        Assert.True(shelves.TryPlace(8, 8, out var x, out var y)); // room left at a row's end
        Assert.Equal((Padding + 40 + 2 * Padding, Padding), (x, y));
    }
}
