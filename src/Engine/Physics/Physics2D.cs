/*
 * Gives game code static access to physics by forwarding calls to the PhysicsSystem of the current
 * runtime. It keeps no state of its own: the System property looks the system up again on each
 * use, so calls follow whichever runtime is current. Without one, or without a physics system in
 * it, they throw InvalidOperationException. MaskOf and AllLayers need no runtime.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>Physics queries on the running runtime's world (see <see cref="PhysicsSystem"/>). Masks have one bit per layer.</summary>
public static class Physics2D
{
    /// <summary>
    /// -1 has its 32 bits set, one for each layer.
    /// </summary>
    public const int AllLayers = -1;

    public static PhysicsSystem System =>
        Runtime.Current?.GetSystem<PhysicsSystem>() ?? throw new InvalidOperationException("no runtime with physics is running");

    public static Vector2 Gravity => System.Gravity;

    public static RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        System.Raycast(origin, direction, distance, layerMask);

    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit> results) =>
        System.RaycastAll(origin, direction, distance, layerMask, results);

    public static Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers) => System.OverlapPoint(point, layerMask);

    public static Collider? OverlapCircle(Vector2 centre, float radius, int layerMask = AllLayers) => System.OverlapCircle(centre, radius, layerMask);

    public static int OverlapCircleAll(Vector2 centre, float radius, int layerMask, List<Collider> results) =>
        System.OverlapCircleAll(centre, radius, layerMask, results);

    public static Collider? OverlapBox(Vector2 centre, Vector2 size, float angle = 0f, int layerMask = AllLayers) =>
        System.OverlapBox(centre, size, angle, layerMask);

    public static int OverlapBoxAll(Vector2 centre, Vector2 size, float angle, int layerMask, List<Collider> results) =>
        System.OverlapBoxAll(centre, size, angle, layerMask, results);

    public static bool IsTouching(Collider a, Collider b) => System.IsTouching(a, b);

    public static bool IsTouchingLayers(Collider collider, int layerMask = AllLayers) => System.IsTouchingLayers(collider, layerMask);

    public static Vector2 ClosestPoint(Vector2 point, Collider collider) => System.ClosestPoint(collider, point);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => System.IgnoreLayerCollision(a, b, ignore);

    /// <summary>
    /// The matrix stores which layers meet, so the answer is negated: true means the pair passes
    /// through.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => !System.Layers.Meets(a, b);

    /// <summary>A mask of the given layer numbers.</summary>
    public static int MaskOf(params ReadOnlySpan<int> layers)
    {
        // Layers 1 and 3 give 2 | 8 = 10. Repeats change nothing, no layers give 0, which matches
        // no layer, and layer 31 sets the sign bit, making the mask negative.
        var mask = 0;
        foreach (var layer in layers)
            mask |= 1 << layer;
        return mask;
    }
}
