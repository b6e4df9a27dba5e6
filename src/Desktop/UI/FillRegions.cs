using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// The revealed part of a filled image as convex pieces in its local space: one rectangle for
/// horizontal and vertical fills, up to four wedges of at most 90 degrees for radial fills.
/// </summary>
public static class FillRegions
{
    /// <summary>Writes the pieces (four points each) and returns how many there are.</summary>
    public static int Build(Image image, UIRect r, Span<Vector2> pieces)
    {
        var amount = image.FillAmount;
        if (amount <= 0f)
            return 0;
        if (image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            var f = image.FilledRect;
            pieces[0] = f.Min;
            pieces[1] = new Vector2(f.XMax, f.Y);
            pieces[2] = f.Max;
            pieces[3] = new Vector2(f.X, f.YMax);
            return 1;
        }
        var (centre, start, range) = Radial(image.FillMethod, image.FillOrigin, r);
        // Clockwise turns towards negative angles; counter-clockwise starts from the far end for
        // partial circles, and goes the other way round for a full one.
        var direction = image.FillClockwise ? -1f : 1f;
        if (!image.FillClockwise && range < 360f)
            start -= range;
        var sweep = range * amount;
        var radius = (r.Size.Length() + Vector2.Distance(centre, r.Center)) * 2f;
        var count = 0;
        for (var done = 0f; done < sweep - 1e-3f && count < 4; count++)
        {
            var step = MathF.Min(90f, sweep - done);
            var a0 = start + direction * done;
            var a1 = start + direction * (done + step);
            pieces[count * 4] = centre;
            pieces[count * 4 + 1] = centre + Direction(a0) * radius;
            pieces[count * 4 + 2] = centre + Direction((a0 + a1) / 2f) * radius * 1.5f;
            pieces[count * 4 + 3] = centre + Direction(a1) * radius;
            done += step;
        }
        return count;
    }

    private static (Vector2 Centre, float Start, float Range) Radial(FillMethod method, int origin, UIRect r) => method switch
    {
        FillMethod.Radial90 => origin switch
        {
            1 => (new Vector2(r.X, r.YMax), 0f, 90f),
            2 => (r.Max, -90f, 90f),
            3 => (new Vector2(r.XMax, r.Y), 180f, 90f),
            _ => (r.Min, 90f, 90f),
        },
        FillMethod.Radial180 => origin switch
        {
            1 => (new Vector2(r.X, r.Center.Y), 90f, 180f),
            2 => (new Vector2(r.Center.X, r.YMax), 0f, 180f),
            3 => (new Vector2(r.XMax, r.Center.Y), -90f, 180f),
            _ => (new Vector2(r.Center.X, r.Y), 180f, 180f),
        },
        _ => (r.Center, origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f }, 360f),
    };

    private static Vector2 Direction(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
