using System.Numerics;

namespace Storyvane.Game.UI;

/// <summary>
/// The story's text box at the bottom of the window: the speaker's name, the line revealed character by
/// character, a blinking mark when the story waits for the player, and a script error in place of the line.
/// </summary>
/// <remarks>
/// The view keeps only what it shows; the play session sets the line each frame from the story player and asks
/// <see cref="IsRevealing"/> before advancing (a first click reveals the rest of the line).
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

    private string text = string.Empty;
    private float revealed;
    private double blink;

    /// <summary>Characters revealed per second; 0 shows each line at once.</summary>
    public float CharactersPerSecond { get; set; } = 45;

    public string? Speaker { get; private set; }

    public string Text => text;

    /// <summary>True while part of the line is still hidden.</summary>
    public bool IsRevealing => revealed < text.Length;

    /// <summary>True when the story waits for the player to advance (draws the continue mark).</summary>
    public bool WaitingForPlayer { get; set; }

    /// <summary>The Chinese message of a script error that stopped the story, or null.</summary>
    public string? ErrorMessage { get; private set; }

    /// <summary>The English location and detail of the error (file:line:column: message).</summary>
    public string? ErrorDetail { get; private set; }

    /// <summary>Shows a line; the same line again keeps its reveal.</summary>
    public void SetLine(string? speaker, string line)
    {
        if (line == text && speaker == Speaker)
        {
            return;
        }

        Speaker = string.IsNullOrWhiteSpace(speaker) ? null : speaker;
        text = line;
        revealed = CharactersPerSecond <= 0 ? line.Length : 0;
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

    public void RevealAll() => revealed = text.Length;

    /// <summary>Advances the reveal and the blink by the frame's unscaled seconds.</summary>
    public void Update(float unscaledDeltaTime)
    {
        blink += unscaledDeltaTime;
        if (IsRevealing)
        {
            revealed = MathF.Min(text.Length, revealed + (CharactersPerSecond * unscaledDeltaTime));
        }
    }

    public void Draw(IUiPainter painter)
    {
        bool hasLine = text.Length > 0;
        if (!hasLine && ErrorMessage is null)
        {
            return;
        }

        Vector2 screen = painter.ScreenSize;
        float margin = MathF.Round(screen.X * 0.04f);
        float height = MathF.Round(MathF.Max(180, screen.Y * 0.27f));
        var box = new UiRect(margin, screen.Y - height - margin * 0.6f, screen.X - (2 * margin), height);
        painter.FillRect(box, BoxColor);
        painter.FillRect(new UiRect(box.X, box.Y, box.Width, 2), EdgeColor);
        float textLeft = box.X + 36;
        float textWidth = box.Width - 72;
        if (ErrorMessage is not null)
        {
            DrawError(painter, box, textLeft, textWidth);
            return;
        }

        if (Speaker is not null)
        {
            float nameWidth = painter.MeasureText(Speaker, NameSize);
            var nameBox = new UiRect(box.X + 20, box.Y - 26, nameWidth + 40, 50);
            painter.FillRect(nameBox, new Vector4(0.12f, 0.1f, 0.2f, 0.95f));
            painter.DrawRect(nameBox, 2, EdgeColor);
            painter.DrawText(Speaker, new Vector2(nameBox.X + 20, nameBox.Y + 8), NameSize, NameColor);
        }

        string shown = text[..(int)MathF.Floor(revealed)];
        float y = box.Y + 40;
        foreach (string line in TextLayout.Wrap(shown, textWidth, s => painter.MeasureText(s, TextSize)))
        {
            painter.DrawText(line, new Vector2(textLeft, y), TextSize, TextColor);
            y += TextSize + LineGap;
        }

        if (WaitingForPlayer && !IsRevealing && (blink % 1.0) < 0.6)
        {
            painter.DrawText("▼", new Vector2(box.Right - 56, box.Bottom - 48), 24, NameColor);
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
