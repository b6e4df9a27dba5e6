using Assets.Scripts.Extentions;

/// <summary>
/// A value that announces its changes: <see cref="Changing"/> before the new value is stored,
/// <see cref="Changed"/> after. Setting a value the equality hook finds equal raises nothing.
/// Its listeners come and go with the objects that follow it (a hero or follower at each round
/// reset): they are kept in a list that joins and leaves without making garbage.
/// </summary>
public class Observable<T>
{
    private T _value;
    private Subscribers<T>? _changed;

    public Observable() => _value = default!;

    public Observable(T value) => _value = value;

    public event Action<T, T>? Changing;
    public event Action<T>? Changed
    {
        add => (_changed ??= new Subscribers<T>()).Add(value);
        remove => _changed?.Remove(value);
    }

    /// <summary>The listeners of <see cref="Changed"/>, in the order they joined.</summary>
    public ReadOnlySpan<Action<T>> ChangedHandlers => _changed is null ? default : _changed.Handlers;

    public T Value
    {
        get => _value;
        set
        {
            if (AreValuesEquals(_value, value))
                return;
            Changing.SafeInvoke(_value, value);
            _value = value;
            _changed?.Invoke(value);
        }
    }

    public static implicit operator T(Observable<T> observable) => observable.Value;

    /// <summary>Back to a new one's state: <paramref name="value"/>, heard by no one.</summary>
    public void Reset(T value)
    {
        Changing = null;
        _changed?.Clear();
        _value = value;
    }

    protected virtual bool AreValuesEquals(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);

    public override string ToString() => _value?.ToString() ?? "";
}
