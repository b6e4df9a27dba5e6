/*
 * Refills one reused ribbon with the line's world points on each draw, then paints it through the
 * window's transform.
 */
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>Draws a line renderer's points, widening from start to end along its gradient.</summary>
public sealed class LineDrawer : IRendererDrawer
{
    private readonly Ribbon _ribbon = new();

    public void Draw(Renderer renderer, DrawContext context)
    {
        var line = (LineRenderer)renderer;
        var count = line.PositionCount;
        if (count < 2)
            return;
        var shading = ShaderShading.For(line);
        _ribbon.Clear();
        for (var i = 0; i < count; i++)
        {
            // Goes by index, not distance: five points give 0, 0.25, 0.5, 0.75 and 1. The check
            // above keeps the divisor at 1 or more.
            var t = i / (float)(count - 1);
            _ribbon.Add(line.WorldPoint(i), line.StartWidth + (line.EndWidth - line.StartWidth) * t, shading.Apply(line.ColorGradient.Evaluate(t)));
        }
        _ribbon.Draw(context.Painter, context.WorldToWindow, line.Loop);
    }
}
