using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Input;
using Breadcrumb.Engine.Timing;
using Breadcrumb.Game.Autoplay;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.Autoplay;

/// <summary>
/// The bot runs every frame of soak runs and demos: once a zone is under way, what it decides must
/// come from buffers it keeps, not from fresh garbage each frame. A buffer may still grow, now
/// and then, when the zone holds more than it ever did (a fresh wave, a route longer than any before): what must not
/// happen is garbage on frame after frame.
/// </summary>
[Collection(GlobalParamsGroup.Name)]
public sealed class AutoplayAllocationTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Counts what the inner source allocates on this thread while it fills the input.</summary>
    private sealed class Metered(IInputSource inner) : IInputSource
    {
        public bool Metering { get; set; }

        public long Allocated { get; private set; }

        public int Frames { get; private set; }

        public int FramesThatAllocated { get; private set; }

        public void Fill(InputState state, Clock clock)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Fill(state, clock);
            if (Metering)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                Allocated += bytes;
                Frames++;
                FramesThatAllocated += bytes > 0 ? 1 : 0;
            }
        }
    }

    [Theory]
    [InlineData("Zone_1")]
    [InlineData("Zone_2")]
    [InlineData("Zone_3")]
    [InlineData("Zone_4")]
    public void In_steady_play_the_bot_allocates_nothing(string zone)
    {
        World world = ShippedGame.Start(zone);
        var bot = new Metered(new AutoplayInput(world));
        world.InputSource = bot;
        // Into ordinary play: the bot's buffers have grown to the zone's size.
        world.RunFor(4f, Frame);

        bot.Metering = true;
        world.RunFor(10f, Frame);

        Assert.Equal(zone, world.ActiveSceneName);
        Assert.True(bot.Frames >= 590, $"only {bot.Frames} frames metered");
        // A route longer than any before grows the path search's buffers at once (hundreds of
        // kilobytes on one frame): growth is allowed, garbage frame after frame is not.
        Assert.True(bot.FramesThatAllocated <= 5, $"{bot.Allocated} B over {bot.FramesThatAllocated} of {bot.Frames} frames");
    }
}
