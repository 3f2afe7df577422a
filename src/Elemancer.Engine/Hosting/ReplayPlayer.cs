namespace Elemancer.Engine.Hosting;

/// <summary>
/// Feeds a world made as the replay's was (see <see cref="Replay"/>) its recorded input, frame by frame, through the
/// calls the host made: <see cref="Feed"/> before each <see cref="World.Frame"/>, with the time step it gives.
/// </summary>
public sealed class ReplayPlayer(Replay replay)
{
    readonly ReplayFrames.Reader _frames = new(replay.Frames);

    /// <summary>The replay played.</summary>
    public Replay Replay { get; } = replay;

    /// <summary>Frames fed so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Every recorded frame has been fed.</summary>
    public bool Done => Frame >= Replay.FrameCount;

    /// <summary>Makes the next frame's host calls on <paramref name="world"/>'s input and gives its time step; false when none is left.</summary>
    public bool Feed(World world, out float step)
    {
        if (Done || !_frames.Next(world.Input, out step))
        {
            step = 0f;
            return false;
        }

        Frame++;
        return true;
    }
}
