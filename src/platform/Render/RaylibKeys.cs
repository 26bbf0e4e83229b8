/*
 * Builds one table of key pairs when the class is first used, which the window backend walks on
 * each input poll to turn raylib presses and releases into engine ones.
 */
using Raylib_cs;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Render;

/// <summary>Raylib's key codes as the engine's keys.</summary>
internal static class RaylibKeys
{
    /// <summary>
    /// Must stay above All: static initialisers run in textual order, and Build copies this array.
    /// Both Enter keys map to Key.Enter, so the pairs cannot be inverted one to one.
    /// </summary>
    static readonly (KeyboardKey From, Key To)[] Named =
    [
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.Back, Key.Back),
    ];

    /// <summary>Every raylib key the engine knows, with its engine key.</summary>
    public static readonly (KeyboardKey From, Key To)[] All = Build();

    static (KeyboardKey, Key)[] Build()
    {
        var keys = new List<(KeyboardKey, Key)>(Named);
        // Adding an offset relies on both enums numbering their letters consecutively; i = 25
        // pairs Z with Z.
        for (int i = 0; i < 26; i++)
            keys.Add((KeyboardKey.A + i, Key.A + i));
        // Same rule for the digit row: i = 7 gives Seven and Digit7.
        for (int i = 0; i < 10; i++)
            keys.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++)
            keys.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return [.. keys];
    }
}
