using System.Numerics;
using Storyvane.Engine.Input;

namespace Storyvane.Game.UI;

/// <summary>
/// A clickable button of a view: a caption, bounds set by its view's layout, and pointer events.
/// </summary>
/// <remarks>
/// <see cref="PointerEnter"/> and <see cref="PointerExit"/> are raised once per crossing of the bounds (a hidden
/// button reports an exit when it was hovered). A click is a press and a release both inside the bounds.
/// </remarks>
internal sealed class UiButton(string caption)
{
    private bool pressedInside;

    public string Caption { get; set; } = caption;

    public UiRect Bounds { get; set; }

    public bool Hovered { get; private set; }

    /// <summary>True while the keyboard focus is on the button (drawn like a hover).</summary>
    public bool Focused { get; set; }

    /// <summary>True when the button is drawn highlighted: hovered or focused.</summary>
    public bool Highlighted => Hovered || Focused;

    /// <summary>True while the left button went down inside and is still held.</summary>
    public bool Pressed => pressedInside;

    public event Action? PointerEnter;

    public event Action? PointerExit;

    public event Action? Click;

    /// <summary>Follows the pointer for one frame; returns true when the button was clicked this frame.</summary>
    public bool Update(InputState input)
    {
        Vector2 pointer = input.PointerPosition;
        SetHovered(Bounds.Contains(pointer));
        if (input.GetPointerDown(PointerButton.Left))
        {
            pressedInside = Hovered;
        }

        if (input.GetPointerUp(PointerButton.Left))
        {
            bool clicked = pressedInside && Hovered;
            pressedInside = false;
            if (clicked)
            {
                Click?.Invoke();
                return true;
            }
        }

        return false;
    }

    /// <summary>Presses the button from the keyboard: raises <see cref="Click"/>.</summary>
    public void Activate() => Click?.Invoke();

    /// <summary>The button is no longer shown: ends a hover (raising the exit) and forgets a press.</summary>
    public void Hide()
    {
        pressedInside = false;
        SetHovered(false);
    }

    private void SetHovered(bool hovered)
    {
        if (hovered == Hovered)
        {
            return;
        }

        Hovered = hovered;
        (hovered ? PointerEnter : PointerExit)?.Invoke();
    }
}
