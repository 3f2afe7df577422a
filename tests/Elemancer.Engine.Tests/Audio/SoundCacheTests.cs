/*
 * Checks a cache that keeps rendered sounds in one file, keyed by the text of their recipes. A
 * test stores clips with Keep, then opens a new SoundCache on the same path and asks Find for
 * them, so that what it gets comes from disk as in a later run. Several tests alter the bytes in
 * between, using Flip and Rehash, and the captured log tells whether the cache warned.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Elemancer.Engine.Audio;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Tests.Storage;

namespace Elemancer.Engine.Tests.Audio;

public sealed class SoundCacheTests : IDisposable
{
    static readonly DateTimeOffset Now = new(2024, 3, 5, 7, 8, 9, TimeSpan.Zero);

    readonly string _dir = Path.Combine(Path.GetTempPath(), "elemancer-sounds-" + Guid.NewGuid().ToString("N"));
    readonly Log _log = new() { WriteToConsole = false };
    readonly LogCapture _capture;

    public SoundCacheTests()
    {
        Directory.CreateDirectory(_dir);
        // Capturing starts before a cache is opened, so warnings given on opening are caught as
        // well.
        _capture = _log.Capture();
    }

    string FilePath => Path.Combine(_dir, SoundCache.FileName);

    SoundCache Open() => new(FilePath, _log, new FixedClock(Now));

    static string Recipe(float hz) => $$"""{ "layers": [ { "wave": "saw", "duration": 0.2, "pitch": {{hz}} } ] }""";

    static (string Json, AudioClip Clip) Made(float hz) => (Recipe(hz), Synthesizer.Render(SynthRecipe.Parse("t.json", Recipe(hz)), "Tone"));

    public void Dispose()
    {
        _capture.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void AKeptClipIsFoundByItsRecipeByALaterRunAndNothingElseIs()
    {
        (string json, AudioClip clip) = Made(300);
        Open().Keep([(json, clip), Made(400)]);

        SoundCache later = Open();
        AudioClip? found = later.Find("Named", json);

        Assert.NotNull(found);
        // The clip was kept as "Tone"; the name passed to Find wins over it.
        Assert.Equal("Named", found.Name);
        Assert.Equal(clip.SampleRate, found.SampleRate);
        Assert.Equal(clip.Data.ToArray(), found.Data.ToArray());
        Assert.Null(later.Find("Tone", Recipe(301)));
        // The key is the exact text: one added space is a miss, though the recipe means the same.
        Assert.Null(later.Find("Tone", json + " "));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void TheFileHoldsOnlyTheClipsOfTheContentAsItStands()
    {
        Open().Keep([Made(300), Made(400), Made(500)]);
        long three = new FileInfo(FilePath).Length;
        DateTime written = File.GetLastWriteTimeUtc(FilePath);

        // The same set is not written again; a smaller one replaces it whole.
        Open().Keep([Made(500), Made(300), Made(400)]);
        // An unchanged write time shows that the file was left alone, although the clips came in
        // another order.
        Assert.Equal(written, File.GetLastWriteTimeUtc(FilePath));
        Open().Keep([Made(300)]);

        SoundCache later = Open();
        Assert.NotNull(later.Find("Tone", Recipe(300)));
        Assert.Null(later.Find("Tone", Recipe(400)));
        Assert.True(new FileInfo(FilePath).Length * 2 < three);
    }

    /// <summary>
    /// These names select the arms of the switch below; "bytes after the end" has no arm of its own
    /// and falls to the default.
    /// </summary>
    public static TheoryData<string> Damage() => ["byte flipped", "cut short", "empty", "random", "a count past its end", "a sample out of range", "bytes after the end"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsSetAsideAndItsClipsMadeAfresh(string damage)
    {
        (string json, AudioClip clip) = Made(300);
        Open().Keep([(json, clip)]);
        byte[] good = File.ReadAllBytes(FilePath);
        // The file ends in a 32-byte checksum. The first four kinds leave it wrong or missing. The
        // last three go through Rehash and carry a matching one, so only checks on the contents
        // can find them: a count of 536870911, whose four-byte samples still just fit an int, a
        // sample of 1.5 outside -1 to 1, and four extra bytes before the checksum.
        byte[] bad = damage switch
        {
            "byte flipped" => Flip(good, good.Length / 2),
            "cut short" => good[..(good.Length - 100)],
            "empty" => [],
            "random" => RandomNumberGenerator.GetBytes(5000),
            "a count past its end" => Rehash(good, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8 + 4 + 4 + 32 + 4), int.MaxValue / 4)),
            "a sample out of range" => Rehash(good, b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(8 + 4 + 4 + 32 + 8 + 40), 1.5f)),
            _ => Rehash([.. good[..^32], 0, 0, 0, 0, .. good[^32..]], _ => { }),
        };
        File.WriteAllBytes(FilePath, bad);

        SoundCache cache = Open();
        Assert.Null(cache.Find("Tone", json));

        string aside = FilePath + ".damaged-20240305-070809";
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.False(File.Exists(FilePath));
        Assert.Single(_capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(aside, StringComparison.Ordinal));

        cache.Keep([(json, clip)]);
        // Writing the same clip again gives the same bytes, so the format holds nothing that
        // varies between runs, such as a time.
        Assert.Equal(good, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void AnotherSynthesizersFileIsReplacedWithoutAWarning()
    {
        (string json, AudioClip clip) = Made(300);
        Open().Keep([(json, clip)]);
        byte[] good = File.ReadAllBytes(FilePath);
        // The synthesizer's version is the number at byte 8. With the checksum made right again,
        // the file is merely out of date, not damaged.
        File.WriteAllBytes(FilePath, Rehash(good, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), Synthesizer.Version - 1)));

        SoundCache cache = Open();
        Assert.Null(cache.Find("Tone", json));
        cache.Keep([(json, clip)]);

        Assert.Equal(good, File.ReadAllBytes(FilePath));
        // Unlike a damaged file, an outdated one causes no warning, since its clips can simply be
        // made again.
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void TheLoaderTakesAKeptClipInPlaceOfRenderingIt()
    {
        // A recipe no other test renders, so that no clip of it is in memory yet; the kept samples are not its own.
        string json = Recipe(312.25f);
        // Three samples that the recipe would not render, so finding them in the loaded clip
        // proves where it came from.
        var marker = new AudioClip("Marker", [0.5f, -0.5f, 0.25f], 22050);
        Open().Keep([(json, marker)]);

        AudioClip loaded = AudioClipLoader.FromJson("Sounds/Effects/Odd", json, Open());

        Assert.Equal("Odd", loaded.Name);
        Assert.Equal([0.5f, -0.5f, 0.25f], loaded.Data.ToArray());
    }

    static byte[] Flip(byte[] bytes, int at)
    {
        // Works on a copy, because the caller still compares against the good bytes afterwards.
        byte[] copy = [.. bytes];
        copy[at] ^= 0x40;
        return copy;
    }

    /// <summary>The file changed by <paramref name="change"/> and given the checksum of its new contents, so only the change is wrong.</summary>
    static byte[] Rehash(byte[] bytes, Action<byte[]> change)
    {
        byte[] copy = [.. bytes];
        // The change works in place and cannot alter the length, so a caller that wants a longer
        // file passes in a longer array. It must run before the hash, which covers everything but
        // the last 32 bytes.
        change(copy);
        SHA256.HashData(copy.AsSpan(0, copy.Length - 32)).CopyTo(copy.AsSpan(copy.Length - 32));
        return copy;
    }
}
