namespace Platform.Collections;

/// <summary>
/// Finding and removing list entries by reference. <see cref="List{T}.Contains"/> and
/// <see cref="List{T}.Remove"/> build the runtime's default comparer for the type at their first call,
/// which then falls mid-level (the first canvas hidden, the first brake light switched off).
/// </summary>
public static class ByReference
{
    // PERF: a plain loop; nothing is allocated.
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    /// <summary>
    /// Removes the last entry that is <paramref name="item"/> (the lists hold each once); false when there
    /// is none. Searched from the end: what was added last is most often what goes again.
    /// </summary>
    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
