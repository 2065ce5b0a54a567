using Breadcrumb.Game.Autoplay;
using Breadcrumb.Engine.Core;
using Breadcrumb.Game.LevelFlow;

namespace Breadcrumb.Game.Tests.LevelFlow;

/// <summary>Tests that read or write the level counter: it is static, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalParamsGroup
{
    public const string Name = "GlobalParams";
}

/// <summary>Gives every test of the collection a fresh run's counter, before and after.</summary>
public abstract class GlobalParamsTest : IDisposable
{
    protected GlobalParamsTest() => GlobalParams.Reset();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) => GlobalParams.Reset();
}

/// <summary>A test played in a fixture yard of LevelFlow/Fixtures, beside a copy of the game's content deleted after it.</summary>
public abstract class YardTest : GlobalParamsTest
{
    private readonly ContentFolder content;

    protected YardTest(string yard)
    {
        Yard = yard;
        content = ContentFolder.CopyOfGame(yard);
    }

    protected string Yard { get; }

    /// <summary>A run begun in the yard; <paramref name="prepare"/> sees the world before the yard loads.</summary>
    protected World StartYard(Action<World>? prepare = null) => ShippedGame.Start(content.Library, Yard, prepare);

    /// <summary>A run of the yard with the game's bot steering, as when the level menu has started the first zone.</summary>
    protected World StartWithBot()
    {
        World world = StartYard(w => w.InputSource = new AutoplayInput(w, continueFromMenu: false));
        GlobalParams.startGame = false;
        GlobalParams.level = 1;
        return world;
    }

    /// <summary>Plays frames of 1/60 s until the yard is left or <paramref name="seconds"/> have passed; <paramref name="inYard"/> sees each frame still in it.</summary>
    protected void PlayOn(World world, float seconds, Action? inYard = null)
    {
        for (int frame = 0; frame < seconds * 60 && world.ActiveSceneName == Yard; frame++)
        {
            world.Tick(1f / 60f);
            if (world.ActiveSceneName == Yard)
            {
                inYard?.Invoke();
            }
        }
    }

    /// <summary>The run's counters, for failure messages.</summary>
    protected static string Summary(World world) => string.Join(" ", world.Counters.All.Select(c => $"{c.Key}={c.Value}"));

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        content.Dispose();
    }
}
