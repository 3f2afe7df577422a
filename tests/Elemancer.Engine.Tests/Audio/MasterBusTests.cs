/*
 * Feeds synthetic stereo mixes through a MasterBus, which changes the samples in place, and checks
 * its limiter and its removal of a constant offset. Mix builds the input, and the tests then read
 * the processed frames and the bus's Gain, which is 1 when nothing is turned down.
 */
using Elemancer.Engine.Audio;

namespace Elemancer.Engine.Tests.Audio;

public class MasterBusTests
{
    const int Rate = 44100;

    /// <summary>Stereo frames of <paramref name="voices"/> sines at <paramref name="amplitude"/> each, a DC offset added.</summary>
    static float[] Mix(int voices, float amplitude, float seconds, float offset = 0)
    {
        var frames = new float[(int)(seconds * Rate) * 2];
        for (int i = 0; i < frames.Length / 2; i++)
        {
            float sum = offset;
            for (int v = 0; v < voices; v++)
            {
                // Voices lie 37 Hz and one radian apart, so they drift in and out of step as real
                // ones do.
                sum += amplitude * MathF.Sin((2 * MathF.PI * (220 + (37 * v)) * i / Rate) + v);
            }

            frames[2 * i] = frames[(2 * i) + 1] = sum;
        }

        return frames;
    }

    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(24, 0.5f)]
    [InlineData(64, 1f)]
    public void ManyVoicesAtOnceNeverPassTheCeiling(int voices, float amplitude)
    {
        float[] frames = Mix(voices, amplitude, 1);
        var bus = new MasterBus(2, Rate);

        // Handed over in the device's small buffers, as a back-end does.
        for (int start = 0; start < frames.Length; start += 1024)
        {
            // 1024 values are 512 stereo frames, so the bus must carry its state from call to
            // call. The last buffer is shorter: 88200 values leave 136.
            bus.Process(frames.AsSpan(start, Math.Min(1024, frames.Length - start)));
        }

        Assert.All(frames, x => Assert.InRange(x, -MasterBus.Ceiling, MasterBus.Ceiling));
        Assert.True(Signal.Peak(frames) > MasterBus.Ceiling * 0.9f, "the limiter turns down, not off");
        Assert.True(bus.Gain < 1);
    }

    [Fact]
    public void AQuietMixPassesAtItsLevelAndLosesItsOffset()
    {
        float[] frames = Mix(3, 0.2f, 1, offset: 0.25f);
        float[] plain = Mix(3, 0.2f, 1);
        var bus = new MasterBus(2, Rate);

        bus.Process(frames);

        // Skips 44100 interleaved values, half a second of stereo, while the offset dies away.
        float[] settled = frames[Rate..];
        Assert.InRange(settled.Average(), -0.002, 0.002);
        Assert.InRange(Signal.Rms(settled) / Signal.Rms(plain.AsSpan(Rate)), 0.99f, 1.01f);
        // Three voices of 0.2 and the offset add up to at most 0.85, so the limiter must not have
        // acted at all.
        Assert.Equal(1, bus.Gain);
    }

    [Fact]
    public void TheGainComesBackAfterALoudMoment()
    {
        var bus = new MasterBus(2, Rate);
        bus.Process(Mix(16, 1, 0.2f));
        float during = bus.Gain;

        // The quiet voice needs no limiting, so over four release times the gain is free to climb
        // back.
        bus.Process(Mix(1, 0.1f, 4 * MasterBus.ReleaseSeconds));

        Assert.True(during < 0.2f, $"gain {during} while 16 voices sounded");
        Assert.True(bus.Gain > 0.98f, $"gain {bus.Gain} a second later");
    }
}
