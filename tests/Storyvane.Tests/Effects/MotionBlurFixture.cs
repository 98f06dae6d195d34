using Storyvane.PostProcessing;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>
/// A MotionBlur effect object made from a template file (with optional field overrides), on a manual clock.
/// </summary>
public sealed class MotionBlurFixture(string fields = "") : EffectFixture<MotionBlurProbe, MotionBlur, MotionBlurSettings>(fields);
