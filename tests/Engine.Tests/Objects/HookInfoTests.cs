/*
 * Checks that the flags HookInfo.For gives for a behaviour agree with the hooks its type overrides
 * or inherits as overrides. Small private behaviours override different hooks at different depths
 * of a hierarchy. Found turns the flags into a string of ones and zeros, and LookedUp builds the
 * same string by reflection. One test compares Found with strings written by hand, the other
 * compares it with LookedUp over the concrete behaviour types of two assemblies. Found and
 * LookedUp must list the flags in the same order.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korvane.Engine.Tests.Objects;

/// <summary>The hooks a behaviour type overrides, at any depth of its hierarchy, are the ones its passes run.</summary>
public sealed class HookInfoTests
{
    private class Ticking : Behaviour
    {
        protected internal override void OnFrame() { }
        protected internal override void OnContactStay(Collision collision) { }
    }

    private class Plain : Ticking;

    private sealed class Touching : Plain
    {
        protected internal override void OnTriggerEnd(Collider other) { }
        protected internal override void OnBecameInvisible() { }
    }

    private class Generic<T> : Behaviour
    {
        protected internal override void OnPhysicsStep() { }
        // Not a hook: another signature.
        public void OnLateFrame(T value) => _ = value;
    }

    private sealed class FromGeneric : Generic<int>
    {
        protected internal override void OnLateFrame() { }
        protected internal override void OnTriggerStay(Collider other) { }
    }

    private static string Describe(params bool[] flags) => string.Concat(flags.Select(f => f ? '1' : '0'));

    private static string Found(Type t)
    {
        // The instance is made without running a constructor, so a type needs no usable
        // constructor to be checked.
        var h = HookInfo.For((Behaviour)RuntimeHelpers.GetUninitializedObject(t));
        return Describe(h.Frame, h.LateFrame, h.PhysicsStep, h.Contact, h.Trigger, h.ContactStay, h.TriggerStay, h.Visibility);
    }

    // The same flags looked up by name and signature through the whole hierarchy.
    private static string LookedUp(Type t)
    {
        bool Overrides(string name, params Type[] parameters)
        {
            // The parameter types pick the exact signature, so OnLateFrame(int) from Generic<int>
            // is not taken for the hook without parameters.
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
            // An inherited override counts too: for Plain, OnFrame is declared by Ticking but
            // first defined above it, so the two declaring types differ.
            return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
        }
        var c = typeof(Collision);
        var o = typeof(Collider);
        return Describe(Overrides("OnFrame"), Overrides("OnLateFrame"), Overrides("OnPhysicsStep"),
            Overrides("OnContactBegin", c) || Overrides("OnContactStay", c) || Overrides("OnContactEnd", c),
            Overrides("OnTriggerBegin", o) || Overrides("OnTriggerStay", o) || Overrides("OnTriggerEnd", o),
            Overrides("OnContactStay", c), Overrides("OnTriggerStay", o), Overrides("OnBecameVisible") || Overrides("OnBecameInvisible"));
    }

    /// <summary>
    /// Touching reads 10011101: OnFrame from Ticking, no late frame or physics step, contact
    /// through OnContactStay, trigger through OnTriggerEnd, contact stay, no trigger stay, and
    /// visibility through OnBecameInvisible.
    /// </summary>
    [Theory]
    [InlineData(typeof(Ticking), "10010100")]
    [InlineData(typeof(Plain), "10010100")]
    [InlineData(typeof(Touching), "10011101")]
    [InlineData(typeof(FromGeneric), "01101010")]
    public void A_type_has_its_own_hooks_and_those_of_its_bases(Type type, string flags) => Assert.Equal(flags, Found(type));

    [Fact]
    public void Every_behaviour_type_of_the_engine_and_these_tests_has_the_hooks_a_lookup_by_name_finds()
    {
        var types = typeof(Behaviour).Assembly.GetTypes().Concat(typeof(HookInfoTests).Assembly.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Behaviour)) && !t.IsAbstract && !t.ContainsGenericParameters).ToList();
        // Without this, an empty list would let the check below pass with nothing compared.
        Assert.NotEmpty(types);
        // The type's name is in both tuples only so that a failure tells which type differs.
        Assert.All(types, t => Assert.Equal((t.Name, LookedUp(t)), (t.Name, Found(t))));
    }
}
