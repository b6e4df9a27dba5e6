/*
 * Loads scenes from YAML files and from code and checks the objects that come out, their
 * references and the moment their hooks run. A test writes its files into a temporary assets
 * folder, takes a headless host over it, and loads either at once with Load or with LoadAsync and
 * repeated calls to Step. The switches for building ahead and for slicing are set before the load
 * they are to affect. AssetTestSceneProbe sits on the loaded objects and notes in OnCreated how
 * many roots the scene had and in which order the hooks ran, which the tests read back afterwards.
 */
namespace Korvane.Engine.Tests.Assets;

public sealed class SceneSourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder of
    /// its own. Managers refers to World/Hero, which stands later in the file, so the reference can
    /// only be filled in once the later object exists. Hero has no components in the scene file:
    /// its probe comes from the template.
    /// </summary>
    private readonly TempAssets _assets = new TempAssets()
        .With("Resources/Props/Hero.yaml", "components: [{ type: AssetTestSceneProbe }]\n")
        .With("Scenes/Level.yaml", """
            objects:
              - name: Managers
                components: [{ type: AssetTestSceneProbe, Other: {ref: World/Hero} }]
              - name: World
                children:
                  - { name: Hero, template: Props/Hero, position: [1, 2] }
              - { name: Off, active: false, components: [{ type: AssetTestSceneProbe }] }
            """);

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void Scene_file_is_built_whole_then_activated_in_scene_order()
    {
        var host = _assets.Host();
        host.Runtime.Scenes.Load("Level");

        var scene = host.Runtime.Scenes.ActiveScene;
        // Only the three top objects are roots. Hero is reached through World, and an inactive
        // object still counts as a root.
        Assert.Equal(["Managers", "World", "Off"], scene.Roots.Select(static r => r.Name));
        var managers = scene.Roots[0].GetComponent<AssetTestSceneProbe>()!;
        var hero = scene.Roots[1].Transform.Find("Hero")!.SceneObject;
        Assert.Same(hero, managers.Other);
        Assert.Same(scene, hero.Scene);
        // Each created hook saw the whole scene; the inactive object ran nothing.
        Assert.Equal(("Managers", 3), managers.SeenOnCreated);
        // Hero is a child, yet it too must see 3, the number of roots in the scene and not of its
        // siblings. A hook run while the file was still being read would have seen fewer.
        Assert.Equal(("Hero", 3), hero.GetComponent<AssetTestSceneProbe>()!.SeenOnCreated);
        Assert.Null(scene.Roots[2].GetComponent<AssetTestSceneProbe>()!.SeenOnCreated);
        Assert.True(managers.CreatedBefore(hero.GetComponent<AssetTestSceneProbe>()!));
    }

    [Fact]
    public void Objects_a_code_scene_instantiates_while_it_is_built_start_with_the_whole_scene()
    {
        var host = _assets.Host();
        var hero = host.Runtime.Assets.Load<SceneObject>("Props/Hero");
        // The build callback only instantiates. The two copies become roots of the scene being
        // loaded, without being handed to it explicitly.
        host.Runtime.Scenes.Register("Code", _ =>
        {
            host.Runtime.Instantiate(hero);
            host.Runtime.Instantiate(hero);
        });

        host.Runtime.Scenes.Load("Code");

        // Both copies must report 2. If the first copy's hook ran inside its own Instantiate call,
        // it would report 1.
        Assert.All(host.Runtime.Scenes.ActiveScene.Roots, r => Assert.Equal(("Hero", 2), r.GetComponent<AssetTestSceneProbe>()!.SeenOnCreated));
    }

    [Fact]
    public void A_scene_built_ahead_on_a_worker_loads_as_one_built_here_and_only_once()
    {
        var host = _assets.Host();
        host.Runtime.Scenes.BuildsAhead = true;
        // Building ahead must be switched on before this call. The LoadAsync that follows asks for
        // the same name, so it can take what the prefetch built.
        host.Runtime.Scenes.Prefetch("Level");
        var op = host.Runtime.Scenes.LoadAsync("Level");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The load only moves on when the host steps. The ten second limit turns a load that hangs
        // into a failed assertion below instead of a test run that doesn't end.
        while (!op.IsDone && waited.Elapsed < TimeSpan.FromSeconds(10))
            host.Step();

        var scene = host.Runtime.Scenes.ActiveScene;
        Assert.Equal(["Managers", "World", "Off"], scene.Roots.Select(static r => r.Name));
        var managers = scene.Roots[0].GetComponent<AssetTestSceneProbe>()!;
        var hero = scene.Roots[1].Transform.Find("Hero")!.SceneObject;
        Assert.Same(hero, managers.Other);
        // World has no position of its own, so Hero's world position equals the [1, 2] it was
        // placed at, with z filled in as 0.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), hero.Transform.Position);
        Assert.Equal(("Managers", 3), managers.SeenOnCreated);

        // The objects built ahead were taken: loading again builds new ones.
        host.Runtime.Scenes.Load("Level");
        Assert.NotSame(hero, host.Runtime.Scenes.ActiveScene.Roots[1].Transform.Find("Hero")!.SceneObject);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bad_scene_names_its_file_and_object_and_unknown_names_are_not_scenes(bool builtAhead)
    {
        // The reference stands on the third line of this text, which is the 3 in the expected
        // message. Object A exists but has no child Gone, so the whole path is reported as
        // missing.
        _assets.With("Scenes/Bad.yaml", "objects:\n  - name: A\n    components: [{ type: AssetTestSceneProbe, Other: {ref: A/Gone} }]\n");
        var host = _assets.Host();
        host.Runtime.Scenes.BuildsAhead = builtAhead;
        // The prefetch stands outside the Assert.Throws, so a broken scene must not throw here,
        // whichever way it is built. The error has to wait for Load.
        host.Runtime.Scenes.Prefetch("Bad");

        var e = Assert.Throws<ContentException>(() => host.Runtime.Scenes.Load("Bad"));
        Assert.Equal("Scenes/Bad.yaml:3: object 'A', field 'Other': no object 'A/Gone' in this file", e.Message);
        // Seen from the Scenes folder this path leads to a file the fixture did write, so false
        // means that the name itself is refused, not that the file is missing.
        Assert.False(host.Runtime.Scenes.Exists("../Resources/Props/Hero"));
        Assert.False(host.Runtime.Scenes.Exists("Nope"));
    }

    // Templates named at every depth (an object's, a base, a child's, a component's asset), built beside
    // the scene on other workers when a sliced switch waits for it: the scene comes out as one built here.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Templates_a_scene_names_at_any_depth_come_out_the_same_built_beside_a_sliced_switch(bool sliced)
    {
        // Branch reaches Leaf through its base, through L1 and through Twig, and Twig reaches it
        // both as a child and as an asset. One template is thus wanted from several depths at
        // once.
        _assets.With("Resources/Props/Leaf.yaml", "components: [{ type: AssetTestSceneProbe }]\n")
            .With("Resources/Props/Branch.yaml", "base: Props/Leaf\nchildren:\n  - { name: L1, template: Props/Leaf, position: [1, 0] }\n  - { name: L2, template: Props/Twig }\n")
            .With("Resources/Props/Twig.yaml", "components: [{ type: AssetTestSceneProbe, Other: {asset: Props/Leaf} }]\nchildren: [{ name: T, template: Props/Leaf }]\n")
            .With("Scenes/Tree.yaml", """
                objects:
                  - { name: A, template: Props/Branch }
                  - name: B
                    components: [{ type: AssetTestSceneProbe, Other: {asset: Props/Branch} }]
                    children: [{ name: C, template: Props/Twig, position: [0, 3] }]
                """);
        var host = _assets.Host();
        var scenes = host.Runtime.Scenes;
        scenes.SlicesLoads = sliced;
        var op = scenes.LoadAsync("Tree");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!op.IsDone && waited.Elapsed < TimeSpan.FromSeconds(10))
            host.Step();

        Assert.True(op.IsDone);
        // Read with Describe's format: L1 is placed at [1, 0], while L2 has no position and prints
        // (0,0). L2 and C come from Twig, so both show :Leaf and a child T. B shows :Branch from
        // its own component, and A shows no target because Leaf's probe has none.
        Assert.Equal(
            "A(0,0)[L1(1,0) L2(0,0):Leaf[T(0,0)]] B(0,0):Branch[C(0,3):Leaf[T(0,0)]]",
            string.Join(" ", scenes.ActiveScene.Roots.Select(Describe)));
        // One instance of each template, whichever thread made it.
        var leaf = host.Runtime.Assets.Load<SceneObject>("Props/Leaf");
        // The asset inside Twig must be the very object the cache hands out for Leaf. Two threads
        // each building their own Leaf would fail here even though the text above matched.
        Assert.Same(leaf, host.Runtime.Assets.Load<SceneObject>("Props/Twig").GetComponent<AssetTestSceneProbe>()!.Other);
    }

    /// <summary>
    /// Writes an object and its descendants as name(x,y):target[children], with local positions
    /// rounded to whole numbers, so that a whole tree is compared in one string.
    /// </summary>
    private static string Describe(SceneObject o)
    {
        var p = o.Transform.LocalPosition;
        // An object without a probe and a probe without a target both print nothing here.
        var other = o.GetComponent<AssetTestSceneProbe>()?.Other is { } target ? ":" + target.Name : "";
        var children = o.Transform.ChildCount == 0 ? "" : "[" + string.Join(" ", o.Transform.Children.Select(static c => Describe(c.SceneObject))) + "]";
        return $"{o.Name}({p.X:0},{p.Y:0}){other}{children}";
    }

    // A template the workers beside the build fail on is the build's to tell, in its own words.
    [Theory]
    [InlineData(false, "components: [{ type: Nope }]\n", "Resources/Props/Bad.yaml:1: object 'Bad': unknown component type 'Nope'")]
    [InlineData(true, "components: [{ type: Nope }]\n", "Resources/Props/Bad.yaml:1: object 'Bad': unknown component type 'Nope'")]
    [InlineData(false, "children: [{ template: Props/Loop }]\n", "contains itself")]
    [InlineData(true, "children: [{ template: Props/Loop }]\n", "contains itself")]
    public void A_broken_template_named_by_a_scene_built_beside_a_sliced_switch_fails_as_one_built_here(bool sliced, string bad, string told)
    {
        // Loop names Bad, so with the second text A leads from Loop to Bad and back to Loop. With
        // the first text Bad is already reached through A, yet the message must name Bad's own
        // file and not the one that asked for it.
        _assets.With("Resources/Props/Bad.yaml", bad)
            .With("Resources/Props/Loop.yaml", "children: [{ template: Props/Bad }]\n")
            .With("Scenes/Broken.yaml", "objects:\n  - { name: A, template: Props/Loop }\n  - { name: B, template: Props/Bad }\n");
        var host = _assets.Host();
        host.Runtime.Scenes.SlicesLoads = sliced;
        host.Runtime.Scenes.LoadAsync("Broken");

        // LoadAsync was called outside this block, so the error has to come out of a Step. The
        // 1000 steps are a bound: if none of them throws, the assertion fails.
        var e = Assert.Throws<ContentException>(() =>
        {
            for (var i = 0; i < 1000; i++)
                host.Step();
        });
        Assert.Contains(told, e.Message, StringComparison.Ordinal);
    }
}

/// <summary>
/// Notes when its OnCreated ran and what the scene looked like then. Content names it by its short
/// type name, and Other can be filled with an object of the same file or with a template.
/// </summary>
internal sealed class AssetTestSceneProbe : Behaviour
{
    /// <summary>
    /// Shared by all probes in the process and not reset between tests, so only the order of two
    /// numbers means something, not their value.
    /// </summary>
    private static int _created;
    private int _order;

    [Data] public SceneObject? Other;

    /// <summary>
    /// Stays null until OnCreated has run, which is how the tests tell that an inactive object ran
    /// nothing.
    /// </summary>
    public (string Name, int Roots)? SeenOnCreated { get; private set; }

    /// <summary>
    /// Means something only once both hooks have run: a probe whose hook hasn't run still has order
    /// 0 and would come before one that has.
    /// </summary>
    public bool CreatedBefore(AssetTestSceneProbe other) => _order < other._order;

    protected internal override void OnCreated()
    {
        // Interlocked gives each probe a number of its own even when hooks run on several threads
        // at once.
        _order = Interlocked.Increment(ref _created);
        SeenOnCreated = (Name, SceneObject.Scene!.Roots.Count);
    }
}
