using System.Collections.Concurrent;

namespace Korvane.Engine;

/// <summary>Which tick-list, contact and visibility hooks a behaviour type overrides, found once per type.</summary>
internal sealed class HookInfo
{
    private static readonly ConcurrentDictionary<Type, HookInfo> Cache = TypeTables.Make<Type, HookInfo>();

    public bool Frame { get; private init; }
    public bool LateFrame { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool Contact { get; private init; }
    public bool Trigger { get; private init; }
    public bool ContactStay { get; private init; }
    public bool TriggerStay { get; private init; }
    public bool Visibility { get; private init; }

    /// <summary>
    /// Read from delegates of the behaviour's own hooks, which bind to the overrides a call would run:
    /// the runtime then keeps only those methods of the type, where a lookup by name keeps every
    /// method it went through (about 4 KB a type for the life of the process).
    /// </summary>
    public static HookInfo For(Behaviour b) => Cache.TryGetValue(b.GetType(), out var known) ? known : Cache.GetOrAdd(b.GetType(), Of(b));

    private static HookInfo Of(Behaviour b)
    {
        var contactStay = Overrides(b.OnContactStay);
        var triggerStay = Overrides(b.OnTriggerStay);
        return new HookInfo
        {
            Frame = Overrides(b.OnFrame),
            LateFrame = Overrides(b.OnLateFrame),
            PhysicsStep = Overrides(b.OnPhysicsStep),
            Contact = contactStay || Overrides(b.OnContactBegin) || Overrides(b.OnContactEnd),
            Trigger = triggerStay || Overrides(b.OnTriggerBegin) || Overrides(b.OnTriggerEnd),
            ContactStay = contactStay,
            TriggerStay = triggerStay,
            Visibility = Overrides(b.OnBecameVisible) || Overrides(b.OnBecameInvisible),
        };
    }

    private static bool Overrides(Delegate hook) => hook.Method.DeclaringType != typeof(Behaviour);

    private static bool Overrides(Action hook) => Overrides((Delegate)hook);

    private static bool Overrides(Action<Collision> hook) => Overrides((Delegate)hook);

    private static bool Overrides(Action<Collider> hook) => Overrides((Delegate)hook);
}
