/*
 * Shows the lines read so far in a panel and scrolls through them. Open stores the entries and
 * marks the layout stale; HandleInput and Draw both call Layout before they use the wrapped lines,
 * so whichever runs first after opening or a resize wraps the text again and brings FirstLine into
 * range. Scrolling counts wrapped lines, not entries.
 */
using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.Input;
using Storyvane.Story.Reading;

namespace Storyvane.Game.UI;

/// <summary>
/// The backlog: the lines read so far with their speakers, the newest at the bottom. A modal layer: the mouse wheel,
/// the arrows and Page Up / Page Down scroll; Escape, a right click, or the wheel turned down at the bottom close it.
/// </summary>
internal sealed class BacklogView : IInputLayer
{
    private const float TextSize = 24;
    private const float LineGap = 10;
    private readonly List<(string? Speaker, string Text)> lines = [];
    private IReadOnlyList<BacklogEntry> entries = [];
    private Vector2 laidOut;
    private int visible = 1;

    public bool IsOpen { get; private set; }

    /// <summary>The first line shown (of the wrapped lines).</summary>
    public int FirstLine { get; private set; }

    /// <summary>The wrapped lines: each entry's speaker on its first line.</summary>
    public IReadOnlyList<(string? Speaker, string Text)> Lines => lines;

    public UiRect PanelBounds { get; private set; }

    /// <summary>Opens on <paramref name="shown"/>, scrolled to the newest line.</summary>
    public void Open(IReadOnlyList<BacklogEntry> shown)
    {
        entries = shown;
        // Makes the next Layout wrap again; it skips its work while the screen size is unchanged
        // and would keep the previous entries' lines.
        laidOut = default;
        IsOpen = true;
        // Layout clamps this to the last page once it knows the number of wrapped lines.
        FirstLine = int.MaxValue;
    }

    public void Close() => IsOpen = false;

    public void HandleInput(InputState input, Vector2 screen, Func<string, float, float> measure)
    {
        if (!IsOpen)
        {
            return;
        }

        Layout(screen, measure);
        if (input.GetKeyDown(Key.Escape) || input.GetPointerDown(PointerButton.Right))
        {
            Close();
            return;
        }

        // The largest FirstLine allowed, with the newest line in the bottom row; 0 when everything
        // fits.
        int last = Math.Max(0, lines.Count - visible);
        // Positive moves towards newer lines; a wheel delta of -1 adds 3.
        int scroll = (input.GetKeyDown(Key.Down) ? 1 : 0) - (input.GetKeyDown(Key.Up) ? 1 : 0)
            + (input.GetKeyDown(Key.PageDown) ? visible : 0) - (input.GetKeyDown(Key.PageUp) ? visible : 0)
            - (int)MathF.Round(input.WheelDelta * 3);
        // Tests the position before this frame's scroll, so the wheel turn that reaches the bottom
        // leaves the view open and the next one closes it. Down and Page Down alone don't close
        // it.
        if (scroll > 0 && FirstLine >= last && input.WheelDelta < 0)
        {
            Close();
            return;
        }

        FirstLine = Math.Clamp(FirstLine + scroll, 0, last);
    }

    public void Deactivate()
    {
    }

    public void Draw(IUiPainter painter)
    {
        if (!IsOpen)
        {
            return;
        }

        Layout(painter.ScreenSize, painter.MeasureText);
        GamePanel.DrawPanel(painter, PanelBounds, "对话记录");
        float y = PanelBounds.Y + 84;
        for (int i = FirstLine; i < Math.Min(lines.Count, FirstLine + visible); i++)
        {
            (string? speaker, string text) = lines[i];
            if (speaker is not null)
            {
                painter.DrawText(speaker, new Vector2(PanelBounds.X + 40, y), TextSize, GamePanel.TitleColor);
            }

            painter.DrawText(text, new Vector2(PanelBounds.X + 200, y), TextSize, GamePanel.Text);
            y += TextSize + LineGap;
        }

        if (lines.Count == 0)
        {
            painter.DrawText("还没有读过的句子。", new Vector2(PanelBounds.X + 40, y), TextSize, GamePanel.Text);
        }

        painter.DrawText("滚轮 / ↑↓ 滚动 · Esc 返回", new Vector2(PanelBounds.X + 40, PanelBounds.Bottom - 40), 20, GamePanel.TitleColor);
    }

    private void Layout(Vector2 screen, Func<string, float, float> measure)
    {
        if (screen == laidOut)
        {
            return;
        }

        laidOut = screen;
        float width = MathF.Min(1100, screen.X * 0.92f);
        float height = screen.Y * 0.9f;
        PanelBounds = new UiRect((screen.X - width) / 2, (screen.Y - height) / 2, width, height);
        lines.Clear();
        foreach (BacklogEntry entry in entries)
        {
            // The 240 pixels are the 200 left of the text, where the speaker stands, and a right
            // margin of 40.
            List<string> wrapped = TextLayout.Wrap(entry.Text, width - 240, s => measure(s, TextSize));
            for (int i = 0; i < wrapped.Count; i++)
            {
                lines.Add((i == 0 ? entry.Speaker : null, wrapped[i]));
            }
        }

        // Leaves 84 pixels for the title and 60 for the key hint: a 720 pixel screen gives a 648
        // pixel panel, and (648 - 144) / 34 makes 14 rows.
        visible = Math.Max(1, (int)((height - 84 - 60) / (TextSize + LineGap)));
        FirstLine = Math.Clamp(FirstLine, 0, Math.Max(0, lines.Count - visible));
    }
}
