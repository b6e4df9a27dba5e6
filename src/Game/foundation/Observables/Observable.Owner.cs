using Assets.Scripts.Extentions;

/// <summary>
/// An observable that passes its owner first, so one handler can serve the observables of many owners.
/// Its listeners join and leave without making garbage (a switch's row moves it unheard by leaving and joining).
/// </summary>
public class Observable<TOwner, TValue>
{
    private readonly TOwner _owner;
    private TValue _value;
    private Subscribers<TOwner, TValue>? _changed;

    public Observable(TOwner owner)
    {
        _owner = owner;
        _value = default!;
    }

    public Observable(TOwner owner, TValue value)
    {
        _owner = owner;
        _value = value;
    }

    public event Action<TOwner, TValue, TValue>? Changing;
    public event Action<TOwner, TValue>? Changed
    {
        add => (_changed ??= new Subscribers<TOwner, TValue>()).Add(value);
        remove => _changed?.Remove(value);
    }

    public TOwner Owner => _owner;

    /// <summary>Room for <paramref name="count"/> listeners of <see cref="Changed"/>, made now.</summary>
    public void ReserveListeners(int count) => (_changed ??= new Subscribers<TOwner, TValue>()).Reserve(count);

    public TValue Value
    {
        get => _value;
        set
        {
            if (AreValuesEqual(_value, value))
                return;
            Changing.SafeInvoke(_owner, _value, value);
            _value = value;
            _changed?.Invoke(_owner, value);
        }
    }

    public static implicit operator TValue(Observable<TOwner, TValue> observable) => observable.Value;

    /// <summary>Sets the value without <paramref name="callback"/> hearing of it; the callback ends up last.</summary>
    public void ChangeValueIgnoringCallback(TValue value, Action<TOwner, TValue> callback)
    {
        Changed -= callback;
        Value = value;
        Changed += callback;
    }

    protected virtual bool AreValuesEqual(TValue a, TValue b) => EqualityComparer<TValue>.Default.Equals(a, b);

    public override string ToString() => _value?.ToString() ?? "";
}
