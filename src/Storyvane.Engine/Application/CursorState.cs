using System.Numerics;
using Storyvane.Engine.Rendering;

namespace Storyvane.Engine.Application;

/// <summary>The cursor the host shows: a texture with a hot spot, or the host's default when none is set.</summary>
public sealed class CursorState
{
    /// <summary>The current cursor texture; null is the host's default cursor.</summary>
    public Texture? Texture { get; private set; }

    public Vector2 HotSpot { get; private set; }

    public CursorMode Mode { get; private set; }

    /// <summary>How many times the cursor was set.</summary>
    public int ChangeCount { get; private set; }

    public void SetCursor(Texture? texture, Vector2 hotSpot, CursorMode mode)
    {
        Texture = texture;
        HotSpot = hotSpot;
        Mode = mode;
        ChangeCount++;
    }
}
