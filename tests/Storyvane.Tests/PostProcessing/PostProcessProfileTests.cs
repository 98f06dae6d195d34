/*
 * Checks PostProcessProfile as a named collection that holds at most one settings object of each
 * kind. Settings are added, looked up and removed by their type; a second add or a removal of an
 * absent kind throws and leaves the list as it was. Cloning gives a separate profile whose
 * settings can be changed without touching the first.
 */
using Storyvane.PostProcessing;

namespace Storyvane.Tests.PostProcessing;

public sealed class PostProcessProfileTests
{
    /// <summary>
    /// The name is looked for in the error message and in the clone below, so changing it means
    /// changing those tests.
    /// </summary>
    private readonly PostProcessProfile profile = new("Effects");

    [Fact]
    public void Added_settings_are_found_by_kind_and_only_by_their_kind()
    {
        BloomSettings bloom = profile.AddSettings<BloomSettings>();

        Assert.True(bloom.Enabled.Value);
        Assert.True(profile.HasSettings<BloomSettings>());
        Assert.True(profile.TryGetSettings(out BloomSettings found));
        Assert.Same(bloom, found);
        Assert.Same(bloom, profile.GetSetting<BloomSettings>());
        Assert.False(profile.HasSettings<VignetteSettings>());
        // The typed discard tells the compiler which settings type to look for, as no type
        // argument is written.
        Assert.False(profile.TryGetSettings(out VignetteSettings _));
        Assert.Null(profile.GetSetting<VignetteSettings>());
        Assert.Equal([bloom], profile.Settings);
    }

    [Fact]
    public void Adding_a_kind_twice_fails_and_keeps_the_first()
    {
        BloomSettings first = profile.AddSettings<BloomSettings>();

        // Passed as a method group, so the call is made inside Assert.Throws. The message must
        // name both the kind and the profile.
        var error = Assert.Throws<InvalidOperationException>(profile.AddSettings<BloomSettings>);
        Assert.Contains("BloomSettings", error.Message, StringComparison.Ordinal);
        Assert.Contains("Effects", error.Message, StringComparison.Ordinal);
        Assert.Same(first, Assert.Single(profile.Settings));
    }

    [Fact]
    public void Removed_settings_leave_the_profile_and_are_no_longer_alive()
    {
        BloomSettings bloom = profile.AddSettings<BloomSettings>();
        GrainSettings grain = profile.AddSettings<GrainSettings>();

        profile.RemoveSettings<BloomSettings>();

        // Removal marks the settings object itself, so code that still holds a reference can tell
        // that it has left the profile.
        Assert.False(bloom.IsAlive);
        Assert.True(grain.IsAlive);
        Assert.Equal([grain], profile.Settings);
        // Adding the kind again makes a new object and does not revive the removed one.
        Assert.NotSame(bloom, profile.AddSettings<BloomSettings>());
    }

    [Fact]
    public void Removing_a_kind_that_is_not_there_fails()
    {
        profile.AddSettings<GrainSettings>();

        var error = Assert.Throws<InvalidOperationException>(profile.RemoveSettings<MotionBlurSettings>);
        Assert.Contains("MotionBlurSettings", error.Message, StringComparison.Ordinal);
        Assert.Single(profile.Settings);
    }

    [Fact]
    public void Clone_copies_every_settings_deeply_and_keeps_the_name()
    {
        profile.AddSettings<BloomSettings>().Intensity.Override(5f);
        profile.AddSettings<VignetteSettings>();

        PostProcessProfile copy = profile.Clone();
        // The copy gets one changed value and loses one settings object. A shared parameter would
        // turn the first profile's 5 into 9, and a shared list would drop its count from 2 to 1.
        copy.GetSetting<BloomSettings>()!.Intensity.Value = 9f;
        copy.RemoveSettings<VignetteSettings>();

        Assert.Equal("Effects", copy.Name);
        Assert.Equal(5f, profile.GetSetting<BloomSettings>()!.Intensity.Value);
        Assert.True(profile.GetSetting<BloomSettings>()!.Intensity.OverrideState);
        Assert.True(profile.GetSetting<VignetteSettings>()!.IsAlive);
        Assert.Equal(2, profile.Settings.Count);
    }
}
