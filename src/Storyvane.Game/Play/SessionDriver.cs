using Storyvane.Engine.Scene;

namespace Storyvane.Game.Play;

/// <summary>Runs the play session's input routing at the start of each engine frame, before the story reads input.</summary>
internal sealed class SessionDriver : Component
{
    public PlaySession? Session { get; set; }

    protected override void OnUpdate() => Session?.BeforeTick();
}
