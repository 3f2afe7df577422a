using System.Runtime.CompilerServices;

namespace Elemancer.Engine.Audio;

/// <summary>
/// Renders recipes into clips: every layer is an oscillator or noise source through its filters and volume
/// envelope, summed into the mix. The mix then loses any offset from zero (a DC-blocking filter, which a loop runs
/// round its join), is brought to the set's <see cref="Reference"/> loudness times the recipe's gain (see
/// <see cref="Loudness"/>), and is limited to <see cref="Ceiling"/>: a sample that would pass it turns the clip's gain
/// down over a few milliseconds before it and lets it back up over <see cref="ReleaseSeconds"/> after. The same recipe
/// always renders the same samples (noise is seeded from the recipe's seed).
/// Clips render once, at start-up, before the runtime would optimise these loops by itself, so the per-sample
/// methods ask for full optimisation (or inlining) from their first call.
/// </summary>
public static class Synthesizer
{
    /// <summary>
    /// The version of what a recipe renders to: raised with every change to the synthesizer that changes a sample,
    /// so that clips kept from an older one are made afresh.
    /// </summary>
    public const int Version = 2;

    /// <summary>The loudness, in dB, of a normalised clip of gain 1; every clip of the set is made this loud, times its gain.</summary>
    public const float Reference = -18;

    /// <summary>Highest level a clip's sample reaches.</summary>
    public const float Ceiling = 0.9f;

    /// <summary>The limiter turns the gain down this long before a peak.</summary>
    const float AttackSeconds = 0.004f;

    /// <summary>After a peak the limiter's gain recovers by two thirds in this long.</summary>
    const float ReleaseSeconds = 0.08f;

    /// <summary>The DC-blocking filter's corner frequency, below anything the ear hears as a tone.</summary>
    const float DcCorner = 20;

    /// <summary>Renders <paramref name="recipe"/> into a clip named <paramref name="name"/>.</summary>
    public static AudioClip Render(SynthRecipe recipe, string name)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var mix = new float[Math.Max(1, (int)MathF.Round(recipe.Length * recipe.SampleRate))];
        for (int i = 0; i < recipe.Layers.Count; i++)
        {
            RenderLayer(recipe.Layers[i], recipe, LayerSeed(recipe.Seed, i), mix);
        }

        BlockDc(mix, recipe.SampleRate, recipe.Loop);
        float scale = recipe.Gain;
        if (recipe.Normalize && Loudness.Of(mix, recipe.SampleRate) is var loudness and > Loudness.Silence)
        {
            scale *= Loudness.Gain(loudness, Reference);
        }

        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] *= scale;
        }

        Limit(mix, recipe.SampleRate, recipe.Loop);
        return new AudioClip(name, mix, recipe.SampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void RenderLayer(SynthLayer layer, SynthRecipe recipe, uint seed, float[] mix)
    {
        int sampleRate = recipe.SampleRate;
        int first = (int)MathF.Round(layer.Start * sampleRate);
        // Never below 1, since the pitch glide and the filter sweep both divide by it.
        int span = Math.Max(1, (int)MathF.Round(layer.Duration * sampleRate));

        // Only a loop keeps what runs past the end: it wraps round to the start.
        int count = recipe.Loop ? span : Math.Min(span, mix.Length - first);

        if (count <= 0)
        {
            return;
        }

        var source = new Source(layer, sampleRate, span, seed);
        var envelope = new Envelope(layer.Volume, layer.Gate, sampleRate, seed ^ 0x5BD1E995u);
        // Stack allocation requires `Filter` to stay free of reference fields.
        Span<Filter> filters = stackalloc Filter[layer.Filters.Count];
        for (int f = 0; f < filters.Length; f++)
        {
            filters[f] = new Filter(layer.Filters[f], sampleRate, span);
        }

        float gain = layer.Gain;
        // A loop layer may start beyond the end: sample 1200 of a 1000-sample mix lands on 200.
        // One longer than the mix wraps repeatedly and adds onto its own earlier output.
        int index = first % mix.Length;
        for (int i = 0; i < count; i++)
        {
            float x = source.Next();
            for (int f = 0; f < filters.Length; f++)
            {
                x = filters[f].Process(x, i);
            }

            // Volume comes after the filters, so their ringing fades with the envelope too.
            mix[index] += x * envelope.Next(i) * gain;
            if (++index == mix.Length)
            {
                index = 0;
            }
        }
    }

    /// <summary>
    /// Takes the offset from zero out of <paramref name="mix"/>: y[n] = x[n] - x[n-1] + r y[n-1]. A loop's filter
    /// starts as it would after the clip's own end, so the join stays as smooth as the rest.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BlockDc(float[] mix, int sampleRate, bool loop)
    {
        float r = 1 - (2 * MathF.PI * DcCorner / sampleRate);
        float previous = 0, output = 0;
        if (loop)
        {
            // Ten of the filter's time constants are enough for it to settle.
            int lead = Math.Min(mix.Length, (int)(10 / (1 - r)));
            for (int i = mix.Length - lead; i < mix.Length; i++)
            {
                output = mix[i] - previous + (r * output);
                previous = mix[i];
            }
        }

        for (int i = 0; i < mix.Length; i++)
        {
            float x = mix[i];
            output = x - previous + (r * output);
            previous = x;
            mix[i] = output;
        }
    }

    /// <summary>
    /// Keeps every sample of <paramref name="mix"/> within <see cref="Ceiling"/>: the gain a sample needs is spread
    /// back over the attack as a straight ramp and forward over the release as a curve, each pass only ever lowering
    /// it. A loop's passes run round the join twice, so its ends agree.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Limit(float[] mix, int sampleRate, bool loop)
    {
        int n = mix.Length;
        bool over = false;
        var gain = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = Math.Abs(mix[i]);
            gain[i] = a > Ceiling ? Ceiling / a : 1;
            over |= a > Ceiling;
        }

        if (!over)
        {
            return;
        }

        int laps = loop ? 2 : 1;
        float rise = 1f / Math.Max(1, AttackSeconds * sampleRate);
        float keep = MathF.Exp(-1 / (ReleaseSeconds * sampleRate));
        float next = 1;
        for (int k = (laps * n) - 1; k >= 0; k--)
        {
            int i = k % n;
            next = gain[i] = Math.Min(gain[i], next + rise);
        }

        float last = 1;
        for (int k = 0; k < laps * n; k++)
        {
            int i = k % n;
            last = gain[i] = Math.Min(gain[i], 1 - ((1 - last) * keep));
        }

        for (int i = 0; i < n; i++)
        {
            mix[i] = Math.Clamp(mix[i] * gain[i], -Ceiling, Ceiling);
        }
    }

    const int SineTableSize = 4096;

    static readonly float[] SineTable = MakeSineTable();

    static float[] MakeSineTable()
    {
        // One extra entry lets the last interval read its right-hand neighbour without wrapping.
        var table = new float[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++)
        {
            table[i] = (float)Math.Sin(2 * Math.PI * i / SineTableSize);
        }

        return table;
    }

    /// <summary>sin(2 pi phase) for a phase in [0, 1), from a table with linear steps between entries (error below 1e-6).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Sine(float phase)
    {
        float x = phase * SineTableSize;
        // A phase of exactly 1 would read past the table; the cap turns it into index 4095 with a
        // fraction of 1, which is the last entry.
        int i = Math.Min((int)x, SineTableSize - 1);
        float a = SineTable[i];
        return a + ((SineTable[i + 1] - a) * (x - i));
    }

    static uint LayerSeed(int seed, int layer)
    {
        uint s = ((uint)seed * 0x9E3779B9u) ^ ((uint)(layer + 1) * 0x85EBCA6Bu);
        s ^= s >> 15;
        s *= 0x2C1B3C6Du;
        s ^= s >> 12;
        return s == 0 ? 1 : s;
    }

    /// <summary>Xorshift random numbers: cheap and the same on every machine.</summary>
    struct Xorshift(uint seed)
    {
        /// <summary>
        /// Zero must be replaced because shifts and XORs of zero stay zero for ever. Callers XOR
        /// their seeds with constants, so a non-zero layer seed can still arrive here as zero.
        /// </summary>
        uint _state = seed == 0 ? 1 : seed;

        /// <summary>Uniform in [-1, 1).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float NextSigned()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            // The top 24 bits fit a float exactly: 0 gives -1, 2^23 gives 0 and the largest value
            // falls just short of 1.
            return ((_state >> 8) * (2f / (1 << 24))) - 1;
        }
    }

    struct Modulator(Lfo lfo, int sampleRate, uint seed)
    {
        readonly float _step = lfo.Rate / sampleRate;
        readonly LfoShape _shape = lfo.Shape;
        float _phase;
        /// <summary>
        /// Output of the random shape, redrawn at each wrap; it stays 0 through the first cycle.
        /// </summary>
        float _held;
        Xorshift _random = new(seed);

        public float Depth { get; } = lfo.Depth;

        /// <summary>The next value, in [-1, 1].</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Next()
        {
            float p = _phase;
            _phase += _step;
            if (_phase >= 1)
            {
                // One subtraction is enough only while the rate does not exceed the sample rate.
                _phase -= 1;
                _held = _random.NextSigned();
            }

            // The triangle starts at 0 like the sine: phase 0 gives 0, 0.25 gives 1 and 0.75 gives
            // -1.
            return _shape switch
            {
                LfoShape.Sine => Sine(p),
                LfoShape.Square => p < 0.5f ? 1 : -1,
                LfoShape.Triangle => 1 - (4 * Math.Abs(((p + 0.25f) % 1) - 0.5f)),
                _ => _held,
            };
        }
    }

    /// <summary>An oscillator or noise generator following the layer's pitch envelope.</summary>
    struct Source
    {
        readonly Waveform _wave;
        readonly float _duty;
        readonly bool _pitched;
        readonly bool _exponential;

        /// <summary>Per sample, the phase step is multiplied by (exponential) or grows by (linear) this.</summary>
        readonly double _glide;
        /// <summary>
        /// Cycles per sample, kept in double because the glide updates it at every sample and
        /// rounding errors would build up in a float.
        /// </summary>
        double _step;
        readonly bool _vibrato;
        Modulator _vibratoLfo;
        Xorshift _random;
        float _phase;
        float _held;
        float _pink0, _pink1, _pink2, _brown;

        public Source(SynthLayer layer, int sampleRate, int span, uint seed)
        {
            _wave = layer.Wave;
            _duty = layer.Duty;
            _random = new Xorshift(seed);
            // A saw at phase 0.5 has the value 0, so it starts without a jump.
            _phase = _wave == Waveform.Saw ? 0.5f : 0;
            if (layer.Pitch is { } pitch)
            {
                _pitched = true;
                _exponential = pitch.Curve == PitchCurve.Exponential;
                _step = (double)pitch.Start / sampleRate;
                // Both forms reach End after `span` samples. From 880 to 220 the halfway pitch is
                // 440 when exponential and 550 when linear. The exponential form needs a positive
                // Start and End.
                _glide = _exponential
                    ? Math.Pow((double)pitch.End / pitch.Start, 1.0 / span)
                    : ((double)pitch.End - pitch.Start) / sampleRate / span;
                if (pitch.Vibrato is { } vibrato)
                {
                    _vibrato = true;
                    _vibratoLfo = new Modulator(vibrato, sampleRate, seed ^ 0xA511E9B3u);
                }
            }

            // Gives pitched noise a value for its first cycle, before any wrap; it draws on
            // `_random`, so that must be set first.
            _held = _pitched ? Noise() : 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Next()
        {
            if (!_pitched)
            {
                return Noise();
            }

            float step = (float)_step;
            _step = _exponential ? _step * _glide : _step + _glide;
            if (_vibrato)
            {
                // Depth is in semitones: a depth of 12 with the modulator at 1 doubles the step.
                // Only the local step is bent, so vibrato never accumulates in the glide.
                step *= MathF.Exp(_vibratoLfo.Depth * (MathF.Log(2) / 12) * _vibratoLfo.Next());
            }

            float p = _phase;
            _phase += step;
            bool wrapped = _phase >= 1;
            if (wrapped)
            {
                // Floor rather than minus 1, because a step above 1 can pass several cycles at
                // once.
                _phase -= MathF.Floor(_phase);
            }

            switch (_wave)
            {
                case Waveform.Sine:
                    return Sine(p);
                case Waveform.Triangle:
                    return 1 - (4 * Math.Abs(((p + 0.25f) % 1) - 0.5f));
                case Waveform.Saw:
                    return (2 * p) - 1 - Blep(p, step);
                case Waveform.Square:
                    // Phase measured from the falling edge, wrapped into [0, 1): with a duty of
                    // 0.25, phase 0.1 becomes 0.85. The square jumps up at 0 and down at the duty
                    // point, so each edge needs its own correction, with opposite signs.
                    float edge = p - _duty;
                    return (p < _duty ? 1 : -1) + Blep(p, step) - Blep(edge < 0 ? edge + 1 : edge, step);
                default:
                    // Pitched noise: a new random value each cycle (the rough, grainy kind).
                    if (wrapped)
                    {
                        _held = Noise();
                    }

                    return _held;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Noise()
        {
            float white = _random.NextSigned();
            switch (_wave)
            {
                case Waveform.Pink:
                    // Three leaky integrators at spread rates approximate a -3 dB per octave slope.
                    _pink0 = (0.99765f * _pink0) + (white * 0.0990460f);
                    _pink1 = (0.96300f * _pink1) + (white * 0.2965164f);
                    _pink2 = (0.57000f * _pink2) + (white * 1.0526913f);
                    return (_pink0 + _pink1 + _pink2 + (white * 0.1848f)) * 0.25f;
                case Waveform.Brown:
                    // The division leaks a little at each step, which keeps the running sum within
                    // [-1, 1]: at 1 with a white input of 1, (1 + 0.02) / 1.02 is 1 again.
                    _brown = (_brown + (0.02f * white)) / 1.02f;
                    return _brown * 3.5f;
                default:
                    return white;
            }
        }

        /// <summary>Smooths a wave's jump at phase 0 over one sample either side, which keeps high notes from aliasing.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static float Blep(float t, float step)
        {
            // The correction goes from -1 to 0 just after the jump and from 0 to 1 just before it,
            // so a saw passes through 0 at the jump. A step of 0 enters neither branch, so nothing
            // is divided by it.
            if (t < step)
            {
                t /= step;
                return t + t - (t * t) - 1;
            }

            if (t > 1 - step)
            {
                t = (t - 1) / step;
                return (t * t) + t + t + 1;
            }

            return 0;
        }
    }

    /// <summary>
    /// Gives a level from either a list of points, which takes precedence, or attack, decay,
    /// sustain and release around the gate time; tremolo scales both.
    /// </summary>
    struct Envelope
    {
        readonly float _invRate;
        readonly float _attack, _decay, _sustain, _release, _gate, _gateLevel;
        readonly IReadOnlyList<EnvelopePoint>? _points;
        readonly bool _tremolo;
        Modulator _tremoloLfo;
        /// <summary>
        /// Start of the current segment. It only moves forward, so sample indices must not go back.
        /// </summary>
        int _point;

        public Envelope(VolumeEnvelope envelope, float gate, int sampleRate, uint seed)
        {
            _invRate = 1f / sampleRate;
            _attack = envelope.Attack;
            _decay = envelope.Decay;
            _sustain = envelope.Sustain;
            _release = envelope.Release;
            _points = envelope.Points;
            _gate = gate;
            // The release starts from the level reached when the gate closes, so a short gate
            // causes no jump: an attack of 0.1 with a decay and a gate of 0.05 releases from 0.5.
            // `Held` reads the fields set above, so this must follow them.
            _gateLevel = Held(gate);
            if (envelope.Tremolo is { } tremolo)
            {
                _tremolo = true;
                _tremoloLfo = new Modulator(tremolo, sampleRate, seed);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Next(int i)
        {
            float t = i * _invRate;
            float level = _points is not null ? Points(t)
                : t < _gate ? Held(t)
                : Released((t - _gate) / _release);
            if (_tremolo)
            {
                // Tremolo only lowers the level: a depth of 0.5 swings it between 1 and 0.5 times.
                level *= 1 - (_tremoloLfo.Depth * (1 - _tremoloLfo.Next()) * 0.5f);
            }

            return level;
        }

        /// <summary>
        /// Level while the gate is open: a linear attack to full level, then a curved decay to the sustain level;
        /// without a decay, the attack rises straight to the sustain level.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        readonly float Held(float t)
        {
            if (t < _attack)
            {
                return t / _attack * (_decay > 0 ? 1 : _sustain);
            }

            t -= _attack;
            if (t < _decay)
            {
                float rest = 1 - (t / _decay);
                // The squared remainder falls fast and then flattens: with a sustain of 0.4,
                // halfway through the decay the level is 0.4 + 0.6 * 0.25 = 0.55.
                return _sustain + ((1 - _sustain) * rest * rest);
            }

            return _sustain;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        readonly float Released(float fraction)
        {
            // A release of 0 makes the caller's fraction infinite or NaN; the second test catches
            // the NaN, which would fail the first.
            if (fraction >= 1 || _release <= 0)
            {
                return 0;
            }

            float rest = 1 - fraction;
            return _gateLevel * rest * rest;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Points(float t)
        {
            IReadOnlyList<EnvelopePoint> points = _points!;
            // Points must be in time order and at least one must exist. Where two share a time,
            // the loop passes both and the level jumps to the later one; this also keeps the
            // segment below longer than zero.
            while (_point < points.Count - 1 && t >= points[_point + 1].Time)
            {
                _point++;
            }

            EnvelopePoint a = points[_point];
            // Holds the first level before the first point and the last level after the last one.
            if (t <= a.Time || _point == points.Count - 1)
            {
                return a.Level;
            }

            EnvelopePoint b = points[_point + 1];
            return a.Level + ((b.Level - a.Level) * (t - a.Time) / (b.Time - a.Time));
        }
    }

    struct Filter
    {
        readonly FilterType _type;
        readonly bool _onePole;
        readonly float _sampleRate;
        readonly float _cutoff;
        /// <summary>
        /// Zero when both cutoffs are equal, which turns the sweep off; both must be positive.
        /// </summary>
        readonly float _logRatio;
        readonly float _q;
        readonly float _invCount;
        float _b0, _b1, _b2, _a1, _a2;
        float _z1, _z2;

        /// <summary>Coefficients of a sweeping filter are refreshed every this many samples.</summary>
        const int SweepInterval = 32;

        public Filter(FilterSpec filter, int sampleRate, int span)
        {
            _type = filter.Type;
            _onePole = filter.Poles == 1;
            _sampleRate = sampleRate;
            _cutoff = filter.Cutoff;
            _logRatio = MathF.Log(filter.CutoffEnd / filter.Cutoff);
            _q = filter.Q;
            _invCount = 1f / span;
            SetCutoff(_cutoff);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Process(float x, int i)
        {
            if (_logRatio != 0 && i % SweepInterval == 0)
            {
                // The sweep is even in octaves: from 8000 to 500 Hz it passes 2000 Hz halfway.
                // Only the coefficients change; the filter memory carries on, so the sound is not
                // interrupted.
                SetCutoff(_cutoff * MathF.Exp(_logRatio * i * _invCount));
            }

            if (_onePole)
            {
                _z1 += _b0 * (x - _z1);
                // `_z1` is the smoothed signal; for types other than low-pass the result is what
                // the smoothing removed.
                return _type == FilterType.LowPass ? _z1 : x - _z1;
            }

            float y = (_b0 * x) + _z1;
            // The order matters: the output uses the old `_z1`, and `_z1` takes the old `_z2`
            // before that is overwritten.
            _z1 = (_b1 * x) - (_a1 * y) + _z2;
            _z2 = (_b2 * x) - (_a2 * y);
            return y;
        }

        void SetCutoff(float hz)
        {
            // The cap, 21609 Hz at a sample rate of 44100, keeps the angle below pi, where the
            // sine in `alpha` would reach zero and then turn negative.
            float w = 2 * MathF.PI * Math.Min(hz, 0.49f * _sampleRate) / _sampleRate;
            if (_onePole)
            {
                _b0 = 1 - MathF.Exp(-w);
                return;
            }

            float cos = MathF.Cos(w);
            float alpha = MathF.Sin(w) / (2 * _q);
            float a0 = 1 + alpha;
            (float b0, float b1, float b2) = _type switch
            {
                FilterType.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
                FilterType.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
                _ => (alpha, 0f, -alpha),
            };
            // Dividing by `a0` here spares `Process` a division per sample; with a positive Q,
            // `a0` is above 1.
            _b0 = b0 / a0;
            _b1 = b1 / a0;
            _b2 = b2 / a0;
            _a1 = -2 * cos / a0;
            _a2 = (1 - alpha) / a0;
        }
    }
}
