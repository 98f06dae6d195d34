using Storyvane.PostProcessing;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>
/// A DepthOfField effect object made from a template file (with optional field overrides), on a manual clock.
/// </summary>
public sealed class DepthOfFieldFixture(string fields = "") : EffectFixture<DepthOfFieldProbe, DepthOfField, DepthOfFieldSettings>(fields);
