using System.Text.Json;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;

namespace Elemancer.Engine.Audio;

/// <summary>
/// Reads sound recipes. A recipe is a JSON object (comments and trailing commas allowed; every field but
/// the layers' <c>wave</c> and <c>duration</c>, a pitch for tonal waves and a sequence's tempo and tracks is
/// optional):
/// <code>
/// {
///   "length": 0.8,            // seconds; default: until the last layer ends (a loop: the sequence's length)
///   "gain": 1,                // the clip's level against the set's: 0.5 sounds 6 dB under the others (default 1)
///   "normalize": true,        // bring the mix to the set's loudness before the gain (default true); false: the
///                             // gain scales the mix as rendered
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
/// them in full). Shorter tracks repeat to the length of the longest. A recipe is read through to its end, so
/// that every problem in it is listed, as a template's are.
/// </summary>
internal sealed class SynthRecipeParser : ContentJsonReader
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

    static readonly string[] RecipeKeys = ["length", "gain", "normalize", "loop", "seed", "sampleRate", "layers", "sequence"];
    static readonly string[] LayerKeys = ["wave", "start", "duration", "pitch", "volume", "filters", "gain", "duty"];
    static readonly string[] InstrumentKeys = ["wave", "pitch", "volume", "filters", "gain", "duty"];
    static readonly string[] PitchKeys = ["start", "end", "curve", "vibrato"];
    static readonly string[] VolumeKeys = ["attack", "decay", "sustain", "release", "points", "tremolo"];
    static readonly string[] LfoKeys = ["rate", "depth", "shape"];
    static readonly string[] FilterKeys = ["type", "cutoff", "cutoffEnd", "q", "poles"];
    static readonly string[] SequenceKeys = ["tempo", "stepsPerBeat", "tracks"];
    static readonly string[] TrackKeys = ["instrument", "notes", "gain"];

    static readonly Bounds TimeBounds = new(0, MaxSeconds);
    static readonly Bounds DurationBounds = new(0, MaxSeconds, AboveMin: true);
    static readonly Bounds GainBounds = new(0, 4, AboveMin: true);
    static readonly Bounds LevelBounds = new(0, 1);

    static readonly VolumeEnvelope DefaultVolume = new(0.005f, 0, 1, 0.02f, null, null);

    int _sampleRate = AudioClip.DefaultSampleRate;

    // Half the sample rate, which no frequency may reach; unknown while the recipe's own rate is faulty.
    float? _nyquist;

    SynthRecipeParser(string file)
        : base(file)
    {
    }

    /// <exception cref="ContentException">Every problem of the recipe, naming <paramref name="file"/> and the JSON path.</exception>
    public static SynthRecipe Parse(string file, string json)
    {
        var parser = new SynthRecipeParser(file);
        SynthRecipe? recipe = null;
        if (parser.Document(json) is { } document)
        {
            using (document)
            {
                recipe = parser.ReadRecipe(parser.Root(document));
            }
        }

        return parser.Result(recipe);
    }

    SynthRecipe? ReadRecipe(Node root)
    {
        if (!root.HasOnly(RecipeKeys))
        {
            return null;
        }

        Node? rateNode = root.Get("sampleRate");
        int? sampleRate = rateNode?.Int(8000, MaxSampleRate);
        _sampleRate = sampleRate ?? AudioClip.DefaultSampleRate;
        _nyquist = rateNode is null || sampleRate is not null ? _sampleRate / 2f : null;
        int seed = root.Get("seed")?.Int(int.MinValue, int.MaxValue) ?? 1;
        bool loop = root.Get("loop")?.Bool() ?? false;
        float gain = root.Get("gain")?.Float(GainBounds) ?? 1;
        bool normalize = root.Get("normalize")?.Bool() ?? true;
        float? length = root.Get("length")?.Float(DurationBounds);

        int before = Errors.Count;
        var layers = new List<SynthLayer>();
        foreach (Node item in root.Get("layers")?.Items(MaxLayers, "layers") ?? [])
        {
            if (ReadLayer(item) is { } layer)
            {
                layers.Add(layer);
            }
        }

        float sequenceLength = root.Get("sequence") is { } sequence ? ReadSequence(sequence, layers) : 0;

        // Faulty layers and notes are reported as they are; only a recipe with none at all is empty.
        if (Errors.Count > before)
        {
            return null;
        }

        if (layers.Count == 0)
        {
            root.Error("a recipe needs at least one layer or sequenced note");
            return null;
        }

        double rendered = layers.Sum(l => (double)l.Duration);
        if (rendered > MaxLayerSeconds)
        {
            root.Error($"its layers and notes add up to {rendered:0} s of sound to render, more than {MaxLayerSeconds:0} s");
        }

        return Errors.Count > 0
            ? null
            : new SynthRecipe(_sampleRate, length ?? (loop && sequenceLength > 0 ? sequenceLength : layers.Max(l => l.End)), gain, normalize, loop, seed, layers);
    }

    SynthLayer? ReadLayer(Node node)
    {
        int before = Errors.Count;
        if (!node.HasOnly(LayerKeys))
        {
            return null;
        }

        SynthLayer sound = ReadSound(node, pitchRequired: true);
        float start = node.Get("start")?.Float(TimeBounds) ?? 0;
        float duration = node.Require("duration")?.Float(DurationBounds) ?? 0;

        // What follows weighs the layer's values against each other, so it needs them all.
        if (Errors.Count > before)
        {
            return null;
        }

        VolumeEnvelope volume = sound.Volume;
        if (volume.Release > duration)
        {
            if (node.Get("volume")?.Get("release") is { } release)
            {
                release.Error($"must not exceed the layer's duration ({duration})");
                return null;
            }

            volume = volume with { Release = duration };
        }

        return sound with { Start = start, Duration = duration, Gate = duration - volume.Release, Volume = volume };
    }

    /// <summary>The fields a layer and an instrument share; timing is left at zero. Faulty values read as their defaults.</summary>
    SynthLayer ReadSound(Node node, bool pitchRequired)
    {
        Waveform? wave = node.Require("wave")?.OneOf(
            ("sine", Waveform.Sine), ("square", Waveform.Square), ("triangle", Waveform.Triangle), ("saw", Waveform.Saw),
            ("white", Waveform.White), ("pink", Waveform.Pink), ("brown", Waveform.Brown));

        Node? pitchNode = node.Get("pitch");
        PitchEnvelope? pitch = pitchNode is { } given ? ReadPitch(given) : null;
        if (pitchNode is null && pitchRequired && wave is { } tonal && tonal <= Waveform.Saw)
        {
            node.Child("pitch").Error($"required for a {tonal.ToString().ToLowerInvariant()} layer");
        }

        float duty = 0.5f;
        if (node.Get("duty") is { } dutyNode)
        {
            if (wave is { } w && w != Waveform.Square)
            {
                dutyNode.Error("only a square wave has a duty cycle");
            }
            else
            {
                duty = dutyNode.Float(new Bounds(0, 1, AboveMin: true, BelowMax: true)) ?? duty;
            }
        }

        var filters = new List<FilterSpec>();
        foreach (Node item in node.Get("filters")?.Items(MaxFilters, "filters") ?? [])
        {
            if (ReadFilter(item) is { } filter)
            {
                filters.Add(filter);
            }
        }

        return new SynthLayer(
            wave ?? Waveform.Sine,
            0,
            0,
            0,
            pitch,
            node.Get("volume") is { } volumeNode ? ReadVolume(volumeNode) : DefaultVolume,
            filters,
            node.Get("gain")?.Float(GainBounds) ?? 1,
            duty);
    }

    PitchEnvelope? ReadPitch(Node node)
    {
        if (node.Kind == JsonValueKind.Number)
        {
            return Frequency(node) is { } hz ? new PitchEnvelope(hz, hz, PitchCurve.Exponential, null) : null;
        }

        if (!node.HasOnly(PitchKeys))
        {
            return null;
        }

        float start = (node.Require("start") is { } startNode ? Frequency(startNode) : null) ?? 440;
        return new PitchEnvelope(
            start,
            (node.Get("end") is { } end ? Frequency(end) : null) ?? start,
            node.Get("curve")?.OneOf(("exp", PitchCurve.Exponential), ("linear", PitchCurve.Linear)) ?? PitchCurve.Exponential,
            node.Get("vibrato") is { } vibrato ? ReadLfo(vibrato, maxDepth: 24) : null);
    }

    VolumeEnvelope ReadVolume(Node node)
    {
        if (!node.HasOnly(VolumeKeys))
        {
            return DefaultVolume;
        }

        Lfo? tremolo = node.Get("tremolo") is { } tremoloNode ? ReadLfo(tremoloNode, maxDepth: 1) : null;
        if (node.Get("points") is not { } pointArray)
        {
            return new VolumeEnvelope(
                node.Get("attack")?.Float(TimeBounds) ?? DefaultVolume.Attack,
                node.Get("decay")?.Float(TimeBounds) ?? DefaultVolume.Decay,
                node.Get("sustain")?.Float(LevelBounds) ?? DefaultVolume.Sustain,
                node.Get("release")?.Float(TimeBounds) ?? DefaultVolume.Release,
                null,
                tremolo);
        }

        foreach (string adsr in (ReadOnlySpan<string>)["attack", "decay", "sustain", "release"])
        {
            if (node.Get(adsr) is { } extra)
            {
                extra.Error("use either points or attack / decay / sustain / release");
            }
        }

        Node[] pairs = pointArray.Items() ?? [];
        if (pairs.Length == 0 && pointArray.Kind == JsonValueKind.Array)
        {
            pointArray.Error("needs at least one [time, level] point");
        }

        var points = new EnvelopePoint[pairs.Length];
        float? previous = null;
        for (int i = 0; i < pairs.Length; i++)
        {
            Node pair = pairs[i];
            if (pair.Kind != JsonValueKind.Array || pair.Element.GetArrayLength() != 2)
            {
                pair.Error("must be a [time, level] pair");
                previous = null;
                continue;
            }

            Node[] values = pair.Items()!;
            float? time = values[0].Float(TimeBounds);
            points[i] = new EnvelopePoint(time ?? 0, values[1].Float(LevelBounds) ?? 0);
            if (time < previous)
            {
                values[0].Error($"must not be earlier than the previous point ({previous})");
            }

            previous = time;
        }

        return new VolumeEnvelope(0, 0, 0, 0, points, tremolo);
    }

    static Lfo? ReadLfo(Node node, float maxDepth) =>
        node.HasOnly(LfoKeys)
            ? new Lfo(
                node.Require("rate")?.Float(new Bounds(0, 1000, AboveMin: true)) ?? 1,
                node.Require("depth")?.Float(new Bounds(0, maxDepth)) ?? 0,
                node.Get("shape")?.OneOf(
                    ("sine", LfoShape.Sine), ("square", LfoShape.Square), ("triangle", LfoShape.Triangle), ("random", LfoShape.Random))
                    ?? LfoShape.Sine)
            : null;

    FilterSpec? ReadFilter(Node node)
    {
        if (!node.HasOnly(FilterKeys))
        {
            return null;
        }

        Node? typeNode = node.Require("type");
        FilterType? type = typeNode?.OneOf(("lowpass", FilterType.LowPass), ("highpass", FilterType.HighPass), ("bandpass", FilterType.BandPass));
        int poles = node.Get("poles")?.Int(1, 2) ?? 2;
        if (poles == 1 && type == FilterType.BandPass)
        {
            typeNode!.Value.Error("a one-pole filter is lowpass or highpass");
        }

        float cutoff = (node.Require("cutoff") is { } cutoffNode ? Frequency(cutoffNode) : null) ?? 1000;
        return new FilterSpec(
            type ?? FilterType.LowPass,
            poles,
            cutoff,
            (node.Get("cutoffEnd") is { } end ? Frequency(end) : null) ?? cutoff,
            node.Get("q")?.Float(new Bounds(0.05, 50)) ?? 0.7071f);
    }

    /// <summary>Lays the sequence's notes out as layers; returns the sequence's length in seconds.</summary>
    float ReadSequence(Node node, List<SynthLayer> layers)
    {
        int before = Errors.Count;
        if (!node.HasOnly(SequenceKeys))
        {
            return 0;
        }

        float tempo = node.Require("tempo")?.Float(new Bounds(1, 1000)) ?? 120;
        float step = 60f / tempo / (node.Get("stepsPerBeat")?.Int(1, 64) ?? 4);
        Node? trackNode = node.Require("tracks");
        Node[]? trackArray = trackNode?.Items(MaxTracks, "tracks");
        if (trackArray is { Length: 0 })
        {
            trackNode!.Value.Error("needs at least one track");
        }

        var tracks = new List<(SynthLayer Instrument, float Gain, List<Step> Steps)>();
        foreach (Node track in trackArray ?? [])
        {
            if (!track.HasOnly(TrackKeys))
            {
                continue;
            }

            int trackBefore = Errors.Count;
            SynthLayer? instrument = track.Require("instrument") is { } instrumentNode && instrumentNode.HasOnly(InstrumentKeys)
                ? ReadSound(instrumentNode, pitchRequired: false)
                : null;
            bool instrumentRead = Errors.Count == trackBefore;
            float gain = track.Get("gain")?.Float(GainBounds) ?? 1;
            List<Step>? steps = track.Require("notes") is { } notes ? ReadSteps(notes, instrumentRead ? instrument : null) : null;
            if (Errors.Count == trackBefore)
            {
                tracks.Add((instrument!, gain, steps!));
            }
        }

        if (Errors.Count > before)
        {
            return 0;
        }

        int stepCount = tracks.Max(t => t.Steps.Count);
        if (stepCount * step > MaxSeconds)
        {
            node.Error($"lasts {stepCount * step:0.#} s, more than {MaxSeconds} s");
            return 0;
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
                float duration = points is null ? gate + instrument.Volume.Release : Math.Max(points[^1].Time, 1f / _sampleRate);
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

    /// <summary>The steps of a track; the checks that need the instrument are left out while it is faulty (null).</summary>
    List<Step> ReadSteps(Node notes, SynthLayer? instrument)
    {
        int before = Errors.Count;
        var steps = new List<Step>();
        Node[] lines = notes.Kind == JsonValueKind.String ? [notes] : notes.Items() ?? [];
        foreach (Node line in lines)
        {
            AddSteps(line, instrument, steps);
        }

        if (steps.Count == 0 && Errors.Count == before)
        {
            notes.Error("has no steps");
        }

        return steps;
    }

    void AddSteps(Node line, SynthLayer? instrument, List<Step> steps)
    {
        if (line.String() is not { } text)
        {
            return;
        }

        bool tonal = instrument is { Wave: <= Waveform.Saw };
        foreach (string token in text.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (steps.Count == MaxSteps && token != "|")
            {
                line.Error($"a track has at most {MaxSteps} steps");
                return;
            }

            string where = $"step {steps.Count + 1} '{Log.Quote(token)}'";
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
                        line.Error($"{where} holds no note");
                    }

                    steps.Add(new Step(StepKind.Hold));
                    continue;
                case "x":
                    if (instrument is { Pitch: null } && tonal)
                    {
                        line.Error($"{where} needs the instrument to have a pitch");
                    }

                    steps.Add(new Step(StepKind.Sound, instrument?.Pitch));
                    continue;
            }

            if (!TryNoteFrequency(token, out float hz))
            {
                // A faulty step still takes its place, so that the steps after it are counted right.
                line.Error($"{where} is not a note (use C4, F#3, Bb2, x, - or .)");
                steps.Add(new Step(StepKind.Sound));
                continue;
            }

            // A note moves the instrument's pitch envelope to start on it; unpitched noise only takes the timing.
            PitchEnvelope? own = instrument?.Pitch;
            if (own is null)
            {
                steps.Add(new Step(StepKind.Sound, tonal ? new PitchEnvelope(hz, hz, PitchCurve.Exponential, null) : null));
                continue;
            }

            float scale = hz / own.Start;
            if (_nyquist is { } nyquist && Math.Max(hz, own.End * scale) >= nyquist)
            {
                line.Error($"{where} puts the pitch above {nyquist} Hz");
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

    /// <summary>A frequency in Hz: above zero and below half the sample rate.</summary>
    float? Frequency(Node node)
    {
        float? hz = node.Float(Bounds.Positive);
        if (hz >= _nyquist)
        {
            node.Error($"{Log.Quote(node.Element.GetRawText())} is out of range (below {_nyquist}, half the sample rate)");
            return null;
        }

        return hz;
    }
}
