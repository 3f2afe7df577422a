namespace Elemancer.Engine.Audio;

/// <summary>
/// The last stage of the mix every voice is summed into, for a back-end that hands it over: an offset from zero is
/// taken out (the same DC-blocking filter the clips' renders end with), then a limiter keeps the sum within
/// <see cref="Ceiling"/>, however many voices sound at once. Its gain drops at once to what a louder frame needs and
/// recovers over <see cref="ReleaseSeconds"/>, so a crowd of spells is turned down as a whole rather than clipped;
/// a mix below the ceiling passes unchanged but for the offset filter.
/// </summary>
public sealed class MasterBus
{
    /// <summary>Highest level the mix reaches.</summary>
    public const float Ceiling = 0.95f;

    /// <summary>After a loud moment the gain recovers by two thirds in this long.</summary>
    public const float ReleaseSeconds = 0.25f;

    const float DcCorner = 20;

    readonly int _channels;
    readonly float _r;
    readonly float _keep;
    readonly float[] _previous;
    readonly float[] _output;
    float _gain = 1;

    /// <summary>A bus for <paramref name="channels"/> interleaved channels at <paramref name="sampleRate"/> frames a second.</summary>
    public MasterBus(int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _channels = channels;
        _r = 1 - (2 * MathF.PI * DcCorner / sampleRate);
        _keep = MathF.Exp(-1 / (ReleaseSeconds * sampleRate));
        _previous = new float[channels];
        _output = new float[channels];
    }

    /// <summary>The limiter's gain after the last frame: 1 while the mix stays under the ceiling.</summary>
    public float Gain => _gain;

    /// <summary>Processes whole frames of <paramref name="interleaved"/> samples in place.</summary>
    public void Process(Span<float> interleaved)
    {
        for (int frame = 0; frame + _channels <= interleaved.Length; frame += _channels)
        {
            float peak = 0;
            for (int c = 0; c < _channels; c++)
            {
                float x = interleaved[frame + c];
                float y = x - _previous[c] + (_r * _output[c]);
                _previous[c] = x;

                // A stream that handed over a NaN would otherwise keep the filter silent for good.
                _output[c] = float.IsFinite(y) ? y : 0;
                peak = Math.Max(peak, Math.Abs(_output[c]));
            }

            float needed = peak > Ceiling ? Ceiling / peak : 1;
            _gain = Math.Min(needed, 1 - ((1 - _gain) * _keep));
            for (int c = 0; c < _channels; c++)
            {
                interleaved[frame + c] = Math.Clamp(_output[c] * _gain, -Ceiling, Ceiling);
            }
        }
    }
}
