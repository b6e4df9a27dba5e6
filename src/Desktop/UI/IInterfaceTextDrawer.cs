using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>Draws one run of label text in window pixels (upper-left corner, y down).</summary>
public interface IInterfaceTextDrawer
{
    void DrawRun(ReadOnlySpan<char> text, Vector2 upperLeft, float fontSize, float width, bool bold, Color color);
}
