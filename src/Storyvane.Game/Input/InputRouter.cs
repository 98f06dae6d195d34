using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.UI;

namespace Storyvane.Game.Input;

/// <summary>
/// The one table that decides who gets the player's keys and pointer: the front-most open modal layer, or the base
/// layer (the story) when none is open.
/// </summary>
/// <remarks>
/// <para>Open modal layers stack in the order they opened: a layer that opens later lies on top, whatever kind it
/// is (a verdict's dialog that opens over the store menu is in front of it). Layers that open in the same frame
/// stack in the order they were added. Each frame exactly one layer handles the input; every other layer is
/// deactivated, so its buttons neither hover nor click.</para>
/// <para>Drawing follows the same stack: the base layer first, then the open layers from the bottom up; every layer
/// but the front one is drawn dimmed.</para>
/// </remarks>
internal sealed class InputRouter(IInputLayer baseLayer)
{
    /// <summary>How bright a layer behind the front one is drawn.</summary>
    public const float DimFactor = 0.45f;

    private readonly List<IInputLayer> layers = [];
    private readonly List<IInputLayer> open = [];
    private readonly List<IInputLayer> drawing = [];
    private DimmedPainter? dimmed;
    private IUiPainter? dimmedInner;

    public IInputLayer Base { get; } = baseLayer;

    /// <summary>The layer that gets the next frame's input.</summary>
    public IInputLayer Front
    {
        get
        {
            Refresh();
            return open.Count > 0 ? open[^1] : Base;
        }
    }

    /// <summary>True while any modal layer is open.</summary>
    public bool ModalOpen => Front != Base;

    /// <summary>The open modal layers, bottom first.</summary>
    public IReadOnlyList<IInputLayer> OpenLayers
    {
        get
        {
            Refresh();
            return open;
        }
    }

    /// <summary>Adds a modal layer to the table.</summary>
    public void Add(IInputLayer layer)
    {
        if (!layers.Contains(layer))
        {
            layers.Add(layer);
        }
    }

    /// <summary>Gives the frame's input to the front layer and deactivates all others; returns the layer that had it.</summary>
    public IInputLayer Route(InputState input, Vector2 screen, Func<string, float, float> measure)
    {
        IInputLayer front = Front;
        if (front != Base)
        {
            Base.Deactivate();
        }

        foreach (IInputLayer layer in layers)
        {
            if (layer != front)
            {
                layer.Deactivate();
            }
        }

        front.HandleInput(input, screen, measure);
        Refresh();
        return front;
    }

    /// <summary>Draws the base layer and the open layers bottom up, all but the front one dimmed.</summary>
    public void Draw(IUiPainter painter)
    {
        IInputLayer front = Front;
        if (dimmed is null || dimmedInner != painter)
        {
            dimmed = new DimmedPainter(painter, DimFactor);
            dimmedInner = painter;
        }

        Base.Draw(front == Base ? painter : dimmed);
        drawing.Clear();
        drawing.AddRange(open); // a layer may close while it draws
        foreach (IInputLayer layer in drawing)
        {
            layer.Draw(layer == front ? painter : dimmed);
        }
    }

    private void Refresh()
    {
        open.RemoveAll(layer => !layer.IsOpen);
        foreach (IInputLayer layer in layers)
        {
            if (layer.IsOpen && !open.Contains(layer))
            {
                open.Add(layer);
            }
        }
    }
}
