namespace Storyvane.Engine.Scene;

/// <summary>
/// Marks a private field as part of a component's saved template data: object templates may override it by name
/// before the component's creation set-up runs.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
