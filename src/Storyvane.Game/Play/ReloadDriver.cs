using Storyvane.Engine.Scene;
using Storyvane.Story.Reload;

namespace Storyvane.Game.Play;

/// <summary>Gives the hot reload its look at the files in each frame's update, where loads run.</summary>
internal sealed class ReloadDriver : Component
{
    public StoryReloader? Reloader { get; set; }

    protected override void OnUpdate() => Reloader?.Poll();
}
