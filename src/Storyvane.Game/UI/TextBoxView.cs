using System.Numerics;

namespace Storyvane.Game.UI;

/// <summary>
/// The story's text box at the bottom of the window: the speaker's name, the line written character by character
/// and wrapped to the box, a blinking mark when the story waits for the player, and a script error in place of the line.
/// </summary>
/// <remarks>
/// The view keeps only what it shows; the play session sets the line, the written characters and the page start
/// each frame from the story player, and <see cref="Arrange"/> tells the story where the shown page ends (a line
/// longer than the box is paged). The continue mark has its own place beside the last text line, clear of the text.
/// </remarks>
internal sealed class TextBoxView
{
    private const float TextSize = 30;
    private const float NameSize = 28;
    private const float LineGap = 12;
    private static readonly Vector4 BoxColor = new(0.04f, 0.04f, 0.1f, 0.78f);
    private static readonly Vector4 EdgeColor = new(0.95f, 0.78f, 0.48f, 0.85f);
    private static readonly Vector4 TextColor = new(0.97f, 0.96f, 0.92f, 1f);
    private static readonly Vector4 NameColor = new(1f, 0.84f, 0.55f, 1f);
    private static readonly Vector4 ErrorColor = new(1f, 0.55f, 0.5f, 1f);
    private static readonly Vector4 DetailColor = new(0.85f, 0.82f, 0.8f, 1f);

    private readonly TextLayout layout = new();
    private string text = string.Empty;
    private double blink;
    private UiRect box;
    private float textLeft;
    private float textTop;
    private int page;

    public string? Speaker { get; private set; }

    public string Text => text;

    /// <summary>How many characters of the line the story has written (the story's text speed sets the pace).</summary>
    public int Written { get; set; }

    /// <summary>Where the page being shown starts in the line (the story turns pages).</summary>
    public int PageStart { get; set; }

    /// <summary>True when the story waits for the player to advance (draws the continue mark).</summary>
    public bool WaitingForPlayer { get; set; }

    /// <summary>Hidden by the player (a key); the story goes on underneath.</summary>
    public bool Hidden { get; set; }

    /// <summary>The Chinese message of a script error that stopped the story, or null.</summary>
    public string? ErrorMessage { get; private set; }

    /// <summary>The English location and detail of the error (file:line:column: message).</summary>
    public string? ErrorDetail { get; private set; }

    /// <summary>The laid-out line (its lines and pages).</summary>
    public TextLayout Layout => layout;

    /// <summary>The text box itself (as laid out by the last <see cref="Arrange"/>).</summary>
    public UiRect Box => box;

    /// <summary>The area the line's text is written in (the continue mark sits outside it).</summary>
    public UiRect TextArea { get; private set; }

    /// <summary>The continue mark's place.</summary>
    public UiRect MarkArea { get; private set; }

    /// <summary>Shows a line; the same line again keeps its layout.</summary>
    public void SetLine(string? speaker, string line)
    {
        Speaker = string.IsNullOrWhiteSpace(speaker) ? null : speaker;
        text = line;
    }

    /// <summary>Empties the box (between scenes, after the end).</summary>
    public void Clear() => SetLine(null, string.Empty);

    public void ShowError(string message, string detail)
    {
        ErrorMessage = message;
        ErrorDetail = detail;
    }

    public void ClearError()
    {
        ErrorMessage = null;
        ErrorDetail = null;
    }

    /// <summary>Advances the blink of the continue mark by the frame's unscaled seconds.</summary>
    public void Update(float unscaledDeltaTime) => blink += unscaledDeltaTime;

    /// <summary>
    /// Lays the line out in the box of a screen of <paramref name="screen"/> and returns the end of the page that
    /// holds <see cref="PageStart"/> (the text's length when the line fits the box). Nothing is allocated when the
    /// line and the screen are those of the last call.
    /// </summary>
    public int Arrange(Vector2 screen, Func<string, float, float> measure)
    {
        PlaceBox(screen);
        float markWidth = 40;
        TextArea = new UiRect(textLeft, textTop, box.Right - 24 - markWidth - textLeft, box.Bottom - 16 - textTop);
        MarkArea = new UiRect(box.Right - 24 - markWidth + 8, box.Bottom - 16 - 30, markWidth - 8, 30);
        int lines = Math.Max(1, (int)((TextArea.Height + LineGap) / (TextSize + LineGap)));
        layout.Update(text, TextArea.Width, TextSize, lines, measure);
        page = layout.PageOf(PageStart);
        return layout.PageEnd(page);
    }

    private void PlaceBox(Vector2 screen)
    {
        float margin = MathF.Round(screen.X * 0.04f);
        float height = MathF.Round(MathF.Max(180, screen.Y * 0.27f));
        box = new UiRect(margin, screen.Y - height - (margin * 0.6f), screen.X - (2 * margin), height);
        textLeft = box.X + 36;
        textTop = box.Y + 40;
    }

    public void Draw(IUiPainter painter)
    {
        bool hasLine = text.Length > 0;
        if ((!hasLine || Hidden) && ErrorMessage is null)
        {
            return;
        }

        if (ErrorMessage is not null)
        {
            PlaceBox(painter.ScreenSize);
            painter.FillRect(box, BoxColor);
            painter.FillRect(new UiRect(box.X, box.Y, box.Width, 2), EdgeColor);
            DrawError(painter, box, textLeft, box.Width - 72);
            return;
        }

        painter.FillRect(box, BoxColor);
        painter.FillRect(new UiRect(box.X, box.Y, box.Width, 2), EdgeColor);
        if (Speaker is not null)
        {
            float nameWidth = painter.MeasureText(Speaker, NameSize);
            var nameBox = new UiRect(box.X + 20, box.Y - 26, nameWidth + 40, 50);
            painter.FillRect(nameBox, new Vector4(0.12f, 0.1f, 0.2f, 0.95f));
            painter.DrawRect(nameBox, 2, EdgeColor);
            painter.DrawText(Speaker, new Vector2(nameBox.X + 20, nameBox.Y + 8), NameSize, NameColor);
        }

        float y = textTop;
        int first = layout.FirstLineOfPage(page);
        int last = Math.Min(layout.LineCount, first + layout.LinesPerPage);
        for (int line = first; line < last; line++)
        {
            int shown = Written - layout.LineStart(line);
            if (shown <= 0)
            {
                break;
            }

            var at = new Vector2(textLeft, y);
            if (shown >= layout.LineText(line).Length)
            {
                painter.DrawText(layout.LineText(line), at, TextSize, TextColor);
            }
            else
            {
                painter.DrawText(layout.LinePartSpan(line, shown), at, TextSize, TextColor); // no string per written character
            }
            y += TextSize + LineGap;
        }

        if (WaitingForPlayer && Written >= layout.PageEnd(page) && (blink % 1.0) < 0.6)
        {
            painter.DrawText("▼", new Vector2(MarkArea.X, MarkArea.Y), 24, NameColor);
        }
    }

    private void DrawError(IUiPainter painter, UiRect box, float textLeft, float textWidth)
    {
        float y = box.Y + 28;
        foreach (string line in TextLayout.Wrap(ErrorMessage!, textWidth, s => painter.MeasureText(s, TextSize)))
        {
            painter.DrawText(line, new Vector2(textLeft, y), TextSize, ErrorColor);
            y += TextSize + LineGap;
        }

        foreach (string line in TextLayout.Wrap(ErrorDetail ?? string.Empty, textWidth, s => painter.MeasureText(s, 22)))
        {
            painter.DrawText(line, new Vector2(textLeft, y), 22, DetailColor);
            y += 22 + 8;
        }
    }
}
