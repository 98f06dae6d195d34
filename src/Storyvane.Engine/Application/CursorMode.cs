namespace Storyvane.Engine.Application;

/// <summary>How the host shows a custom cursor.</summary>
public enum CursorMode
{
    /// <summary>The platform's own cursor where it can, software drawing otherwise.</summary>
    Auto = 0,

    /// <summary>Always drawn by the game.</summary>
    ForceSoftware = 1,
}
