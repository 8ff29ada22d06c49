/*
 * Builds one fixed table of engine-to-Raylib key pairs at type initialization, then derives the
 * reverse lookup from it.
 */
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>The engine's keys and the Raylib keys they are read from.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above FromRaylib: static initializers run in textual order, and that one reads
    /// this list.
    /// </summary>
    public static readonly IReadOnlyList<(Key Key, KeyboardKey Raylib)> Pairs = Build();

    /// <summary>The engine key of each Raylib key that has one.</summary>
    public static readonly IReadOnlyDictionary<KeyboardKey, Key> FromRaylib = Pairs.ToDictionary(p => p.Raylib, p => p.Key);

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        // Letters map by offset, so Key.A to Key.Z must be contiguous and alphabetical: Key.C is 2
        // past Key.A, giving KeyboardKey.A + 2, KeyboardKey.C.
        for (var k = Key.A; k <= Key.Z; k++) pairs.Add((k, KeyboardKey.A + (k - Key.A)));
        pairs.Add((Key.Space, KeyboardKey.Space));
        pairs.Add((Key.Enter, KeyboardKey.Enter));
        pairs.Add((Key.Escape, KeyboardKey.Escape));
        pairs.Add((Key.Backspace, KeyboardKey.Backspace));
        pairs.Add((Key.Tab, KeyboardKey.Tab));
        pairs.Add((Key.Left, KeyboardKey.Left));
        pairs.Add((Key.Right, KeyboardKey.Right));
        pairs.Add((Key.Up, KeyboardKey.Up));
        pairs.Add((Key.Down, KeyboardKey.Down));
        // An engine key may repeat, as Shift does here, but a repeated Raylib key would make
        // ToDictionary throw.
        pairs.Add((Key.Shift, KeyboardKey.LeftShift));
        pairs.Add((Key.Shift, KeyboardKey.RightShift));
        return pairs.ToArray();
    }
}
