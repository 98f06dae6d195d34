namespace Storyvane.Game.Play;

/// <summary>What the play session may change of the window it is shown in.</summary>
internal interface IWindowControl
{
    /// <summary>True while the window fills the screen; setting it switches at the start of the next frame.</summary>
    bool FullScreen { get; set; }
}
