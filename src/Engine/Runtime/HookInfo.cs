using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>Which tick-list, contact and visibility hooks a behaviour type overrides, found once per type.</summary>
internal sealed class HookInfo
{
    private static readonly ConcurrentDictionary<Type, HookInfo> Cache = new();

    public bool Frame { get; private init; }
    public bool LateFrame { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool Contact { get; private init; }
    public bool Trigger { get; private init; }
    public bool ContactStay { get; private init; }
    public bool TriggerStay { get; private init; }
    public bool Visibility { get; private init; }

    public static HookInfo For(Type type) => Cache.GetOrAdd(type, static t => new HookInfo
    {
        Frame = Overrides(t, "OnFrame"),
        LateFrame = Overrides(t, "OnLateFrame"),
        PhysicsStep = Overrides(t, "OnPhysicsStep"),
        Contact = Overrides(t, "OnContactBegin", typeof(Collision)) || Overrides(t, "OnContactStay", typeof(Collision)) || Overrides(t, "OnContactEnd", typeof(Collision)),
        Trigger = Overrides(t, "OnTriggerBegin", typeof(Collider)) || Overrides(t, "OnTriggerStay", typeof(Collider)) || Overrides(t, "OnTriggerEnd", typeof(Collider)),
        ContactStay = Overrides(t, "OnContactStay", typeof(Collision)),
        TriggerStay = Overrides(t, "OnTriggerStay", typeof(Collider)),
        Visibility = Overrides(t, "OnBecameVisible") || Overrides(t, "OnBecameInvisible"),
    });

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
