using Storyvane.PostProcessing;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>
/// A Vignette effect object made from a template file, with three mask textures ("oval", "bars", and "oval" again
/// from another folder), on a manual clock.
/// </summary>
public sealed class VignetteFixture(string fields = "") : EffectFixture<VignetteProbe, Vignette, VignetteSettings>(fields, "maskTextures", "textures/oval.png", "textures/bars.png", "other/oval.png");
