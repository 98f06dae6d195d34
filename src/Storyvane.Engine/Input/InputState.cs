using System.Numerics;

namespace Storyvane.Engine.Input;

/// <summary>
/// Keyboard and pointer state of the current frame, fed by the host (or by hand in tests) before the frame
/// runs. "Down this frame" holds from the press until the end of the next frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> downThisFrame = [];
    private readonly bool[] pointerHeld = new bool[3];
    private readonly bool[] pointerDown = new bool[3];
    private readonly bool[] pointerUp = new bool[3];

    /// <summary>Pointer position in screen pixels, from the top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);

    public bool GetKey(Key key) => held.Contains(key);

    public bool GetPointerDown(PointerButton button) => pointerDown[(int)button];

    public bool GetPointerUp(PointerButton button) => pointerUp[(int)button];

    public bool GetPointer(PointerButton button) => pointerHeld[(int)button];

    /// <summary>Records a key press; a key already held does not go down again.</summary>
    public void PressKey(Key key)
    {
        if (held.Add(key))
        {
            downThisFrame.Add(key);
        }
    }

    public void ReleaseKey(Key key) => held.Remove(key);

    /// <summary>Takes a key press of this frame away (it was used up, e.g. by a window shortcut); the key stays held.</summary>
    public void ConsumeKey(Key key) => downThisFrame.Remove(key);

    public void PressPointer(PointerButton button)
    {
        if (!pointerHeld[(int)button])
        {
            pointerDown[(int)button] = true;
        }

        pointerHeld[(int)button] = true;
    }

    public void ReleasePointer(PointerButton button)
    {
        if (pointerHeld[(int)button])
        {
            pointerUp[(int)button] = true;
        }

        pointerHeld[(int)button] = false;
    }

    public void AddTypedText(string text) => TypedText += text;

    /// <summary>The mouse wheel's turn this frame: positive away from the user (scroll up), negative towards.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Adds a turn of the mouse wheel (positive: up).</summary>
    public void TurnWheel(float steps) => WheelDelta += steps;

    /// <summary>Clears the this-frame events; the engine calls it at the end of each frame.</summary>
    public void EndFrame()
    {
        downThisFrame.Clear();
        Array.Clear(pointerDown);
        Array.Clear(pointerUp);
        TypedText = string.Empty;
        WheelDelta = 0;
    }
}
