/*
 * Turns a trail's stored points into a Ribbon and draws it with the width and colour for each
 * point's age. The ribbon is shared by all calls, so Draw empties it first.
 */
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>Draws a trail from its oldest point up to the object, thinning and fading along its gradient.</summary>
public sealed class TrailDrawer : IRendererDrawer
{
    private readonly Ribbon _ribbon = new();

    public void Draw(Renderer renderer, DrawContext context)
    {
        var trail = (TrailRenderer)renderer;
        if (trail.PositionCount == 0)
            return;
        var shading = ShaderShading.For(trail);
        _ribbon.Clear();
        for (var i = 0; i < trail.PositionCount; i++)
            Add(trail, trail.GetPosition(i), trail.GetAge(i), shading);
        // Closes a gap of more than 0.0001 between the newest point and the object.
        if ((trail.GetPosition(trail.PositionCount - 1) - trail.Transform.Position2D).LengthSquared() > 1e-8f)
            Add(trail, trail.Transform.Position2D, 0f, shading);
        _ribbon.Draw(context.Painter, context.WorldToWindow);
    }

    /// <summary>
    /// Age 0 gives the start width and 1 the end width; widths 2 and 1 at 0.25 give 1.75.
    /// </summary>
    private void Add(TrailRenderer trail, System.Numerics.Vector2 point, float age, ShaderShading shading) =>
        _ribbon.Add(point, trail.StartWidth + (trail.EndWidth - trail.StartWidth) * age, shading.Apply(trail.ColorGradient.Evaluate(age)));
}
