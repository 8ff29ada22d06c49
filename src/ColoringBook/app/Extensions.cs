namespace ColoringBook.App;

/// <summary>Small helpers over sequences.</summary>
public static class Extensions
{
    /// <summary>Calls <paramref name="action"/> on each element, in order.</summary>
    public static void ForEach<T>(this IEnumerable<T>? sequence, Action<T>? action)
    {
        if (sequence == null || action == null) return;
        foreach (var item in sequence) action(item);
    }
}
