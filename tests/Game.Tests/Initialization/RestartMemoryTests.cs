using Content;
using Engine;
using Events;

namespace Game.Tests.Initialization;

/// <summary>Managed memory is one number for the whole process, so these tests run with no other test beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneInTheProcess
{
    public const string Name = "Alone in the process";
}

[Collection(AloneInTheProcess.Name)]
public class RestartMemoryTests
{
    private static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static void Restart(BootedGame game)
    {
        game.Bus.Publish(new OnBaseDied());
        game.StepUntilScene(GameScenes.Splash, 5);
        game.StepUntilScene(GameScenes.Gameplay);
        game.Host.Step(5);
    }

    [Fact]
    public void A_hundred_restarts_leave_the_template_count_and_managed_memory_flat()
    {
        using var game = new BootedGame();
        game.World.Logger.Enabled = false;
        game.StepUntilScene(GameScenes.Gameplay);
        // A few runs first, so caches and pools the first runs fill are not counted as growth.
        for (int pass = 0; pass < 5; pass++) Restart(game);
        int templates = game.World.TemplateCount;
        long memory = SettledMemory();

        for (int pass = 0; pass < 100; pass++)
        {
            Restart(game);
            Assert.Equal(templates, game.World.TemplateCount);
        }

        long grown = SettledMemory() - memory;
        // A run's templates alone come to tens of kilobytes; a hundred kept runs would be megabytes.
        Assert.True(grown < 1_500_000, $"managed memory grew by {grown} bytes over 100 restarts");
        game.Host.VerifyFailures();
    }
}
