namespace Engine;

/// <summary>
/// A value that each engine runtime holds for itself: the storage behind the game's single instances and
/// static notifications. A fresh runtime starts with the initial value, so runtimes (and tests running in
/// parallel) never see each other's state and nothing needs resetting between them.
/// </summary>
public sealed class RuntimeLocal<T>
{
    private readonly int slot = RuntimeLocalSlots.Next();
    private readonly Func<T>? initial;

    /// <param name="initial">Makes the value a runtime sees first; without it the value starts as the type's default.</param>
    public RuntimeLocal(Func<T>? initial = null) { this.initial = initial; }

    /// <summary>The current runtime's value.</summary>
    public T Value
    {
        get => Runtime.Current.GetLocal(slot, initial);
        set => Runtime.Current.SetLocal(slot, value);
    }
}

/// <summary>Hands out the slot numbers of every kind of runtime-local value (one counter for all value types).</summary>
internal static class RuntimeLocalSlots
{
    private static int next;

    public static int Next() => Interlocked.Increment(ref next) - 1;
}
