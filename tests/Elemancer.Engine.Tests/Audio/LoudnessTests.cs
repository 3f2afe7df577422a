/*
 * Checks the loudness measure, the rule that compares a set of sounds with its median, and the
 * content check that applies such a rule to recipes on disk. The first tests feed generated sines
 * and silence to Loudness.Of. The later ones give SoundLevels ready-made levels, then run
 * ContentValidator over a temporary content folder.
 */
using Elemancer.Engine.Audio;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;

namespace Elemancer.Engine.Tests.Audio;

public class LoudnessTests
{
    /// <summary>
    /// The sample count is seconds times rate, rounded down; the phase starts at 0.
    /// </summary>
    static float[] Tone(float hz, float amplitude, float seconds, int rate = 44100) =>
        [.. Enumerable.Range(0, (int)(seconds * rate)).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate))];

    /// <summary>
    /// A full-scale sine has an RMS of 1/√2, which is -3.01 dB; half the amplitude takes off
    /// another 6.02 dB. The 22050 row shows that the sample rate does not shift the reading.
    /// </summary>
    [Theory]
    [InlineData(1000, 1.0, 44100, -3.01)]
    [InlineData(1000, 0.5, 44100, -9.03)]
    [InlineData(1000, 1.0, 22050, -3.01)]
    [InlineData(20, 1.0, 44100, -18.0)]
    public void ASineReadsAsTheEarWeighsIt(float hz, float amplitude, int rate, float expected)
    {
        // At 1 kHz the weighting is flat; at 20 Hz the ear (and the measure) hears far less.
        float loudness = Loudness.Of(Tone(hz, amplitude, 1, rate), rate);

        // The 20 Hz value is only approximate, so it may lie 4 dB either way, from -22 to -14; the
        // others must be within 0.05 dB.
        Assert.InRange(loudness, expected - (hz < 100 ? 4 : 0.05f), expected + (hz < 100 ? 4 : 0.05f));
    }

    [Fact]
    public void SilenceAroundASoundDoesNotMakeItQuieter()
    {
        float[] tone = Tone(440, 0.3f, 0.5f);
        // Half a second of tone in 4.5 s is a ninth of the clip, and 10 * log10(9) is the 9.5 dB
        // named below.
        float[] padded = [.. new float[44100], .. tone, .. new float[3 * 44100]];

        // Plain RMS would read the padded clip 9.5 dB quieter; only the blocks at the tone's edges count a little.
        Assert.InRange(Loudness.Of(padded, 44100) - Loudness.Of(tone, 44100), -0.5f, 0.1f);
        // Zeros and an empty clip both give the Silence constant, so callers need not handle the
        // logarithm of zero.
        Assert.Equal(Loudness.Silence, Loudness.Of(new float[4410], 44100));
        Assert.Equal(Loudness.Silence, Loudness.Of([], 44100));
    }

    [Fact]
    public void AClipFarFromTheSetsMedianIsAProblemNamingItsFile()
    {
        // Sorted, the middle value is -18. C lies 5.5 dB from it and passes, while Loud at 6.1 and
        // Quiet at 6.5 are reported, so the limit falls between 5.5 and 6.1.
        SoundLevels.Level[] levels =
        [
            new("Sounds/A", "Sounds/A.json", -18), new("Sounds/B", "Sounds/B.json", -19), new("Sounds/C", "Sounds/C.json", -12.5f),
            new("Sounds/Loud", "Sounds/Loud.json", -11.9f), new("Sounds/Quiet", "Sounds/Quiet.json", -24.5f),
        ];

        IReadOnlyList<ContentError> problems = SoundLevels.Problems(levels);

        Assert.Equal(-18, SoundLevels.Median(levels));
        Assert.Equal(["Sounds/Loud.json", "Sounds/Quiet.json"], problems.Select(p => p.File));
        Assert.Contains("louder", problems[0].Problem, StringComparison.Ordinal);
        Assert.Contains("quieter", problems[1].Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TheContentCheckRefusesASoundWhoseGainPutsItFarFromTheOthers()
    {
        string root = Path.Combine(Path.GetTempPath(), "elemancer-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        try
        {
            // Duration and pitch are the same for all four sounds, so only the wave and the gain
            // set them apart.
            static string Recipe(float gain, string wave) => $$"""{ "gain": {{gain}}, "layers": [ { "wave": "{{wave}}", "duration": 0.4, "pitch": 330 } ] }""";
            File.WriteAllText(Path.Combine(root, "Sounds", "Saw.json"), Recipe(1, "saw"));
            File.WriteAllText(Path.Combine(root, "Sounds", "Hiss.json"), Recipe(0.7f, "pink"));
            File.WriteAllText(Path.Combine(root, "Sounds", "Sine.json"), Recipe(1, "sine"));
            File.WriteAllText(Path.Combine(root, "Sounds", "Whisper.json"), Recipe(0.2f, "triangle"));
            var world = new World(new WorldOptions { ContentRoot = root, Log = new Log { WriteToConsole = false } });

            IReadOnlyList<ContentError> errors = ContentValidator.ValidateAll(world.Content);

            // A gain of 0.7 is a sound meant to be 3 dB under the others; one of 0.2, 14 dB under, is a mistake.
            Assert.Equal("Sounds/Whisper.json", Assert.Single(errors).File);
            Assert.Contains("quieter", errors[0].Problem, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
