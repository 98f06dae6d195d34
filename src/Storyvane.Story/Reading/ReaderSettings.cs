using Storyvane.Engine.Storage;

namespace Storyvane.Story.Reading;

/// <summary>
/// The reader's settings, kept in the stored preferences: how fast lines are written, how long auto mode waits,
/// whether skip passes unread lines, and full screen.
/// </summary>
/// <remarks>
/// Stored as whole numbers: <c>text_speed</c> (characters a second, 0 writes each line at once),
/// <c>auto_delay_tenths</c> (tenths of a second), <c>skip_unread</c> and <c>full_screen</c> (1 or 0). A stored value
/// out of range reads as the nearest allowed one.
/// </remarks>
public sealed record ReaderSettings
{
    public const string TextSpeedKey = "text_speed";
    public const string AutoDelayKey = "auto_delay_tenths";
    public const string SkipUnreadKey = "skip_unread";
    public const string FullScreenKey = "full_screen";

    public const int MaxTextSpeed = 200;
    public const float MinAutoDelay = 0.5f;
    public const float MaxAutoDelay = 10f;

    /// <summary>Characters written a second; 0 shows each line whole at once.</summary>
    public int TextSpeed { get; init; } = 45;

    /// <summary>Seconds auto mode waits after a line of <see cref="AutoModeTiming.ReferenceLength"/> characters is written.</summary>
    public float AutoDelay { get; init; } = 1.5f;

    /// <summary>Skip passes lines not read before too.</summary>
    public bool SkipUnread { get; init; }

    public bool FullScreen { get; init; } = true;

    public static ReaderSettings Load(IPreferences preferences)
    {
        var defaults = new ReaderSettings();
        return new ReaderSettings
        {
            TextSpeed = Math.Clamp(preferences.GetInt(TextSpeedKey, defaults.TextSpeed), 0, MaxTextSpeed),
            AutoDelay = Math.Clamp(preferences.GetInt(AutoDelayKey, (int)MathF.Round(defaults.AutoDelay * 10)), (int)(MinAutoDelay * 10), (int)(MaxAutoDelay * 10)) / 10f,
            SkipUnread = preferences.GetInt(SkipUnreadKey, defaults.SkipUnread ? 1 : 0) == 1,
            FullScreen = preferences.GetInt(FullScreenKey, defaults.FullScreen ? 1 : 0) == 1,
        };
    }

    public void Save(IPreferences preferences)
    {
        preferences.SetInt(TextSpeedKey, Math.Clamp(TextSpeed, 0, MaxTextSpeed));
        preferences.SetInt(AutoDelayKey, (int)MathF.Round(Math.Clamp(AutoDelay, MinAutoDelay, MaxAutoDelay) * 10));
        preferences.SetInt(SkipUnreadKey, SkipUnread ? 1 : 0);
        preferences.SetInt(FullScreenKey, FullScreen ? 1 : 0);
        preferences.Save();
    }
}
