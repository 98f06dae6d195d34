using System.Numerics;
using Storyvane.Game.Inspector;

namespace Storyvane.Game.UI;

/// <summary>
/// The live inspector's overlay: its rows by section in a dark column at the left of the window, over the finished
/// picture (it is drawn with the UI, after post-processing, so nothing of it passes through the effects it shows).
/// Rows that do not fit the window's height are left out, with a line that says how many.
/// </summary>
internal sealed class InspectorView
{
    public const float TextSize = 15;
    public const float LineHeight = 18;
    public const float Width = 520;
    public static readonly Vector4 Backdrop = new(0.02f, 0.02f, 0.05f, 0.82f);
    public static readonly Vector4 SectionColor = new(1f, 0.8f, 0.45f, 1f);
    public static readonly Vector4 NameColor = new(0.75f, 0.8f, 0.9f, 1f);
    public static readonly Vector4 ValueColor = new(0.97f, 0.97f, 0.95f, 1f);

    /// <summary>The column starts below the key hint line at the top of the window.</summary>
    public const float Top = 44;

    /// <summary>Draws <paramref name="rows"/>; returns how many were drawn.</summary>
    public static int Draw(IUiPainter painter, IReadOnlyList<InspectorRow> rows)
    {
        Vector2 screen = painter.ScreenSize;
        painter.FillRect(new UiRect(0, Top, Math.Min(Width, screen.X), screen.Y - Top), Backdrop);
        float y = Top + 8;
        string? section = null;
        int drawn = 0;
        float bottom = screen.Y - (2 * LineHeight);
        foreach (InspectorRow row in rows)
        {
            if (row.Section != section)
            {
                if (y > bottom)
                {
                    break;
                }

                section = row.Section;
                painter.DrawText(section.ToUpperInvariant(), new Vector2(10, y), TextSize, SectionColor);
                y += LineHeight;
            }

            if (y > bottom)
            {
                break;
            }

            painter.DrawText(row.Name, new Vector2(18, y), TextSize, NameColor);
            float valueWidth = painter.MeasureText(row.Value, TextSize);
            painter.DrawText(row.Value, new Vector2(Math.Max(250, Width - 10 - valueWidth), y), TextSize, ValueColor);
            y += LineHeight;
            drawn++;
        }

        if (drawn < rows.Count)
        {
            painter.DrawText($"... {rows.Count - drawn} more rows", new Vector2(18, y), TextSize, NameColor);
        }

        return drawn;
    }
}
