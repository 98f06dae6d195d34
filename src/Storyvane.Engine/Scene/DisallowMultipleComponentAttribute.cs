namespace Storyvane.Engine.Scene;

/// <summary>At most one component of the marked kind may sit on one object; a second add returns the first.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowMultipleComponentAttribute : Attribute;
