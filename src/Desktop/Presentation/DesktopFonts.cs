using System.Numerics;
using Korvane.Engine;
using Raylib_cs;
using EngineColor = Korvane.Engine.Color;

namespace Korvane.Desktop;

/// <summary>
/// The window's fonts: one system face per script (found through fontconfig), each loaded with the
/// glyphs of the characters in use so far and loaded again when new ones turn up; Raylib's built-in
/// font stands in where no face was found. Gives the layout its advances and draws glyphs and label runs.
/// Needs the window (fonts live on the graphics card). Each script's face is found and read on a
/// worker thread from the start, so the first text of a script only rasterises its glyphs.
/// </summary>
public sealed class DesktopFonts : IFontMetrics, IInterfaceTextDrawer, IDisposable
{
    private const int BaseSize = 64;
    private readonly Face[] _faces;

    public DesktopFonts()
    {
        _faces = new Face[4];
        for (var i = 0; i < _faces.Length; i++)
        {
            _faces[i] = new Face((TextScript)i);
            _faces[i].Reading = Task.Run(_faces[i].Read);
            // Raylib sizes a font's atlas from its glyph count and fails to pack a handful of large
            // glyphs; the printable ASCII set in every face keeps the atlas roomy.
            for (var c = 32; c < 127; c++)
                _faces[i].Codepoints.Add(c);
        }
        // Everything a Latin or Cyrillic interface shows is there from the start.
        for (var c = 160; c < 256; c++)
            _faces[(int)TextScript.Latin].Codepoints.Add(c);
        foreach (var c in "–—‘’“”«»…•€№")
            _faces[(int)TextScript.Latin].Codepoints.Add(c);
        for (var c = 0x400; c < 0x460; c++)
            _faces[(int)TextScript.Cyrillic].Codepoints.Add(c);
    }

    public float Advance(int codepoint, float fontSize)
    {
        var (font, missing) = FontFor(codepoint);
        var glyph = Raylib.GetGlyphInfo(font, missing ? '?' : codepoint);
        var advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, missing ? '?' : codepoint).Width;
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
                face.Stale = true;
                // The layout draws Arabic in its joined forms: load the letters and all their forms at once.
                if (face.Script == TextScript.Arabic && !face.Codepoints.Contains(0xFEFB))
                {
                    for (var a = 0x0600; a < 0x0700; a++)
                        face.Codepoints.Add(a);
                    for (var a = 0xFE70; a < 0xFEFF; a++)
                        face.Codepoints.Add(a);
                }
            }
        }
    }

    /// <summary>Loads now each face that has characters to add, and the Latin face every text uses.</summary>
    public void LoadRequired()
    {
        foreach (var face in _faces)
            if (face.Stale || (!face.Tried && face.Script == TextScript.Latin))
                Load(face);
    }

    /// <summary>One glyph with its top-left at <paramref name="upperLeft"/> (window pixels).</summary>
    public void DrawGlyph(int codepoint, Vector2 upperLeft, float pixelSize, EngineColor color)
    {
        if (codepoint == ' ')
            return;
        var (font, missing) = FontFor(codepoint);
        Raylib.DrawTextCodepoint(font, missing ? '?' : codepoint, upperLeft, pixelSize, Painter.ToRaylib(color));
    }

    public void DrawRun(string text, Vector2 upperLeft, float fontSize, float width, bool bold, EngineColor color)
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

    private (Font Font, bool Missing) FontFor(int codepoint)
    {
        var face = _faces[(int)TextScripts.Of(codepoint)];
        if (face.Stale || !face.Tried)
            Load(face);
        if (face.Font is { } font && (face.Codepoints.Contains(codepoint) || codepoint < 128))
            return (font, false);
        var fallback = Raylib.GetFontDefault();
        return (fallback, codepoint >= 128);
    }

    private void Load(Face face)
    {
        face.Stale = false;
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
        if (face.Path is null || face.File is null)
            return;
        var codepoints = face.Codepoints.ToArray();
        var otf = Path.GetExtension(face.Path).ToLowerInvariant() is ".otf" or ".otc";
        var font = face.File.Load(otf, BaseSize, codepoints);
        if (!Raylib.IsFontValid(font))
        {
            Log.Warning($"Could not load the font {face.Path}; the built-in font stands in");
            face.Path = null;
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (face.Font is { } old)
            Raylib.UnloadFont(old);
        face.Font = font;
    }

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            if (face.Font is { } font)
                Raylib.UnloadFont(font);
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

        public unsafe Font Load(bool otf, int size, int[] codepoints)
        {
            _sparse?.Prepare(codepoints);
            _mapped?.Prepare();
            try
            {
                // UTF-8 literals end in a zero byte, as the loader's file type must.
                fixed (byte* type = otf ? ".otf"u8 : ".ttf"u8)
                fixed (byte* bytes = _bytes)
                fixed (int* points = codepoints)
                {
                    var data = _sparse is { } s ? s.Data : _mapped is { } m ? m.Data : bytes;
                    var length = _sparse?.Length ?? _mapped?.Length ?? _bytes!.Length;
                    return Raylib.LoadFontFromMemory((sbyte*)type, data, length, size, points, codepoints.Length);
                }
            }
            finally
            {
                // The glyphs are in the atlas now; the next load reads the file again.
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
        public HashSet<int> Codepoints { get; } = [];
        public string? Path { get; set; }
        public FontFile? File { get; set; }
        public Task<(string? Path, FontFile? File, string? Problem)>? Reading { get; set; }
        public Font? Font { get; set; }
        public bool Tried { get; set; }
        public bool Stale { get; set; }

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
