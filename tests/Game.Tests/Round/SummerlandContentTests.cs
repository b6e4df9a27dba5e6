/*
 * Checks the Summerland data against the assets it points to, using a fresh round host in each
 * test. One test walks the phases and counts the blocks on offer in each; the other loads the
 * referenced blocks, entrance and background objects by path as their expected types. Failures on
 * a block carry its path or phase, so a broken reference can be found from the message.
 */
using Korvane.Engine;
using Korvane.Level;

namespace Korvane.Game.Tests.Round;

/// <summary>The authored Summerland world holds together: every reference loads as its kind and every phase has a choice.</summary>
public sealed class SummerlandContentTests
{
    [Fact]
    public void Every_reachable_phase_has_at_least_two_blocks()
    {
        using var round = new RoundHost();
        var world = round.Level.Data[WorldName.Summerland];
        // The shorter of the two border arrays sets the range, so a phase index fits both the
        // controller and the world.
        var phases = Math.Min(round.Controller.PhaseBorders.Length, world.PhaseBorders.Length);

        Assert.True(world.LevelBlockReferences.Length >= 12);
        for (var phase = 0; phase < phases; phase++)
            Assert.True(world.GetPhaseLevelBlockIds(phase, -1).Count >= 3, $"phase {phase} has too few blocks to avoid repeats");
    }

    [Fact]
    public void Every_reference_names_a_template_of_its_kind_with_its_points()
    {
        using var round = new RoundHost();
        var world = round.Level.Data[WorldName.Summerland];
        var assets = round.Runtime.Assets;

        foreach (var reference in world.LevelBlockReferences.Concat(world.BossLevelBlockReferences))
        {
            var block = assets.Load<LevelBlock>(reference.Path);
            Assert.True(block.ExitPoint is not null && block.CheckPoint is not null && block.RevivePoint is not null, reference.Path);
            // Boss arenas bring their own fighters; the filler only places in standard blocks.
            if (world.LevelBlockReferences.Contains(reference))
                Assert.NotEmpty(block.EntitySpawnPoints);
            // Compared in the block's local X, so the check point must lie to the left of the
            // exit.
            Assert.True(block.CheckPoint!.Transform.LocalPosition.X < block.ExitPoint!.Transform.LocalPosition.X, reference.Path);
        }
        Assert.NotNull(assets.Load<WorldEntranceLevelBlock>(world.InitialLevelBlockReference.Path));
        // Both a missing and an extra background reference fail here, as exactly two must load.
        Assert.Equal(2, world.BackgroundObjectReferences.Count(r => assets.Load<BackgroundObject>(r.Path) is not null));
        Assert.NotNull(world.SkyBackgroundSprite);
        Assert.True(world.BossLevelBlockReferences.Length >= 2);
        Assert.NotNull(round.Controller.CoinTemplate);
    }
}
