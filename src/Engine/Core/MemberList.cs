using System.Collections;

namespace Brightmoor.Engine;

/// <summary>Something kept in a <see cref="MemberList{T}"/>: it remembers its place there, -1 when in none.</summary>
internal interface IListMember
{
    int ListIndex { get; set; }
}

/// <summary>
/// The members an engine system steps (colliders, bodies, agents, animators, particle systems): a list
/// walked without allocating, where adding twice does nothing and removing swaps the last member into
/// the gap, so both cost the same however many there are. The order is not kept.
/// </summary>
internal sealed class MemberList<T> : IReadOnlyList<T> where T : class, IListMember
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    /// <summary>False when it was already a member.</summary>
    public bool Add(T item)
    {
        if (item.ListIndex >= 0)
        {
            return false;
        }
        item.ListIndex = items.Count;
        items.Add(item);
        return true;
    }

    /// <summary>False when it was not a member.</summary>
    public bool Remove(T item)
    {
        var index = item.ListIndex;
        if (index < 0 || index >= items.Count || !ReferenceEquals(items[index], item))
        {
            return false;
        }
        var last = items[^1];
        items[index] = last;
        last.ListIndex = index;
        items.RemoveAt(items.Count - 1);
        item.ListIndex = -1;
        return true;
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
