/*
 * Checks what Instantiate gives back for a template tree: copies with their own data, references
 * inside the tree pointing into the copy, and references outside it shared. The nested types are
 * sample components and records that between them cover the kinds of field to be copied. Some
 * tests loop past ObjectCloner.CopiesBeforeCompiling, so that the same assertions run on copies
 * made by reflection and by a generated copier. Others cover copies made ahead with CopyAhead and
 * handed out by a later Instantiate. The last test works without templates and checks the engine's
 * IFillsInPlace records through reflection.
 */
using System.Reflection;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Objects;

public sealed class ClonerTests
{
    private struct Range
    {
        [Data] public float Min;
        [Data] public float Max;
    }

    /// <summary>
    /// Its fields carry no [Data], yet both are expected in a copy: inside a plain record public
    /// fields count, unlike NotData in the behaviour below.
    /// </summary>
    private sealed class Settings
    {
        public int Count;
        public List<string> Names = [];
    }

    /// <summary>
    /// Holds references in each form the remapping has to reach: direct, in a list, in an array
    /// with a null, and as dictionary values.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        [Data] public int Number;
        [Data] public Range Range;
        [Data] public Transform? Inside;
        [Data] public SceneObject? Outside;
        [Data] public List<Component> Parts = [];
        [Data] public Holder?[] Peers = [];
        [Data] public Dictionary<string, SceneObject> ByName = [];
        [Data] public Settings Settings = new();
        /// <summary>
        /// Set to the same instance as Settings, to show that two references to one record stay one
        /// record in the copy.
        /// </summary>
        [Data] public Settings? SameSettings;
        /// <summary>
        /// Without [Data] a copy keeps the value of this initializer, whatever the template holds.
        /// </summary>
        public int NotData = 5;
    }

    private enum Mood { Calm, Angry }

    private class Plain : Behaviour
    {
        /// <summary>
        /// Private and in a base class: reflection on the derived type doesn't list such a field,
        /// so a copier has to visit the base type too.
        /// </summary>
        [Data] private int _hidden;
        [Data] public float Speed;

        public int Hidden { get => _hidden; set => _hidden = value; }
    }

    private sealed class MorePlain : Plain
    {
        [Data] public bool Flag;
        [Data] public Mood Mood;
        [Data] public System.Numerics.Vector3 At;
        [Data] public float? Maybe;
        [Data] public Range Range;
        [Data] public string Label = "";
    }

    /// <summary>
    /// A record whose values are to be copied into an instance the new component already holds.
    /// Emitter has such fields both with an initial instance and without one.
    /// </summary>
    [FilledInPlace]
    private sealed class Module
    {
        [Data] public float Rate = 1f;
        [Data] public Range Range;
        [Data] public List<int> Layers = [];
        [Data] public Settings? Extra;
        /// <summary>
        /// Numbers each instance as it is constructed and is not data, so a copy showing the
        /// template's number would mean this field was copied as well.
        /// </summary>
        public int Made = ++_modulesMade;
    }

    /// <summary>
    /// Runs on across tests without a reset, which is harmless because the numbers are compared
    /// just for being different.
    /// </summary>
    private static int _modulesMade;

    private sealed class Level
    {
        [Data] public int Damage;
        [Data] public string Name = "";
    }

    /// <summary>
    /// Main and Other start with instances of their own, while Missing starts null and is later
    /// pointed at the same module as Other.
    /// </summary>
    private sealed class Emitter : Behaviour
    {
        [Data] public Module Main = new();
        [Data] public Module Other = new();
        [Data] public Module? Missing;
        [Data] public Range[] Ranges = [];
        [Data] public Level[] Levels = [];
        [Data] public List<float> Times = [];
        [Data] public string[] Names = [];
    }

    private readonly HeadlessHost _host = new();

    [Fact]
    public void Copies_again_and_again_carry_the_template_s_current_plain_values()
    {
        // The first copies go through reflection, later ones through a generated copier: all must agree.
        var template = SceneObject.CreateDetached("Template");
        var plain = template.AddComponent<MorePlain>();
        // The base class is copied in the same loop as its subclass, with values offset by 10, so
        // a mix-up between the two types' copiers would show.
        var basePlain = SceneObject.CreateDetached("Base").AddComponent<Plain>();
        // Three rounds more than the threshold, so copies are made on both sides of the switch,
        // whatever its value.
        for (var i = 0; i < ObjectCloner.CopiesBeforeCompiling + 3; i++)
        {
            // The values change every round, so a copier that kept those of an earlier round would
            // fail. In round 3 they are 3, 3.5, true, Angry and a Maybe of 3; in even rounds Maybe
            // is null.
            plain.Hidden = i;
            plain.Speed = i + 0.5f;
            plain.Flag = i % 2 == 1;
            plain.Mood = (Mood)(i % 2);
            plain.At = new(i, -i, 2 * i);
            plain.Maybe = i % 2 == 0 ? null : i;
            plain.Range = new Range { Min = -i, Max = i };
            plain.Label = "n" + i;
            basePlain.Hidden = 10 + i;

            var c = _host.Runtime.Instantiate(template).GetComponent<MorePlain>()!;
            Assert.Equal((i, i + 0.5f, i % 2 == 1, (Mood)(i % 2)), (c.Hidden, c.Speed, c.Flag, c.Mood));
            Assert.Equal((plain.At, plain.Maybe, plain.Range.Min, plain.Range.Max, plain.Label), (c.At, c.Maybe, c.Range.Min, c.Range.Max, c.Label));
            Assert.Equal(10 + i, _host.Runtime.Instantiate(basePlain.SceneObject).GetComponent<Plain>()!.Hidden);
        }
    }

    [Fact]
    public void A_copy_has_its_own_data_with_references_into_the_tree_remapped_and_others_shared()
    {
        // In play and not under Root, so references to it must come through unchanged.
        var outside = new SceneObject("Outside");
        var root = SceneObject.CreateDetached("Root");
        var child = SceneObject.CreateDetached("Child");
        child.Transform.SetParent(root.Transform, false);
        child.SetActive(false);
        var holder = root.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        childHolder.Enabled = false;
        holder.Number = 7;
        holder.Range = new Range { Min = 1, Max = 2 };
        holder.Inside = child.Transform;
        holder.Outside = outside;
        // Mixes a component of the child with one of the root, so the list needs remapping entry
        // by entry, in order.
        holder.Parts = [childHolder, root.Transform];
        holder.Peers = [childHolder, null];
        holder.ByName = new() { ["child"] = child, ["outside"] = outside };
        holder.Settings = new Settings { Count = 3, Names = ["a"] };
        holder.SameSettings = holder.Settings;
        // Differs from the initializer's 5, so the assertion below can tell a copied value from a
        // fresh one.
        holder.NotData = 9;

        var copy = _host.Runtime.Instantiate(root);
        var h = copy.GetComponent<Holder>()!;
        var copyChild = copy.Transform.GetChild(0).SceneObject;
        var ch = copyChild.GetComponent<Holder>()!;

        Assert.Equal(7, h.Number);
        Assert.Equal(2, h.Range.Max);
        Assert.Same(copyChild.Transform, h.Inside);
        Assert.Same(outside, h.Outside);
        Assert.Equal<Component>([ch, copy.Transform], h.Parts);
        Assert.NotSame(holder.Parts, h.Parts);
        Assert.Equal([ch, null], h.Peers);
        Assert.Same(copyChild, h.ByName["child"]);
        Assert.Same(outside, h.ByName["outside"]);
        Assert.NotSame(holder.Settings, h.Settings);
        Assert.Equal(3, h.Settings.Count);
        Assert.Equal(["a"], h.Settings.Names);
        Assert.NotSame(holder.Settings.Names, h.Settings.Names);
        Assert.Same(h.Settings, h.SameSettings);
        Assert.Equal(5, h.NotData);
        Assert.False(copyChild.ActiveSelf);
        Assert.False(ch.Enabled);
        Assert.Same(root, copy.Origin);
        // A copy of a copy names the first template as its origin, not the copy it was made from.
        Assert.Same(root, _host.Runtime.Instantiate(copy).Origin);

        // Adding to the copy's list shows that the list inside the record was copied too, not just
        // the record around it.
        h.Settings.Names.Add("b");
        Assert.Equal(["a"], holder.Settings.Names);
    }

    [Fact]
    public void Records_collections_and_records_filled_in_place_copy_the_same_through_reflection_and_generated_copiers()
    {
        var template = SceneObject.CreateDetached("Emitter").AddComponent<Emitter>();
        var shared = new Module();
        // The same instance may also be put in Missing below, which gives the tree two references
        // to one module.
        template.Other = shared;
        for (var i = 0; i < ObjectCloner.CopiesBeforeCompiling + 3; i++)
        {
            // The module instance stays the same through the rounds and its contents change, so a
            // copy has to read them anew each time.
            var main = template.Main;
            (main.Rate, main.Range, main.Layers, main.Extra) = (i + 0.5f, new Range { Min = -i, Max = i }, [i, i + 1], i % 2 == 0 ? new Settings { Count = i } : null);
            // Twice in one tree: the copy keeps it one record, as the template does.
            template.Missing = i % 3 == 0 ? shared : null;
            template.Ranges = [new Range { Min = i, Max = 2 * i }];
            template.Levels = [new Level { Damage = i, Name = "l" + i }, new Level { Damage = 2 * i }];
            template.Times = [i, i * 0.25f];
            template.Names = ["n" + i];

            var c = _host.Runtime.Instantiate(template.SceneObject).GetComponent<Emitter>()!;
            Assert.NotSame(main, c.Main);
            Assert.NotEqual(main.Made, c.Main.Made);
            Assert.Equal((i + 0.5f, (float)-i, (float)i), (c.Main.Rate, c.Main.Range.Min, c.Main.Range.Max));
            Assert.Equal([i, i + 1], c.Main.Layers);
            Assert.NotSame(main.Layers, c.Main.Layers);
            Assert.Equal(i % 2 == 0 ? i : null, c.Main.Extra?.Count);
            // When Extra is null, the copy's is null too, and NotSame would fail on two nulls. The
            // new Settings stands in for the template's side in those rounds.
            Assert.NotSame(main.Extra ?? new Settings(), c.Main.Extra);
            Assert.NotSame(shared, c.Other);
            // In rounds 0, 3, 6 and so on both fields must lead to one copied module. In the
            // others Missing is null and Other is not.
            Assert.Equal(i % 3 == 0, ReferenceEquals(c.Other, c.Missing));
            Assert.Equal(((float)i, 2f * i), (c.Ranges[0].Min, c.Ranges[0].Max));
            Assert.Equal([(i, "l" + i), (2 * i, "")], c.Levels.Select(l => (l.Damage, l.Name)));
            // Level defines no equality, so Contains compares references: no element may be the
            // template's own.
            Assert.DoesNotContain(c.Levels, l => template.Levels.Contains(l));
            Assert.Equal([i, i * 0.25f], c.Times);
            Assert.Equal(["n" + i], c.Names);

            // Changes the copy's collections and records, then reads the template again, since
            // equal contents alone would not reveal sharing.
            c.Main.Layers.Add(9);
            c.Times.Add(9);
            c.Ranges[0].Max = 99;
            c.Levels[0].Damage = 99;
            Assert.Equal([i, i + 1], main.Layers);
            Assert.Equal((2, 2f * i, i), (template.Times.Count, template.Ranges[0].Max, template.Levels[0].Damage));
        }
    }

    [Fact]
    public void A_copy_made_after_another_maps_only_its_own_tree()
    {
        // The second template refers to the first one's child from outside: it must stay shared,
        // never turn into the child of the first copy.
        var first = SceneObject.CreateDetached("First");
        var child = SceneObject.CreateDetached("Child");
        child.Transform.SetParent(first.Transform, false);
        var second = SceneObject.CreateDetached("Second");
        var holder = second.AddComponent<Holder>();
        holder.Outside = child;
        holder.Settings = new Settings { Count = 1 };

        // The order matters: First is copied before Second, so that a mapping left over from its
        // child would be there to do harm.
        var firstCopy = _host.Runtime.Instantiate(first);
        var h = _host.Runtime.Instantiate(second).GetComponent<Holder>()!;

        Assert.Same(child, h.Outside);
        Assert.NotSame(firstCopy.Transform.GetChild(0).SceneObject, h.Outside);
        // Two copies of one template each get their own records.
        var again = _host.Runtime.Instantiate(second).GetComponent<Holder>()!;
        Assert.NotSame(h.Settings, again.Settings);
        Assert.NotSame(holder.Settings, again.Settings);
    }
    [Fact]
    public void A_copy_made_ahead_is_placed_by_the_next_instantiate_and_runs_no_hook_before()
    {
        var template = SceneObject.CreateDetached("Row");
        template.AddComponent<Holder>().Number = 4;
        SceneObject.CreateDetached("Label").Transform.SetParent(template.Transform, false);
        template.AddComponent<Probe>();
        var parent = new SceneObject("List");
        // Events is static, so whatever earlier tests or the setup above recorded is dropped
        // before counting.
        Probe.Events.Clear();

        _host.Runtime.CopyAhead(template);
        _host.Runtime.CopyAhead(template);
        Assert.Equal(2, _host.Runtime.CopiesAheadOf(template));
        Assert.Empty(Probe.Events);

        // Two overloads, with and without a position, each use up one kept copy. The third call
        // below finds none left and copies afresh, and must give the same result.
        var placed = new[] { _host.Runtime.Instantiate(template, parent.Transform), _host.Runtime.Instantiate(template, new(1, 2, 0), System.Numerics.Quaternion.Identity, parent.Transform) };
        Assert.Equal(0, _host.Runtime.CopiesAheadOf(template));
        var fresh = _host.Runtime.Instantiate(template, parent.Transform);
        foreach (var copy in placed.Append(fresh))
        {
            Assert.Same(parent.Transform, copy.Transform.Parent);
            Assert.Same(template, copy.Origin);
            Assert.Equal(4, copy.GetComponent<Holder>()!.Number);
            Assert.Equal("Label", copy.Transform.GetChild(0).Name);
        }
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), placed[1].Transform.Position);
        // Created and enabled come once per copy, in pairs and in order of placing: the two made
        // ahead did not run these hooks early.
        Assert.Equal(["Row:created", "Row:enabled", "Row:created", "Row:enabled", "Row:created", "Row:enabled"], Probe.Events);
        Assert.Equal(3, parent.Transform.ChildCount);

        // A copy of a component takes the kept copy too, and hands back that copy's component.
        _host.Runtime.Destroy(template.GetComponent<Holder>());
        // The destroyed Holder is gone from the template once this step has run, so the copy made
        // next comes from the changed template.
        _host.Step();
        Assert.Null(template.GetComponent<Holder>());
        var probe = template.GetComponent<Probe>()!;
        _host.Runtime.CopyAhead(template);
        var component = _host.Runtime.Instantiate(probe, parent.Transform);
        Assert.Equal(0, _host.Runtime.CopiesAheadOf(template));
        Assert.Same(component, component.SceneObject.GetComponent<Probe>());
        Assert.NotSame(probe, component);
        Assert.Same(parent.Transform, component.Transform.Parent);
    }

    [Fact]
    public void A_made_ahead_hook_may_copy_ahead_in_its_turn_and_each_part_hears_it_once()
    {
        var inner = SceneObject.CreateDetached("Inner");
        inner.AddComponent<AheadCounter>();
        var outer = SceneObject.CreateDetached("Outer");
        // Inner lies outside Outer's tree, so the copy's field still refers to it and the hook
        // makes a copy of Inner itself.
        outer.AddComponent<AheadCounter>().CopiesAhead = inner;
        SceneObject.CreateDetached("Part").Transform.SetParent(outer.Transform, false);
        outer.Transform.GetChild(0).SceneObject.AddComponent<AheadCounter>();

        var copy = _host.Runtime.CopyAhead(outer);

        Assert.Equal(1, _host.Runtime.CopiesAheadOf(inner));
        // The hook on the outer root starts another CopyAhead before the outer one has returned. A
        // count of 1 here and on the child shows that the nested call neither repeats nor loses a
        // hook.
        Assert.Equal(1, copy.GetComponent<AheadCounter>()!.MadeAhead);
        Assert.Equal(1, copy.Transform.GetChild(0).SceneObject.GetComponent<AheadCounter>()!.MadeAhead);
        Assert.Equal(0, inner.GetComponent<AheadCounter>()!.MadeAhead);
    }

    private sealed class AheadCounter : Behaviour
    {
        [Data] public SceneObject? CopiesAhead;
        /// <summary>
        /// Not data, so a copy starts from 0 whatever its template has counted.
        /// </summary>
        public int MadeAhead;

        protected internal override void OnMadeAhead()
        {
            MadeAhead++;
            if (CopiesAhead is not null)
                Korvane.Engine.Runtime.Current!.CopyAhead(CopiesAhead);
        }
    }

    [Fact]
    public void An_object_in_play_is_not_copied_ahead()
    {
        // Its hooks may still change it: a copy made now could differ from one made when asked.
        var live = new SceneObject("Live");
        // Refused while active. After SetActive(false) the same object is accepted.
        Assert.Throws<InvalidOperationException>(() => _host.Runtime.CopyAhead(live));
        live.SetActive(false);
        _host.Runtime.CopyAhead(live);
        Assert.Equal(1, _host.Runtime.CopiesAheadOf(live));
    }

    // Each data field of a record that fills itself is set apart from its default, so a field the fill
    // leaves out shows; a type of field the sample does not know fails, for the fill to be looked at.
    [Fact]
    public void Records_that_fill_themselves_in_place_take_every_data_field_into_the_instances_they_hold()
    {
        // Searches the engine's assembly, so a type that gains the interface is tested with no
        // change here. The interface is assignable to itself and has to be left out.
        var types = typeof(Component).Assembly.GetTypes().Where(t => typeof(IFillsInPlace).IsAssignableFrom(t) && !t.IsInterface).ToList();
        // Without this, finding no types would let the loop pass with nothing checked.
        Assert.NotEmpty(types);
        foreach (var type in types)
        {
            var template = Activator.CreateInstance(type)!;
            var own = Activator.CreateInstance(type)!;
            var held = new List<(FieldInfo Field, object Value)>();
            foreach (var field in DataFields.Of(type))
            {
                // The template's current value is passed in because a bool sample is its opposite.
                field.SetValue(template, Sample(field.FieldType, field.GetValue(template), 2));
                // Instances the filled record holds already, of the template's size.
                if (!field.FieldType.IsValueType && Sample(field.FieldType, null, 2) is { } mine)
                {
                    // The record being filled gets an instance of its own, not the template's, so
                    // that the check below can tell filling it from replacing it.
                    field.SetValue(own, mine);
                    held.Add((field, mine));
                }
            }

            ((IFillsInPlace)own).FillFrom(template);

            // Compared through Describe, because lists and records without equality of their own
            // would compare by reference.
            foreach (var field in DataFields.Of(type))
                Assert.True(Describe(field.GetValue(template)) == Describe(field.GetValue(own)), $"{type.Name}.{field.Name}");
            // The fill must write into the instances already there: a replacement with equal
            // contents would pass the loop above and fail here.
            foreach (var (field, mine) in held)
                Assert.Same(mine, field.GetValue(own));
        }
    }

    /// <summary>
    /// Gives a fresh value on every call. With a count of 2, a float is 2.37, an int 9, and a burst
    /// list has entries at times 0 and 0.25 with counts 3 and 4.
    /// </summary>
    private static object? Sample(Type type, object? current, int count)
    {
        if (type == typeof(bool))
            return !(bool)(current ?? false);
        if (type == typeof(float))
            return 0.37f + count;
        if (type == typeof(int))
            return 7 + count;
        // Takes the last of the enum's values in sorted order; for Mood above that would be Angry.
        if (type.IsEnum)
            return Enum.GetValues(type).GetValue(Enum.GetValues(type).Length - 1);
        if (type == typeof(Color))
            return new Color(0.1f, 0.2f, 0.3f, 0.4f + count / 10f);
        if (type == typeof(Gradient))
            return new Gradient(new Color(0.5f, 0f, count / 4f), new Color(0f, 1f, 0f, 0.25f));
        if (type == typeof(List<ParticleBurst>))
            return Enumerable.Range(0, count).Select(i => new ParticleBurst { Time = 0.25f * i, Count = 3 + i }).ToList();
        throw new InvalidOperationException($"no sample of {type.Name}: check the fill takes it");
    }

    /// <summary>
    /// Turns a value into text by its contents, going down through items and data fields. The order
    /// of the arms matters: a string is also enumerable and would otherwise be spelled out letter
    /// by letter. A record that led back to itself would never end.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        string or bool or float or int or Enum or Color => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!,
        GradientColorKey or GradientAlphaKey => value.ToString()!,
        System.Collections.IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Describe)) + "]",
        _ => "{" + string.Join(", ", DataFields.Of(value.GetType()).Select(f => f.Name + "=" + Describe(f.GetValue(value)))) + "}",
    };
}
