/*
 * Follows post-processing settings from a volume's profile through the camera's layer to the drawn
 * picture. A reference frame is rendered before the volume exists; then the profile is filled, the
 * engine ticks, and the mapped frame is checked value by value before the picture itself is. A
 * failure in the first checks thus points at blending or mapping, a failure only in the last ones
 * at drawing.
 */
using System.Numerics;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Rendering.Tests.PostProcessing;

/// <summary>From a volume's settings and the camera layer's mode, through the blend, to a picture that changes.</summary>
[Collection(WindowCollection.Name)]
public sealed class CameraLayerTests(WindowFixture window)
{
    [Fact]
    public void Volumes_of_the_three_effects_and_the_layers_mode_reach_the_pipeline_and_change_the_picture()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        // Far behind the 0.5 focus distance set below, so depth of field has something to blur.
        WindowFixture.Box(engine, 40, 30, 60, 60, Vector3.One).Depth = 30f;
        PostProcessLayer layer = camera.GameObject.AddComponent<PostProcessLayer>();
        layer.VolumeLayer = LayerMask.Everything;
        layer.Antialiasing = AntialiasingMode.TemporalAntialiasing;
        Picture plain = window.Render(camera, PostProcessFrame.None);

        GameObject volumeObject = engine.Scene.CreateObject("Volume");
        PostProcessVolume volume = volumeObject.AddComponent<PostProcessVolume>();
        DepthOfFieldSettings dof = volume.Profile.AddSettings<DepthOfFieldSettings>();
        dof.SetAllOverridesTo(true);
        dof.FocusDistance.Value = 0.5f;
        // The thin lens formula gives a blur circle of 0.09 / (0.05 x 0.2) x 29.5 / 30 = 8.85 m on
        // the film, so the kernel size is what limits the blur.
        dof.Aperture.Value = 0.05f;
        dof.FocalLength.Value = 300f;
        dof.KernelSize.Value = KernelSize.VeryLarge;
        AutoExposureSettings exposure = volume.Profile.AddSettings<AutoExposureSettings>();
        exposure.SetAllOverridesTo(true);
        // Equal limits pin the exposure at 4 EV whatever the scene's mean is, which makes the
        // expected level computable.
        exposure.MinLuminance.Value = 4f;
        exposure.MaxLuminance.Value = 4f;
        exposure.KeyValue.Value = 4f;
        MotionBlurSettings blur = volume.Profile.AddSettings<MotionBlurSettings>();
        // No value is assigned here, so the shutter angle of 270 checked below is the setting's
        // default.
        blur.SetAllOverridesTo(true);
        engine.Tick();

        PostProcessFrame frame = window.Renderer.Mapper.Map(layer);
        // With the null-conditional access, an effect missing from the frame fails the comparison
        // instead of throwing.
        Assert.Equal(KernelSize.VeryLarge, frame.DepthOfField?.Kernel);
        Assert.Equal(4f, frame.Exposure?.MinEv);
        Assert.Equal(270f, frame.MotionBlur?.ShutterAngle);
        Assert.Equal(AntialiasingMode.TemporalAntialiasing, frame.Antialiasing?.Mode);

        window.Renderer.Render(camera); // through the camera's layer, as the game draws
        Picture drawn = new(window.Renderer.ReadOutput(), WindowFixture.Width, WindowFixture.Height);
        Assert.True(plain.Mean(60, 50, 20, 20).Y > 250, "the box is white without the effects");
        Assert.InRange(drawn.Mean(60, 50, 20, 20).Y, 120, 150); // 4 / 2^4 = a quarter of the light: level 137
        // Columns 36 to 39 stop just short of the box, whose left edge is at 40.
        Assert.True(drawn.Mean(36, 50, 4, 20).Y > 40, "the box's blur spreads beyond its edge");
    }
}
