/// <summary>A stored value read on its first use and then kept for the run; setting it keeps the new value.</summary>
internal struct CachedValue<T>
{
    private bool _isCached;
    private T _value;

    /// <summary>The kept value, or <paramref name="read"/> of the state on the first call.</summary>
    public T Get<TState>(TState state, Func<TState, T> read)
    {
        if (!_isCached)
        {
            _value = read(state);
            _isCached = true;
        }
        return _value;
    }

    public void Set(T value)
    {
        _value = value;
        _isCached = true;
    }
}
