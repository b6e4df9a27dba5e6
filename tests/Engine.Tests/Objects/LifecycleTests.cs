using Korvane.Engine;

namespace Korvane.Engine.Tests.Objects;

public sealed class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        public static readonly List<string> Events = [];
        public Action<Probe>? OnCreatedDo;

        protected internal override void OnCreated() { Events.Add($"{Name}:created"); OnCreatedDo?.Invoke(this); }
        protected internal override void OnEnabled() => Events.Add($"{Name}:enabled");
        protected internal override void OnFirstFrame() => Events.Add($"{Name}:first");
        protected internal override void OnFrame() => Events.Add($"{Name}:frame");
        protected internal override void OnDisabled() => Events.Add($"{Name}:disabled");
        protected internal override void OnDestroyed() => Events.Add($"{Name}:destroyed");
    }

    private static (HeadlessHost Host, List<string> Events) NewHost()
    {
        Probe.Events.Clear();
        return (new HeadlessHost(), Probe.Events);
    }

    [Fact]
    public void Instantiate_active_runs_created_and_enabled_at_once_then_first_frame_and_frame()
    {
        var (host, events) = NewHost();
        var template = SceneObject.CreateDetached("A");
        template.AddComponent<Probe>();
        var child = SceneObject.CreateDetached("B");
        child.AddComponent<Probe>();
        child.Transform.SetParent(template.Transform, false);

        host.Runtime.Instantiate(template);
        Assert.Equal(["A:created", "A:enabled", "B:created", "B:enabled"], events);
        host.Step();
        Assert.Equal(["A:created", "A:enabled", "B:created", "B:enabled", "A:first", "B:first", "A:frame", "B:frame"], events);
    }

    [Fact]
    public void Inactive_object_runs_nothing_until_activated_and_created_runs_once()
    {
        var (host, events) = NewHost();
        var o = new SceneObject("A");
        o.SetActive(false);
        o.AddComponent<Probe>();
        host.Step();
        Assert.Empty(events);
        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(["A:created", "A:enabled", "A:disabled", "A:enabled"], events);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_runs_disabled_then_destroyed()
    {
        var (host, events) = NewHost();
        var o = new SceneObject("A");
        var p = o.AddComponent<Probe>();
        host.Step();
        events.Clear();
        SceneObject.Destroy(o);
        Assert.True(o.IsAlive());
        host.Step();
        Assert.False(o.IsAlive());
        Assert.False(p.IsAlive());
        Assert.Equal(["A:frame", "A:disabled", "A:destroyed"], events);
    }

    [Fact]
    public void Destroy_with_delay_waits_scaled_seconds()
    {
        var (host, _) = NewHost();
        var o = new SceneObject("A");
        SceneObject.Destroy(o, 0.5f);
        host.RunSeconds(0.4f);
        Assert.True(o.IsAlive());
        host.RunSeconds(0.2f);
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void Deactivating_parent_disables_children_and_reparenting_under_inactive_disables()
    {
        var (host, events) = NewHost();
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.AddComponent<Probe>();
        child.Transform.SetParent(parent.Transform);
        events.Clear();
        parent.SetActive(false);
        Assert.Equal(["C:disabled"], events);
        Assert.False(child.ActiveInHierarchy);

        var other = new SceneObject("O");
        other.AddComponent<Probe>();
        events.Clear();
        other.Transform.SetParent(parent.Transform);
        Assert.Equal(["O:disabled"], events);
        host.Step();
    }

    [Fact]
    public void Hook_that_creates_objects_while_running_gets_them_into_play()
    {
        var (host, events) = NewHost();
        var o = new SceneObject("A");
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        p.OnCreatedDo = _ => new SceneObject("N").AddComponent<Probe>();
        o.SetActive(true);
        Assert.Equal(["A:created", "N:created", "N:enabled", "A:enabled"], events);
        host.Step();
        Assert.Contains("N:frame", events);
    }
}
