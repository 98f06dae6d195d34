using Storyvane.Engine;
using Storyvane.Engine.Storage;
using Storyvane.Engine.Timing;
using Storyvane.Game.Check;
using Storyvane.Game.Play;
using Storyvane.Story;
using Storyvane.Story.Player;
using Storyvane.Story.Scripts;
using Storyvane.Story.Templates;
using StoryvanePostProcess;

namespace Storyvane.Tests.Game.Check;

/// <summary>
/// Every bundled template, every position, a set of values an author might write: the checker calls a parameter
/// refused exactly when the live story player, spawning the same line in a game, reports the effect refusing it.
/// </summary>
public sealed class CheckAgreesWithEffectsTests : IDisposable
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly string?[] Values = ["maybe", "true", "Classic", "Masked", "classic", "ACES", "Neutral", "Large", "Nope", "1.5", "", "None", "#FFE0B0", "dirt_soft"];

    private readonly string saves = Directory.CreateTempSubdirectory("storyvane-agree-").FullName;

    public void Dispose() => Directory.Delete(saves, recursive: true);

    [Fact]
    public void Check_and_the_live_effects_agree_on_every_refused_parameter()
    {
        TemplateLibrary templates = TemplateLibrary.LoadDirectory(Path.Combine(ContentRoot, "templates"), GameComposition.EffectComponents(), ContentRoot);
        var probe = new EffectParameterProbe(templates);
        var engine = new GameEngine(new ManualClock(1.0 / 60.0), new MemoryPreferences());
        var story = new StoryEngine(engine, new StoryEngineOptions
        {
            ContentRoot = ContentRoot,
            SaveDirectory = saves,
            Services = [typeof(PostProcessingManager)],
            ComponentTypes = GameComposition.EffectComponents(),
            Templates = templates,
        });
        Task initialised = story.InitializeAsync();
        engine.Tick(10);
        Assert.True(initialised.IsCompletedSuccessfully);

        var cases = new List<(string Template, string?[] Parameters)>();
        foreach (string template in templates.Names.Order(StringComparer.Ordinal))
        {
            for (int position = 0; position < 34; position++)
            {
                foreach (string? value in Values)
                {
                    string?[] parameters = new string?[position + 1];
                    parameters[position] = value;
                    cases.Add((template, parameters));
                }
            }
        }

        // Lines whose meaning of one position depends on another (a mode before the positions it lays out).
        cases.Add(("ColorGradingHDR", ["0", "1", "Custom", "0.5", "0.5", "0.5", "0.5", "0.5", "1", "maybe"]));
        cases.Add(("ColorGradingHDR", ["0", "1", "Custom", "aces"]));
        cases.Add(("Vignette", ["0", "1", "Masked", "#000", "vignette_oval", "1", "0.5"]));
        cases.Add(("Vignette", ["0", "1", "Masked", "#000", "nope", "1", "0.5"]));
        cases.Add(("AutoExposure", ["0", "1", "50", "95", "-2", "2", "1", "Progressive", "2", "1"]));
        cases.Add(("AutoExposure", ["0", "1", "50", "95", "-2", "2", "1", "progressive"]));

        // Skipping completes each spawn at once, so that the next case's restore never removes an effect mid-spawn.
        story.Player.SkipMode = true;
        var disagreements = new List<string>();
        int refused = 0, id = 0;
        foreach ((string template, string?[] parameters) in cases)
        {
            bool checkRefuses = probe.CheckSpawn(template, parameters).Any(f => f.Message.Contains("is refused by", StringComparison.Ordinal) || f.Message.Contains("fails with its own defaults", StringComparison.Ordinal));
            string list = string.Join(", ", parameters.Select(p => p is null ? string.Empty : $"\"{p}\""));
            string effect = "e" + id++;
            int before = story.Player.Reports.Count;
            // Restoring an empty state removes the effects of earlier cases before the line plays.
            story.Player.Restore(ScriptParser.Parse("agree.story", $"@spawn {template} as {effect} ({list})\n：end"), new StoryState("agree.story", 0, null, [], []));
            engine.Tick(2);
            Assert.Null(story.Player.ErrorMessage);
            bool liveRefuses = story.Player.Reports.Count > before;
            refused += liveRefuses ? 1 : 0;
            if (checkRefuses != liveRefuses)
            {
                disagreements.Add($"{template} ({list}): check {(checkRefuses ? "refuses" : "accepts")}, the live effect {(liveRefuses ? "refuses: " + story.Player.Reports[^1] : "accepts")}");
            }
        }

        Assert.True(disagreements.Count == 0, string.Join("\n", disagreements.Take(5)));
        Assert.InRange(refused, 20, cases.Count / 2);
    }
}
