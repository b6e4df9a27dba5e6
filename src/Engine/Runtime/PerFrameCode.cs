using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// Code marked to be compiled optimized at its first call (<see cref="MethodImplOptions.AggressiveOptimization"/>)
/// has no precompiled image: its first call compiles it, 1-3 ms a method, in the start's first frames.
/// Compiled here on a worker as the process starts, it is ready by then. The types are named, not
/// searched for: a search of every type loads them all, which holds up the start more than it saves.
/// </summary>
public static class PerFrameCode
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    // Declared ahead of the list that spreads it: statics start in order.
    private static readonly Type[] PhysicsTypes = [typeof(PhysicsSystem), typeof(ContactTracker), typeof(ShapeOverlap), typeof(PhysicsQueries)];

    /// <summary>The engine's types with marked methods (a test keeps the list whole).</summary>
    internal static readonly Type[] EngineTypes =
    [
        typeof(Transform), typeof(Transform.InverseCache), typeof(SceneObject), typeof(Runtime), typeof(Renderer), typeof(SpriteRenderer), typeof(VisibilitySystem),
        typeof(InterfaceSystem), typeof(Canvas), typeof(RectTransform), typeof(LayoutRebuilder),
        typeof(Animator), typeof(AnimationSystem), typeof(AnimationTrack), typeof(ParticleSimulation), typeof(ParticleSystem),
        .. PhysicsTypes,
    ];

    private static int s_physicsQueued;

    /// <summary>
    /// The physics system asks for its own loops when it is made, once a process: a run with no desktop
    /// start (a benchmark, a test) steps it too. Whichever of the two comes first compiles them.
    /// </summary>
    internal static void CompilePhysicsAhead()
    {
        if (Interlocked.Exchange(ref s_physicsQueued, 1) == 0)
            _ = Compile(PhysicsTypes);
    }

    /// <summary>Compiles the marked methods of the engine's types and of the given ones, on a worker.</summary>
    public static Task CompileAhead(params Type[] types) => Compile(EngineTypes.Concat(types));

    private static Task Compile(IEnumerable<Type> types) => Task.Run(() =>
    {
        foreach (var type in types)
            foreach (var method in Marked(type))
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
    });

    /// <summary>
    /// The type's marked methods that can be compiled without type arguments (generic ones, small,
    /// compile at their first call).
    /// </summary>
    public static IEnumerable<MethodInfo> Marked(Type type) =>
        type.ContainsGenericParameters
            ? []
            : type.GetMethods(Declared).Where(m => (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0 && !m.IsAbstract && !m.ContainsGenericParameters);

    /// <summary>The assembly's types with marked methods, for tests that check a list of them.</summary>
    public static IEnumerable<Type> TypesWithMarked(Assembly assembly) => assembly.GetTypes().Where(t => Marked(t).Any());
}
