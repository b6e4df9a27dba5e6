using Korvane.Engine;

namespace Korvane.Engine.Tests.Objects;

/// <summary>
/// Records its hooks as "Name:hook" in a per-thread log and runs optional actions in them. The
/// actions are data fields, so copies made by Instantiate keep them.
/// </summary>
internal sealed class Probe : Behaviour
{
    [ThreadStatic] private static List<string>? t_events;

    public static List<string> Events => t_events ??= [];

    [Data] public Action<Probe>? OnCreatedDo;
    [Data] public Action<Probe>? OnEnabledDo;
    [Data] public Action<Probe>? OnFrameDo;
    [Data] public Action<Probe>? OnPhysicsDo;
    [Data] public Action<Probe>? OnDisabledDo;
    [Data] public Action<Probe>? OnDestroyedDo;

    protected internal override void OnCreated() => Record("created", OnCreatedDo);
    protected internal override void OnEnabled() => Record("enabled", OnEnabledDo);
    protected internal override void OnFirstFrame() => Record("first", null);
    protected internal override void OnFrame() => Record("frame", OnFrameDo);
    protected internal override void OnLateFrame() => Record("late", null);
    protected internal override void OnDisabled() => Record("disabled", OnDisabledDo);
    protected internal override void OnDestroyed() => Record("destroyed", OnDestroyedDo);

    // Not recorded: how many steps a frame holds depends on the accumulator.
    protected internal override void OnPhysicsStep() => OnPhysicsDo?.Invoke(this);

    private void Record(string hook, Action<Probe>? then)
    {
        Events.Add($"{Name}:{hook}");
        then?.Invoke(this);
    }
}
