/*
 * Checks the table that turns Raylib keys into engine keys, by sample lookups and by comparing all
 * its pairs with the Key enum.
 */
using Raylib_cs;
using Storyvane.Engine.Input;
using Storyvane.Rendering.Hosting;

namespace Storyvane.Rendering.Tests.Hosting;

public sealed class KeyMapTests
{
    [Theory]
    [InlineData(KeyboardKey.One, Key.Alpha1)]
    [InlineData(KeyboardKey.Two, Key.Alpha2)]
    [InlineData(KeyboardKey.Kp1, Key.Keypad1)]
    [InlineData(KeyboardKey.Kp2, Key.Keypad2)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.KeypadEnter)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    public void Raylib_keys_map_to_engine_keys(KeyboardKey raylib, Key key) => Assert.Equal(key, KeyMap.ToKey(raylib));

    [Fact]
    public void Every_engine_key_has_one_raylib_key()
    {
        Key[] mapped = KeyMap.Pairs.Select(p => p.Key).ToArray();
        Assert.Equal(mapped.Length, mapped.Distinct().Count());
        // Sorting both sides makes the order of the pairs irrelevant; a Key value added without a
        // pair fails here, and so does a pair for Key.None.
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), mapped.Order());
    }
}
