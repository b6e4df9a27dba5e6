namespace Korvane.Desktop.Tests;

public class ScreenReaderTests
{
    public static TheoryData<string, int, int, int> Reads => new()
    {
        // name, picture width, columns read, rows read (of a picture 5 rows high)
        { "the whole picture, an odd number of rows", 3, 3, 5 },
        { "an even number of rows", 3, 3, 4 },
        { "a frame narrower than the picture", 4, 2, 5 },
        { "one row", 2, 2, 1 },
        { "rows wider than the swap buffer", 1500, 1500, 3 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Rows_read_from_the_bottom_come_out_from_the_top_and_opaque(string name, int width, int columns, int rows)
    {
        const int height = 5;
        // Each byte says its row (read order) and place; alpha bytes hold 7 as blending might leave.
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < columns * 4; x++)
                rgba[y * width * 4 + x] = x % 4 == 3 ? (byte)7 : (byte)(y * 40 + x % 37);

        ScreenReader.FromBottomUp(rgba, width, columns, rows);

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width * 4; x++)
            {
                var read = y < rows && x < columns * 4;
                var expected = !read ? 0 : x % 4 == 3 ? 255 : (rows - 1 - y) * 40 + x % 37;
                Assert.True(expected == rgba[y * width * 4 + x], $"{name}: byte {x} of row {y} is {rgba[y * width * 4 + x]}, not {expected}");
            }
        }
    }
}
