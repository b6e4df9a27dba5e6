using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop.Tests;

public sealed class SparseFontFaceTests
{
    /// <summary>
    /// The rasteriser draws every glyph from the sparse face exactly as from the whole face read into
    /// memory. Needs a system CJK face with outline programs; without one there is nothing to compare.
    /// </summary>
    [Fact]
    public unsafe void Glyphs_rasterise_the_same_from_the_sparse_face_as_from_the_whole_one()
    {
        if (!OperatingSystem.IsLinux() || SystemFonts.Find(TextScript.Cjk) is not { } path)
            return;
        using var sparse = SparseFontFace.TryOpen(path);
        if (sparse is null)
            return;
        var whole = TrueTypeCollection.ReadFile(path);
        // Latin, punctuation, common and rare CJK, kana, a full-width form and one the face lacks.
        int[] codepoints = [.. "Az09?!中文字体龍鬱あア，".Select(c => (int)c), 0x20000, 0xE000];
        sparse.Prepare(codepoints);
        fixed (byte* bytes = whole)
        fixed (int* points = codepoints)
        {
            var expected = Raylib.LoadFontData(bytes, whole.Length, 48, points, codepoints.Length, FontType.Default);
            var actual = Raylib.LoadFontData(sparse.Data, sparse.Length, 48, points, codepoints.Length, FontType.Default);
            try
            {
                Assert.True(expected != null && actual != null);
                for (var i = 0; i < codepoints.Length; i++)
                {
                    var (e, a) = (expected[i], actual[i]);
                    Assert.Equal((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX, e.Image.Width, e.Image.Height), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX, a.Image.Width, a.Image.Height));
                    var size = e.Image.Width * e.Image.Height;
                    if (size > 0)
                        Assert.True(new ReadOnlySpan<byte>(e.Image.Data, size).SequenceEqual(new ReadOnlySpan<byte>(a.Image.Data, size)), $"glyph U+{codepoints[i]:X4} differs");
                }
            }
            finally
            {
                Raylib.UnloadFontData(expected, codepoints.Length);
                Raylib.UnloadFontData(actual, codepoints.Length);
            }
        }
        // Let go and filled again (the next load): the same face.
        sparse.Release();
        sparse.Prepare(codepoints);
        Assert.Equal(whole.AsSpan(0, 12).ToArray(), new ReadOnlySpan<byte>(sparse.Data, 12).ToArray());
    }
}
