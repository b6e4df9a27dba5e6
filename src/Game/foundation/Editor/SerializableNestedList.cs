/*
 * Wraps one List<T> so that content can hold lists of lists, and passes each IList<T> call
 * straight to it, so index checks and errors are those of List<T>.
 */
using System.Collections;
using Korvane.Engine;

/// <summary>One inner list of a content list of lists; the list itself comes from the content.</summary>
public class SerializableNestedList<T> : IList<T>
{
    /// <summary>
    /// Stays null after the parameterless constructor, and every member except IsReadOnly throws
    /// until the field is filled.
    /// </summary>
    [Data] private List<T> _list = null!;

    public SerializableNestedList()
    {
    }

    /// <summary>
    /// Keeps the caller's list itself, not a copy, so a change on either side shows on the other.
    /// </summary>
    public SerializableNestedList(List<T> list) => _list = list;

    public T this[int index]
    {
        get => _list[index];
        set => _list[index] = value;
    }

    public int Count => _list.Count;

    public bool IsReadOnly => false;

    public void Add(T item) => _list.Add(item);

    public void Insert(int index, T item) => _list.Insert(index, item);

    public bool Remove(T item) => _list.Remove(item);

    public void RemoveAt(int index) => _list.RemoveAt(index);

    public void Clear() => _list.Clear();

    public bool Contains(T item) => _list.Contains(item);

    public int IndexOf(T item) => _list.IndexOf(item);

    public void CopyTo(T[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
