#pragma warning disable CA1050 // The shell's components stand in the global namespace, as the scenes refer to them.
using System.Numerics;
using Storyvane.Engine.Application;
using Storyvane.Engine.Input;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;

/// <summary>
/// Shows one of two custom cursors: the normal one, and the one shown while the pointer is over a button.
/// The keys 1 and 2 of the main keyboard row switch between them; buttons bind their pointer enter and exit to
/// <see cref="OnButtonCursorEnter"/> and <see cref="OnButtonCursorExit"/>.
/// </summary>
/// <remarks>No cursor is set at start; until the first switch the host's default cursor stays. Every switch uses
/// the automatic cursor mode.</remarks>
public class CursorManager : Component
{
    public Texture? cursor_normal;
    public Vector2 normalCursorHotSpot;
    public Texture? cursor_OnButton;
    public Vector2 onButtonCursorHotSpot;

    /// <summary>The pointer entered a button: shows the button cursor.</summary>
    public void OnButtonCursorEnter() => Engine.Cursor.SetCursor(cursor_OnButton, onButtonCursorHotSpot, CursorMode.Auto);

    /// <summary>The pointer left a button: shows the normal cursor.</summary>
    public void OnButtonCursorExit() => Engine.Cursor.SetCursor(cursor_normal, normalCursorHotSpot, CursorMode.Auto);

    /// <summary>Key check: 1 shows the normal cursor, then 2 the button cursor (the numeric keypad is ignored).</summary>
    protected override void OnUpdate()
    {
        if (Engine.Input.GetKeyDown(Key.Alpha1))
        {
            Engine.Cursor.SetCursor(cursor_normal, normalCursorHotSpot, CursorMode.Auto);
        }

        if (Engine.Input.GetKeyDown(Key.Alpha2))
        {
            Engine.Cursor.SetCursor(cursor_OnButton, onButtonCursorHotSpot, CursorMode.Auto);
        }
    }
}
