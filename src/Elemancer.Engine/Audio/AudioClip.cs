namespace Elemancer.Engine.Audio;

/// <summary>
/// A named, immutable mono sound: float samples in [-1, 1] at <see cref="SampleRate"/> samples a second.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The sample rate of a clip made without one, and of a recipe that names none: 44,100 a second.</summary>
    public const int DefaultSampleRate = 44100;

    readonly float[] _data;

    /// <summary>Copies <paramref name="samples"/>; every sample must lie in [-1, 1].</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
        : this(name, samples.ToArray(), sampleRate)
    {
        for (int i = 0; i < _data.Length; i++)
        {
            if (!(Math.Abs(_data[i]) <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(samples), $"sample {i} is {_data[i]}, outside [-1, 1]");
            }
        }
    }

    /// <summary>Takes ownership of <paramref name="data"/>, whose samples the caller keeps in range.</summary>
    internal AudioClip(string name, float[] data, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        _data = data;
    }

    /// <summary>The clip's name, as log lines and the headless backend show it.</summary>
    public string Name { get; }

    /// <summary>Samples a second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of samples.</summary>
    public int Samples => _data.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_data.Length / SampleRate;

    /// <summary>The samples, each in [-1, 1].</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>The name and length, for log lines.</summary>
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
