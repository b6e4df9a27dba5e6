using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherSettings = nkast.Aether.Physics2D.Settings;

namespace Korvane.Engine;

/// <summary>
/// The library's shape overlap and distance tests without their garbage: its distance proxy copies a
/// shape's vertices into a new array at every test (112 B for two boxes). Here both proxies are filled
/// in place, in arrays kept by vertex count, with what the library's proxy would hold.
/// </summary>
internal sealed class ShapeDistance
{
    private readonly AetherVector2[]?[] _keptA = new AetherVector2[AetherSettings.MaxPolygonVertices + 1][];
    private readonly AetherVector2[]?[] _keptB = new AetherVector2[AetherSettings.MaxPolygonVertices + 1][];
    private DistanceInput _input;

    /// <summary>As the library's <c>Collision.TestOverlap</c>.</summary>
    public bool Overlap(Shape a, int childA, Shape b, int childB, ref AetherTransform xfA, ref AetherTransform xfB)
    {
        Compute(a, childA, b, childB, ref xfA, ref xfB, useRadii: true, out var output);
        return output.Distance < 10f * AetherSettings.Epsilon;
    }

    public void Compute(Shape a, int childA, Shape b, int childB, ref AetherTransform xfA, ref AetherTransform xfB, bool useRadii, out DistanceOutput output)
    {
        Fill(ref _input.ProxyA, a, childA, _keptA);
        Fill(ref _input.ProxyB, b, childB, _keptB);
        _input.TransformA = xfA;
        _input.TransformB = xfB;
        _input.UseRadii = useRadii;
        Distance.ComputeDistance(out output, out _, _input);
    }

    /// <summary>Sets the proxy to what <c>new DistanceProxy(shape, child)</c> holds, in a kept array.</summary>
    internal static void Fill(ref DistanceProxy proxy, Shape shape, int child, AetherVector2[]?[] kept)
    {
        ref var vertices = ref VerticesOf(ref proxy);
        switch (shape)
        {
            case CircleShape circle:
                vertices = Kept(kept, 1);
                vertices[0] = circle.Position;
                break;
            case PolygonShape polygon:
                var corners = polygon.Vertices;
                vertices = Kept(kept, corners.Count);
                for (var i = 0; i < corners.Count; i++)
                    vertices[i] = corners[i];
                break;
            case ChainShape chain:
                var links = chain.Vertices;
                vertices = Kept(kept, 2);
                vertices[0] = links[child];
                vertices[1] = child + 1 < links.Count ? links[child + 1] : links[0];
                break;
            case EdgeShape edge:
                vertices = Kept(kept, 2);
                vertices[0] = edge.Vertex1;
                vertices[1] = edge.Vertex2;
                break;
            default:
                proxy = new DistanceProxy(shape, child);
                return;
        }
        RadiusOf(ref proxy) = shape.Radius;
    }

    private static AetherVector2[] Kept(AetherVector2[]?[] kept, int count) =>
        count < kept.Length ? kept[count] ??= new AetherVector2[count] : new AetherVector2[count];

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    internal static extern ref AetherVector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    internal static extern ref float RadiusOf(ref DistanceProxy proxy);
}
