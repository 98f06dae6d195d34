using System.Numerics;
using Storyvane.Game.UI;

namespace Storyvane.Game.Shell.Views;

/// <summary>The look shared by the store's screens: a shaded backdrop, a framed panel, a title, wrapped text and buttons.</summary>
internal static class StorePanel
{
    public const float TitleSize = 30;
    public const float BodySize = 24;
    public const float ButtonTextSize = 24;
    public const float LineGap = 10;
    public const float ButtonHeight = 52;
    public const float ButtonGap = 14;

    public static readonly Vector4 Shade = new(0.02f, 0.02f, 0.05f, 0.7f);
    public static readonly Vector4 Panel = new(0.06f, 0.11f, 0.14f, 0.97f);
    public static readonly Vector4 Border = new(0.22f, 0.82f, 0.78f, 1f);
    public static readonly Vector4 Text = new(0.94f, 0.96f, 0.95f, 1f);
    public static readonly Vector4 TitleColor = new(0.42f, 0.95f, 0.88f, 1f);
    public static readonly Vector4 ButtonFill = new(0.12f, 0.22f, 0.26f, 1f);
    public static readonly Vector4 ButtonHover = new(0.16f, 0.45f, 0.46f, 1f);

    /// <summary>Centres a panel of <paramref name="width"/> holding <paramref name="lines"/> text lines and <paramref name="buttonRows"/> button rows.</summary>
    public static UiRect Layout(Vector2 screen, float width, int lines, int buttonRows)
    {
        float height = 84 + (lines * (BodySize + LineGap)) + 20 + (buttonRows * (ButtonHeight + ButtonGap)) + 16;
        return new UiRect((screen.X - width) / 2, (screen.Y - height) / 2, width, height);
    }

    /// <summary>The top of the first button row of a panel laid out by <see cref="Layout"/>.</summary>
    public static float ButtonsTop(UiRect panel, int lines) => panel.Y + 84 + (lines * (BodySize + LineGap)) + 20;

    public static void Draw(IUiPainter painter, UiRect panel, string title, IReadOnlyList<string> lines, IEnumerable<UiButton> buttons)
    {
        Vector2 screen = painter.ScreenSize;
        painter.FillRect(new UiRect(0, 0, screen.X, screen.Y), Shade);
        painter.FillRect(panel, Panel);
        painter.DrawRect(panel, 2, Border);
        float titleWidth = painter.MeasureText(title, TitleSize);
        painter.DrawText(title, new Vector2(panel.Center.X - (titleWidth / 2), panel.Y + 24), TitleSize, TitleColor);
        float y = panel.Y + 84;
        foreach (string line in lines)
        {
            painter.DrawText(line, new Vector2(panel.X + 40, y), BodySize, Text);
            y += BodySize + LineGap;
        }

        foreach (UiButton button in buttons)
        {
            DrawButton(painter, button);
        }
    }

    public static void DrawButton(IUiPainter painter, UiButton button)
    {
        painter.FillRect(button.Bounds, button.Highlighted ? ButtonHover : ButtonFill);
        painter.DrawRect(button.Bounds, button.Focused ? 4 : 2, Border);
        float width = painter.MeasureText(button.Caption, ButtonTextSize);
        painter.DrawText(button.Caption, new Vector2(button.Bounds.Center.X - (width / 2), button.Bounds.Center.Y - (ButtonTextSize * 0.62f)), ButtonTextSize, Text);
    }

    /// <summary>Updates the buttons for one frame of pointer input; stops at the first click.</summary>
    public static void UpdateButtons(IEnumerable<UiButton> buttons, Storyvane.Engine.Input.InputState input)
    {
        foreach (UiButton button in buttons.ToArray())
        {
            if (button.Update(input))
            {
                break;
            }
        }
    }

    public static void Hide(IReadOnlyList<UiButton> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].Hide();
        }
    }
}
