namespace Storyvane.Engine.Scene;

/// <summary>
/// Declares that a component needs another component on the same object: adding the component
/// first adds each required kind that the object does not have yet.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute(Type requiredType) : Attribute
{
    public Type RequiredType { get; } = requiredType;
}
