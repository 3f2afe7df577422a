using System.Text.Json;

namespace Elemancer.Engine.Audio;

/// <summary>
/// Reads sound recipes. A recipe is a JSON object (comments and trailing commas allowed; every field but
/// the layers' <c>wave</c> and <c>duration</c>, a pitch for tonal waves and a sequence's tempo and tracks is
/// optional):
/// <code>
/// {
///   "length": 0.8,            // seconds; default: until the last layer ends (a loop: the sequence's length)
///   "gain": 0.8,              // master gain after normalising (default 0.8)
///   "normalize": true,        // scale the mix to a peak of 1 before the gain (default true)
///   "loop": false,            // sound that runs past the end wraps to the start, so the clip loops cleanly
///   "seed": 1, "sampleRate": 44100,
///   "layers": [ {
///     "wave": "saw",          // sine square triangle saw | white pink brown (noise)
///     "start": 0, "duration": 0.5,
///     "pitch": { "start": 880, "end": 220, "curve": "exp", "vibrato": { "rate": 6, "depth": 0.3 } },
///                             // or "pitch": 440; curve exp (default) or linear; vibrato depth in semitones;
///                             // on noise, the rate new random values are drawn at (crunchy, 8-bit noise)
///     "volume": { "attack": 0.01, "decay": 0.1, "sustain": 0.6, "release": 0.2,
///                 "tremolo": { "rate": 12, "depth": 0.5, "shape": "random" } },
///                             // or { "points": [[0, 0], [0.02, 1], [0.5, 0]] }; lfo shapes sine square triangle random
///     "filters": [ { "type": "lowpass", "cutoff": 4000, "cutoffEnd": 300, "q": 0.7, "poles": 2 } ],
///                             // lowpass highpass bandpass; poles 1 (one-pole, no bandpass) or 2 (biquad, default)
///     "gain": 1, "duty": 0.5  // duty: square only
///   } ],
///   "sequence": {             // a step sequencer for tunes and jingles
///     "tempo": 120, "stepsPerBeat": 4,
///     "tracks": [ { "instrument": { "wave": "triangle", "volume": { ... } }, "gain": 0.5,
///                   "notes": ["C4 - E4 - G4 . x . | ..."] } ]
///   }
/// }
/// </code>
/// The attack rises to full level and the decay falls to the sustain level (with no decay, the attack rises
/// to the sustain level); a layer's release ends with the layer. In a track each token is one step: a note
/// (C4, F#3, Bb2; A4 is 440 Hz) plays the instrument with its pitch envelope moved to start on the note,
/// <c>x</c> plays it at its own pitch, <c>-</c> holds the previous note, <c>.</c> rests and <c>|</c> only
/// marks bars. A note rings for its steps plus the instrument's release (an instrument with points plays
/// them in full). Shorter tracks repeat to the length of the longest.
/// </summary>
internal static class SynthRecipeParser
{
    const float MaxSeconds = 120;
    const int MaxFilters = 4;
    const int MaxSampleRate = 96000;
    const int MaxLayers = 64;
    const int MaxTracks = 16;
    const int MaxSteps = 4096;

    // What one recipe may ask the synthesizer to render, all layers and notes together: sound is made when the
    // game starts, so a recipe is kept to a few seconds of work.
    const double MaxLayerSeconds = 1200;

    static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    static readonly VolumeEnvelope DefaultVolume = new(0.005f, 0, 1, 0.02f, null, null);

    public static SynthRecipe Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new AudioRecipeException("$", $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})");
        }

        using (document)
        {
            return ReadRecipe(new Node(document.RootElement, ""));
        }
    }

    static SynthRecipe ReadRecipe(Node root)
    {
        root.AllowOnly("length", "gain", "normalize", "loop", "seed", "sampleRate", "layers", "sequence");
        int sampleRate = root.Get("sampleRate")?.Int(8000, MaxSampleRate) ?? AudioClip.DefaultSampleRate;
        var context = new Context(sampleRate, root.Get("seed")?.Int(int.MinValue, int.MaxValue) ?? 1);
        bool loop = root.Get("loop")?.Bool() ?? false;
        float gain = root.Get("gain")?.Float(0, 4, exclusiveMin: true) ?? 0.8f;
        bool normalize = root.Get("normalize")?.Bool() ?? true;

        var layers = new List<SynthLayer>();
        if (root.Get("layers") is { } layerArray)
        {
            if (layerArray.Count() > MaxLayers)
            {
                throw layerArray.Error($"has {layerArray.Count()} layers, more than {MaxLayers}");
            }

            for (int i = 0; i < layerArray.Count(); i++)
            {
                layers.Add(ReadLayer(layerArray.Item(i), context));
            }
        }

        float sequenceLength = 0;
        if (root.Get("sequence") is { } sequence)
        {
            sequenceLength = ReadSequence(sequence, context, layers);
        }

        if (layers.Count == 0)
        {
            throw root.Error("a recipe needs at least one layer or sequenced note");
        }

        double rendered = layers.Sum(l => (double)l.Duration);
        if (rendered > MaxLayerSeconds)
        {
            throw root.Error($"its layers and notes add up to {rendered:0} s of sound to render, more than {MaxLayerSeconds:0} s");
        }

        float length = root.Get("length")?.Float(0, MaxSeconds, exclusiveMin: true)
            ?? (loop && sequenceLength > 0 ? sequenceLength : layers.Max(l => l.End));
        return new SynthRecipe(sampleRate, length, gain, normalize, loop, context.Seed, layers);
    }

    static SynthLayer ReadLayer(Node node, Context context)
    {
        node.AllowOnly("wave", "start", "duration", "pitch", "volume", "filters", "gain", "duty");
        SynthLayer sound = ReadSound(node, context, pitchRequired: true);
        float start = node.Get("start")?.Float(0, MaxSeconds) ?? 0;
        float duration = node.Require("duration").Float(0, MaxSeconds, exclusiveMin: true);
        VolumeEnvelope volume = sound.Volume;
        if (volume.Release > duration)
        {
            if (node.Get("volume")?.Get("release") is { } release)
            {
                throw release.Error($"must not exceed the layer's duration ({duration})");
            }

            volume = volume with { Release = duration };
        }

        return sound with { Start = start, Duration = duration, Gate = duration - volume.Release, Volume = volume };
    }

    /// <summary>The fields a layer and an instrument share; timing is left at zero.</summary>
    static SynthLayer ReadSound(Node node, Context context, bool pitchRequired)
    {
        Node waveNode = node.Require("wave");
        Waveform wave = waveNode.Enum(
            ("sine", Waveform.Sine), ("square", Waveform.Square), ("triangle", Waveform.Triangle), ("saw", Waveform.Saw),
            ("white", Waveform.White), ("pink", Waveform.Pink), ("brown", Waveform.Brown));
        bool tonal = wave <= Waveform.Saw;

        PitchEnvelope? pitch = node.Get("pitch") is { } pitchNode ? ReadPitch(pitchNode, context) : null;
        if (pitch is null && tonal && pitchRequired)
        {
            throw node.Child("pitch").Error($"required for a {waveNode.String()} layer");
        }

        float duty = 0.5f;
        if (node.Get("duty") is { } dutyNode)
        {
            if (wave != Waveform.Square)
            {
                throw dutyNode.Error("only a square wave has a duty cycle");
            }

            duty = dutyNode.Float(0, 1, exclusiveMin: true, exclusiveMax: true);
        }

        var filters = new List<FilterSpec>();
        if (node.Get("filters") is { } filterArray)
        {
            if (filterArray.Count() > MaxFilters)
            {
                throw filterArray.Error($"at most {MaxFilters} filters");
            }

            for (int i = 0; i < filterArray.Count(); i++)
            {
                filters.Add(ReadFilter(filterArray.Item(i), context));
            }
        }

        return new SynthLayer(
            wave,
            0,
            0,
            0,
            pitch,
            node.Get("volume") is { } volumeNode ? ReadVolume(volumeNode) : DefaultVolume,
            filters,
            node.Get("gain")?.Float(0, 4, exclusiveMin: true) ?? 1,
            duty);
    }

    static PitchEnvelope ReadPitch(Node node, Context context)
    {
        if (node.Element.ValueKind == JsonValueKind.Number)
        {
            float hz = context.Frequency(node);
            return new PitchEnvelope(hz, hz, PitchCurve.Exponential, null);
        }

        node.AllowOnly("start", "end", "curve", "vibrato");
        float start = context.Frequency(node.Require("start"));
        return new PitchEnvelope(
            start,
            node.Get("end") is { } end ? context.Frequency(end) : start,
            node.Get("curve")?.Enum(("exp", PitchCurve.Exponential), ("linear", PitchCurve.Linear)) ?? PitchCurve.Exponential,
            node.Get("vibrato") is { } vibrato ? ReadLfo(vibrato, maxDepth: 24) : null);
    }

    static VolumeEnvelope ReadVolume(Node node)
    {
        node.AllowOnly("attack", "decay", "sustain", "release", "points", "tremolo");
        Lfo? tremolo = node.Get("tremolo") is { } tremoloNode ? ReadLfo(tremoloNode, maxDepth: 1) : null;
        if (node.Get("points") is not { } pointArray)
        {
            return new VolumeEnvelope(
                node.Get("attack")?.Float(0, MaxSeconds) ?? DefaultVolume.Attack,
                node.Get("decay")?.Float(0, MaxSeconds) ?? DefaultVolume.Decay,
                node.Get("sustain")?.Float(0, 1) ?? DefaultVolume.Sustain,
                node.Get("release")?.Float(0, MaxSeconds) ?? DefaultVolume.Release,
                null,
                tremolo);
        }

        foreach (string adsr in (ReadOnlySpan<string>)["attack", "decay", "sustain", "release"])
        {
            if (node.Get(adsr) is { } extra)
            {
                throw extra.Error("use either points or attack / decay / sustain / release");
            }
        }

        int count = pointArray.Count();
        if (count == 0)
        {
            throw pointArray.Error("needs at least one [time, level] point");
        }

        var points = new EnvelopePoint[count];
        for (int i = 0; i < count; i++)
        {
            Node pair = pointArray.Item(i);
            if (pair.Element.ValueKind != JsonValueKind.Array || pair.Element.GetArrayLength() != 2)
            {
                throw pair.Error("must be a [time, level] pair");
            }

            Node time = pair.Item(0);
            points[i] = new EnvelopePoint(time.Float(0, MaxSeconds), pair.Item(1).Float(0, 1));
            if (i > 0 && points[i].Time < points[i - 1].Time)
            {
                throw time.Error($"must not be earlier than the previous point ({points[i - 1].Time})");
            }
        }

        return new VolumeEnvelope(0, 0, 0, 0, points, tremolo);
    }

    static Lfo ReadLfo(Node node, float maxDepth)
    {
        node.AllowOnly("rate", "depth", "shape");
        return new Lfo(
            node.Require("rate").Float(0, 1000, exclusiveMin: true),
            node.Require("depth").Float(0, maxDepth),
            node.Get("shape")?.Enum(
                ("sine", LfoShape.Sine), ("square", LfoShape.Square), ("triangle", LfoShape.Triangle), ("random", LfoShape.Random))
                ?? LfoShape.Sine);
    }

    static FilterSpec ReadFilter(Node node, Context context)
    {
        node.AllowOnly("type", "cutoff", "cutoffEnd", "q", "poles");
        Node typeNode = node.Require("type");
        FilterType type = typeNode.Enum(("lowpass", FilterType.LowPass), ("highpass", FilterType.HighPass), ("bandpass", FilterType.BandPass));
        int poles = node.Get("poles")?.Int(1, 2) ?? 2;
        if (poles == 1 && type == FilterType.BandPass)
        {
            throw typeNode.Error("a one-pole filter is lowpass or highpass");
        }

        float cutoff = context.Frequency(node.Require("cutoff"));
        return new FilterSpec(
            type,
            poles,
            cutoff,
            node.Get("cutoffEnd") is { } end ? context.Frequency(end) : cutoff,
            node.Get("q")?.Float(0.05f, 50) ?? 0.7071f);
    }

    /// <summary>Lays the sequence's notes out as layers; returns the sequence's length in seconds.</summary>
    static float ReadSequence(Node node, Context context, List<SynthLayer> layers)
    {
        node.AllowOnly("tempo", "stepsPerBeat", "tracks");
        float tempo = node.Require("tempo").Float(1, 1000);
        float step = 60f / tempo / (node.Get("stepsPerBeat")?.Int(1, 64) ?? 4);
        Node trackArray = node.Require("tracks");
        int trackCount = trackArray.Count();
        if (trackCount == 0)
        {
            throw trackArray.Error("needs at least one track");
        }

        if (trackCount > MaxTracks)
        {
            throw trackArray.Error($"has {trackCount} tracks, more than {MaxTracks}");
        }

        var tracks = new (SynthLayer Instrument, float Gain, List<Step> Steps)[trackCount];
        for (int t = 0; t < trackCount; t++)
        {
            Node track = trackArray.Item(t);
            track.AllowOnly("instrument", "notes", "gain");
            Node instrumentNode = track.Require("instrument");
            instrumentNode.AllowOnly("wave", "pitch", "volume", "filters", "gain", "duty");
            SynthLayer instrument = ReadSound(instrumentNode, context, pitchRequired: false);
            tracks[t] = (instrument, track.Get("gain")?.Float(0, 4, exclusiveMin: true) ?? 1, ReadSteps(track.Require("notes"), instrument, context));
        }

        int stepCount = tracks.Max(t => t.Steps.Count);
        if (stepCount * step > MaxSeconds)
        {
            throw node.Error($"lasts {stepCount * step:0.#} s, more than {MaxSeconds} s");
        }

        foreach (var (instrument, gain, steps) in tracks)
        {
            for (int s = 0; s < stepCount; s++)
            {
                int index = s % steps.Count;
                if (steps[index].Kind != StepKind.Sound)
                {
                    continue;
                }

                int held = 1;
                while (index + held < steps.Count && s + held < stepCount && steps[index + held].Kind == StepKind.Hold)
                {
                    held++;
                }

                float gate = held * step;
                IReadOnlyList<EnvelopePoint>? points = instrument.Volume.Points;
                float duration = points is null ? gate + instrument.Volume.Release : Math.Max(points[^1].Time, 1f / context.SampleRate);
                layers.Add(instrument with
                {
                    Start = s * step,
                    Duration = duration,
                    Gate = points is null ? gate : duration,
                    Pitch = steps[index].Pitch,
                    Gain = instrument.Gain * gain,
                });
            }
        }

        return stepCount * step;
    }

    enum StepKind
    {
        Rest,
        Hold,
        Sound,
    }

    /// <summary>One step of a track; a sound has its pitch (none for unpitched noise).</summary>
    readonly record struct Step(StepKind Kind, PitchEnvelope? Pitch = null);

    static List<Step> ReadSteps(Node notes, SynthLayer instrument, Context context)
    {
        var steps = new List<Step>();
        if (notes.Element.ValueKind == JsonValueKind.String)
        {
            AddSteps(notes, instrument, context, steps);
        }
        else
        {
            for (int i = 0; i < notes.Count(); i++)
            {
                AddSteps(notes.Item(i), instrument, context, steps);
            }
        }

        if (steps.Count == 0)
        {
            throw notes.Error("has no steps");
        }

        return steps;
    }

    static void AddSteps(Node line, SynthLayer instrument, Context context, List<Step> steps)
    {
        bool tonal = instrument.Wave <= Waveform.Saw;
        foreach (string token in line.String().Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (steps.Count == MaxSteps && token != "|")
            {
                throw line.Error($"a track has at most {MaxSteps} steps");
            }

            string where = $"step {steps.Count + 1} '{Logging.Log.Quote(token)}'";
            switch (token)
            {
                case "|":
                    continue;
                case ".":
                    steps.Add(new Step(StepKind.Rest));
                    continue;
                case "-":
                    if (steps.Count == 0 || steps[^1].Kind == StepKind.Rest)
                    {
                        throw line.Error($"{where} holds no note");
                    }

                    steps.Add(new Step(StepKind.Hold));
                    continue;
                case "x":
                    if (instrument.Pitch is null && tonal)
                    {
                        throw line.Error($"{where} needs the instrument to have a pitch");
                    }

                    steps.Add(new Step(StepKind.Sound, instrument.Pitch));
                    continue;
            }

            if (!TryNoteFrequency(token, out float hz))
            {
                throw line.Error($"{where} is not a note (use C4, F#3, Bb2, x, - or .)");
            }

            // A note moves the instrument's pitch envelope to start on it; unpitched noise only takes the timing.
            PitchEnvelope? own = instrument.Pitch;
            if (own is null)
            {
                steps.Add(new Step(StepKind.Sound, tonal ? new PitchEnvelope(hz, hz, PitchCurve.Exponential, null) : null));
                continue;
            }

            float scale = hz / own.Start;
            if (Math.Max(hz, own.End * scale) >= context.Nyquist)
            {
                throw line.Error($"{where} puts the pitch above {context.Nyquist} Hz");
            }

            steps.Add(new Step(StepKind.Sound, own with { Start = hz, End = own.End * scale }));
        }
    }

    /// <summary>Scientific pitch names: C4 is middle C, A4 440 Hz; # raises and b lowers a semitone.</summary>
    internal static bool TryNoteFrequency(string token, out float hz)
    {
        hz = 0;
        ReadOnlySpan<int> semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        if (token.Length < 2 || token[0] < 'A' || token[0] > 'G')
        {
            return false;
        }

        int semitone = semitones[token[0] - 'A'];
        int rest = 1;
        if (token[1] == '#' || token[1] == 'b')
        {
            semitone += token[1] == '#' ? 1 : -1;
            rest = 2;
        }

        if (token.Length != rest + 1 || token[rest] < '0' || token[rest] > '9')
        {
            return false;
        }

        int midi = (12 * (token[rest] - '0' + 1)) + semitone;
        hz = 440f * MathF.Pow(2, (midi - 69) / 12f);
        return true;
    }

    sealed class Context(int sampleRate, int seed)
    {
        public int SampleRate { get; } = sampleRate;

        public int Seed { get; } = seed;

        public float Nyquist => SampleRate / 2f;

        public float Frequency(Node node)
        {
            float hz = node.Float(0, float.MaxValue, exclusiveMin: true);
            if (hz >= Nyquist)
            {
                throw node.Error($"must be below {Nyquist} (half the sample rate)");
            }

            return hz;
        }
    }

    /// <summary>A JSON value with its path, for error messages.</summary>
    readonly struct Node(JsonElement element, string path)
    {
        public JsonElement Element { get; } = element;

        public string Path { get; } = path;

        public AudioRecipeException Error(string problem) => new(Path.Length == 0 ? "$" : Path, problem);

        public Node Child(string name) => new(default, Path.Length == 0 ? Logging.Log.Quote(name) : Path + "." + Logging.Log.Quote(name));

        public Node? Get(string name) =>
            Element.TryGetProperty(name, out JsonElement value) && value.ValueKind != JsonValueKind.Null
                ? new Node(value, Child(name).Path)
                : null;

        public Node Require(string name) => Get(name) ?? throw Child(name).Error("required");

        public Node Item(int index) => new(Element[index], $"{Path}[{index}]");

        public int Count() => Element.ValueKind == JsonValueKind.Array ? Element.GetArrayLength() : throw Error("must be an array");

        /// <summary>Checks the value is an object whose property names are all in <paramref name="names"/>.</summary>
        public void AllowOnly(params ReadOnlySpan<string> names)
        {
            if (Element.ValueKind != JsonValueKind.Object)
            {
                throw Error("must be an object");
            }

            foreach (JsonProperty property in Element.EnumerateObject())
            {
                if (!names.Contains(property.Name))
                {
                    throw Child(property.Name).Error($"unknown property (expected one of: {string.Join(", ", names.ToArray())})");
                }
            }
        }

        public float Float(float min, float max, bool exclusiveMin = false, bool exclusiveMax = false)
        {
            if (Element.ValueKind != JsonValueKind.Number)
            {
                throw Error("must be a number");
            }

            double value = Element.GetDouble();
            if (exclusiveMin ? value <= min : value < min)
            {
                throw Error($"must be {(exclusiveMin ? ">" : ">=")} {min}");
            }

            if (exclusiveMax ? value >= max : value > max)
            {
                throw Error($"must be {(exclusiveMax ? "<" : "<=")} {max}");
            }

            return (float)value;
        }

        public int Int(int min, int max)
        {
            if (Element.ValueKind != JsonValueKind.Number || !Element.TryGetInt32(out int value))
            {
                throw Error("must be a whole number");
            }

            return value >= min && value <= max ? value : throw Error($"must be between {min} and {max}");
        }

        public bool Bool() => Element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error("must be true or false"),
        };

        public string String() => Element.ValueKind == JsonValueKind.String ? Element.GetString()! : throw Error("must be a string");

        public T Enum<T>(params ReadOnlySpan<(string Name, T Value)> choices)
        {
            string text = String();
            foreach (var (name, value) in choices)
            {
                if (name == text)
                {
                    return value;
                }
            }

            var names = new string[choices.Length];
            for (int i = 0; i < choices.Length; i++)
            {
                names[i] = choices[i].Name;
            }

            throw Error($"'{Logging.Log.Quote(text)}' is not one of: {string.Join(", ", names)}");
        }
    }
}
