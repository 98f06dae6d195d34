using Storyvane.PostProcessing;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>
/// A Grain effect object made from a template file (with optional field overrides), on a manual clock.
/// </summary>
public sealed class GrainFixture(string fields = "") : EffectFixture<GrainProbe, Grain, GrainSettings>(fields);
