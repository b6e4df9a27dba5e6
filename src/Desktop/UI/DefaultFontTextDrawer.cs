using System.Numerics;
using Raylib_cs;
using EngineColor = Korvane.Engine.Color;

namespace Korvane.Desktop;

/// <summary>
/// Label text in Raylib's built-in font, spaced to the width the layout gave the run so lines end
/// where the layout expects. The fallback until a system font is plugged in.
/// </summary>
public sealed class DefaultFontTextDrawer : IInterfaceTextDrawer
{
    public void DrawRun(ReadOnlySpan<char> chars, Vector2 upperLeft, float fontSize, float width, bool bold, EngineColor color)
    {
        if (chars.Length == 0)
            return;
        var text = chars.ToString();
        var font = Raylib.GetFontDefault();
        var natural = Raylib.MeasureTextEx(font, text, fontSize, 0f).X;
        var spacing = text.Length > 1 ? (width - natural) / (text.Length - 1) : 0f;
        var c = Painter.ToRaylib(color);
        Raylib.DrawTextEx(font, text, upperLeft, fontSize, spacing, c);
        if (bold)
            Raylib.DrawTextEx(font, text, upperLeft + new Vector2(MathF.Max(1f, fontSize / 24f), 0f), fontSize, spacing, c);
    }
}
