/*
 * Pins when an observable value raises its two events, in what order, and what callbacks see while
 * a set is under way. Most tests subscribe callbacks that write to a log, set Value and compare
 * the log, so both order and arguments are checked. The tolerance rows go through
 * Typed_equality_decides_whether_a_set_raises, which picks an observable for the start value's
 * type and hands it to Probe. The other tests cover callbacks that change the subscriptions or the
 * value during a raise.
 */
namespace Korvane.Game.Tests.Foundation;

public sealed class ObservableTests
{
    [Fact]
    public void A_change_raises_changing_with_the_old_value_stored_then_changed_with_the_new()
    {
        var o = new Observable<int>(1);
        var log = new List<string>();
        // Both callbacks also log o.Value, which shows the moment of storing: Changing still reads
        // 1 while it announces 1->2, and Changed already reads 2.
        o.Changing += (old, @new) => log.Add($"changing {old}->{@new} value={o.Value}");
        o.Changed += v => log.Add($"changed {v} value={o.Value}");

        o.Value = 1;
        Assert.Empty(log);
        o.Value = 2;
        Assert.Equal(["changing 1->2 value=1", "changed 2 value=2"], log);
    }

    /// <summary>
    /// Each row holds a label, a start value, the next value and whether the set must raise. The
    /// float step above 1 is about 1.19e-7, just over the 1e-7 limit, so it raises. For the
    /// rotations, the dot product with identity is the cosine of half the angle: about 0.999999875
    /// for 0.001 radians, which stays silent, and 0.9999875 for 0.01, which raises. The date-times
    /// differ only in kind, which DateTime equality ignores.
    /// </summary>
    public static TheoryData<string, object, object, bool> Tolerances => new()
    {
        { "single within 1e-7", 0f, 0.00000005f, false },
        { "single beyond 1e-7", 0f, 0.0000002f, true },
        { "single next float above 1", 1f, 1.0000001f, true },
        { "vector2 within 1e-5", new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(1.000005f, 1), false },
        { "vector2 beyond 1e-5", new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(1.00002f, 1), true },
        { "vector3 within 1e-5", new System.Numerics.Vector3(0, 0, 0), new System.Numerics.Vector3(0, 0, 0.000009f), false },
        { "vector3 beyond 1e-5", new System.Numerics.Vector3(0, 0, 0), new System.Numerics.Vector3(0, 0, 0.00002f), true },
        { "rotation nearly the same", System.Numerics.Quaternion.Identity, System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 0.001f), false },
        { "rotation turned", System.Numerics.Quaternion.Identity, System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 0.01f), true },
        { "optional absent to absent", (WorldName?)null!, (WorldName?)null!, false },
        { "optional absent to value", (WorldName?)null!, WorldName.Volcano, true },
        { "date-time same ticks other kind", new DateTime(5000, DateTimeKind.Utc), new DateTime(5000, DateTimeKind.Local), false },
    };

    [Theory]
    [MemberData(nameof(Tolerances))]
    public void Typed_equality_decides_whether_a_set_raises(string name, object start, object next, bool raises)
    {
        // A null start matches no type pattern, so the optional rows reach the last arm. A new
        // value type in the rows needs its own arm above it.
        var (raised, kept) = start switch
        {
            float f => Probe(new ObservableSingle(f), (float)next),
            System.Numerics.Vector2 v => Probe(new ObservableVector2(v), (System.Numerics.Vector2)next),
            System.Numerics.Vector3 v => Probe(new ObservableVector3(v), (System.Numerics.Vector3)next),
            System.Numerics.Quaternion q => Probe(new ObservableQuaternion(q), (System.Numerics.Quaternion)next),
            DateTime d => Probe(new Observable<DateTime>(d), (DateTime)next),
            _ => Probe(new Observable<WorldName?>((WorldName?)start), (WorldName?)next),
        };
        Assert.True(raises == raised, name);
        Assert.True(raises || kept, $"{name}: an equal value must leave the old one stored");
    }

    /// <summary>
    /// Sets through the base type, so the equality of the derived observable has to take effect
    /// there. One counter serves both events: 0 means silent and 2 means both were raised, while 1
    /// would mean that only one of the pair fired.
    /// </summary>
    private static (bool Raised, bool KeptOld) Probe<T>(Observable<T> o, T next)
    {
        var before = o.Value;
        var count = 0;
        o.Changing += (_, _) => count++;
        o.Changed += _ => count++;
        o.Value = next;
        Assert.True(count is 0 or 2);
        return (count == 2, EqualityComparer<T>.Default.Equals(o.Value, before));
    }

    [Fact]
    public void A_secure_integer_with_the_same_number_and_another_mask_raises_nothing_and_keeps_the_old_mask()
    {
        var first = new SecureInt32(5);
        var o = new ObservableSecureInt32(first);
        var raised = false;
        o.Changed += _ => raised = true;

        o.Value = new SecureInt32(5);

        Assert.False(raised);
        Assert.Equal(first.GetHashCode(), o.Value.GetHashCode());
        Assert.Equal(5, (int)o);
        // This set is the control: 6 differs from 5 and does raise, so the silence above came from
        // equality and not from a callback that was never connected.
        o.Value = 6;
        Assert.True(raised);
    }

    [Fact]
    public void Callback_lists_append_remove_the_last_equal_entry_and_raise_from_a_snapshot()
    {
        var o = new Observable<int>();
        var log = new List<string>();
        void A(int v) => log.Add("A");
        void B(int v) => log.Add("B");
        // Removes B while the raise is running. B is still logged for that change, because the
        // raise goes over the entries it began with.
        Action<int> removeB = _ => { o.Changed -= B; log.Add("remover"); };

        o.Changed += A;
        o.Changed += A;
        o.Changed += removeB;
        o.Changed += B;
        o.Value = 1;
        Assert.Equal(["A", "A", "remover", "B"], log);

        log.Clear();
        // A was added twice and one removal takes away one entry, so A is logged once for the next
        // set. The method group makes a delegate that is matched by target and method, not by
        // reference.
        o.Changed -= A;
        o.Changed -= removeB;
        o.Value = 2;
        Assert.Equal(["A"], log);
    }

    [Fact]
    public void A_changed_subscriber_added_during_changing_hears_the_same_change()
    {
        var o = new Observable<int>();
        var heard = new List<int>();
        // Changed has no subscriber when the set begins. That 3 is heard shows that its callbacks
        // are looked up only after Changing has run.
        o.Changing += (_, _) => o.Changed += heard.Add;
        o.Value = 3;
        Assert.Equal([3], heard);
    }

    /// <summary>
    /// Setting 1 makes the first callback set 2, and that inner set runs to its end first, so the
    /// later callback hears 2. The outer raise then goes on with its own value, giving [2, 1], so
    /// the last value heard need not be the stored one.
    /// </summary>
    [Fact]
    public void A_nested_set_from_changed_stays_stored_while_later_callbacks_get_the_outer_value()
    {
        var o = new Observable<int>();
        var later = new List<int>();
        o.Changed += v => { if (v == 1) o.Value = 2; };
        o.Changed += later.Add;

        o.Value = 1;

        Assert.Equal(2, o.Value);
        Assert.Equal([2, 1], later);
    }

    [Fact]
    public void Owner_variant_passes_its_owner_and_change_ignoring_callback_moves_the_callback_last()
    {
        var owner = new object();
        var o = new Observable<object, bool>(owner);
        var log = new List<string>();
        void Own(object who, bool v) => log.Add($"own {ReferenceEquals(who, owner)} {v}");
        o.Changed += Own;
        o.Changed += (who, v) => log.Add($"other {v}");
        o.Changing += (who, old, v) => log.Add($"changing {old}->{v}");

        // Own is skipped for this change, while Changing and the other callback still run. Own was
        // subscribed first, yet the ordinary set below reaches it after the other one, so callers
        // can't rely on its old position.
        o.ChangeValueIgnoringCallback(true, Own);
        Assert.Equal(["changing False->True", "other True"], log);

        log.Clear();
        o.ChangeValueIgnoringCallback(true, Own);
        Assert.Empty(log);
        o.Value = false;
        Assert.Equal(["changing True->False", "other False", "own True False"], log);
    }
}
