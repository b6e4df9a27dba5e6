using Assets.Scripts.Extentions;

/// <summary>
/// A value that announces its changes: <see cref="Changing"/> before the new value is stored,
/// <see cref="Changed"/> after. Setting a value the equality hook finds equal raises nothing.
/// </summary>
public class Observable<T>
{
    private T _value;

    public Observable() => _value = default!;

    public Observable(T value) => _value = value;

    public event Action<T, T>? Changing;
    public event Action<T>? Changed;

    public T Value
    {
        get => _value;
        set
        {
            if (AreValuesEquals(_value, value))
                return;
            Changing.SafeInvoke(_value, value);
            _value = value;
            Changed.SafeInvoke(value);
        }
    }

    public static implicit operator T(Observable<T> observable) => observable.Value;

    /// <summary>Back to a new one's state: <paramref name="value"/>, heard by no one.</summary>
    public void Reset(T value)
    {
        Changing = null;
        Changed = null;
        _value = value;
    }

    protected virtual bool AreValuesEquals(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);

    public override string ToString() => _value?.ToString() ?? "";
}
