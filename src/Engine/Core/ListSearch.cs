namespace Engine;

/// <summary>
/// Finding an object in a list by reference. The engine's objects keep the reference equality they are
/// born with, so this finds what <see cref="List{T}.Remove"/> and <see cref="List{T}.Contains"/> find,
/// without their call to Equals per element (lists of renderers and behaviours run to thousands, and
/// pooled objects join and leave them all the time).
/// </summary>
internal static class ListSearch
{
    public static int IndexOfSame<T>(this List<T> list, T item) where T : class
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], item)) return i;
        return -1;
    }

    public static bool ContainsSame<T>(this List<T> list, T item) where T : class => list.IndexOfSame(item) >= 0;

    /// <summary>Removes the first occurrence, as <see cref="List{T}.Remove"/> does.</summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        var at = list.IndexOfSame(item);
        if (at < 0) return false;
        list.RemoveAt(at);
        return true;
    }
}
