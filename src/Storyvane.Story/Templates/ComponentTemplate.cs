using System.Reflection;

namespace Storyvane.Story.Templates;

/// <summary>One component of a template: its kind and the field values that override its constructor values.</summary>
public sealed class ComponentTemplate(Type type, IReadOnlyList<(FieldInfo Field, object? Value)> fields)
{
    public Type Type { get; } = type;

    /// <summary>Field overrides, already converted to the fields' types.</summary>
    public IReadOnlyList<(FieldInfo Field, object? Value)> Fields { get; } = fields;
}
