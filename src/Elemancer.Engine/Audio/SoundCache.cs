using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;

namespace Elemancer.Engine.Audio;

/// <summary>
/// The clips the synthesizer made, kept in one file so that a start renders only the recipes it has not rendered
/// before. A clip is found by the hash of its recipe's text and the <see cref="Synthesizer.Version"/>, so an edited
/// recipe or a changed synthesizer renders afresh. The file is read as the store's are (a regular file only, at most
/// <see cref="MaxFileBytes"/>) on the first look-up, and checked whole against the hash it ends with; a file that fails
/// any check is set aside with one warning and the sounds are rendered again. <see cref="Keep"/> writes it atomically,
/// holding exactly the clips of the content as it stands, so it never grows past what the content needs.
/// </summary>
/// <remarks>
/// Layout, little-endian: the 8 bytes "ELMSOUND", the synthesizer's version (int32), the count of clips (int32), then
/// per clip the recipe's hash (32 bytes), its sample rate and sample count (int32 each) and its samples (float32, as
/// the little-endian machines the game runs on hold them); last, the SHA-256 of everything before it.
/// </remarks>
public sealed class SoundCache
{
    /// <summary>The cache's name in the data folder.</summary>
    public const string FileName = "sounds.cache";

    /// <summary>Most bytes the file is read to: room for many minutes of sound.</summary>
    public const long MaxFileBytes = 256L << 20;

    const int MaxClips = 4096;
    const int HashBytes = 32;
    static readonly byte[] Magic = "ELMSOUND"u8.ToArray();

    readonly string _path;
    readonly Log _log;
    readonly TimeProvider _clock;
    readonly Lazy<Dictionary<string, (int Rate, float[] Samples)>> _clips;

    /// <summary>The cache kept at <paramref name="path"/>; nothing is read until the first look-up.</summary>
    public SoundCache(string path, Log log)
        : this(path, log, TimeProvider.System)
    {
    }

    internal SoundCache(string path, Log log, TimeProvider clock)
    {
        _path = path;
        _log = log;
        _clock = clock;
        _clips = new Lazy<Dictionary<string, (int, float[])>>(Read);
    }

    /// <summary>The file's path.</summary>
    public string FilePath => _path;

    /// <summary>The clip kept for <paramref name="json"/>, named <paramref name="name"/>; null when there is none.</summary>
    public AudioClip? Find(string name, string json) =>
        _clips.Value.TryGetValue(KeyOf(json), out var clip) ? new AudioClip(name, clip.Samples, clip.Rate) : null;

    /// <summary>
    /// Writes the file anew to hold <paramref name="clips"/> (each with its recipe's text) and nothing else, unless it
    /// holds just those already. A file that cannot be written is left as it was, with one warning.
    /// </summary>
    public void Keep(IReadOnlyList<(string Json, AudioClip Clip)> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var keys = new HashSet<string>(clips.Select(c => KeyOf(c.Json)), StringComparer.Ordinal);
        if (keys.SetEquals(_clips.Value.Keys))
        {
            return;
        }

        try
        {
            StoredFile.WriteAtomically(_path, Write(clips), _log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"the sound cache {_path} could not be written ({Log.Quote(e.Message)}); sounds are made afresh at the next start");
        }
    }

    /// <summary>The recipe's key: the hash of the synthesizer's version and the recipe's text.</summary>
    static string KeyOf(string json) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes($"{Synthesizer.Version}\n{json}")));

    static byte[] Write(IReadOnlyList<(string Json, AudioClip Clip)> clips)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var file = new MemoryStream();
        var number = new byte[4];
        void Int(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(number, value);
            file.Write(number);
        }

        file.Write(Magic);
        Int(Synthesizer.Version);
        var unique = clips.Where(c => seen.Add(KeyOf(c.Json))).ToList();
        Int(unique.Count);
        foreach ((string json, AudioClip clip) in unique)
        {
            file.Write(Convert.FromHexString(KeyOf(json)));
            Int(clip.SampleRate);
            Int(clip.Samples);
            file.Write(MemoryMarshal.AsBytes(clip.Data));
        }

        file.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        return file.ToArray();
    }

    Dictionary<string, (int, float[])> Read()
    {
        var clips = new Dictionary<string, (int, float[])>(StringComparer.Ordinal);
        string? problem;
        try
        {
            using FileStream file = StoredFile.OpenToRead(_path, MaxFileBytes);
            problem = Parse(file, clips);
        }
        catch (FileNotFoundException)
        {
            return clips;
        }
        catch (FileTooLargeException e)
        {
            problem = e.Message;
        }
        catch (EndOfStreamException)
        {
            problem = "it ends inside a clip";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"the sound cache {_path} cannot be read ({Log.Quote(e.Message)}); sounds are made afresh");
            return clips;
        }

        if (problem is not null)
        {
            clips.Clear();
            SetAside(problem);
        }

        return clips;
    }

    /// <summary>Whether every sample lies in [-1, 1] (a NaN does not), a vector at a time: a start reads millions of them.</summary>
    static bool InRange(ReadOnlySpan<float> samples)
    {
        var one = Vector<float>.One;
        ReadOnlySpan<Vector<float>> vectors = MemoryMarshal.Cast<float, Vector<float>>(samples);
        foreach (Vector<float> v in vectors)
        {
            if (!Vector.LessThanOrEqualAll(Vector.Abs(v), one))
            {
                return false;
            }
        }

        foreach (float x in samples[(vectors.Length * Vector<float>.Count)..])
        {
            if (!(Math.Abs(x) <= 1))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Reads the clips of <paramref name="file"/> into <paramref name="clips"/>, straight into their sample arrays, hashing
    /// as it goes; why they cannot be used, or null. Nothing past the file's length as it was opened is read.
    /// </summary>
    /// <exception cref="EndOfStreamException">The file ends early.</exception>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static string? Parse(FileStream file, Dictionary<string, (int, float[])> clips)
    {
        long left = file.Length - HashBytes;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> head = stackalloc byte[HashBytes + 8];
        if (left < Magic.Length + 8)
        {
            return "it is not a sound cache";
        }

        left -= Take(file, hash, head[..(Magic.Length + 8)]);
        if (!head[..Magic.Length].SequenceEqual(Magic))
        {
            return "it is not a sound cache";
        }

        int version = BinaryPrimitives.ReadInt32LittleEndian(head[Magic.Length..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(head[(Magic.Length + 4)..]);
        if (version != Synthesizer.Version)
        {
            // An older synthesizer's clips: none would be found, and the next save replaces them.
            return null;
        }

        if (count is < 0 or > MaxClips)
        {
            return $"it claims {count} clips";
        }

        for (int i = 0; i < count; i++)
        {
            if (left < head.Length)
            {
                return "it ends inside a clip";
            }

            left -= Take(file, hash, head);
            string key = Convert.ToHexString(head[..HashBytes]);
            int rate = BinaryPrimitives.ReadInt32LittleEndian(head[HashBytes..]);
            int samples = BinaryPrimitives.ReadInt32LittleEndian(head[(HashBytes + 4)..]);
            if (rate is <= 0 or > 192000 || samples < 0 || (long)samples * 4 > left)
            {
                return $"clip {i} claims {samples} samples at {rate} Hz";
            }

            var data = new float[samples];
            left -= Take(file, hash, MemoryMarshal.AsBytes(data.AsSpan()));
            if (!InRange(data))
            {
                return $"clip {i} has samples outside [-1, 1]";
            }

            clips[key] = (rate, data);
        }

        if (left != 0)
        {
            return "it has bytes after its last clip";
        }

        Span<byte> stored = stackalloc byte[HashBytes];
        file.ReadExactly(stored);
        return hash.GetHashAndReset().AsSpan().SequenceEqual(stored) ? null : "its contents do not match their checksum";
    }

    /// <summary>Reads <paramref name="bytes"/> from <paramref name="file"/> into the hash; how many.</summary>
    static int Take(FileStream file, IncrementalHash hash, Span<byte> bytes)
    {
        file.ReadExactly(bytes);
        hash.AppendData(bytes);
        return bytes.Length;
    }

    void SetAside(string reason)
    {
        string aside = StoredFile.AsidePath(_path, _clock);
        try
        {
            File.Move(_path, aside);
            _log.Warning($"the sound cache {_path} could not be used ({Log.Quote(reason)}); the file was moved to {aside}, and sounds are made afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"the sound cache {_path} could not be used ({Log.Quote(reason)}) nor moved aside ({e.Message}); sounds are made afresh");
        }
    }
}
