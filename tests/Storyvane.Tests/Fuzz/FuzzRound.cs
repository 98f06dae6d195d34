using System.Globalization;
using CsCheck;

namespace Storyvane.Tests.Fuzz;

/// <summary>
/// How long a fuzz round runs. The default is the short round CI runs; <c>STORYVANE_FUZZ_ITERATIONS</c> sets the
/// inputs tried per test for a longer local round, and <c>STORYVANE_FUZZ_SEED</c> replays a round from the seed a
/// failure printed. Rounds run on one thread, so a test's own fixtures need no locks.
/// </summary>
internal static class FuzzRound
{
    /// <summary>The trait every fuzz test carries: <c>dotnet test --filter Category=Fuzz</c>.</summary>
    public const string Category = "Fuzz";

    /// <summary>Inputs tried per test in the short round.</summary>
    public const int ShortIterations = 300;

    public static long Iterations { get; } =
        long.TryParse(Environment.GetEnvironmentVariable("STORYVANE_FUZZ_ITERATIONS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) && n > 0
            ? n
            : ShortIterations;

    public static string? Seed { get; } = Environment.GetEnvironmentVariable("STORYVANE_FUZZ_SEED") is { Length: > 0 } seed ? seed : null;

    /// <summary>Runs <paramref name="check"/> on <see cref="Iterations"/> inputs of <paramref name="gen"/>; a failure is shrunk and printed with its seed.</summary>
    /// <param name="iterationsScale">Scales the round for checks that cost more per input.</param>
    public static void Run<T>(Gen<T> gen, Action<T> check, double iterationsScale = 1, Func<T, string>? print = null) =>
        gen.Sample(check, seed: Seed, iter: Math.Max(1, (long)(Iterations * iterationsScale)), threads: 1, print: print);
}
