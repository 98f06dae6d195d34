using Storyvane.Engine.Input;

namespace Storyvane.Game.UI;

/// <summary>The button handling the reader's screens share: the focus keys first, then the pointer on each button.</summary>
internal static class ScreenButtons
{
    /// <summary>Moves or uses the focus, else lets each button see the pointer (the first that takes it ends the frame).</summary>
    public static void Handle(InputState input, ButtonFocus focus, IReadOnlyList<UiButton> buttons)
    {
        if (focus.Handle(input, buttons))
        {
            return;
        }

        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Update(input))
            {
                break;
            }
        }
    }

    /// <summary>Ends every button's hover and press (by index: layers behind the front one get this every frame, and it allocates nothing).</summary>
    public static void Hide(IReadOnlyList<UiButton> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].Hide();
        }
    }
}
