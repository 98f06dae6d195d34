using Storyvane.Engine.Input;

namespace Storyvane.Game.UI;

/// <summary>
/// Keyboard use of a screen's buttons: Tab and the arrow keys move the focus (Shift+Tab, Up and Left go back),
/// Enter, keypad Enter and Space press the focused button. The pointer moves the focus to the button it hovers.
/// </summary>
/// <remarks>A screen whose Up and Down keys scroll text passes <c>upDownMove: false</c>; Left, Right and Tab still move.</remarks>
internal sealed class ButtonFocus(bool upDownMove = true)
{
    private int index;

    /// <summary>Index of the focused button in the list last handled.</summary>
    public int Index => index;

    /// <summary>Puts the focus on button <paramref name="start"/> (when the screen opens).</summary>
    public void Reset(IReadOnlyList<UiButton> buttons, int start = 0)
    {
        index = start;
        Mark(buttons);
    }

    /// <summary>Handles one frame's keys for <paramref name="buttons"/>; true when a key pressed the focused button.</summary>
    public bool Handle(InputState input, IReadOnlyList<UiButton> buttons)
    {
        if (buttons.Count == 0)
        {
            return false;
        }

        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Hovered)
            {
                index = i;
            }
        }

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool tab = input.GetKeyDown(Key.Tab);
        bool back = (tab && shift) || input.GetKeyDown(Key.Left) || (upDownMove && input.GetKeyDown(Key.Up));
        bool forward = (tab && !shift) || input.GetKeyDown(Key.Right) || (upDownMove && input.GetKeyDown(Key.Down));
        index = Math.Clamp(index, 0, buttons.Count - 1);
        if (forward && !back)
        {
            index = (index + 1) % buttons.Count;
        }
        else if (back && !forward)
        {
            index = (index + buttons.Count - 1) % buttons.Count;
        }

        Mark(buttons);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space))
        {
            buttons[index].Activate();
            return true;
        }

        return false;
    }

    private void Mark(IReadOnlyList<UiButton> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].Focused = i == index;
        }
    }
}
