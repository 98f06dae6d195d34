using System.Numerics;

namespace Storyvane.Game.UI;

/// <summary>
/// Notices at the top of the window ("已快速存档", an effect's error), each shown for a while, and the key hints.
/// </summary>
/// <remarks>
/// A notice is wrapped to the window's width (its explicit line breaks kept), so a long one such as an effect error,
/// a Chinese message over its English <c>file:line</c> detail, is shown whole inside its box. A notice stays
/// <see cref="Duration"/> seconds plus a reading time for its length.
/// </remarks>
internal sealed class NoticeView
{
    private const float Size = 24;
    private const float LineHeight = Size + 6;
    private const float Padding = 24;
    private const float Margin = 40;
    private const float MaxBoxWidth = 1200;
    private const double CharactersPerSecond = 25;
    private const double MaxReadingSeconds = 12;
    private readonly List<(string Text, double Until)> notices = [];
    private double now;
    private List<(UiRect Box, List<string> Lines)> laidOut = [];
    private bool laidOutValid;
    private Vector2 laidOutScreen;

    /// <summary>Seconds a short notice stays.</summary>
    public double Duration { get; set; } = 2.5;

    /// <summary>The hint line drawn in the top left corner (empty for none).</summary>
    public string Hint { get; set; } = string.Empty;

    /// <summary>The notices shown now, oldest first.</summary>
    public IEnumerable<string> Current => notices.Select(n => n.Text);

    public void Show(string text)
    {
        notices.Add((text, now + Duration + Math.Min(text.Length / CharactersPerSecond, MaxReadingSeconds)));
        laidOutValid = false;
    }

    public void Update(float unscaledDeltaTime)
    {
        now += unscaledDeltaTime;
        for (int i = notices.Count - 1; i >= 0; i--)
        {
            if (notices[i].Until <= now)
            {
                notices.RemoveAt(i);
                laidOutValid = false;
            }
        }
    }

    /// <summary>The box of each notice shown now, top to bottom, with its text broken into lines that fit it.</summary>
    public List<(UiRect Box, List<string> Lines)> Layout(Vector2 screen, Func<string, float, float> measure)
    {
        float textWidth = Math.Max(Math.Min(screen.X - (2 * Margin), MaxBoxWidth) - (2 * Padding), Size);
        var boxes = new List<(UiRect, List<string>)>();
        float y = 72; // below the account button of the top right corner
        foreach ((string text, _) in notices)
        {
            List<string> lines = TextLayout.Wrap(text, textWidth, line => measure(line, Size));
            float width = lines.Max(line => measure(line, Size));
            var box = new UiRect((screen.X - width) / 2 - Padding, y, width + (2 * Padding), (lines.Count * LineHeight) + 16);
            boxes.Add((box, lines));
            y += box.Height + 10;
        }

        return boxes;
    }

    public void Draw(IUiPainter painter)
    {
        if (Hint.Length > 0)
        {
            painter.DrawText(Hint, new Vector2(20, 14), 18, new Vector4(1, 1, 1, 0.55f));
        }

        if (notices.Count == 0)
        {
            return;
        }

        // Laid out again only when a notice comes or goes or the window changes size: nothing is made per frame.
        if (!laidOutValid || laidOutScreen != painter.ScreenSize)
        {
            laidOut = Layout(painter.ScreenSize, painter.MeasureText);
            laidOutScreen = painter.ScreenSize;
            laidOutValid = true;
        }

        foreach ((UiRect box, List<string> lines) in laidOut)
        {
            painter.FillRect(box, new Vector4(0.06f, 0.06f, 0.12f, 0.85f));
            painter.DrawRect(box, 1, new Vector4(0.95f, 0.78f, 0.48f, 0.8f));
            for (int i = 0; i < lines.Count; i++)
            {
                painter.DrawText(lines[i], new Vector2(box.X + Padding, box.Y + 8 + 3 + (i * LineHeight)), Size, new Vector4(1, 0.95f, 0.85f, 1));
            }
        }
    }
}
