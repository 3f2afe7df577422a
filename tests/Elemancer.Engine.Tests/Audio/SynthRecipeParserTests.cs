/*
 * Checks how sound recipes written as JSON are read, both the recipes that must be refused and the
 * values a good one yields. Small string builders wrap a layer, an instrument or a list of notes
 * in the JSON around it, so a case spells out little beyond what it tests. Bad recipes go through
 * AudioClipLoader.FromJson, and the ContentException it throws is searched for the JSON path and
 * the wording of the problem. Good recipes go through SynthRecipe.Parse, whose result is inspected
 * as plain numbers, with no audio measured. Note names are tried directly on
 * SynthRecipeParser.TryNoteFrequency.
 */
using Elemancer.Engine.Audio;
using Elemancer.Engine.Content;

namespace Elemancer.Engine.Tests.Audio;

public class SynthRecipeParserTests
{
    /// <summary>
    /// A layer with nothing wrong in it. It fills the places before a faulty layer, so that the
    /// index in the expected path (layers[2]) is put to the test, and it is repeated 65 times to
    /// pass the limit of 64 layers.
    /// </summary>
    const string Sine = """{ "wave": "sine", "duration": 0.5, "pitch": 440 }""";

    /// <summary>
    /// Joins the layer texts with commas inside a recipe object. The raw string starts with two
    /// dollar signs, so single braces are JSON and only doubled braces insert a value.
    /// </summary>
    static string Layers(params string[] layers) => $$"""{ "layers": [ {{string.Join(", ", layers)}} ] }""";

    /// <summary>
    /// Both arguments are pasted in as raw JSON, so the notes must bring their own quotes, or
    /// brackets when they are split over several strings. Steps are counted on through such an
    /// array: in ["C4 - E4 -", "G4 . - ."] the stray '-' is step 7, though the path names notes[1].
    /// A named note also transposes the instrument's whole glide: C9 is about 8372 Hz, so a glide
    /// from 100 to 400 ends near 33488 Hz, over the 22050 Hz limit.
    /// </summary>
    static string Track(string instrument, string notes) =>
        $$"""{ "sequence": { "tempo": 120, "tracks": [ { "instrument": {{instrument}}, "notes": {{notes}} } ] } }""";

    /// <summary>
    /// Repeats one valid track, so that the number of tracks is the fault being tested; 17 is the
    /// first count over the limit of 16.
    /// </summary>
    static string Tracks(int count)
    {
        // The instrument has no duration, which a layer must have: in a sequence the length of a
        // note comes from its steps.
        const string track = """{ "instrument": { "wave": "sine" }, "notes": "C4" }""";
        return $$"""{ "sequence": { "tempo": 120, "tracks": [ {{string.Join(", ", Enumerable.Repeat(track, count))}} ] } }""";
    }

    /// <summary>
    /// Each row holds a recipe, the JSON path of the expected error and a fragment of its problem
    /// text; "$" is the path of the recipe as a whole. Fragments leave room for the rest of the
    /// message, but a change of wording in the parser can still break a row. In the total-length
    /// row, a layer may last up to 120 s, so 11 of them are fine one by one and fail together: 11 ×
    /// 120 = 1320 s, over 1200 s, which ten would just meet.
    /// </summary>
    public static TheoryData<string, string, string> BadRecipes => new()
    {
        { "{ \"layers\": [ ", "$", "not valid JSON" },
        { "[]", "$", "expected an object, got an array" },
        { "{ }", "$", "at least one layer" },
        { """{ "gain": "loud", "layers": [] }""", "gain", "expected a number, got the string \"loud\"" },
        { """{ "loop": "yes", "layers": [] }""", "loop", "expected true or false, got the string \"yes\"" },
        { """{ "sampleRate": 44100.5, "layers": [] }""", "sampleRate", "expected a whole number, got the number 44100.5" },
        { """{ "lenght": 1 }""", "lenght", "unknown key (expected one of length, gain, normalize, loop, seed, sampleRate, layers, sequence)" },
        { Layers(Sine, Sine, """{ "wave": "sine", "duration": 0.5, "pitch": { "start": 0 } }"""), "layers[2].pitch.start", "0 is out of range (above 0)" },
        { Layers("""{ "wave": "sinus", "duration": 0.5 }"""), "layers[0].wave", "'sinus' is not one of sine, square, triangle, saw, white, pink, brown" },
        { Layers("""{ "wave": "sine", "pitch": 440 }"""), "layers[0].duration", "required" },
        { Layers("""{ "wave": "square", "duration": 0.5 }"""), "layers[0].pitch", "required for a square layer" },
        { Layers("""{ "wave": "sine", "duration": 0.5, "pitch": { "start": 440, "end": 30000 } }"""), "layers[0].pitch.end", "30000 is out of range (below 22050, half the sample rate)" },
        { Layers("""{ "wave": "sine", "duration": 0.5, "pitch": { "start": 440, "vibrato": { "rate": 5 } } }"""), "layers[0].pitch.vibrato.depth", "required" },
        { Layers("""{ "wave": "sine", "duration": 0.5, "pitch": 440, "duty": 0.3 }"""), "layers[0].duty", "only a square wave" },
        { Layers("""{ "wave": "square", "duration": 0.5, "pitch": 440, "duty": 1 }"""), "layers[0].duty", "1 is out of range (above 0, below 1)" },
        { Layers("""{ "wave": "white", "duration": 0.5, "volum": {} }"""), "layers[0].volum", "unknown key" },
        { Layers("""{ "wave": "white", "duration": 0.5, "volume": { "sustain": 1.5 } }"""), "layers[0].volume.sustain", "1.5 is out of range (0 to 1)" },
        { Layers("""{ "wave": "white", "duration": 0.5, "volume": { "release": 0.8 } }"""), "layers[0].volume.release", "must not exceed the layer's duration" },
        { Layers("""{ "wave": "white", "duration": 0.5, "volume": { "attack": 0.1, "points": [[0, 1]] } }"""), "layers[0].volume.attack", "either points or" },
        { Layers("""{ "wave": "white", "duration": 0.5, "volume": { "points": [[0, 0], [0.3, 1], [0.2, 0]] } }"""), "layers[0].volume.points[2][0]", "earlier than the previous point" },
        { Layers("""{ "wave": "white", "duration": 0.5, "volume": { "points": [[0, 0], 1] } }"""), "layers[0].volume.points[1]", "[time, level] pair" },
        { Layers("""{ "wave": "white", "duration": 0.5, "volume": { "tremolo": { "rate": 8, "depth": 2 } } }"""), "layers[0].volume.tremolo.depth", "2 is out of range (0 to 1)" },
        { Layers("""{ "wave": "white", "duration": 0.5, "filters": [ { "type": "bandpass", "poles": 1, "cutoff": 900 } ] }"""), "layers[0].filters[0].type", "one-pole" },
        { Layers("""{ "wave": "white", "duration": 0.5, "filters": [ { "type": "lowpass", "cutoff": 900, "cutoffEnd": 22050 } ] }"""), "layers[0].filters[0].cutoffEnd", "below 22050" },
        { Layers("""{ "wave": "white", "duration": 0.5, "filters": { "type": "lowpass" } }"""), "layers[0].filters", "expected an array, got an object" },
        { """{ "sequence": { "tracks": [] } }""", "sequence.tempo", "required" },
        { """{ "sequence": { "tempo": 120, "tracks": [] } }""", "sequence.tracks", "at least one track" },
        { Track("""{ "wave": "sine", "start": 1 }""", "\"C4\""), "sequence.tracks[0].instrument.start", "unknown key" },
        { Track("""{ "wave": "sine" }""", "\"C4 - H5\""), "sequence.tracks[0].notes", "step 3 'H5' is not a note" },
        { Track("""{ "wave": "sine" }""", "[\"C4 - E4 -\", \"G4 . - .\"]"), "sequence.tracks[0].notes[1]", "step 7 '-' holds no note" },
        { Track("""{ "wave": "sine" }""", "\"x .\""), "sequence.tracks[0].notes", "needs the instrument to have a pitch" },
        { Track("""{ "wave": "sine", "pitch": { "start": 100, "end": 400 } }""", "\"C9\""), "sequence.tracks[0].notes", "above 22050 Hz" },

        // Limits that keep the synthesis at start-up short.
        { """{ "sampleRate": 192000, "layers": [] }""", "sampleRate", "192000 is out of range (8000 to 96000)" },
        { Layers([.. Enumerable.Repeat(Sine, 65)]), "layers", "has 65 layers, more than 64" },
        { Layers($$"""{ "wave": "white", "duration": 0.5, "filters": [ {{string.Join(", ", Enumerable.Repeat("""{ "type": "lowpass", "cutoff": 900 }""", 5))}} ] }"""), "layers[0].filters", "has 5 filters, more than 4" },
        { Layers([.. Enumerable.Repeat("""{ "wave": "white", "duration": 120 }""", 11)]), "$", "more than 1200 s" },
        { Track("""{ "wave": "sine" }""", $"\"{string.Join(' ', Enumerable.Repeat("C4", 5000))}\""), "sequence.tracks[0].notes", "at most 4096 steps" },
        { Tracks(17), "sequence.tracks", "more than 16" },
        { Track("""{ "wave": "sine" }""", $"\"C4 {new string('Q', 10_000)}\""), "sequence.tracks[0].notes", "is not a note" },
    };

    /// <summary>
    /// A recipe may break more than one rule, as a wrong gain beside an empty layer list can, so
    /// the test looks for its own error among those reported instead of expecting a lone one.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void ErrorsNameTheFileTheJsonPathAndTheProblem(string json, string path, string problem)
    {
        // The name is passed without an extension; the errors are expected to name
        // "Sounds/Bad.json".
        var e = Assert.Throws<ContentException>(() => AudioClipLoader.FromJson("Sounds/Bad", json));

        // With a predicate, Assert.Single demands exactly one match, so the same problem reported
        // twice at one path fails as well.
        ContentError error = Assert.Single(e.Errors, x => x.JsonPath == path && x.Problem.Contains(problem, StringComparison.Ordinal));
        Assert.Equal($"Sounds/Bad.json: {path}: {error.Problem}", error.ToString());
        Assert.All(e.Errors, x => Assert.Equal("Sounds/Bad.json", x.File));
    }

    /// <summary>
    /// Reading must go on after a fault. A parser that stopped at the first one would make an
    /// author repair and reload a recipe ten times here.
    /// </summary>
    [Fact]
    public void EveryProblemOfARecipeIsListed()
    {
        // Holds ten faults at different depths, from a top-level number to single steps of a tune.
        // The last layer and the sequence come after broken siblings, which shows that one bad
        // part does not hide the next.
        const string Json = """
            { "sampleRate": 192000, "gain": "loud", "layers": [
                { "wave": "sinus", "duration": 0.5 },
                { "wave": "square", "pitch": 440, "duty": 1, "duration": 0 },
                { "wave": "white", "gian": 1, "duration": 0.5, "volume": { "sustain": 1.5 } } ],
              "sequence": { "tempo": 120, "tracks": [ { "instrument": { "wave": "sine" }, "notes": "C4 H5 . - x" } ] } }
            """;

        var e = Assert.Throws<ContentException>(() => AudioClipLoader.FromJson("Sounds/Bad", Json));

        // The lists are compared item by item, so the order counts too: errors come in the order
        // the faults stand in the JSON, duty before duration in layers[1] for instance. A fault
        // added above needs its line at the matching place here.
        Assert.Equal(
            [
                "sampleRate: 192000 is out of range (8000 to 96000)",
                "gain: expected a number, got the string \"loud\"",
                "layers[0].wave: 'sinus' is not one of sine, square, triangle, saw, white, pink, brown",
                "layers[1].duty: 1 is out of range (above 0, below 1)",
                "layers[1].duration: 0 is out of range (above 0, up to 120)",
                "layers[2].gian: unknown key (expected one of wave, start, duration, pitch, volume, filters, gain, duty)",
                "layers[2].volume.sustain: 1.5 is out of range (0 to 1)",
                "sequence.tracks[0].notes: step 2 'H5' is not a note (use C4, F#3, Bb2, x, - or .)",
                "sequence.tracks[0].notes: step 4 '-' holds no note",
                "sequence.tracks[0].notes: step 5 'x' needs the instrument to have a pitch",
            ],
            e.Errors.Select(x => $"{x.JsonPath}: {x.Problem}"));
        // The message opens with the number of errors and then lists them on lines of their own,
        // split by the platform's line ending.
        Assert.StartsWith($"10 content errors:{Environment.NewLine}Sounds/Bad.json: sampleRate: ", e.Message);
    }

    /// <summary>
    /// The two values differ in both cases, so accepting the recipe would mean silently choosing
    /// one of them. The second case shows that nested objects are checked too, with the full path
    /// reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "loop": true, "gain": 0.5, "loop": false, "layers": [ { "wave": "white", "duration": 1 } ] }""", "loop")]
    [InlineData("""{ "layers": [ { "wave": "white", "duration": 1, "volume": { "release": 0.1, "release": 0.2 } } ] }""", "layers[0].volume.release")]
    public void AKeyGivenTwiceIsAnError(string json, string path)
    {
        // Here the exception's own JsonPath and Problem are read instead of its Errors list, and
        // the problem must match as a whole, not as a fragment.
        var e = Assert.Throws<ContentException>(() => AudioClipLoader.FromJson("Sounds/Bad", json));

        Assert.Equal((path, "appears twice"), (e.JsonPath, e.Problem));
    }

    /// <summary>A value on an end that a range takes in is read (a q of 0.05 was refused, weighed against the float nearest 0.05).</summary>
    [Theory]
    [InlineData("""{ "type": "lowpass", "cutoff": 900, "q": 0.05 }""")]
    [InlineData("""{ "type": "highpass", "cutoff": 900, "q": 50, "poles": 1 }""")]
    public void ValuesOnTheEndsOfTheirRangesAreRead(string filter)
    {
        SynthRecipe recipe = SynthRecipe.Parse("Sounds/Test.json", Layers($$"""{ "wave": "white", "duration": 0.5, "filters": [ {{filter}} ] }"""));

        // The filter must have survived into the recipe; merely not throwing would not show that
        // it was read.
        Assert.Single(recipe.Layers[0].Filters);
    }

    /// <summary>
    /// Expected values follow equal temperament from A4 = 440 Hz, a factor of 2^(1/12) per
    /// semitone. C4 lies nine semitones below A4: 440 × 2^(-9/12) = 261.626. F#3 and Bb2 cover the
    /// sharp and the flat, A0 and C8 the ends of a piano.
    /// </summary>
    [Theory]
    [InlineData("A4", 440)]
    [InlineData("C4", 261.626)]
    [InlineData("F#3", 184.997)]
    [InlineData("Bb2", 116.541)]
    [InlineData("A0", 27.5)]
    [InlineData("C8", 4186.01)]
    public void NoteNamesAreScientificPitch(string note, float hz)
    {
        Assert.True(SynthRecipeParser.TryNoteFrequency(note, out float actual));
        // The third argument is a tolerance in hertz, needed because the expected values are
        // rounded.
        Assert.Equal(hz, actual, 0.01f);
    }

    /// <summary>
    /// The cases break the form of a note in different ways: a letter beyond G, no octave, a
    /// lower-case letter, an accidental without an octave, and an octave of two digits.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("c4")]
    [InlineData("C#")]
    [InlineData("C44")]
    public void OtherTokensAreNotNotes(string token) => Assert.False(SynthRecipeParser.TryNoteFrequency(token, out _));

    [Fact]
    public void SequenceLaysNotesOutAsLayers()
    {
        SynthRecipe recipe = SynthRecipe.Parse("Sounds/Test.json", """
            { "loop": true, "sequence": { "tempo": 150, "tracks": [
                { "gain": 0.5, "notes": ["A4 - . A5", "| x - - ."],
                  "instrument": { "wave": "saw", "pitch": { "start": 200, "end": 100 }, "gain": 0.8, "volume": { "release": 0.1 } } },
                { "notes": "x .", "instrument": { "wave": "white", "volume": { "points": [[0, 1], [0.05, 0]] } } }
            ] } }
            """);

        // 150 beats a minute, 4 steps a beat: a step is 0.1 s, and the 8-step tune loops after 0.8 s.
        Assert.Equal(0.8f, recipe.Length, 5);
        // Notes of both tracks land in one layer list, so the tracks are told apart by the wave of
        // their instruments.
        var melody = recipe.Layers.Where(l => l.Wave == Waveform.Saw).ToArray();
        // The bar sign takes up no step, so the notes begin on steps 0, 3 and 4 at 0.1 s each.
        Assert.Equal([0f, 0.3f, 0.4f], melody.Select(l => l.Start), new ToleranceComparer());
        // The gate is the time a note is held, its own step plus the '-' steps after it: "x - -"
        // gives 0.3 s.
        Assert.Equal([0.2f, 0.1f, 0.3f], melody.Select(l => l.Gate), new ToleranceComparer());
        // Duration is the gate plus the 0.1 s release, so a note may sound on into the steps after
        // it.
        Assert.Equal([0.3f, 0.2f, 0.4f], melody.Select(l => l.Duration), new ToleranceComparer());
        // A named note replaces the start of the glide, while 'x' plays the instrument's own
        // pitch, here 200.
        Assert.Equal([440f, 880f, 200f], melody.Select(l => l.Pitch!.Start), new ToleranceComparer());
        // The end moves by the same ratio as the start, which keeps the interval: 100 / 200 is an
        // octave down, so A4 falls from 440 to 220.
        Assert.Equal([220f, 440f, 100f], melody.Select(l => l.Pitch!.End), new ToleranceComparer());
        // Track gain times instrument gain: 0.5 × 0.8 = 0.4.
        Assert.All(melody, l => Assert.Equal(0.4f, l.Gain, 5));

        // The two-step drum track repeats four times; its notes play their points in full.
        var drums = recipe.Layers.Where(l => l.Wave == Waveform.White).ToArray();
        // The shorter track is repeated to fill the loop, one hit every two steps.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f], drums.Select(l => l.Start), new ToleranceComparer());
        // The last point, at 0.05 s, sets the duration, although the step lasts 0.1 s.
        Assert.All(drums, l => Assert.Equal(0.05f, l.Duration, 5));
        Assert.All(drums, l => Assert.Null(l.Pitch));
    }

    [Fact]
    public void DefaultsFillWhatARecipeLeavesOut()
    {
        SynthRecipe recipe = SynthRecipe.Parse("Sounds/Test.json", """
            // comments and trailing commas are fine
            { "layers": [ { "wave": "white", "start": 0.25, "duration": 0.01, }, { "wave": "square", "duration": 0.1, "pitch": 300 } ] }
            """);

        // Length is the latest end among the layers, not the end of the last one listed: 0.25 +
        // 0.01 = 0.26 s, while the second layer ends at 0.1 s.
        Assert.Equal((44100, 0.26f, 1f, true, false, 1), (recipe.SampleRate, recipe.Length, recipe.Gain, recipe.Normalize, recipe.Loop, recipe.Seed));
        SynthLayer square = recipe.Layers[1];
        // A bare number for the pitch becomes an envelope that starts and ends on it.
        Assert.Equal(new PitchEnvelope(300, 300, PitchCurve.Exponential, null), square.Pitch);
        Assert.Equal(0.5f, square.Duty);
        // The default release takes 0.02 s off the end: 0.1 - 0.02 = 0.08.
        Assert.Equal(0.08f, square.Gate, 5);

        // A layer shorter than the default release fades over its whole length.
        Assert.Equal(0, recipe.Layers[0].Gate);
    }

    /// <summary>
    /// Lets lists of computed floats be compared without demanding equal bits.
    /// </summary>
    sealed class ToleranceComparer : IEqualityComparer<float>
    {
        /// <summary>
        /// The tolerance is 0.001 for values up to 1 and a thousandth of the first value above
        /// that, so 440 Hz may be off by 0.44 while times stay within a millisecond.
        /// </summary>
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-3f * Math.Max(1, Math.Abs(x));

        /// <summary>
        /// Values that count as equal must share a hash code, and nearby floats have no common one
        /// to compute, so a constant keeps the contract.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
