/*
 * Starts one below int.MaxValue and steps three frames, so the count must stay at the limit
 * instead of turning negative.
 */
namespace Elemancer.Engine.Tests.Timing;

public class ClockTests
{
    [Fact]
    public void TheFrameCountStopsAtItsLargestValueRatherThanWrapping()
    {
        var world = new TestWorld();
        world.World.Time.FrameCount = int.MaxValue - 1;

        world.Step(3);

        Assert.Equal(int.MaxValue, world.World.Time.FrameCount);
    }
}
