namespace Storyvane.Engine.Scene;

/// <summary>An object that can stop existing (a destroyed component, settings taken out of a profile).</summary>
public interface ILiveObject
{
    /// <summary>False once the object has been destroyed or removed.</summary>
    bool IsAlive { get; }
}
