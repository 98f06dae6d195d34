namespace Storyvane.Story.Player;

/// <summary>Where a spawned effect is in its life: fading in, shown, or fading out before it is removed.</summary>
public enum EffectPhase
{
    Spawning,
    Shown,
    Fading,
}
