using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Shell;

namespace CartonCafe.Game.Tests.Shell;

public sealed class CodeWarmerTests
{
    [Fact]
    public void Warming_compiles_the_game_and_the_engine_and_passes_over_what_it_cannot_compile()
    {
        // Generic definitions, abstract members and the like are in both assemblies: none of them may stop the warm-up.
        var compiled = CodeWarmer.Warm(new[] { typeof(Tray).Assembly, typeof(EngineHost).Assembly });
        Assert.True(compiled > 1000, $"only {compiled} methods compiled");
    }
}
