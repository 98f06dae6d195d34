using Storyvane.Engine.Logging;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Tests.Rendering;

public sealed class SettingsMapperAllocationTests
{
    /// <summary>
    /// Mapping a frame's settings allocates nothing, also right after a garbage collection: the runtime's own check
    /// of enumeration names rebuilds its cache after a collection, which showed as a stray allocation in a steady frame.
    /// </summary>
    [Fact]
    public void Mapping_settings_after_a_garbage_collection_allocates_nothing()
    {
        var mapper = new SettingsMapper(new TextureLibrary(new GameLog()));
        var grading = new ColorGradingSettings();
        grading.Tonemapper.Value = Tonemapper.ACES;
        var depth = new DepthOfFieldSettings();
        PostProcessFrame Map() => mapper.Map(null, null, null, null, null, grading) with { DepthOfField = SettingsMapper.MapDepthOfField(depth) };

        PostProcessFrame first = Map();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        PostProcessFrame again = Map();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(first, again);
        Assert.NotNull(again.Grading);
        Assert.NotNull(again.DepthOfField);
        Assert.Equal(0, allocated);
    }
}
