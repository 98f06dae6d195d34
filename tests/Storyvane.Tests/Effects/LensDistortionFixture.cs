using Storyvane.PostProcessing;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>
/// A LensDistortion effect object made from a template file (with optional field overrides), on a manual clock.
/// </summary>
public sealed class LensDistortionFixture(string fields = "") : EffectFixture<LensDistortionProbe, LensDistortion, LensDistortionSettings>(fields);
