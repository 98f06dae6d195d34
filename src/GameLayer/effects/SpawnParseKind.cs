namespace StoryvanePostProcess;

/// <summary>How a spawn or destroy position's text is read.</summary>
internal enum SpawnParseKind
{
    Duration,
    FadeOutDuration,
    Number,
    Text,
    TextureName,
    ModeName,
    ColorText,
    StrictFlag,
    LenientFlag,
}
