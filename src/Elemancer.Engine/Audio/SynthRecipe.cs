namespace Elemancer.Engine.Audio;

/// <summary>
/// A checked sound recipe, ready for <see cref="Synthesizer.Render"/>: the clip settings and a flat list of
/// layers (a sequence's notes are already laid out as layers). Read one with <see cref="Parse"/>.
/// </summary>
public sealed record SynthRecipe(
    int SampleRate,
    float Length,
    float Gain,
    bool Normalize,
    bool Loop,
    int Seed,
    IReadOnlyList<SynthLayer> Layers)
{
    /// <summary>Reads and checks the JSON recipe of <paramref name="file"/> (format: see <see cref="SynthRecipeParser"/>).</summary>
    /// <exception cref="Content.ContentException">The recipe is malformed; every problem is listed, naming the file and the JSON path.</exception>
    public static SynthRecipe Parse(string file, string json) => SynthRecipeParser.Parse(file, json);
}

/// <summary>
/// One voice of a clip: a wave from <see cref="Start"/> for <see cref="Duration"/> seconds, whose volume
/// envelope releases from <see cref="Gate"/> (seconds after the start) to silence at the end.
/// </summary>
public sealed record SynthLayer(
    Waveform Wave,
    float Start,
    float Duration,
    float Gate,
    PitchEnvelope? Pitch,
    VolumeEnvelope Volume,
    IReadOnlyList<FilterSpec> Filters,
    float Gain,
    float Duty)
{
    /// <summary>Seconds from the clip's start to the layer's end.</summary>
    public float End => Start + Duration;
}

/// <summary>The source of a layer: an oscillator or a noise.</summary>
public enum Waveform
{
    /// <summary>A sine wave.</summary>
    Sine,
    /// <summary>A square wave, high for the layer's duty of each cycle.</summary>
    Square,
    /// <summary>A triangle wave.</summary>
    Triangle,
    /// <summary>A rising saw wave.</summary>
    Saw,
    /// <summary>White noise, flat over the spectrum.</summary>
    White,
    /// <summary>Pink noise, softer towards the highs.</summary>
    Pink,
    /// <summary>Brown noise, a leaky random walk, deep and rumbling.</summary>
    Brown,
}

/// <summary>How a pitch envelope glides from its start to its end.</summary>
public enum PitchCurve
{
    /// <summary>In equal steps of Hz.</summary>
    Linear,
    /// <summary>In equal steps of pitch (a ratio each second), as the ear hears a glide.</summary>
    Exponential,
}

/// <summary>The wave of an LFO.</summary>
public enum LfoShape
{
    /// <summary>A smooth swing.</summary>
    Sine,
    /// <summary>A jump between the two extremes.</summary>
    Square,
    /// <summary>Straight lines between the two extremes.</summary>
    Triangle,

    /// <summary>A new random value each cycle, held until the next.</summary>
    Random,
}

/// <summary>The kind of a layer's filter.</summary>
public enum FilterType
{
    /// <summary>Keeps what lies below the cutoff.</summary>
    LowPass,
    /// <summary>Keeps what lies above the cutoff.</summary>
    HighPass,
    /// <summary>Keeps a band around the cutoff, narrower as Q grows.</summary>
    BandPass,
}

/// <summary>A slow modulator: <see cref="Rate"/> cycles a second; what <see cref="Depth"/> means depends on its use.</summary>
public sealed record Lfo(float Rate, float Depth, LfoShape Shape);

/// <summary>
/// Frequency in Hz gliding from <see cref="Start"/> to <see cref="End"/> over the layer; on a noise layer it is
/// the rate at which new random values are drawn. Vibrato depth is in semitones.
/// </summary>
public sealed record PitchEnvelope(float Start, float End, PitchCurve Curve, Lfo? Vibrato);

/// <summary>
/// Either attack / decay / sustain / release (seconds, sustain a level in [0, 1]) or, when
/// <see cref="Points"/> is set, straight lines through (time, level) points. Tremolo depth is in [0, 1].
/// </summary>
public sealed record VolumeEnvelope(
    float Attack,
    float Decay,
    float Sustain,
    float Release,
    IReadOnlyList<EnvelopePoint>? Points,
    Lfo? Tremolo);

/// <summary>A point of a volume envelope: <paramref name="Level"/> in [0, 1] at <paramref name="Time"/> seconds after the layer's start.</summary>
public readonly record struct EnvelopePoint(float Time, float Level);

/// <summary>A one-pole (<see cref="Poles"/> 1) or biquad (2) filter whose cutoff sweeps from <see cref="Cutoff"/> to <see cref="CutoffEnd"/>.</summary>
public sealed record FilterSpec(FilterType Type, int Poles, float Cutoff, float CutoffEnd, float Q);
