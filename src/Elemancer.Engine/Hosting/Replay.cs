using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;

namespace Elemancer.Engine.Hosting;

/// <summary>How a recorded level went: what the replay of it must come to again.</summary>
/// <param name="Level">The level's number.</param>
/// <param name="Outcome">"won", "lost" or "left" (the player went home from the pause panel).</param>
/// <param name="StartFrame">The frame of the session the level started in (it entered play).</param>
/// <param name="EndFrame">The frame it ended in: the recording's last.</param>
/// <param name="Positions">Where the wizard and every enemy stood after that frame, as text.</param>
/// <param name="Tags">What the level had, for the list and the tests: "skills", "companions", "ad", space-separated.</param>
public sealed record ReplayLevel(int Level, string Outcome, int StartFrame, int EndFrame, string Positions, string Tags)
{
    /// <summary>Frames the level itself lasted.</summary>
    public int Frames => EndFrame - StartFrame;
}

/// <summary>A replay that cannot be played; the message names the file and says why.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// One recorded level: how its session's world was made (seed, advertisements, window size, the stored files it
/// read, the build and content it ran), the input of every frame from the session's first to the level's last
/// (see <see cref="ReplayRecorder"/>), and how the level went. The file is a short plain header with the hash of
/// the compressed body that follows; reading refuses anything else with a <see cref="ReplayException"/>.
/// </summary>
public sealed record Replay
{
    /// <summary>The file format this build writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>Most bytes a replay file may have.</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>Most bytes its body may unpack to.</summary>
    const int MaxBodyBytes = 16 << 20;

    const int MaxFiles = 8;
    const int MaxStoredFileBytes = 1 << 20;
    const int MaxText = 4096;
    const int HashBytes = 16;

    static readonly byte[] Magic = "ELEMANCER REPLAY\n"u8.ToArray();

    /// <summary>Seed of the session's world.</summary>
    public required int Seed { get; init; }

    /// <summary>The session ran with every advertisement closed at once.</summary>
    public required bool AdsOff { get; init; }

    /// <summary>The window size the world was made for; null when it was made for none.</summary>
    public required (int Width, int Height)? ScreenSize { get; init; }

    /// <summary>The build that recorded it (its version as the assembly names it).</summary>
    public required string Build { get; init; }

    /// <summary>The content it was recorded with (see <see cref="ContentVersion"/>).</summary>
    public required string Content { get; init; }

    /// <summary>When it was recorded, as the local time's text (for the list only).</summary>
    public required string Recorded { get; init; }

    /// <summary>The files of the data folder as the world read them when it was made, by name.</summary>
    public required IReadOnlyList<(string Name, byte[] Bytes)> Files { get; init; }

    /// <summary>How the level went.</summary>
    public required ReplayLevel Level { get; init; }

    /// <summary>Frames recorded (the session's, up to the level's end).</summary>
    public required int FrameCount { get; init; }

    /// <summary>Every frame's input, as <see cref="ReplayRecorder"/> writes it.</summary>
    public required byte[] Frames { get; init; }

    /// <summary>The file's bytes.</summary>
    public byte[] ToBytes()
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Seed);
            w.Write(AdsOff);
            w.Write(ScreenSize is { } s ? s.Width : 0);
            w.Write(ScreenSize is { } t ? t.Height : 0);
            WriteText(w, Build);
            WriteText(w, Content);
            WriteText(w, Recorded);
            w.Write((byte)Files.Count);
            foreach ((string name, byte[] bytes) in Files)
            {
                WriteText(w, name);
                w.Write(bytes.Length);
                w.Write(bytes);
            }

            w.Write(Level.Level);
            WriteText(w, Level.Outcome);
            w.Write(Level.StartFrame);
            w.Write(Level.EndFrame);
            WriteText(w, Level.Positions);
            WriteText(w, Level.Tags);
            w.Write(FrameCount);
            w.Write(Frames.Length);
            w.Write(Frames);
        }

        var packed = new MemoryStream();
        using (var zip = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zip.Write(body.GetBuffer(), 0, (int)body.Length);
        }

        var file = new MemoryStream();
        file.Write(Magic);
        file.WriteByte(FormatVersion);
        file.Write(SHA256.HashData(packed.GetBuffer().AsSpan(0, (int)packed.Length)).AsSpan(0, HashBytes));
        file.Write(packed.GetBuffer(), 0, (int)packed.Length);
        return file.ToArray();
    }

    /// <summary>Reads the replay file at <paramref name="path"/>: only a regular file, never more than <see cref="MaxFileBytes"/>.</summary>
    /// <exception cref="ReplayException">It cannot be read or is not a sound replay; the message names it.</exception>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = StoredFile.ReadAll(path, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            throw new ReplayException($"the replay {Log.Quote(path)} is larger than {MaxFileBytes >> 20} MB, more than any replay");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"the replay {Log.Quote(path)} cannot be read ({e.Message})");
        }

        return FromBytes(bytes, path);
    }

    /// <summary>The replay in <paramref name="bytes"/>, read from <paramref name="name"/> (for messages).</summary>
    /// <exception cref="ReplayException">It is not a sound replay of this format.</exception>
    public static Replay FromBytes(ReadOnlySpan<byte> bytes, string name)
    {
        string quoted = Log.Quote(name);
        if (bytes.Length < Magic.Length + 1 + HashBytes || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayException($"the replay {quoted} is not a replay file");
        }

        int version = bytes[Magic.Length];
        if (version != FormatVersion)
        {
            throw new ReplayException($"the replay {quoted} is of format version {version}; this game reads version {FormatVersion}");
        }

        ReadOnlySpan<byte> packed = bytes[(Magic.Length + 1 + HashBytes)..];
        if (!SHA256.HashData(packed).AsSpan(0, HashBytes).SequenceEqual(bytes.Slice(Magic.Length + 1, HashBytes)))
        {
            throw new ReplayException($"the replay {quoted} is damaged (its contents do not match their check)");
        }

        byte[] body = Unpack(packed.ToArray(), quoted);

        try
        {
            using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
            int seed = r.ReadInt32();
            bool adsOff = r.ReadBoolean();
            int width = r.ReadInt32();
            int height = r.ReadInt32();
            string build = ReadText(r);
            string content = ReadText(r);
            string recorded = ReadText(r);
            int fileCount = r.ReadByte();
            Check(fileCount <= MaxFiles, "too many stored files");
            var files = new List<(string, byte[])>();
            for (int i = 0; i < fileCount; i++)
            {
                string fileName = ReadText(r);
                Check(fileName.Length > 0 && Path.GetFileName(fileName) == fileName && fileName is not "." and not "..", "a stored file's name is not a plain name");
                files.Add((fileName, ReadBytes(r, MaxStoredFileBytes)));
            }

            var level = new ReplayLevel(r.ReadInt32(), ReadText(r), r.ReadInt32(), r.ReadInt32(), ReadText(r), ReadText(r));
            int frameCount = r.ReadInt32();
            byte[] frames = ReadBytes(r, MaxBodyBytes);
            Check(r.BaseStream.Position == r.BaseStream.Length, "bytes after its end");
            Check(width is >= 0 and <= ReplayFrames.MaxSide && height is >= 0 and <= ReplayFrames.MaxSide && (width == 0) == (height == 0), "the window size is out of range");
            Check(level.Outcome is "won" or "lost" or "left", "the outcome is none of won, lost, left");
            Check(frameCount > 0 && level.StartFrame >= 0 && level.StartFrame <= level.EndFrame && level.EndFrame == frameCount, "the level's frames are out of range");
            Check(ReplayFrames.CountValid(frames) == frameCount, "the frame count does not match the frames");
            return new Replay
            {
                Seed = seed,
                AdsOff = adsOff,
                ScreenSize = width == 0 ? null : (width, height),
                Build = build,
                Content = content,
                Recorded = recorded,
                Files = files,
                Level = level,
                FrameCount = frameCount,
                Frames = frames,
            };
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or DecoderFallbackException)
        {
            throw new ReplayException($"the replay {quoted} is damaged ({e.Message})");
        }
    }

    /// <summary>
    /// A short name of everything under <paramref name="contentRoot"/> (paths and bytes): replays of other content
    /// are refused, since the same input would play another game.
    /// </summary>
    public static string ContentVersion(string? contentRoot)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (contentRoot is not null)
        {
            // The files as the content library finds them: links out of the folder and hidden files are not content.
            var index = new ResourceIndex(contentRoot);
            foreach (string path in index.Paths)
            {
                foreach (string file in index.FilesOf(path))
                {
                    hash.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
                    try
                    {
                        hash.AppendData(StoredFile.ReadAll(Path.Combine(contentRoot, file)));
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        // A file that cannot be read counts by its name alone: the content check refuses what play needs of it.
                        hash.AppendData("unreadable\n"u8);
                    }
                }
            }
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset())[..12];
    }

    static byte[] Unpack(byte[] packed, string quoted)
    {
        try
        {
            using var zip = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
            var body = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = zip.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (body.Length + n > MaxBodyBytes)
                {
                    throw new ReplayException($"the replay {quoted} unpacks to more than {MaxBodyBytes >> 20} MB, more than any replay");
                }

                body.Write(chunk, 0, n);
            }

            return body.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new ReplayException($"the replay {quoted} is damaged ({e.Message})");
        }
    }

    static void Check(bool sound, string problem)
    {
        if (!sound)
        {
            throw new InvalidDataException(problem);
        }
    }

    static void WriteText(BinaryWriter w, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        w.Write(bytes.Length);
        w.Write(bytes);
    }

    static string ReadText(BinaryReader r) => new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(ReadBytes(r, MaxText));

    static byte[] ReadBytes(BinaryReader r, int max)
    {
        int length = r.ReadInt32();
        Check(length >= 0 && length <= max && length <= r.BaseStream.Length - r.BaseStream.Position, "a length is out of range");
        return r.ReadBytes(length);
    }

    /// <summary>Little-endian bits of a float, as the frames keep it.</summary>
    internal static void WriteSingle(List<byte> to, float value)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(four, value);
        to.AddRange(four);
    }
}
