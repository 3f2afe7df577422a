/*
 * Renders small recipes to audio and measures the result: loudness, peaks, offset, pitch,
 * brightness and the join of a loop. Most tests pass JSON through Signal.Render and then look at
 * slices of the clip's samples with the Signal and Loudness helpers, since what matters is a
 * property of the sound and not its exact values. The recipes leave the sample rate at its default
 * of 44100 Hz, so 4410 samples are 0.1 s and 8820 are 0.2 s. Slices usually keep clear of attacks,
 * releases and the settling of filters, which would blur the measurement.
 */
using Elemancer.Engine.Audio;

namespace Elemancer.Engine.Tests.Audio;

public class SynthesizerTests
{
    /// <summary>
    /// One recipe serves all the waves, noises included, although a noise does not need the pitch
    /// it is given here.
    /// </summary>
    [Theory]
    [InlineData("sine")]
    [InlineData("square")]
    [InlineData("triangle")]
    [InlineData("saw")]
    [InlineData("white")]
    [InlineData("pink")]
    [InlineData("brown")]
    public void EveryWaveFillsTheRecipesLengthAtTheSetsLoudness(string wave)
    {
        AudioClip clip = Signal.Render($$"""
            { "length": 0.75, "layers": [
              { "wave": "{{wave}}", "start": 0.1, "duration": 0.5, "pitch": { "start": 300, "end": 900 },
                "volume": { "attack": 0.05, "decay": 0.1, "sustain": 0.5, "release": 0.1 } } ] }
            """);

        // 0.75 s × 44100 = 33075 samples. The layer ends at 0.6 s, so the stated length must win
        // over the end of the layer.
        Assert.Equal(33075, clip.Samples);
        Assert.Equal(0.75f, clip.Length, 4);
        // Loudness is on a decibel scale and has to hit the reference within 0.05, whatever the
        // wave, even with silence around the layer.
        Assert.InRange(Loudness.Of(clip.Data, clip.SampleRate), Synthesizer.Reference - 0.05f, Synthesizer.Reference + 0.05f);
        Assert.InRange(Signal.Peak(clip.Data), 0.05f, Synthesizer.Ceiling);
    }

    [Fact]
    public void LengthDefaultsToTheEndOfTheLastLayerAndSilenceSurroundsLayers()
    {
        AudioClip clip = Signal.Render("""
            { "layers": [
              { "wave": "sine", "start": 0.2, "duration": 0.3, "pitch": 500 },
              { "wave": "white", "start": 0.6, "duration": 0.2 } ] }
            """);

        Assert.Equal(0.8f, clip.Length, 4);
        // Before the first layer nothing has passed through the offset filter yet, so these
        // samples must be exactly zero, unlike the gap between the layers.
        Assert.Equal(0, Signal.Peak(clip.Data[..8820]));
        Assert.True(Signal.Peak(clip.Data[(int)(0.5 * 44100)..(int)(0.6 * 44100)]) < 1e-4f, "only the offset filter's fading tail (under -80 dB) between layers");
        // The window starts and stops 0.05 s inside the sine, away from its fades.
        Assert.True(Signal.Rms(clip.Data[(int)(0.25 * 44100)..(int)(0.45 * 44100)]) > 0.05f);
        Assert.True(Signal.Rms(clip.Data[(int)(0.65 * 44100)..]) > 0.05f);
    }

    /// <summary>
    /// Normalizing is off so that the gains reach the limiter as written; otherwise the clip would
    /// first be scaled to the reference loudness and the tone's level could not be predicted.
    /// </summary>
    [Fact]
    public void LoudMixesAreLimitedToTheCeilingAndQuietPartsKeepTheirLevel()
    {
        // A loud hit at the start, a quiet tone from 0.5 s on.
        AudioClip clip = Signal.Render("""
            { "normalize": false, "layers": [
              { "wave": "square", "duration": 0.3, "pitch": 110, "gain": 4, "volume": { "attack": 0.001, "release": 0.05 } },
              { "wave": "sine", "start": 0.5, "duration": 0.5, "pitch": 440, "gain": 0.25 } ] }
            """);

        Assert.All(clip.Data.ToArray(), x => Assert.InRange(x, -Synthesizer.Ceiling, Synthesizer.Ceiling));
        // Reaching to within 0.01 of the ceiling shows that the hit is held at the limit and not
        // turned down further than needed.
        Assert.InRange(Signal.Peak(clip.Data[..8820]), Synthesizer.Ceiling - 0.01f, Synthesizer.Ceiling);
        // The tone must be back at its own gain of 0.25, so the limiter has to have let go after
        // the hit ended at 0.3 s.
        Assert.InRange(Signal.Peak(clip.Data[(int)(0.7 * 44100)..(int)(0.9 * 44100)]), 0.245f, 0.255f);
    }

    /// <summary>
    /// For a wave that swings between 1 and -1, a duty of 0.25 has a mean of 0.25 - 0.75 = -0.5,
    /// and 0.1 gives -0.8. Both looped and plain clips must lose that offset.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25)]
    [InlineData(true, 0.25)]
    [InlineData(false, 0.1)]
    public void NoClipKeepsAnOffsetFromZero(bool loop, float duty)
    {
        // A narrow square spends most of each cycle low: summed as it is, its mean lies well under zero.
        AudioClip clip = Signal.Render($$"""
            { "loop": {{(loop ? "true" : "false")}}, "layers": [
              { "wave": "square", "duty": {{duty}}, "duration": 1, "pitch": 220, "volume": { "attack": 0.01, "release": 0.01 } } ] }
            """);

        float mean = 0;
        // The slice drops 0.1 s at each end, leaving 0.8 s or 176 full cycles of 220 Hz, so no
        // partial cycle tilts the mean.
        foreach (float x in clip.Data[4410..^4410])
        {
            // 8820 is the sum of the two ends left out, so this divides by the number of samples
            // added up; change it together with the slice.
            mean += x / (clip.Samples - 8820);
        }

        Assert.InRange(mean, -0.002f, 0.002f);
    }

    /// <summary>
    /// The first two cases differ forty-fold in layer gain and must come out equally loud, while
    /// the recipe's own gain does count. The second layer is set to half the first, so the balance
    /// of the mix stays the same.
    /// </summary>
    [Theory]
    [InlineData(0.05, 1.0, 1)]
    [InlineData(2.0, 1.0, 1)]
    [InlineData(0.5, 0.5, 0.5)]
    public void ClipsAreAsLoudAsTheSetTimesTheirGainWhateverTheirLayersLevel(float layerGain, float recipeGain, float expectedFactor)
    {
        AudioClip clip = Signal.Render($$"""
            { "gain": {{recipeGain}}, "layers": [
              { "wave": "pink", "duration": 0.8, "gain": {{layerGain}}, "volume": { "attack": 0.01, "release": 0.2 } },
              { "wave": "triangle", "start": 0.2, "duration": 0.3, "pitch": 330, "gain": {{layerGain / 2}} } ] }
            """);

        // Turns a factor into decibels: 1 adds nothing, 0.5 adds about -6.02.
        float expected = Synthesizer.Reference + (20 * MathF.Log10(expectedFactor));
        Assert.InRange(Loudness.Of(clip.Data, clip.SampleRate), expected - 0.05f, expected + 0.05f);
    }

    [Fact]
    public void RendersAreRepeatableAndFollowTheSeed()
    {
        // Gathers several users of randomness, namely pink noise, random vibrato and random
        // tremolo. SEED is a marker for Replace, not valid JSON by itself.
        const string Recipe = """
            { "seed": SEED, "layers": [
              { "wave": "pink", "duration": 0.2, "pitch": 3000, "filters": [ { "type": "bandpass", "cutoff": 800, "cutoffEnd": 3000 } ] },
              { "wave": "sine", "duration": 0.2, "pitch": { "start": 200, "vibrato": { "rate": 9, "depth": 2, "shape": "random" } },
                "volume": { "tremolo": { "rate": 20, "depth": 0.8, "shape": "random" } } } ] }
            """;

        float[] first = Signal.Render(Recipe.Replace("SEED", "7")).Data.ToArray();
        float[] again = Signal.Render(Recipe.Replace("SEED", "7")).Data.ToArray();
        float[] other = Signal.Render(Recipe.Replace("SEED", "8")).Data.ToArray();

        // Compared sample for sample, without tolerance: the same seed must give the very same
        // clip.
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// The clip lasts 1 s and a sine crosses zero upwards once per cycle, so the count equals the
    /// average frequency. From 200 to 800 a linear glide averages 500, an exponential one 600 / ln
    /// 4 = 433, which tells the two curves apart. The margin of 3 allows for the faded ends.
    /// </summary>
    [Theory]
    [InlineData("linear", 441, 441, 441)]
    [InlineData("exp", 200, 800, 433)]
    [InlineData("linear", 200, 800, 500)]
    public void PitchEnvelopeSetsTheFrequency(string curve, float start, float end, int expectedCycles)
    {
        AudioClip clip = Signal.Render($$"""
            { "layers": [ { "wave": "sine", "duration": 1, "pitch": { "start": {{start}}, "end": {{end}}, "curve": "{{curve}}" } } ] }
            """);

        // An exponential glide spends as long in every octave; the average frequency is (end - start) / ln(end / start).
        Assert.InRange(Signal.RisingZeroCrossings(clip.Data), expectedCycles - 3, expectedCycles + 3);
    }

    [Theory]
    [InlineData("lowpass", 1, 2000, false)]
    [InlineData("lowpass", 2, 2000, false)]
    [InlineData("highpass", 1, 2000, true)]
    [InlineData("highpass", 2, 2000, true)]
    [InlineData("bandpass", 2, 11000, true)]
    public void FiltersShapeTheTone(string type, int poles, float cutoff, bool brighter)
    {
        // An empty argument gives an empty filter list, the reference for the comparison. Both
        // renders use the default seed, so they start from the same noise and differ just by the
        // filter.
        static string Noise(string filters) => $$"""
            { "normalize": false, "gain": 1, "layers": [ { "wave": "pink", "duration": 0.5, "filters": [ {{filters}} ] } ] }
            """;
        float plain = Signal.Roughness(Signal.Render(Noise("")).Data);

        float filtered = Signal.Roughness(Signal.Render(Noise($$"""{ "type": "{{type}}", "poles": {{poles}}, "cutoff": {{cutoff}} }""")).Data);

        // The factor of 1.5 either way asks for a clear change, so a filter that did next to
        // nothing would fail.
        Assert.True(brighter ? filtered > plain * 1.5f : filtered < plain / 1.5f, $"plain {plain}, filtered {filtered}");
    }

    [Fact]
    public void SweptFilterOpensOverTheLayer()
    {
        AudioClip clip = Signal.Render("""
            { "layers": [ { "wave": "white", "duration": 1, "filters": [ { "type": "lowpass", "cutoff": 200, "cutoffEnd": 12000 } ] } ] }
            """);

        // Compares 0.1 to 0.2 s, where the cutoff is still low, with 0.8 to 0.9 s, where it is
        // near its end; the later slice must be over four times as rough.
        Assert.True(Signal.Roughness(clip.Data[4410..8820]) * 4 < Signal.Roughness(clip.Data[^8820..^4410]));
    }

    [Fact]
    public void LoopWrapsTailsToTheStartSoTheJoinIsSmooth()
    {
        // The sine runs from 0.5 to 1.5 s, half a second past the length. At the join it has made
        // 0.5 × 250.5 = 125.25 cycles, not a whole number, so cutting it there would leave a jump;
        // the join is smooth only if the tail carries on at the start.
        const string Recipe = """
            { "loop": LOOP, "length": 1, "layers": [
              { "wave": "sine", "start": 0.5, "duration": 1, "pitch": 250.5, "volume": { "attack": 0.2, "release": 0.2 } },
              { "wave": "triangle", "start": 0.2, "duration": 0.8, "pitch": 330 } ] }
            """;

        AudioClip loop = Signal.Render(Recipe.Replace("LOOP", "true"));
        AudioClip cut = Signal.Render(Recipe.Replace("LOOP", "false"));

        // The tail is mixed into the start and must not lengthen the clip.
        Assert.Equal(44100, loop.Samples);
        var (join, typical) = Signal.LoopJoin(loop.Data);
        Assert.True(join <= typical, $"join {join}, typical step {typical}");
        // Without the loop the tail is dropped, and since the triangle enters at 0.2 s, the first
        // 0.1 s is silent. The same stretch of the looped clip must therefore owe its sound to the
        // tail.
        Assert.Equal(0, Signal.Peak(cut.Data[..4410]));
        Assert.True(Signal.Rms(loop.Data[..4410]) > 0.1f, "the sine's tail plays at the start");
    }

    [Fact]
    public void SequencedNotesSoundOnTheirSteps()
    {
        // 120 beats a minute, 2 steps a beat: a step is 0.25 s.
        AudioClip clip = Signal.Render("""
            { "sequence": { "tempo": 120, "stepsPerBeat": 2, "tracks": [
              { "instrument": { "wave": "sine", "volume": { "attack": 0.005, "release": 0.01 } }, "notes": ". A4 - . . E5 . ." } ] } }
            """);

        int step = 11025;
        Assert.Equal(0, Signal.Peak(clip.Data[..step]));
        // A4 is held for two steps, 0.5 s, so 440 / 2 = 220 cycles.
        Assert.InRange(Signal.RisingZeroCrossings(clip.Data[step..(3 * step)]), 218, 222);
        // Starts 600 samples after the note is let go, beyond its release of 441 samples, with
        // some room for the offset filter to die away.
        Assert.True(Signal.Peak(clip.Data[((3 * step) + 600)..(5 * step)]) < 1e-4f);
        // E5 is about 659.3 Hz and lasts one step: 659.3 / 4 is about 165 cycles.
        Assert.InRange(Signal.RisingZeroCrossings(clip.Data[(5 * step)..(6 * step)]), 163, 167);
        // A sequence that does not loop ends with the release of its last note (0.01 s, 441
        // samples), so the two rests after E5 add nothing.
        Assert.Equal((6 * step) + 441, clip.Samples);
    }

    /// <summary>
    /// Both ends, 1 and -1, are allowed. NaN needs a case of its own because its comparisons are
    /// false, so a check written as "above 1 or below -1" would let it through.
    /// </summary>
    [Fact]
    public void ClipRejectsSamplesOutOfRange()
    {
        Assert.Equal(3, new AudioClip("ok", [0, 1, -1]).Samples);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("loud", [0, 1.5f]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("nan", [float.NaN]));
    }
}
