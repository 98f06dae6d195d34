using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.Input;
using Storyvane.Story.UI;

namespace Storyvane.Game.UI;

/// <summary>
/// Draws a <see cref="ConfirmationDialog"/> over the game while it is open and answers it from the player:
/// Enter, keypad Enter or Y confirm; Escape or N cancel; Left, Right and Tab move the focus between the buttons
/// and Space presses the focused one; a click on a button chooses it.
/// </summary>
/// <remarks>
/// The dialog is a modal layer of the play session's input routing: while it is in front it takes all input. Long texts (the privacy
/// terms) are wrapped and scroll with the arrow keys. The buttons' pointer enter and exit are raised through
/// <see cref="ButtonPointerEnter"/> and <see cref="ButtonPointerExit"/> for the cursor.
/// </remarks>
internal sealed class ConfirmationDialogView : IInputLayer
{
    private const float BodySize = 24;
    private const float LineGap = 10;
    private const float WheelLines = 3;

    private readonly List<string> lines = [];
    private readonly UiButton[] questionButtons;
    private readonly UiButton[] noticeButtons;
    private string laidOutText = string.Empty;
    private Vector2 laidOutScreen;
    private float bodyTop;
    private int visibleLines;
    private int firstLine;
    private readonly ButtonFocus focus = new(upDownMove: false);
    private bool wasOpen;

    public ConfirmationDialogView(ConfirmationDialog dialog)
    {
        Dialog = dialog;
        ConfirmButton = new UiButton(dialog.ConfirmText);
        CancelButton = new UiButton(dialog.CancelText);
        questionButtons = [CancelButton, ConfirmButton];
        noticeButtons = [ConfirmButton];
        ConfirmButton.Click += dialog.Confirm;
        CancelButton.Click += dialog.Cancel;
        foreach (UiButton button in Buttons)
        {
            button.PointerEnter += () => ButtonPointerEnter?.Invoke();
            button.PointerExit += () => ButtonPointerExit?.Invoke();
        }
    }

    public ConfirmationDialog Dialog { get; }

    public UiButton ConfirmButton { get; }

    public UiButton CancelButton { get; }

    /// <summary>The buttons shown: only the confirm button for a notice (<see cref="ConfirmationDialog.IsNotice"/>).</summary>
    public IReadOnlyList<UiButton> Buttons => Dialog.IsNotice ? noticeButtons : questionButtons;

    /// <summary>The panel's bounds of the last layout.</summary>
    public UiRect PanelBounds { get; private set; }

    /// <summary>The wrapped lines of the last layout.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>The pointer entered one of the dialog's buttons.</summary>
    public event Action? ButtonPointerEnter;

    /// <summary>The pointer left one of the dialog's buttons (or the dialog closed under it).</summary>
    public event Action? ButtonPointerExit;

    public bool IsOpen => Dialog.IsOpen;

    /// <summary>Handles one frame of input while the dialog is in front.</summary>
    public void HandleInput(InputState input, Vector2 screenSize, Func<string, float, float> measure)
    {
        if (!Dialog.IsOpen)
        {
            if (wasOpen)
            {
                wasOpen = false;
                HideButtons();
            }

            return;
        }

        if (!wasOpen)
        {
            wasOpen = true;
            focus.Reset(Buttons, start: Buttons.Count - 1); // the confirm button, as Enter
        }

        Layout(screenSize, measure);
        int scroll = (input.GetKeyDown(Key.Down) ? 1 : 0) - (input.GetKeyDown(Key.Up) ? 1 : 0) - (int)MathF.Round(input.WheelDelta * WheelLines);
        if (scroll != 0)
        {
            firstLine = Math.Clamp(firstLine + scroll, 0, Math.Max(0, lines.Count - visibleLines));
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Y))
        {
            Close(confirm: true);
            return;
        }

        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.N))
        {
            Close(confirm: Dialog.IsNotice);
            return;
        }

        if (!focus.Handle(input, Buttons))
        {
            foreach (UiButton button in Buttons)
            {
                if (button.Update(input))
                {
                    break;
                }
            }
        }

        if (!Dialog.IsOpen)
        {
            wasOpen = false;
            HideButtons();
        }
    }

    /// <summary>Another layer is in front: the buttons stop hovering; the scroll position stays.</summary>
    public void Deactivate()
    {
        foreach (UiButton button in questionButtons)
        {
            button.Hide();
        }

        if (!Dialog.IsOpen && wasOpen)
        {
            wasOpen = false;
            HideButtons();
        }
    }

    /// <summary>Draws the dialog when it is open.</summary>
    public void Draw(IUiPainter painter)
    {
        if (!Dialog.IsOpen)
        {
            return;
        }

        Vector2 screen = painter.ScreenSize;
        Layout(screen, painter.MeasureText);
        UiRect panel = PanelBounds;
        GamePanel.DrawPanel(painter, panel, Dialog.Title);
        float y = bodyTop;
        for (int i = firstLine; i < Math.Min(lines.Count, firstLine + visibleLines); i++)
        {
            painter.DrawText(lines[i], new Vector2(panel.X + 40, y), BodySize, GamePanel.Text);
            y += BodySize + LineGap;
        }

        if (lines.Count > visibleLines)
        {
            string more = $"（↑↓ 滚动  {firstLine + 1}-{Math.Min(lines.Count, firstLine + visibleLines)}/{lines.Count}）";
            painter.DrawText(more, new Vector2(panel.Right - 40 - painter.MeasureText(more, 18), ConfirmButton.Bounds.Y - 30), 18, GamePanel.TitleColor);
        }

        foreach (UiButton button in Buttons)
        {
            GamePanel.DrawButton(painter, button);
        }
    }

    private void Close(bool confirm)
    {
        if (confirm)
        {
            Dialog.Confirm();
        }
        else
        {
            Dialog.Cancel();
        }

        wasOpen = false;
        HideButtons();
    }

    private void HideButtons()
    {
        foreach (UiButton button in questionButtons)
        {
            button.Hide();
        }

        firstLine = 0;
    }

    private void Layout(Vector2 screen, Func<string, float, float> measure)
    {
        string text = Dialog.DisplayText;
        if (text == laidOutText && screen == laidOutScreen && lines.Count > 0)
        {
            return;
        }

        laidOutText = text;
        laidOutScreen = screen;
        float width = MathF.Min(860, screen.X * 0.86f);
        lines.Clear();
        lines.AddRange(TextLayout.Wrap(text, width - 80, s => measure(s, BodySize)));
        float lineHeight = BodySize + LineGap;
        float maxBody = (screen.Y * 0.88f) - 210;
        visibleLines = Math.Max(1, Math.Min(lines.Count, (int)(maxBody / lineHeight)));
        firstLine = Math.Min(firstLine, Math.Max(0, lines.Count - visibleLines));
        float height = 90 + (visibleLines * lineHeight) + (lines.Count > visibleLines ? 40 : 10) + 90;
        PanelBounds = new UiRect((screen.X - width) / 2, (screen.Y - height) / 2, width, height);
        bodyTop = PanelBounds.Y + 84;
        float buttonWidth = 180;
        float buttonHeight = 52;
        float buttonsY = PanelBounds.Bottom - buttonHeight - 26;
        CancelButton.Bounds = new UiRect(PanelBounds.Center.X - buttonWidth - 24, buttonsY, buttonWidth, buttonHeight);
        ConfirmButton.Bounds = Dialog.IsNotice
            ? new UiRect(PanelBounds.Center.X - (buttonWidth / 2), buttonsY, buttonWidth, buttonHeight)
            : new UiRect(PanelBounds.Center.X + 24, buttonsY, buttonWidth, buttonHeight);
    }
}
