namespace Storyvane.Story.Services;

/// <summary>
/// Base of the story engine's configuration objects. A configuration is a plain class whose public fields (or
/// settable properties) are its settings; its constructor values are the defaults for whatever the project's
/// settings file leaves out. The story engine hands out one instance per kind.
/// </summary>
public abstract class ConfigurationObject;
