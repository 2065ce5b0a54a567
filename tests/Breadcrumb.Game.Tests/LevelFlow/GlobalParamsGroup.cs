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
        GlobalParams.Reset();
        GC.SuppressFinalize(this);
    }
}
