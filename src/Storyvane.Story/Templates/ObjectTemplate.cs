namespace Storyvane.Story.Templates;

/// <summary>A loaded object template: its name, optional render layer and components in order.</summary>
public sealed class ObjectTemplate(string name, int? layer, IReadOnlyList<ComponentTemplate> components, string sourcePath)
{
    public string Name { get; } = name;

    public int? Layer { get; } = layer;

    public IReadOnlyList<ComponentTemplate> Components { get; } = components;

    public string SourcePath { get; } = sourcePath;
}
