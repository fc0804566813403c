namespace Floatline.Platform;

/// <summary>
/// Stable sorts of a list by a number, in the order LINQ's OrderBy and OrderByDescending give (equal keys
/// keep their order, NaN first ascending), made from precompiled sorting code: LINQ's sorter over a
/// number key is compiled when first used.
/// </summary>
public static class StableSort
{
    /// <summary>Sorts <paramref name="list"/> in place by <paramref name="key"/>, equal keys in their order.</summary>
    public static void ByKey<T>(List<T> list, Func<T, float> key, bool descending = false)
    {
        int n = list.Count;
        if (n < 2) return;
        var keys = new float[n];
        var order = new int[n];
        for (int i = 0; i < n; i++)
        {
            keys[i] = key(list[i]);
            order[i] = i;
        }
        // Ties are broken by the place in the list, which makes the order total: any sort then gives the stable one.
        Array.Sort(order, (a, b) =>
        {
            int c = descending ? keys[b].CompareTo(keys[a]) : keys[a].CompareTo(keys[b]);
            return c != 0 ? c : a.CompareTo(b);
        });
        var items = list.ToArray();
        for (int i = 0; i < n; i++) list[i] = items[order[i]];
    }
}
