/*
 * Checks the small shell components on a headless engine: the display request, the cursor manager
 * and the Steam placeholders. Cursor tests start from the Cursor helper, which returns an engine
 * and a configured manager. They press keys and then tick, since a key takes effect in the next
 * frame, or call the button methods, which act at once. Results are read from the engine's cursor:
 * its texture, hot spot, mode and count of changes.
 */
using System.Numerics;
using Storyvane.Engine.Application;
using Storyvane.Engine.Input;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Shell;

public sealed class DisplayAndCursorTests
{
    /// <summary>
    /// The key tests compare these names, and the two hot spots differ so that a texture paired
    /// with the wrong spot is noticed.
    /// </summary>
    private static readonly Texture Normal = new("cursor_normal");
    private static readonly Texture OnButton = new("cursor_on_button");
    private static readonly Vector2 NormalSpot = new(1, 2);
    private static readonly Vector2 ButtonSpot = new(3, 4);

    [Fact]
    public void A_fresh_graphic_helper_asks_for_60_fps_and_1280_by_720_full_screen()
    {
        var f = new EngineFixture();
        // Starts from another size and from windowed mode, so the final request can only come from
        // the helper.
        f.Engine.Application.SetResolution(2560, 1600, fullScreen: false);

        f.Engine.Scene.CreateObject("Display").AddComponent<GraphicHelper>();

        Assert.Equal(60, f.Engine.Application.TargetFrameRate);
        Assert.Equal(new ScreenResolution(1280, 720, true), f.Engine.Application.RequestedResolution);
    }

    [Fact]
    public void The_cursor_manager_sets_no_cursor_until_the_first_switch()
    {
        (EngineFixture f, _) = Cursor();
        f.Engine.Tick(3);

        Assert.Equal(0, f.Engine.Cursor.ChangeCount);
        Assert.Null(f.Engine.Cursor.Texture);
    }

    /// <summary>
    /// Keys pressed within one frame and the name of the cursor expected after it, with null for no
    /// change. Key 2 wins over key 1 in either order, and the keypad digits do not count.
    /// </summary>
    public static TheoryData<Key[], string?> KeyCases => new()
    {
        { [Key.Alpha1], "cursor_normal" },
        { [Key.Alpha2], "cursor_on_button" },
        { [Key.Alpha1, Key.Alpha2], "cursor_on_button" },
        { [Key.Alpha2, Key.Alpha1], "cursor_on_button" },
        { [Key.Keypad1], null },
        { [Key.Keypad2], null },
        { [Key.Keypad1, Key.Keypad2, Key.Alpha3], null },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_pressed_in_one_frame_choose_the_cursor(Key[] keys, string? expected)
    {
        (EngineFixture f, _) = Cursor();
        foreach (Key key in keys)
        {
            f.Engine.Input.PressKey(key);
        }

        f.Engine.Tick();

        // No switch leaves the texture null, which matches the null cases.
        Assert.Equal(expected, f.Engine.Cursor.Texture?.Name);
        if (expected is not null)
        {
            Assert.Equal(expected == "cursor_normal" ? NormalSpot : ButtonSpot, f.Engine.Cursor.HotSpot);
            Assert.Equal(CursorMode.Auto, f.Engine.Cursor.Mode);
        }
    }

    [Fact]
    public void Key_1_then_2_in_later_frames_and_a_held_key_switches_only_when_it_went_down()
    {
        (EngineFixture f, _) = Cursor();
        f.Engine.Input.PressKey(Key.Alpha1);
        f.Engine.Tick();
        Assert.Equal("cursor_normal", f.Engine.Cursor.Texture?.Name);

        f.Engine.Input.PressKey(Key.Alpha2);
        f.Engine.Tick();
        Assert.Equal("cursor_on_button", f.Engine.Cursor.Texture?.Name);

        int changes = f.Engine.Cursor.ChangeCount;
        // Neither key has been released since its first press, so pressing them again is no new
        // key-down and the count stays the same over five frames.
        f.Engine.Input.PressKey(Key.Alpha2);
        f.Engine.Input.PressKey(Key.Alpha1);
        f.Engine.Tick(5);
        Assert.Equal(changes, f.Engine.Cursor.ChangeCount);
    }

    [Fact]
    public void Entering_and_leaving_a_button_restores_the_normal_cursor_also_after_key_2()
    {
        (EngineFixture f, CursorManager cursor) = Cursor();
        // Key 2 has already chosen the button cursor, so leaving the button must set the normal
        // one and not whatever was shown before.
        f.Engine.Input.PressKey(Key.Alpha2);
        f.Engine.Tick();

        cursor.OnButtonCursorEnter();
        Assert.Equal(("cursor_on_button", ButtonSpot, CursorMode.Auto), (f.Engine.Cursor.Texture?.Name, f.Engine.Cursor.HotSpot, f.Engine.Cursor.Mode));
        cursor.OnButtonCursorExit();
        Assert.Equal(("cursor_normal", NormalSpot, CursorMode.Auto), (f.Engine.Cursor.Texture?.Name, f.Engine.Cursor.HotSpot, f.Engine.Cursor.Mode));
    }

    [Fact]
    public void Steam_placeholders_do_nothing_and_are_never_initialised()
    {
        var f = new EngineFixture();
        Assert.False(SteamManager.Initialized);
        GameObject steam = f.Engine.Scene.CreateObject("Steam");
        var first = steam.AddComponent<SteamManager>();
        // A second add on the same object returns the component already there.
        Assert.Same(first, steam.AddComponent<SteamManager>());
        steam.AddComponent<SteamStatsAndAchievements>();
        f.Engine.Tick(2);
        Assert.False(SteamManager.Initialized);
    }

    /// <summary>
    /// Fills the textures and hot spots in the callback of AddComponent, so the manager has them
    /// before any frame runs. No tick happens here, so the change count is still untouched.
    /// </summary>
    private static (EngineFixture Fixture, CursorManager Cursor) Cursor()
    {
        var f = new EngineFixture();
        var cursor = (CursorManager)f.Engine.Scene.CreateObject("Cursor").AddComponent(typeof(CursorManager), c =>
        {
            var m = (CursorManager)c;
            m.cursor_normal = Normal;
            m.normalCursorHotSpot = NormalSpot;
            m.cursor_OnButton = OnButton;
            m.onButtonCursorHotSpot = ButtonSpot;
        });
        return (f, cursor);
    }
}
