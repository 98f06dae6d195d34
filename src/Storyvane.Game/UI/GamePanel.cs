using System.Numerics;

namespace Storyvane.Game.UI;

/// <summary>The game's own look of a screen over the story (dialogs, the in-game menu): a shade, a framed panel, a title, buttons.</summary>
internal static class GamePanel
{
    public const float TitleSize = 30;
    public const float ButtonSize = 26;
    public static readonly Vector4 Shade = new(0.02f, 0.02f, 0.06f, 0.62f);
    public static readonly Vector4 Panel = new(0.09f, 0.09f, 0.16f, 0.96f);
    public static readonly Vector4 Border = new(0.95f, 0.78f, 0.48f, 1f);
    public static readonly Vector4 Text = new(0.95f, 0.94f, 0.9f, 1f);
    public static readonly Vector4 TitleColor = new(1f, 0.86f, 0.6f, 1f);
    public static readonly Vector4 ButtonFill = new(0.2f, 0.19f, 0.32f, 1f);
    public static readonly Vector4 ButtonHover = new(0.42f, 0.34f, 0.22f, 1f);

    /// <summary>Shades the screen and draws the panel with its title centred at the top.</summary>
    public static void DrawPanel(IUiPainter painter, UiRect panel, string title)
    {
        Vector2 screen = painter.ScreenSize;
        painter.FillRect(new UiRect(0, 0, screen.X, screen.Y), Shade);
        painter.FillRect(panel, Panel);
        painter.DrawRect(panel, 2, Border);
        float titleWidth = painter.MeasureText(title, TitleSize);
        painter.DrawText(title, new Vector2(panel.Center.X - (titleWidth / 2), panel.Y + 24), TitleSize, TitleColor);
    }

    /// <summary>Draws a button: lit while hovered or focused, with a thicker frame while focused.</summary>
    public static void DrawButton(IUiPainter painter, UiButton button)
    {
        painter.FillRect(button.Bounds, button.Highlighted ? ButtonHover : ButtonFill);
        painter.DrawRect(button.Bounds, button.Focused ? 4 : 2, Border);
        float width = painter.MeasureText(button.Caption, ButtonSize);
        painter.DrawText(button.Caption, new Vector2(button.Bounds.Center.X - (width / 2), button.Bounds.Center.Y - (ButtonSize * 0.62f)), ButtonSize, Text);
    }
}
