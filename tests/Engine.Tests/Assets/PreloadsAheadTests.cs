/*
 * Checks that preloads give the same result whether or not workers build them ahead. Preload
 * queues an asset, a worker may build it, and host.Step() is the turn at which it enters the
 * cache. The tests keep to that order: start, queue, wait for the workers, step, then look in the
 * cache. Some change what the early build relied on between the wait and the step, and expect the
 * turn to build again. The last class checks that random numbers are drawn in the same order in
 * both modes.
 */
namespace Korvane.Engine.Tests.Assets;

/// <summary>
/// Preloads built ahead on workers enter the cache at their turn, as the turn's own build would have:
/// what plays is the same with the builds ahead on or off.
/// </summary>
public sealed class PreloadsAheadTests : IDisposable
{
    private readonly TempAssets _assets = new TempAssets()
        .With("Resources/Props/Island.yaml", """
            name: Island
            components:
              - type: AssetTestMouth
                Bite: 2
            """)
        .With("Resources/Blocks/A.yaml", """
            name: A
            components:
              - { type: AssetTestBlock, Decoration: {asset: Props/Island} }
            children:
              - { name: Inner, template: Props/Island }
            """)
        .With("Resources/Blocks/B.yaml", """
            name: B
            components:
              - { type: AssetTestBlock, Decoration: {asset: Props/Island} }
            """)
        .With("Resources/Blocks/Unparsable.yaml", "name: [unclosed\n");

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// The mode is set before the host is made and before anything is queued, so no preload starts
    /// under the other mode.
    /// </summary>
    private (HeadlessHost Host, AssetDatabase Assets) Start(bool ahead)
    {
        var assets = _assets.Database;
        assets.BuildsPreloadsAhead = ahead;
        return (_assets.Host(), assets);
    }

    /// <summary>
    /// Waits for the workers only; the preloads themselves stay pending until a step takes them.
    /// </summary>
    private static void WaitForBuildsAhead(AssetDatabase assets) =>
        Assert.True(SpinWait.SpinUntil(() => !assets.IsBuildingAhead, TimeSpan.FromSeconds(10)));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Preloads_enter_the_cache_at_their_turn_sharing_one_instance_of_what_they_name(bool ahead)
    {
        var (host, assets) = Start(ahead);
        assets.Preload("Blocks/A", typeof(AssetTestBlock));
        assets.Preload("Blocks/B", typeof(AssetTestBlock));
        WaitForBuildsAhead(assets);

        // Built ahead or not, nothing is in the cache before the turn.
        Assert.False(assets.IsLoaded("Blocks/A", typeof(AssetTestBlock)));
        Assert.False(assets.IsLoaded("Props/Island", typeof(SceneObject)));
        host.Step();
        // A single step takes both queued preloads.
        Assert.Equal(0, assets.PendingPreloads);

        var island = assets.Load<SceneObject>("Props/Island");
        var a = assets.Load<AssetTestBlock>("Blocks/A");
        Assert.Same(island, a.Decoration);
        Assert.Same(island, assets.Load<AssetTestBlock>("Blocks/B").Decoration);
        // Inner is a copy made from the Island template, so it must carry the 2 from that file and
        // not the field's initial 1.
        Assert.Equal(2, a.SceneObject.Transform.Find("Inner")!.SceneObject.GetComponent<AssetTestMouth>()!.Bite);
    }

    [Fact]
    public void A_build_ahead_that_this_thread_overtook_gives_way_to_the_turns_own_build()
    {
        var (host, assets) = Start(ahead: true);
        assets.Preload("Blocks/B", typeof(AssetTestBlock));
        WaitForBuildsAhead(assets);

        // Built here before the turn: the build ahead holds another copy, which must not come in.
        var island = assets.Load<SceneObject>("Props/Island");
        host.Step();

        // If the early build came in whole, B would hold its own copy of the island while the
        // cache held another, and this would fail.
        Assert.Same(island, assets.Load<AssetTestBlock>("Blocks/B").Decoration);
    }

    [Fact]
    public void A_build_ahead_whose_file_changed_before_its_turn_gives_way_to_a_build_of_the_new_file()
    {
        var (host, assets) = Start(ahead: true);
        assets.Preload("Blocks/B", typeof(AssetTestBlock));
        WaitForBuildsAhead(assets);

        var island = Path.Combine(_assets.Root, "Resources/Props/Island.yaml");
        _assets.With("Resources/Props/Island.yaml", "name: Island\ncomponents:\n  - { type: AssetTestMouth, Bite: 7 }\n");
        // The write time is pushed five seconds on, because a rewrite this soon after the first
        // could otherwise leave the same timestamp on a coarse file system. The early build had
        // read Bite as 2; the new file says 7.
        File.SetLastWriteTimeUtc(island, File.GetLastWriteTimeUtc(island).AddSeconds(5));
        host.Step();

        Assert.Equal(7, assets.Load<AssetTestBlock>("Blocks/B").Decoration!.GetComponent<AssetTestMouth>()!.Bite);
    }

    [Fact]
    public void A_broken_preload_stops_the_game_at_its_turn_naming_its_line()
    {
        var (host, assets) = Start(ahead: true);
        assets.Preload("Blocks/Unparsable", typeof(SceneObject));
        WaitForBuildsAhead(assets);
        // The worker has already met the fault by now, but it must stay unseen until the turn.
        Assert.False(host.Runtime.QuitRequested);

        host.Step();

        Assert.True(host.Runtime.QuitRequested);
        Assert.StartsWith("Resources/Blocks/Unparsable.yaml:", host.Runtime.ContentError!.Message);
    }
}

/// <summary>The game's random numbers are one sequence: these draw from it, so they run apart from others that do.</summary>
[Collection(nameof(Core.GameRandomTests))]
public sealed class PreloadsAheadRandomTests
{
    /// <summary>
    /// Returns three draws from one seeded sequence: the test's own before the step, the one the
    /// preload took, and the test's own after it. Equal arrays from both modes mean that the
    /// preload drew second each time.
    /// </summary>
    private static float[] Run(bool ahead)
    {
        // Each run has its own files and database, so the second builds the asset again and does
        // not find it cached by the first.
        using var files = new TempAssets().With("Resources/Blocks/Lucky.yaml", """
            name: Lucky
            components:
              - { type: AssetTestLucky, Luck: any }
            """);
        var assets = files.Database;
        assets.BuildsPreloadsAhead = ahead;
        var host = files.Host();
        // Seeding comes before Preload, since a build ahead may start as soon as the asset is
        // queued.
        GameRandom.Seed(11);
        assets.Preload("Blocks/Lucky", typeof(AssetTestLucky));
        Assert.True(SpinWait.SpinUntil(() => !assets.IsBuildingAhead, TimeSpan.FromSeconds(10)));
        // Drawn after the workers end and before the turn. A worker that had kept its draw would
        // have taken the first number and left the second for this one, so the arrays would
        // differ.
        var before = GameRandom.Value;
        host.Step();
        return [before, assets.Load<AssetTestLucky>("Blocks/Lucky").Luck.Value, GameRandom.Value];
    }

    [Fact]
    public void A_preload_that_draws_random_numbers_as_it_is_built_draws_them_at_its_turn_as_before() =>
        Assert.Equal(Run(ahead: false), Run(ahead: true));
}

/// <summary>Read by drawing the game's next random number: content whose build must stay on the game's thread.</summary>
internal struct AssetTestLuck : IContentReadable
{
    public float Value;

    /// <summary>
    /// The node is ignored, so the "any" in the YAML has no effect; each read moves the shared
    /// sequence on by one number.
    /// </summary>
    public void Read(ContentNode node) => Value = GameRandom.Value;
}

internal sealed class AssetTestLucky : Behaviour
{
    [Data] public AssetTestLuck Luck;
}
