namespace Elemancer.Engine.Audio;

/// <summary>
/// How loud a clip sounds, in dB: the samples weighted as the ear weighs them (the lows below about 40 Hz cut, the
/// highs above about 1.5 kHz lifted by 4 dB), their mean square taken over 100 ms blocks (50 ms apart), and only the
/// blocks that sound counted: those above -70 dB and above 10 dB under the mean of those. A clip's silent lead-in or
/// long fading tail therefore does not make it read quieter than it is heard. A full-scale 1 kHz sine reads -3.0;
/// a silent clip reads <see cref="Silence"/>.
/// </summary>
public static class Loudness
{
    /// <summary>What a clip with no block above the absolute gate reads.</summary>
    public const float Silence = -70;

    const float AbsoluteGate = -70;
    const float RelativeGate = -10;
    const float BlockSeconds = 0.1f;
    const float HopSeconds = 0.05f;

    /// <summary>The loudness of <paramref name="samples"/> at <paramref name="sampleRate"/>, in dB.</summary>
    public static float Of(ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        double[] blocks = BlockPowers(Weighted(samples, sampleRate), sampleRate);
        double gated = MeanAbove(blocks, Power(AbsoluteGate));
        if (gated <= 0)
        {
            return Silence;
        }

        double kept = MeanAbove(blocks, Math.Max(Power(AbsoluteGate), gated * Power(RelativeGate)));
        return Math.Max(Silence, (float)(-0.691 + (10 * Math.Log10(kept))));
    }

    /// <summary>The factor that moves a clip of loudness <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float Gain(float from, float to) => MathF.Pow(10, (to - from) / 20);

    static double Power(float db) => Math.Pow(10, (db + 0.691) / 10);

    static double MeanAbove(double[] blocks, double gate)
    {
        double sum = 0;
        int count = 0;
        foreach (double b in blocks)
        {
            if (b > gate)
            {
                sum += b;
                count++;
            }
        }

        return count == 0 ? 0 : sum / count;
    }

    /// <summary>Mean squares of the blocks; a clip shorter than a block is one block of its own length.</summary>
    static double[] BlockPowers(float[] weighted, int sampleRate)
    {
        int block = Math.Max(1, (int)(BlockSeconds * sampleRate));
        int hop = Math.Max(1, (int)(HopSeconds * sampleRate));
        if (weighted.Length <= block)
        {
            return weighted.Length == 0 ? [] : [MeanSquare(weighted)];
        }

        var powers = new double[((weighted.Length - block) / hop) + 1];
        for (int b = 0; b < powers.Length; b++)
        {
            powers[b] = MeanSquare(weighted.AsSpan(b * hop, block));
        }

        return powers;
    }

    static double MeanSquare(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float x in samples)
        {
            sum += x * x;
        }

        return sum / samples.Length;
    }

    /// <summary>The samples through the two weighting stages: a high shelf, then a high-pass.</summary>
    static float[] Weighted(ReadOnlySpan<float> samples, int sampleRate)
    {
        var shelf = Biquad.HighShelf(1681.97, 3.99984, 0.7071752, sampleRate);
        var cut = Biquad.HighPass(38.13547, 0.5003270, sampleRate);
        var output = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            output[i] = (float)cut.Process(shelf.Process(samples[i]));
        }

        return output;
    }

    struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double _z1, _z2;

        public static Biquad HighShelf(double hz, double db, double q, int sampleRate)
        {
            double k = Math.Tan(Math.PI * hz / sampleRate);
            double vh = Math.Pow(10, db / 20);
            double vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + (k / q) + (k * k);
            return new Biquad(
                (vh + (vb * k / q) + (k * k)) / a0,
                2 * ((k * k) - vh) / a0,
                (vh - (vb * k / q) + (k * k)) / a0,
                2 * ((k * k) - 1) / a0,
                (1 - (k / q) + (k * k)) / a0);
        }

        public static Biquad HighPass(double hz, double q, int sampleRate)
        {
            double k = Math.Tan(Math.PI * hz / sampleRate);
            double a0 = 1 + (k / q) + (k * k);
            return new Biquad(1, -2, 1, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
        }

        public double Process(double x)
        {
            double y = (b0 * x) + _z1;
            _z1 = (b1 * x) - (a1 * y) + _z2;
            _z2 = (b2 * x) - (a2 * y);
            return y;
        }
    }
}
