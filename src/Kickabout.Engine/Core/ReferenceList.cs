namespace Kickabout.Engine.Core;

/// <summary>
/// Removal from lists of engine objects by reference. perf: List.Remove and List.Contains go
/// through the type's equality comparer, which the runtime makes on first use; that first use
/// can be a steady frame (the first object destroyed in play), so the engine compares references.
/// </summary>
internal static class ReferenceList
{
    /// <summary>Removes the first element that is <paramref name="item"/>; false when there is none.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        int index = IndexOf(list, item);
        if (index < 0) return false;
        list.RemoveAt(index);
        return true;
    }

    /// <summary>The index of the first element that is <paramref name="item"/>, or -1.</summary>
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }
}
