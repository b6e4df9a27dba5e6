/*
 * Checks how templates written in YAML become object trees, and how the asset database caches,
 * drops, keeps and rereads them. The first tests cover nesting, references and variants: they load
 * a template, often instantiate it, and check that the copy points into itself while the template
 * stays as written. The later ones cover the cache, where UnloadUnused followed by a garbage
 * collection shows what is still held. The last ones step a headless host to see asynchronous
 * loads and preloads finish on later frames.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Assets;

public sealed class TemplateLoaderTests : IDisposable
{
    /// <summary>
    /// Block nests Island under the name Island2 and overrides its Bite, and BlockVariant builds on
    /// Block in turn, so a value can pass through three files. In component fields, ref names an
    /// object of the same file by path, with a dot for the root, and asset names another template.
    /// </summary>
    private readonly TempAssets _assets = new TempAssets()
        .With("Resources/Props/Island.yaml", """
            name: Island
            layer: 8
            components:
              - type: AssetTestMouth
                Bite: 2
                Tip: {ref: Edge}
            children:
              - { name: Edge, position: [3, 0] }
            """)
        .With("Resources/Blocks/Block.yaml", """
            name: Block
            components:
              - type: AssetTestBlock
                _entitySpawnPoints: [{ref: Spawns/A}, {ref: Spawns/B}]
                ExitPoint: {ref: Exit}
                Mouth: {ref: Island2}
                Self: {ref: .}
                Decoration: {asset: Props/Island}
            children:
              - { name: Island2, template: Props/Island, position: [9, 0.5], components: [{ type: AssetTestMouth, Bite: 5 }] }
              - name: Spawns
                children: [{ name: A, position: [1, 0] }, { name: B, position: [9, 1.5] }]
              - { name: Exit, position: [13, 0, 2], rotation: 90, scale: [2, 3] }
            """)
        .With("Resources/Blocks/BlockVariant.yaml", """
            base: Blocks/Block
            components:
              - { type: AssetTestBlock, ExitPoint: {ref: Spawns/C} }
              - { type: AssetTestPlain }
            children:
              - name: Spawns
                children: [{ name: C, position: [5, 5] }]
              - { name: Exit, active: false }
            """)
        .With("Resources/Props/Stall.yaml", """
            components:
              - { type: AssetTestMouth, Fare: { Amount: 3, Currency: Angry } }
            """)
        .With("Resources/Props/DearStall.yaml", """
            base: Props/Stall
            components:
              - { type: AssetTestMouth, Fare: { Amount: 9 } }
            """);

    public void Dispose() => _assets.Dispose();

    // A copy shares the record never changed once made; a variant built over its base's copy has its own,
    // so what it overrides stays off the base.
    [Fact]
    public void An_unchanging_record_is_shared_by_copies_but_a_variant_overriding_it_leaves_its_base_s_alone()
    {
        var stall = _assets.Database.Load<AssetTestMouth>("Props/Stall");
        var dear = _assets.Database.Load<AssetTestMouth>("Props/DearStall");

        Assert.Equal((3, Mood.Angry), (stall.Fare!.Amount, stall.Fare.Currency));
        // The variant writes only Amount. Currency must still be Angry, so the record is merged
        // field by field and not replaced as a whole.
        Assert.Equal((9, Mood.Angry), (dear.Fare!.Amount, dear.Fare.Currency));
        var copy = _assets.Host().Runtime.Instantiate(stall);
        Assert.Same(stall.Fare, copy.Fare);
    }

    [Fact]
    public void Nested_template_and_references_round_trip_through_instantiate_into_the_copy()
    {
        var template = _assets.Database.Load<SceneObject>("Blocks/Block");
        // A loaded template belongs to no scene. Only the copy made by Instantiate is put into
        // one.
        Assert.Null(template.Scene);
        var host = _assets.Host();

        var copy = host.Runtime.Instantiate(template);

        var block = copy.GetComponent<AssetTestBlock>()!;
        // Compared with the copy's own children: references within the template must be moved over
        // to the copy, list elements included.
        Assert.Equal([copy.Transform.Find("Spawns/A")!, copy.Transform.Find("Spawns/B")!], block._entitySpawnPoints);
        Assert.Same(copy.Transform.Find("Exit")!.SceneObject, block.ExitPoint);
        Assert.Same(copy, block.Self);
        var island = copy.Transform.Find("Island2")!.SceneObject;
        Assert.Same(island.GetComponent<AssetTestMouth>(), block.Mouth);
        // The 5 comes from where Island2 is placed, over the 2 in Island's file.
        Assert.Equal(5, block.Mouth!.Bite);
        // Tip was written in Island's file relative to Island. It has to follow the nesting and
        // then the copying to reach this copy's own Edge.
        Assert.Same(copy.Transform.Find("Island2/Edge"), block.Mouth.Tip);
        Assert.Equal(8, island.Layer);
        Assert.Equal(new Vector3(9, 0.5f, 0), island.Transform.LocalPosition);
        // Unlike a ref, an asset isn't copied along: the field still points to the cached
        // template.
        Assert.Same(_assets.Database.Load<SceneObject>("Props/Island"), block.Decoration);

        var exit = copy.Transform.Find("Exit")!;
        Assert.Equal(new Vector3(13, 0, 2), exit.LocalPosition);
        Assert.Equal(90, exit.LocalAngle, 3);
        // The file gives only two numbers for scale, and the third is filled in as 1. For a
        // position it is filled in as 0, as Island2 shows above.
        Assert.Equal(new Vector3(2, 3, 1), exit.LocalScale);

        // The template keeps pointing into itself; the nested template itself is untouched.
        Assert.Same(template.Transform.Find("Exit")!.SceneObject, template.GetComponent<AssetTestBlock>()!.ExitPoint);
        Assert.Equal(2, _assets.Database.Load<AssetTestMouth>("Props/Island").Bite);
    }

    [Fact]
    public void Variant_overrides_its_base_matching_components_by_type_and_children_by_name()
    {
        var variant = _assets.Database.Load<SceneObject>("Blocks/BlockVariant");
        var block = variant.GetComponent<AssetTestBlock>()!;

        // The base calls itself Block, but the variant has no name of its own and takes its file's
        // instead of inheriting.
        Assert.Equal("BlockVariant", variant.Name);
        // The variant's AssetTestBlock changes the one from the base. A second component of that
        // type would mean it had been added instead of matched.
        Assert.Single(variant.GetComponents<AssetTestBlock>());
        Assert.NotNull(variant.GetComponent<AssetTestPlain>());
        // Spawns is matched by name, so its children are joined: the base's A and B keep their
        // places and C comes after them.
        Assert.Equal(["A", "B", "C"], variant.Transform.Find("Spawns")!.Children.Select(static c => c.SceneObject.Name));
        // The override names C, which only the variant has, so references must be resolved against
        // the merged tree.
        Assert.Same(variant.Transform.Find("Spawns/C")!.SceneObject, block.ExitPoint);
        Assert.Same(variant.Transform.Find("Spawns/A"), block._entitySpawnPoints[0]);
        Assert.False(variant.Transform.Find("Exit")!.SceneObject.ActiveSelf);
        // Neither variant nor base component mentions Bite. The 5 comes from Block's placement of
        // Island and must survive another level of building.
        Assert.Equal(5, block.Mouth!.Bite);

        var baseTemplate = _assets.Database.Load<SceneObject>("Blocks/Block");
        Assert.Same(baseTemplate.Transform.Find("Exit")!.SceneObject, baseTemplate.GetComponent<AssetTestBlock>()!.ExitPoint);
        Assert.True(baseTemplate.Transform.Find("Exit")!.SceneObject.ActiveSelf);
        // Still only A and B: adding C to the variant must not have reached the base's Spawns.
        Assert.Equal(2, baseTemplate.Transform.Find("Spawns")!.ChildCount);

        var host = _assets.Host();
        var copy = host.Runtime.Instantiate(variant);
        Assert.Same(copy.Transform.Find("Spawns/C")!.SceneObject, copy.GetComponent<AssetTestBlock>()!.ExitPoint);
    }

    [Fact]
    public void Loading_as_a_component_type_gives_the_cached_template_roots_component()
    {
        var db = _assets.Database;
        Assert.Same(db.Load<SceneObject>("Blocks/Block"), db.Load<SceneObject>("Blocks/Block"));
        // Asking by component type doesn't build a second template but returns the component on
        // the root of the cached one.
        Assert.Same(db.Load<SceneObject>("Blocks/Block").GetComponent<AssetTestBlock>(), db.Load<AssetTestBlock>("Blocks/Block"));
        // A missing file gives null from TryLoad, so a caller can ask for content that may not
        // exist.
        Assert.Null(db.TryLoad<SceneObject>("Blocks/Missing"));

        // Island exists and loads as a SceneObject. The error is about its root lacking the
        // component asked for, and it names the file, the object and the type.
        var e = Assert.Throws<ContentReferenceException>(() => db.Load<AssetTestPlain>("Props/Island"));
        Assert.Equal("Resources/Props/Island.yaml: the root object 'Island' of 'Props/Island' has no AssetTestPlain", e.Message);
    }

    [Fact]
    public void Unloading_unused_keeps_what_is_referenced_and_reads_again_what_is_not()
    {
        var db = _assets.With("Resources/Props/Rock.yaml", "name: Rock").Database;
        var held = db.Load<SceneObject>("Blocks/Block");
        var island = db.Load<SceneObject>("Props/Island");
        // Loaded in a method of its own, so that no strong reference to Rock is left in this frame
        // to keep it alive.
        var dropped = LoadAndDrop(db, "Props/Rock");

        db.UnloadUnused();
        // The second collection takes what only became free once the finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Using held and island after the collection also keeps them reachable during it, since
        // the JIT may otherwise treat a local as dead after its last use.
        Assert.Same(held, db.Load<SceneObject>("Blocks/Block"));
        Assert.Same(island, db.Load<SceneObject>("Props/Island"));
        Assert.False(dropped.TryGetTarget(out _));
        // The first Rock has been collected, so this one is read from its file again.
        Assert.Equal("Rock", db.Load<SceneObject>("Props/Rock").Name);
    }

    /// <summary>
    /// Inlining would put the loaded object into the caller's frame, where it could survive the
    /// collection and make the weak reference checks fail.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject> LoadAndDrop(AssetDatabase db, string path) => new(db.Load<SceneObject>(path));

    private static void UnloadAndCollect(AssetDatabase db)
    {
        db.UnloadUnused();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// Loads by the component type but tracks the object it sits on, since the test wants to know
    /// whether the whole object goes.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject> LoadBlockAndDrop(AssetDatabase db) => new(db.Load<AssetTestBlock>("Blocks/Block").SceneObject);

    /// <summary>
    /// True only if the object is still alive and a load returns that same one. Kept out of line
    /// because TryGetTarget hands out a strong reference, which must not linger in the test's
    /// frame. A dead target gives false without loading anything.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool LoadsAs(AssetDatabase db, WeakReference<SceneObject> weak) =>
        weak.TryGetTarget(out var held) && ReferenceEquals(held, db.Load<AssetTestBlock>("Blocks/Block").SceneObject);

    [Fact]
    public void A_kept_template_outlives_unloads_with_nothing_holding_it_until_it_is_released()
    {
        var db = _assets.Database;
        // Kept as the component type it is asked for by: its object and what that refers to stay with it.
        db.Keep("Blocks/Block", typeof(AssetTestBlock));
        var block = LoadBlockAndDrop(db);
        var island = LoadAndDrop(db, "Props/Island");

        // Twice, since being kept must hold for later unloads too and not be used up by the first.
        for (var i = 0; i < 2; i++)
        {
            UnloadAndCollect(db);
            Assert.True(LoadsAs(db, block));
        }
        // Nothing keeps Island by name. It survives because Block's Decoration refers to it.
        Assert.True(island.TryGetTarget(out _));

        // Released with the same path and type it was kept with. Only after this can the unload
        // and collection let the block go.
        db.Release("Blocks/Block", typeof(AssetTestBlock));
        UnloadAndCollect(db);
        Assert.False(block.TryGetTarget(out _));
        Assert.Equal("Block", db.Load<AssetTestBlock>("Blocks/Block").SceneObject.Name);
    }

    [Theory]
    // Its own file broken: the error is told, and told again, until the file is mended.
    [InlineData("Resources/Blocks/Block.yaml", "name: Block\ncomponents: [", "Resources/Blocks/Block.yaml:2: bad YAML")]
    // A template it was built from changed: the block is built again from it.
    [InlineData("Resources/Props/Island.yaml", "name: Island\nlayer: 3\nchildren: [{ name: Edge }]", null)]
    public void A_kept_or_held_template_whose_files_changed_is_read_again_after_an_unload(string file, string text, string? error)
    {
        var db = _assets.Database;
        // The block is kept by the database and also held by the local below. Neither may stop a
        // changed file from being read again.
        db.Keep("Blocks/Block", typeof(AssetTestBlock));
        var before = db.Load<AssetTestBlock>("Blocks/Block");
        var beforeIsland = db.Load<SceneObject>("Props/Island");
        _assets.With(file, text);
        // Two writes close together can end up with the same file time, so the time is set a
        // minute ahead to make the change certain to show.
        File.SetLastWriteTimeUtc(Path.Combine(_assets.Root, file), DateTime.UtcNow.AddMinutes(1));
        db.UnloadUnused();

        if (error is not null)
        {
            // Asked twice, so a failed load must not leave something behind that the next load
            // would return as good.
            for (var i = 0; i < 2; i++)
                Assert.StartsWith(error, Assert.ThrowsAny<ContentException>(() => db.Load<AssetTestBlock>("Blocks/Block")).Message);
            // Only Block's file changed in this case, so the Island that was loaded before is
            // handed back.
            Assert.Same(beforeIsland, db.Load<SceneObject>("Props/Island"));
            return;
        }
        var after = db.Load<AssetTestBlock>("Blocks/Block");
        Assert.NotSame(before, after);
        // The new Island file says layer 3 where the fixture said 8, which shows that the block
        // was rebuilt from the new text and not just copied.
        Assert.Equal(3, after.Transform.Find("Island2")!.SceneObject.Layer);
        Assert.NotSame(beforeIsland, db.Load<SceneObject>("Props/Island"));
        // Unchanged since: handed back as it is.
        db.UnloadUnused();
        Assert.Same(after, db.Load<AssetTestBlock>("Blocks/Block"));
    }

    [Fact]
    public void Async_load_completes_on_a_later_frame()
    {
        var host = _assets.Host();
        var request = host.Runtime.Assets.LoadAsync<AssetTestBlock>("Blocks/Block");
        // Nothing may be done before the host steps, which also leaves time to attach to Completed
        // below.
        Assert.False(request.IsDone);
        AssetRequest? completed = null;
        request.Completed += r => completed = r;

        host.Step();

        Assert.True(request.IsDone);
        Assert.Same(request, completed);
        Assert.Same(host.Runtime.Assets.Load<AssetTestBlock>("Blocks/Block"), request.Asset);
    }

    [Fact]
    public void A_done_request_nobody_listens_to_is_started_over_for_the_next_load_and_one_listened_to_is_not()
    {
        var host = _assets.Host();
        var assets = host.Runtime.Assets;
        // Passed back in further down as the request to reuse. Reuse needs a request that is done
        // and has no listener, and the test breaks each condition in turn.
        var first = assets.LoadAsync<AssetTestBlock>("Blocks/Block");
        // Not done yet: a new request.
        Assert.NotSame(first, assets.LoadAsync("Blocks/Block", typeof(AssetTestBlock), first));
        host.Step();

        var again = assets.LoadAsync("Props/Island", typeof(SceneObject), first);
        // The same object now stands for another path and type, so it must have been cleared: not
        // done, and with no asset from its first use.
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        Assert.Null(again.Asset);
        Assert.Equal("Props/Island", again.Path);
        host.Step();
        Assert.True(again.IsDone);
        Assert.Same(assets.Load<SceneObject>("Props/Island"), again.Asset);

        // A listener may still be holding on to the request, so from here on it must not be
        // started over for another load.
        again.Completed += _ => { };
        Assert.NotSame(again, assets.LoadAsync("Blocks/Block", typeof(AssetTestBlock), again));
    }

    [Fact]
    public void Preloads_are_built_a_few_a_frame_and_then_served_from_the_cache()
    {
        var host = _assets.Host();
        var assets = host.Runtime.Assets;
        var paths = new[] { "Blocks/Block", "Blocks/Block", "Blocks/Block" };
        foreach (var path in paths)
            assets.Preload(path, typeof(AssetTestBlock));
        // Asked three times before any was built: each is queued, and the ones after the first find it built.
        Assert.Equal(3, assets.PendingPreloads);
        host.Step();
        // The step builds at most PreloadsPerFrame entries. The expected number only makes sense
        // while that limit is no higher than the three queued here.
        Assert.Equal(3 - AssetDatabase.PreloadsPerFrame, assets.PendingPreloads);
        var cached = assets.CachedCount;
        host.Step();
        Assert.Equal(0, assets.PendingPreloads);
        // The entries left over find the block already cached, so working them off adds nothing to
        // the cache.
        Assert.Equal(cached, assets.CachedCount);
        assets.Preload("Blocks/Block", typeof(AssetTestBlock));
        // Once the asset is cached, a preload for it isn't queued at all.
        Assert.Equal(0, assets.PendingPreloads);
    }
}
