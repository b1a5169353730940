namespace HouseMiner.Game;

public static class BatchingExtensions
{
    /// <summary>
    /// Splits <paramref name="items"/> into consecutive lists of <paramref name="length"/> items, in order;
    /// the last list holds the rest. Lazy: each list is filled only when the iteration reaches it, and an
    /// empty sequence gives no list at all.
    /// </summary>
    public static IEnumerable<List<T>> InBatches<T>(this IEnumerable<T> items, int length)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentOutOfRangeException.ThrowIfLessThan(length, 1);
        return Batches(items, length);
    }

    private static IEnumerable<List<T>> Batches<T>(IEnumerable<T> items, int length)
    {
        List<T>? batch = null;
        foreach (var item in items)
        {
            batch ??= new List<T>(length);
            batch.Add(item);
            if (batch.Count == length)
            {
                yield return batch;
                batch = null;
            }
        }
        if (batch != null) yield return batch;
    }
}
