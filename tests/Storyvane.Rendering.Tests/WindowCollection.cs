namespace Storyvane.Rendering.Tests;

/// <summary>Every test that needs the GPU shares one hidden window (Raylib allows one per process).</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
