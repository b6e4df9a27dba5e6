using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;
using Korvane.Engine;
using Raylib_cs;
using EngineColor = Korvane.Engine.Color;

namespace Korvane.Desktop;

/// <summary>
/// The window's fonts: one system face per script (found through fontconfig), whose glyphs are
/// rasterised into the face's atlas as characters first turn up; Raylib's built-in font stands in
/// where no face was found. Gives the layout its advances and draws glyphs and label runs.
/// Needs the window (fonts live on the graphics card). Each script's face is found and read on a
/// worker thread from the start, so the first text of a script only rasterises its glyphs.
/// </summary>
public sealed class DesktopFonts : IFontMetrics, IInterfaceTextDrawer, IDisposable
{
    private const int BaseSize = 64;
    // Each larger size is built when the glyphs so far no longer fit.
    private static readonly (int Width, int Height)[] AtlasSizes = [(512, 512), (1024, 512), (1024, 1024), (2048, 1024), (2048, 2048)];
    private readonly Face[] _faces;

    public DesktopFonts()
    {
        _faces = new Face[4];
        for (var i = 0; i < _faces.Length; i++)
        {
            _faces[i] = new Face((TextScript)i);
            _faces[i].Reading = Task.Run(_faces[i].Read);
        }
        // Everything a Latin or Cyrillic interface shows is there from the start.
        for (var c = 32; c < 127; c++)
            _faces[(int)TextScript.Latin].Codepoints.Add(c);
        for (var c = 160; c < 256; c++)
            _faces[(int)TextScript.Latin].Codepoints.Add(c);
        foreach (var c in "–—‘’“”«»…•€№")
            _faces[(int)TextScript.Latin].Codepoints.Add(c);
        for (var c = 0x400; c < 0x460; c++)
            _faces[(int)TextScript.Cyrillic].Codepoints.Add(c);
    }

    public float Advance(int codepoint, float fontSize)
    {
        if (TryGlyph(codepoint, out var atlas, out var glyph))
            return atlas.Advance(glyph, fontSize);
        var font = Raylib.GetFontDefault();
        var fallback = Raylib.GetGlyphInfo(font, codepoint < 128 ? codepoint : '?');
        var advance = fallback.AdvanceX > 0 ? fallback.AdvanceX : Raylib.GetGlyphAtlasRec(font, codepoint < 128 ? codepoint : '?').Width;
        return advance * fontSize / Math.Max(1, font.BaseSize);
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;

    public void Require(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
                c = char.ConvertToUtf32(text[i], text[++i]);
            var face = _faces[(int)TextScripts.Of(c)];
            if (c >= 32 && face.Codepoints.Add(c))
            {
                face.Pending.Add(c);
                // The layout draws Arabic in its joined forms: load the letters and all their forms at once.
                if (face.Script == TextScript.Arabic && !face.Codepoints.Contains(0xFEFB))
                {
                    for (var a = 0x0600; a < 0x0700; a++)
                        if (face.Codepoints.Add(a))
                            face.Pending.Add(a);
                    for (var a = 0xFE70; a < 0xFEFF; a++)
                        if (face.Codepoints.Add(a))
                            face.Pending.Add(a);
                }
            }
        }
    }

    /// <summary>Loads now each face that has characters to add, and the Latin face every text uses.</summary>
    public void LoadRequired()
    {
        foreach (var face in _faces)
            if (face.Pending.Count > 0 || (!face.Tried && face.Script == TextScript.Latin))
                Load(face);
    }

    /// <summary>One glyph with its top-left at <paramref name="upperLeft"/> (window pixels).</summary>
    public void DrawGlyph(int codepoint, Vector2 upperLeft, float pixelSize, EngineColor color)
    {
        if (codepoint == ' ')
            return;
        if (TryGlyph(codepoint, out var atlas, out var glyph))
            atlas.Draw(glyph, upperLeft, pixelSize, Painter.ToRaylib(color));
        else
            Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), codepoint < 128 ? codepoint : '?', upperLeft, pixelSize, Painter.ToRaylib(color));
    }

    public void DrawRun(ReadOnlySpan<char> text, Vector2 upperLeft, float fontSize, float width, bool bold, EngineColor color)
    {
        Require(text);
        var x = upperLeft.X;
        for (var i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
                c = char.ConvertToUtf32(text[i], text[++i]);
            DrawGlyph(c, new Vector2(x, upperLeft.Y), fontSize, color);
            if (bold)
                DrawGlyph(c, new Vector2(x + MathF.Max(1f, fontSize / 24f), upperLeft.Y), fontSize, color);
            x += Advance(c, fontSize);
        }
    }

    /// <summary>The glyph in its face's atlas; false where the built-in font stands in.</summary>
    private bool TryGlyph(int codepoint, [NotNullWhen(true)] out GlyphAtlas? atlas, out GlyphAtlas.Glyph glyph)
    {
        var face = _faces[(int)TextScripts.Of(codepoint)];
        if (face.Pending.Count > 0 || !face.Tried)
            Load(face);
        atlas = face.Atlas;
        glyph = default;
        // A character under 128 the face was not given (a control character) shows its '?'.
        return atlas is not null && (atlas.TryGet(codepoint, out glyph) || (codepoint < 128 && atlas.TryGet('?', out glyph)));
    }

    private void Load(Face face)
    {
        if (!face.Tried)
        {
            face.Tried = true;
            var (path, file, problem) = face.Reading!.GetAwaiter().GetResult();
            face.Path = path;
            face.File = file;
            if (path is null)
                Log.Warning($"No system font for {face.Script} text; the built-in font stands in");
            else
                Log.Info($"{face.Script} text uses {path}");
            if (problem is not null)
            {
                Log.Warning($"Could not read the font {path}: {problem}; the built-in font stands in");
                face.Path = null;
            }
        }
        if (face.Path is null || face.File is null || face.Codepoints.Count == 0)
        {
            face.Pending.Clear();
            return;
        }
        if (face.Atlas is { } atlas && face.File.AddTo(atlas, CollectionsMarshal.AsSpan(face.Pending)))
        {
            face.Pending.Clear();
            return;
        }
        // The first glyphs, or no room left: an atlas large enough for every glyph so far.
        var count = face.Codepoints.Count;
        if (face.Listed.Length < count)
            face.Listed = new int[2 * count];
        face.Codepoints.CopyTo(face.Listed);
        var larger = face.File.Build(BaseSize, face.Listed.AsSpan(0, count), face.Atlas);
        face.Pending.Clear();
        if (larger is null)
        {
            if (face.Atlas is null)
            {
                Log.Warning($"Could not load the font {face.Path}; the built-in font stands in");
                face.Path = null;
            }
            else if (!face.Full)
            {
                face.Full = true;
                Log.Warning($"The {face.Script} glyph atlas is full; new characters show as '?'");
            }
            return;
        }
        if (face.Atlas is { } old)
        {
            // Draws of this frame still queued in the batch may read the old texture.
            Rlgl.DrawRenderBatchActive();
            old.Dispose();
        }
        face.Atlas = larger;
    }

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            face.Atlas?.Dispose();
            face.File?.Dispose();
        }
    }

    /// <summary>A face's file, mapped where it can be (see <see cref="MappedFontFile"/>), else read.</summary>
    private sealed class FontFile : IDisposable
    {
        private readonly SparseFontFace? _sparse;
        private readonly MappedFontFile? _mapped;
        private readonly byte[]? _bytes;

        private FontFile(SparseFontFace? sparse, MappedFontFile? mapped, byte[]? bytes) => (_sparse, _mapped, _bytes) = (sparse, mapped, bytes);

        public static FontFile Open(string path)
        {
            if (OperatingSystem.IsLinux() && SparseFontFace.TryOpen(path) is { } sparse)
                return new FontFile(sparse, null, null);
            return MappedFontFile.TryOpen(path) is { } mapped ? new FontFile(null, mapped, null) : new FontFile(null, null, TrueTypeCollection.ReadFile(path));
        }

        /// <summary>Rasterises the glyphs and adds them; false when one found no room.</summary>
        public unsafe bool AddTo(GlyphAtlas atlas, ReadOnlySpan<int> codepoints)
        {
            var glyphs = Rasterise(atlas.BaseSize, codepoints);
            if (glyphs == null)
                return false;
            try
            {
                for (var i = 0; i < codepoints.Length; i++)
                    if (!atlas.TryAdd(glyphs[i]))
                        return false;
                return true;
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }

        /// <summary>
        /// An atlas of the first size larger than <paramref name="old"/> that holds every glyph, or
        /// null when none does or the face can't be read.
        /// </summary>
        public unsafe GlyphAtlas? Build(int size, ReadOnlySpan<int> codepoints, GlyphAtlas? old)
        {
            var glyphs = Rasterise(size, codepoints);
            if (glyphs == null)
                return null;
            try
            {
                foreach (var (width, height) in AtlasSizes)
                {
                    if (old is not null && width * height <= old.Texture.Width * old.Texture.Height)
                        continue;
                    var shelves = new GlyphShelves(width, height, GlyphAtlas.Padding, size);
                    var fits = true;
                    for (var i = 0; i < codepoints.Length && fits; i++)
                        fits = glyphs[i].Image.Data == null || shelves.TryPlace(glyphs[i].Image.Width, glyphs[i].Image.Height, out _, out _);
                    if (!fits)
                        continue;
                    var atlas = new GlyphAtlas(width, height, size, codepoints.Length, old);
                    for (var i = 0; i < codepoints.Length; i++)
                        atlas.TryAdd(glyphs[i]);
                    return atlas;
                }
                return null;
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }

        private unsafe GlyphInfo* Rasterise(int size, ReadOnlySpan<int> codepoints)
        {
            // An empty list would have the loader read the printable ASCII set from it.
            if (codepoints.IsEmpty)
                return null;
            _sparse?.Prepare(codepoints);
            _mapped?.Prepare();
            try
            {
                fixed (byte* bytes = _bytes)
                fixed (int* points = codepoints)
                {
                    var data = _sparse is { } s ? s.Data : _mapped is { } m ? m.Data : bytes;
                    var length = _sparse?.Length ?? _mapped?.Length ?? _bytes!.Length;
                    return Raylib.LoadFontData(data, length, size, points, codepoints.Length, FontType.Default);
                }
            }
            finally
            {
                // The glyphs are rasterised now; the next load reads the file again.
                _sparse?.Release();
                _mapped?.Release();
            }
        }

        public void Dispose()
        {
            _sparse?.Dispose();
            _mapped?.Dispose();
        }
    }

    private sealed class Face(TextScript script)
    {
        public TextScript Script { get; } = script;
        // Room for as many characters as its first glyph table: a page's new characters come in the frame
        // that shows it, where growing these made garbage (~7 KB over a long run).
        public HashSet<int> Codepoints { get; } = new(GlyphAtlas.FirstRoom);
        /// <summary>Every character so far, listed for an atlas built larger.</summary>
        public int[] Listed { get; set; } = new int[GlyphAtlas.FirstRoom];
        public string? Path { get; set; }
        public FontFile? File { get; set; }
        public Task<(string? Path, FontFile? File, string? Problem)>? Reading { get; set; }
        /// <summary>Characters asked for since the last load.</summary>
        public List<int> Pending { get; } = new(GlyphAtlas.FirstRoom);
        public GlyphAtlas? Atlas { get; set; }
        public bool Tried { get; set; }
        public bool Full { get; set; }

        // On a worker thread: fontconfig runs a process, and a collection's face is read from disk.
        public (string? Path, FontFile? File, string? Problem) Read()
        {
            var path = SystemFonts.Find(Script);
            if (path is null)
                return (null, null, null);
            try
            {
                return (path, FontFile.Open(path), null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                return (path, null, e.Message);
            }
        }
    }
}
