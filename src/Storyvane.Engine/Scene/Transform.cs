using System.Numerics;

namespace Storyvane.Engine.Scene;

/// <summary>Position and scale of an object relative to its parent; world values follow the parent chain.</summary>
public sealed class Transform
{
    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    /// <summary>Position relative to the parent (x right, y down in screen units, z depth).</summary>
    public Vector3 LocalPosition { get; set; }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Position in the scene.</summary>
    public Vector3 Position
    {
        get
        {
            Transform? parent = GameObject.Parent?.Transform;
            return parent is null ? LocalPosition : parent.Position + (LocalPosition * parent.LossyScale);
        }

        set
        {
            Transform? parent = GameObject.Parent?.Transform;
            LocalPosition = parent is null ? value : (value - parent.Position) / parent.LossyScale;
        }
    }

    /// <summary>Scale in the scene (the product of the scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Transform? parent = GameObject.Parent?.Transform;
            return parent is null ? LocalScale : LocalScale * parent.LossyScale;
        }
    }
}
