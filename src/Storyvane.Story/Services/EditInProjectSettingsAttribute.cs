namespace Storyvane.Story.Services;

/// <summary>Marks a configuration kind as edited in the project settings (its file is <c>content/settings/&lt;TypeName&gt;.json</c>).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class EditInProjectSettingsAttribute : Attribute;
