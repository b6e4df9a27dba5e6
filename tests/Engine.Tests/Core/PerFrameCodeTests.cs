/*
 * Checks how PerFrameCode finds methods marked AggressiveOptimization and compiles them ahead.
 * Small nested types supply one case each, and the engine assembly is then searched for types that
 * the ahead list lacks.
 */
using System.Runtime.CompilerServices;

namespace Korvane.Engine.Tests.Core;

public sealed class PerFrameCodeTests
{
    private sealed class Marked
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void PrivateStep() { }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        internal static void StaticStep() { }

        public int Accessor
        {
            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            get => 1;
        }

        // No type arguments to compile it with.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void GenericStep<T>() { }

        /// <summary>
        /// Carries no mark, so it must be missing from the result.
        /// </summary>
        public void Plain() { }
    }

    /// <summary>
    /// Step has no type parameters itself, but its open type does, so it can't be compiled and is
    /// left out.
    /// </summary>
    private sealed class Open<T>
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Step() { }
    }

    [Fact]
    public void Every_marked_method_that_needs_no_type_arguments_is_found_private_static_and_accessors_too()
    {
        Assert.Equal(["PrivateStep", "StaticStep", "get_Accessor"], PerFrameCode.Marked(typeof(Marked)).Select(m => m.Name).Order(StringComparer.Ordinal));
        Assert.Empty(PerFrameCode.Marked(typeof(Open<>)));
    }

    [Fact]
    public async Task Every_engine_type_with_marked_methods_is_compiled_ahead()
    {
        // Whatever Except leaves is a type with marked methods that EngineTypes lacks; adding such
        // a type without listing it fails here.
        Assert.Empty(PerFrameCode.TypesWithMarked(typeof(Runtime).Assembly).Except(PerFrameCode.EngineTypes));
        await PerFrameCode.CompileAhead(typeof(Marked));
    }
}
