/*
 * Builds one fixed table of Raylib and engine key pairs when the type is initialised; GameWindow
 * walks it every frame to forward presses and releases, and ToKey searches it for a single key, so
 * a key missing from it is not forwarded as a key press.
 */
using Raylib_cs;
using Storyvane.Engine.Input;

namespace Storyvane.Rendering.Hosting;

/// <summary>Raylib keys and the engine's keys they stand for; main-row and keypad digits stay distinct.</summary>
public static class KeyMap
{
    /// <summary>Every mapped pair.</summary>
    public static IReadOnlyList<(KeyboardKey Raylib, Key Key)> Pairs { get; } = Build();

    /// <summary>The engine key of a Raylib key, or <see cref="Key.None"/>.</summary>
    public static Key ToKey(KeyboardKey key)
    {
        // A linear scan is enough for 77 pairs, and since no Raylib key is listed twice, their
        // order cannot change the answer.
        foreach ((KeyboardKey raylib, Key mapped) in Pairs)
        {
            if (raylib == key)
            {
                return mapped;
            }
        }

        return Key.None;
    }

    private static (KeyboardKey, Key)[] Build()
    {
        var pairs = new List<(KeyboardKey, Key)>();
        // The offsets need both enums to number their digits consecutively from zero: i = 3 pairs
        // KeyboardKey.Three with the value three after Alpha0.
        for (int i = 0; i <= 9; i++)
        {
            pairs.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
            pairs.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        }

        for (int i = 0; i < 26; i++)
        {
            pairs.Add((KeyboardKey.A + i, Key.A + i));
        }

        // The last offset is 11, so Raylib's side ends at F12.
        for (int i = 0; i < 12; i++)
        {
            pairs.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }

        // These are paired by name, so they don't depend on how either enum is numbered.
        pairs.AddRange(
        [
            (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.KeypadEnter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Delete, Key.Delete),
        ]);
        return [.. pairs];
    }
}
