/*
 * Checks the searches for components and objects: over the loaded scenes, down from an object, up
 * from it, and by name. The constructor builds one small hierarchy for every test, with inactive,
 * kept and nested objects in it. Labels turns the finds into a line of names, so one string
 * comparison checks which components were found and in what order. Objects join the runtime as
 * they are created, so the host has to exist before the first of them.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Objects;

public sealed class FindTests
{
    /// <summary>
    /// Not a component type itself: it lets the searches be asked for an interface that two
    /// unrelated components implement.
    /// </summary>
    private interface IMarked
    {
        string Label { get; }
    }

    private sealed class Marker : Behaviour, IMarked
    {
        public string Label => Name;
    }

    /// <summary>
    /// The star tells it from the Marker on the same object. It derives from Component directly,
    /// where Marker is a Behaviour and can be disabled.
    /// </summary>
    private sealed class OtherMarked : Component, IMarked
    {
        public string Label => Name + "*";
    }

    /// <summary>
    /// A field initializer runs before the constructor body, so the host is there when Make creates
    /// the first object.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _root;

    // Root(Marker) -> Child(Marker) -> Grandchild(Marker, OtherMarked)
    //              -> Hidden, inactive (Marker) -> UnderHidden(Marker)
    // Second(Marker); Asleep, inactive root (Marker); Kept(Marker) across loads
    public FindTests()
    {
        _root = Make("Root");
        var child = Make("Child", _root);
        // Make has already added the Marker, so OtherMarked comes second, which gives the order
        // "Grandchild Grandchild*" in the searches by interface.
        Make("Grandchild", child).AddComponent<OtherMarked>();
        var hidden = Make("Hidden", _root);
        Make("UnderHidden", hidden);
        // UnderHidden is not switched off itself, so whatever leaves it out has to look at its
        // parents too.
        hidden.SetActive(false);
        Make("Second");
        Make("Asleep").SetActive(false);
        SceneObject.DontDestroyOnLoad(Make("Kept"));
    }

    /// <summary>
    /// Each object gets a Marker labelled with its own name, so a find by Marker reads as a list of
    /// objects.
    /// </summary>
    private static SceneObject Make(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null)
            o.Transform.SetParent(parent.Transform);
        o.AddComponent<Marker>();
        return o;
    }

    /// <summary>
    /// The order is kept as found. A find that isn't IMarked falls back to its ToString.
    /// </summary>
    private static string Labels<T>(IEnumerable<T> found) where T : class =>
        string.Join(' ', found.Select(f => f is IMarked m ? m.Label : f.ToString()));

    [Fact]
    public void Find_in_loaded_scenes_walks_scene_then_kept_objects_in_hierarchy_order()
    {
        var runtime = _host.Runtime;
        // Hidden and UnderHidden are missing here and stand in their places in the hierarchy in
        // the next line. Kept comes last both times.
        Assert.Equal("Root Child Grandchild Second Kept", Labels(runtime.FindAll<Marker>()));
        Assert.Equal("Root Child Grandchild Hidden UnderHidden Second Asleep Kept", Labels(runtime.FindAll<Marker>(includeInactive: true)));
        Assert.Equal("Root Child Grandchild Grandchild* Second Kept", Labels(runtime.FindAll<IMarked>()));
        Assert.Equal("Grandchild*", Labels(runtime.FindAll<OtherMarked>()));
        Assert.Same(_root.GetComponent<Marker>(), runtime.FindFirst<Marker>());
        Assert.Null(runtime.FindFirst<Camera>());

        // The first is the first FindAll finds: a disabled behaviour is passed over unless inactive ones count.
        _root.GetComponent<Marker>()!.Enabled = false;
        Assert.Same(SceneObject.Find("Child")!.GetComponent<Marker>(), runtime.FindFirst<Marker>());
        Assert.Same(_root.GetComponent<Marker>(), runtime.FindFirst<Marker>(includeInactive: true));
        // A kept list is emptied and given the same finds.
        var kept = new List<Marker> { _root.GetComponent<Marker>()! };
        runtime.FindAll(kept);
        Assert.Equal("Child Grandchild Second Kept", Labels(kept));
        runtime.FindAll(kept, includeInactive: true);
        Assert.Equal("Root Child Grandchild Hidden UnderHidden Second Asleep Kept", Labels(kept));
        _root.GetComponent<Marker>()!.Enabled = true;
        Assert.Same(_root.GetComponent<Marker>(), runtime.FindFirst<Marker>());
    }

    [Fact]
    public void Destroyed_objects_are_not_found_once_the_frame_ends()
    {
        SceneObject.Destroy(SceneObject.Find("Child"));
        // Destroying is put off to the end of the frame, so the object is still found. The match
        // is case-sensitive, so "Grandchild" can't satisfy it.
        Assert.Contains("Child", Labels(_host.Runtime.FindAll<Marker>()));
        _host.Step();
        // Grandchild went with its parent, though just Child was destroyed.
        Assert.Equal("Root Second Kept", Labels(_host.Runtime.FindAll<Marker>()));
        Assert.Null(SceneObject.Find("Grandchild"));
    }

    [Fact]
    public void Find_in_children_and_parents()
    {
        Assert.Equal("Root Child Grandchild", Labels(_root.GetComponentsInChildren<Marker>()));
        Assert.Equal("Root Child Grandchild Hidden UnderHidden", Labels(_root.GetComponentsInChildren<Marker>(includeInactive: true)));
        Assert.Equal("Root Child Grandchild Grandchild*", Labels(_root.GetComponentsInChildren<IMarked>()));

        var hidden = _root.Transform.Find("Hidden")!.SceneObject;
        // The object's own Marker doesn't count either while the object is inactive.
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.Empty(hidden.GetComponentsInChildren<Marker>());
        // The search downwards begins with the object itself, before its children.
        Assert.Equal("Hidden", hidden.GetComponentInChildren<IMarked>(includeInactive: true)!.Label);
        Assert.Equal("Grandchild*", _root.GetComponentInChildren<OtherMarked>()!.Label);

        var grandchild = _root.Transform.Find("Child/Grandchild")!.SceneObject;
        // The search upwards also begins with the object itself, where the Marker comes before
        // OtherMarked.
        Assert.Equal("Grandchild", grandchild.GetComponentInParent<IMarked>()!.Label);
        // Has neither marked component, so what is found from here must come from a parent.
        var bare = new SceneObject("Bare");
        bare.Transform.SetParent(grandchild.Transform);
        Assert.Equal("Grandchild*", bare.GetComponentInParent<OtherMarked>()!.Label);
        Assert.Null(bare.GetComponentInParent<Camera>());
        Assert.Null(_root.Transform.Find("Child/Nobody"));
    }

    [Fact]
    public void Find_by_name_skips_inactive_objects()
    {
        Assert.Same(_root, SceneObject.Find("Root"));
        Assert.NotNull(SceneObject.Find("Kept"));
        Assert.Null(SceneObject.Find("Hidden"));
        // Active in itself but under an inactive parent, which is enough to hide it from a search
        // by name.
        Assert.Null(SceneObject.Find("UnderHidden"));
        Assert.Null(SceneObject.Find("Asleep"));
    }
}
