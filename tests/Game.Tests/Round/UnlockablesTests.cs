/*
 * Covers unlockables from record to placed object: which phases a record's bit mask admits, how a
 * spawn spot swaps its object on activation, and whether the authored blocks load with spots
 * inside. The spawn test drives everything by switching the spot off and on, with a static preload
 * flag that suppresses the swap. xUnit builds a new instance of the class for each test case, so
 * each gets its own round host and disposes it.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Tests.Round;

/// <summary>Unlockable records and the spot that places an unlockable block's object.</summary>
public sealed class UnlockablesTests : IDisposable
{
    private readonly RoundHost _round = new();

    public void Dispose() => _round.Dispose();

    /// <summary>
    /// Bit n of the mask stands for phase n: 0b100 admits phase 2 but not 3, and -1 has all bits
    /// set. Phase 33 is expected to match 0b10 because a C# int shift uses its count modulo 32, and
    /// 33 modulo 32 is 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(0b100, 2, true)]
    [InlineData(0b100, 3, false)]
    [InlineData(0b10, 33, true)]
    [InlineData(0, 0, false)]
    public void A_record_appears_in_the_phases_of_its_bits(int phases, int phase, bool available) =>
        Assert.Equal(available, new UnlockableData(new LevelBlockReference("Summerland/Unlockables/Unlockable01"), phases).IsAvailableAtPhase(phase));

    [Fact]
    public void Each_activation_replaces_the_object_and_nothing_happens_while_the_pool_preloads()
    {
        var template = SceneObject.CreateDetached("Reward");
        var spot = new SceneObject("Spot");
        // Kept inactive until SpawnRef is set, since activation is what makes the object.
        spot.SetActive(false);
        spot.Transform.Position = new Vector3(300, 40, 0);
        var spawn = spot.AddComponent<UnlockableSpawn>();
        spawn.SpawnRef = template;

        spot.SetActive(true);
        var first = spawn.SpawnObject!;
        Assert.Same(spot.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(300, 40, 0), first.Transform.Position);

        spot.SetActive(false);
        UnlockableSpawn.IsPreloading = true;
        spot.SetActive(true);
        // The flag is static, so it must be cleared before the next activation can replace the
        // object.
        UnlockableSpawn.IsPreloading = false;
        Assert.Same(first, spawn.SpawnObject);

        spot.SetActive(false);
        spot.SetActive(true);
        // The old object is checked only after a step has run.
        _round.Step();
        Assert.False(first.IsAlive());
        Assert.NotSame(first, spawn.SpawnObject);
    }

    [Fact]
    public void Every_authored_unlockable_block_loads_with_its_places()
    {
        var level = _round.Level;
        // The private field is found by its name in a string, so renaming it breaks this test at
        // run time, not at compile time.
        var unlockables = (UnlockableData[])typeof(LevelController).GetField("_unlockables", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(level)!;
        Assert.True(unlockables.Length >= 8);
        foreach (var record in unlockables)
        {
            var block = _round.Runtime.Assets.Load<LevelBlock>(record.LevelBlock.Path);
            Assert.NotNull(block.ExitPoint);
            Assert.NotEmpty(block.SceneObject.GetComponentsInChildren<UnlockableSpawn>(includeInactive: true));
        }
    }
}
