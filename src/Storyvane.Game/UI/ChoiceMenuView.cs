using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Story.Player;

namespace Storyvane.Game.UI;

/// <summary>
/// The menu of a story's choice: one button per shown option, stacked in the middle of the picture above the text
/// box. The arrows and Tab move the focus, Enter or Space pick the focused option, and a click picks the option
/// under the pointer.
/// </summary>
/// <remarks>
/// It is part of the story layer, not a modal layer: the save, load and menu keys still work while it is shown.
/// The number keys are left alone: 1 and 2 switch the cursor.
/// </remarks>
internal sealed class ChoiceMenuView
{
    public const float ButtonHeight = 54;
    public const float ButtonGap = 16;
    private const float MinWidth = 420;

    private readonly ButtonFocus focus = new();
    private readonly List<UiButton> buttons = [];
    private readonly Action buttonEnter;
    private readonly Action buttonExit;
    private IReadOnlyList<ChoiceOption>? shown;
    private int picked = -1;

    public ChoiceMenuView(Action? buttonEnter = null, Action? buttonExit = null)
    {
        this.buttonEnter = buttonEnter ?? (() => { });
        this.buttonExit = buttonExit ?? (() => { });
    }

    /// <summary>The buttons of the options shown, top to bottom (empty when no menu is shown).</summary>
    public IReadOnlyList<UiButton> Buttons => buttons;

    public bool IsShown => shown is not null;

    /// <summary>Shows <paramref name="options"/> (null: no menu); the same list keeps the focus where it is.</summary>
    public void Show(IReadOnlyList<ChoiceOption>? options)
    {
        if (ReferenceEquals(options, shown))
        {
            return;
        }

        Hide();
        shown = options;
        if (options is null)
        {
            return;
        }

        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var button = new UiButton(options[i].Text);
            button.Click += () => picked = index;
            button.PointerEnter += buttonEnter;
            button.PointerExit += buttonExit;
            buttons.Add(button);
        }

        focus.Reset(buttons);
    }

    /// <summary>Handles one frame's input; returns the picked option's index, or -1.</summary>
    public int HandleInput(InputState input, Vector2 screen, Func<string, float, float> measure)
    {
        if (shown is null)
        {
            return -1;
        }

        Layout(screen, measure);
        picked = -1;
        if (!focus.Handle(input, buttons))
        {
            foreach (UiButton button in buttons)
            {
                if (button.Update(input))
                {
                    break;
                }
            }
        }

        return picked;
    }

    public void Hide()
    {
        foreach (UiButton button in buttons)
        {
            button.Hide();
        }

        buttons.Clear();
        shown = null;
    }

    public void Draw(IUiPainter painter)
    {
        if (shown is null)
        {
            return;
        }

        Layout(painter.ScreenSize, painter.MeasureText);
        foreach (UiButton button in buttons)
        {
            GamePanel.DrawButton(painter, button);
        }
    }

    /// <summary>The buttons as wide as the widest caption needs (at least <see cref="MinWidth"/>), centred, their stack centred at 40 % of the height.</summary>
    private void Layout(Vector2 screen, Func<string, float, float> measure)
    {
        float width = Math.Min(screen.X - 80, Math.Max(MinWidth, buttons.Count == 0 ? 0 : buttons.Max(b => measure(b.Caption, GamePanel.ButtonSize)) + 80));
        float height = (buttons.Count * ButtonHeight) + ((buttons.Count - 1) * ButtonGap);
        float y = (screen.Y * 0.4f) - (height / 2);
        foreach (UiButton button in buttons)
        {
            button.Bounds = new UiRect((screen.X - width) / 2, y, width, ButtonHeight);
            y += ButtonHeight + ButtonGap;
        }
    }
}
