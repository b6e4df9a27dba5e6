/*
 * Checks both directions: no game type with marked methods is missing from PerFrameTypes.All, and
 * no listed type lacks them.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.Foundation;

public sealed class PerFrameTypesTests
{
    [Fact]
    public void Every_game_type_with_methods_marked_for_optimized_compiling_is_compiled_ahead()
    {
        Assert.Empty(PerFrameCode.TypesWithMarked(typeof(PerFrameTypes).Assembly).Except(PerFrameTypes.All));
        Assert.All(PerFrameTypes.All, t => Assert.NotEmpty(PerFrameCode.Marked(t)));
    }
}
