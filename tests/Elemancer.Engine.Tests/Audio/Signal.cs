using Elemancer.Engine.Audio;

namespace Elemancer.Engine.Tests.Audio;

/// <summary>Measures on rendered samples.</summary>
static class Signal
{
    public static AudioClip Render(string json) => AudioClipLoader.FromJson("test", json);

    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float x in samples)
        {
            sum += x * x;
        }

        return samples.Length == 0 ? 0 : (float)Math.Sqrt(sum / samples.Length);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float x in samples)
        {
            peak = Math.Max(peak, Math.Abs(x));
        }

        return peak;
    }

    /// <summary>RMS of the sample-to-sample change relative to the RMS: high for bright sounds, low for dull ones.</summary>
    public static float Roughness(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            double d = samples[i] - samples[i - 1];
            sum += d * d;
        }

        return (float)Math.Sqrt(sum / (samples.Length - 1)) / Rms(samples);
    }

    public static int RisingZeroCrossings(ReadOnlySpan<float> samples)
    {
        int count = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// The step from the last sample back to the first, against the clip's own steps: a clean loop's join is no
    /// larger than all but the rarest 0.1 % of its sample-to-sample steps.
    /// </summary>
    public static (float Join, float Typical) LoopJoin(ReadOnlySpan<float> samples)
    {
        var steps = new float[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++)
        {
            steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        }

        Array.Sort(steps);
        return (Math.Abs(samples[0] - samples[^1]), steps[(int)(steps.Length * 0.999)]);
    }
}
