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

        foreach (UiButton button in buttons)
        {
            if (button.Update(input))
            {
                break;
            }
        }
    }

    /// <summary>Ends every button's hover and press.</summary>
    public static void Hide(IReadOnlyList<UiButton> buttons)
    {
        foreach (UiButton button in buttons)
        {
            button.Hide();
        }
    }
}
