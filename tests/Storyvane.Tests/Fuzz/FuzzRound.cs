using System.Globalization;
using CsCheck;

namespace Storyvane.Tests.Fuzz;

/// <summary>
/// How a fuzz round runs. By default it is the short seeded round CI runs: the same <see cref="ShortIterations"/>
/// inputs every time, from a fixed PCG stream. <c>STORYVANE_FUZZ_ITERATIONS</c> asks for a longer exploring round
/// of that many inputs per test on fresh CsCheck seeds, whose failures are shrunk and print the seed;
/// <c>STORYVANE_FUZZ_SEED</c> replays such a seed. Rounds run on one thread, so a test's fixtures need no locks.
/// </summary>
internal static class FuzzRound
{
    /// <summary>The trait every fuzz test carries: <c>dotnet test --filter Category=Fuzz</c>.</summary>
    public const string Category = "Fuzz";

    /// <summary>Inputs tried per test in the short seeded round.</summary>
    public const int ShortIterations = 300;

    private static readonly long? LongIterations =
        long.TryParse(Environment.GetEnvironmentVariable("STORYVANE_FUZZ_ITERATIONS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) && n > 0 ? n : null;

    private static readonly string? Seed = Environment.GetEnvironmentVariable("STORYVANE_FUZZ_SEED") is { Length: > 0 } seed ? seed : null;

    /// <summary>Inputs per test in this round.</summary>
    public static long Iterations => LongIterations ?? ShortIterations;

    /// <summary>Runs <paramref name="check"/> on the round's inputs of <paramref name="gen"/>.</summary>
    /// <param name="iterationsScale">Scales the round for checks that cost more per input.</param>
    public static void Run<T>(Gen<T> gen, Action<T> check, double iterationsScale = 1, Func<T, string>? print = null)
    {
        long iterations = Math.Max(1, (long)(Iterations * iterationsScale));
        if (LongIterations is not null || Seed is not null)
        {
            gen.Sample(check, seed: Seed, iter: Seed is null ? iterations : 1, threads: 1, print: print);
            return;
        }

        var pcg = new PCG(14, 20261224);
        for (long i = 0; i < iterations; i++)
        {
            T input = gen.Generate(pcg, null!, out _);
            try
            {
                check(input);
            }
            catch (Exception e)
            {
                string shown = print is null ? Check.Print(input) : print(input);
                throw new Xunit.Sdk.XunitException($"Input {i} of the seeded round failed: {shown}{Environment.NewLine}{e}");
            }
        }
    }
}
