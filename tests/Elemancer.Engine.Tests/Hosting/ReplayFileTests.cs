/*
 * Checks that recorded input, written to bytes and read back, drives a second world through the
 * same input frame by frame, and that damaged replay files are refused. ReplayRecorder attaches to
 * a world before its frames run; Sample wraps what it gathered in a Replay with fixed details, and
 * ReplayPlayer feeds that to another world. Script supplies the varied input and Seen turns the
 * result of each frame into text to compare. The last test covers the version string computed from
 * a content folder.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;

namespace Elemancer.Engine.Tests.Hosting;

public sealed class ReplayFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("elemancer-replay-file-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>What a frame's input looks like to the game: everything the input system derives from the host's calls.</summary>
    static string Seen(World world)
    {
        // One line of text for each frame makes the comparison a simple string match, and a
        // mismatch shows which value differs. Floats such as the step and the wheel use the R
        // format, so a small rounding in the file would be noticed.
        InputSystem input = world.Input;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"dt {world.Time.UnscaledDeltaTime:R} size {input.ScreenSize} focus {input.WindowFocused} {input.WindowMinimised} mouse {input.PointerIsMouse} ");
        text.Append(CultureInfo.InvariantCulture, $"pointer {input.PointerPosition} {input.PointerDown} {input.PointerPressedThisFrame} {input.PointerReleasedThisFrame} {input.PointerDelta} wheel {input.WheelDelta:R} text [{input.TypedText}] keys");
        foreach (Key key in Enum.GetValues<Key>())
        {
            // Keys with nothing to tell are left out. All three states are asked because a key
            // pressed and released between two frames is not held, yet has gone down and up.
            if (input.GetKey(key) || input.GetKeyDown(key) || input.GetKeyUp(key))
            {
                text.Append(CultureInfo.InvariantCulture, $" {key}:{input.GetKey(key)}{input.GetKeyDown(key)}{input.GetKeyUp(key)}");
            }
        }

        for (int pad = 0; pad < Gamepads.MaxPads; pad++)
        {
            text.Append(CultureInfo.InvariantCulture, $" pad{pad} {input.Pads.IsConnected(pad)} {input.Pads.GetStick(PadSide.Left, pad)} {input.Pads.GetTrigger(PadSide.Right, pad):R} {input.Pads.GetButtonDown(PadButton.South, pad)}");
        }

        return text.ToString();
    }

    /// <summary>The host's calls before frame <paramref name="i"/> of a busy session: every kind, some frames idle for long runs.</summary>
    static float Script(InputSystem input, int i)
    {
        // Frames 41 to 199 make no input calls and take equal steps, which gives a run of 159 like
        // frames to be stored and counted correctly.
        if (i is > 40 and < 200)
        {
            return 1f / 60f; // a long idle stretch, as the home screen is
        }

        // The screen turns from upright to wide at frame 220, in the middle of the session.
        input.SetScreenSize(i < 220 ? 720 : 1000, i < 220 ? 1280 : 700);
        // Focus is lost in frames 5, 42, 79 and so on, though those in the idle stretch are
        // skipped. Only frame 250 is minimised.
        input.SetWindowState(i % 37 != 5, i == 250);
        input.PointerIsMouse = i % 50 < 25;
        // The pointer moves with each busy frame and is down for four frames out of nine, so
        // presses, drags and releases all occur.
        input.SetPointer(new Vector2(100 + (i * 3), 400 - i), i % 9 < 4);
        if (i % 7 == 0)
        {
            // A click between two frames, and a position between pixels.
            input.SetPointer(new Vector2(10.25f + i, 20.5f), true);
            input.SetPointer(new Vector2(10.25f + i, 20.5f), false);
        }

        // A letter goes down when i divides by 3 and stays down until its next turn 26 frames
        // later: A is pressed at frame 0 and released at frame 26, as 26 does not divide by 3.
        // Several keys are thus held at once.
        input.SetKey(Key.A + (i % 26), i % 3 == 0);
        input.SetKey(Key.Space, true);
        // When i divides by 5, Space goes down and up again before the same frame, so the order of
        // calls within a frame has to be kept.
        input.SetKey(Key.Space, i % 5 != 0);
        if (i % 11 == 0)
        {
            input.AddWheel(i % 2 == 0 ? 1.5f : -0.25f);
            // Frame 22 types 5000 characters at once. The other texts hold an accented letter and
            // a surrogate pair, which a format that counts characters as bytes would damage.
            input.AddText(i == 22 ? new string('x', 5000) : "é\uD83D\uDE00" + i.ToString(CultureInfo.InvariantCulture));
        }

        // The four pads take turns, so each keeps its last state for several frames. At multiples
        // of 13 the default state disconnects the pad whose turn it is.
        input.Pads.Set(i % 4, i % 13 == 0 ? default : new PadState { Connected = true, Buttons = (uint)i, LeftStick = new Vector2(0.5f, -i / 300f), RightTrigger = i / 400f });
        // Two steps out of three differ from frame to frame: frame 10 lasts 0.0133 seconds. The
        // step must therefore be stored for each frame and not assumed to be fixed.
        return i % 3 == 0 ? 1f / 60f : 0.0123f + (i / 10000f);
    }

    [Fact]
    public void Recorded_input_fed_to_another_world_gives_every_frame_the_same_input()
    {
        // Enough frames to pass the idle stretch, the change of screen size at 220 and the
        // minimised frame at 250.
        const int Frames = 300;
        var recorded = new TestWorld();
        ReplayRecorder recorder = ReplayRecorder.Attach(recorded.World);
        var seen = new List<string>();
        for (int i = 0; i < Frames; i++)
        {
            // Script makes its calls before the frame runs and returns the step. The replay below
            // keeps this order: Feed first, then Frame.
            recorded.World.Frame(Script(recorded.World.Input, i));
            seen.Add(Seen(recorded.World));
        }

        // Going through bytes puts the file format under test too, not just the recorder's memory.
        Replay replay = Replay.FromBytes(Sample(recorder).ToBytes(), "sample");
        var replayed = new TestWorld();
        var player = new ReplayPlayer(replay);
        for (int i = 0; i < Frames; i++)
        {
            Assert.True(player.Feed(replayed.World, out float step), $"frame {i} is missing");
            replayed.World.Frame(step);
            Assert.Equal(seen[i], Seen(replayed.World));
        }

        // After the last recorded frame Feed returns false, which is how a caller learns that the
        // replay has ended.
        Assert.False(player.Feed(replayed.World, out _));
    }

    [Fact]
    public void A_replay_keeps_what_it_was_given()
    {
        var world = new TestWorld();
        ReplayRecorder recorder = ReplayRecorder.Attach(world.World);
        world.Step(5);
        Replay sample = Sample(recorder);
        Replay read = Replay.FromBytes(sample.ToBytes(), "sample");
        Assert.Equal((sample.Seed, sample.AdsOff, sample.ScreenSize, sample.Build, sample.Content, sample.Recorded, sample.Level, sample.FrameCount), (read.Seed, read.AdsOff, read.ScreenSize, read.Build, read.Content, read.Recorded, read.Level, read.FrameCount));
        Assert.Equal(sample.Frames, read.Frames);
        // Arrays compare by reference inside a tuple, so the bytes are turned into hex text to
        // compare their contents.
        Assert.Equal(sample.Files.Select(f => (f.Name, Convert.ToHexString(f.Bytes))), read.Files.Select(f => (f.Name, Convert.ToHexString(f.Bytes))));
    }

    /// <summary>
    /// Each name must match a case in the switch below, which has no default and would leave the
    /// file unwritten for an unknown name.
    /// </summary>
    public static TheoryData<string> DamagedKinds => ["empty", "random bytes", "cut short", "one byte changed", "another format version", "huge", "a folder", "bytes after the end", "endless repeats", "a busy frame repeated"];

    [Theory]
    [MemberData(nameof(DamagedKinds))]
    public void A_damaged_or_hostile_replay_file_is_refused_by_name(string kind)
    {
        var world = new TestWorld();
        ReplayRecorder recorder = ReplayRecorder.Attach(world.World);
        world.Step(120);
        byte[] good = Sample(recorder).ToBytes();
        string path = Path.Combine(_dir, "level.replay");
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(7);
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "random bytes":
                var noise = new byte[3000];
                random.NextBytes(noise);
                File.WriteAllBytes(path, noise);
                break;
            case "cut short":
                File.WriteAllBytes(path, good[..(good.Length * 2 / 3)]);
                break;
            case "one byte changed":
                // Flips a single bit near the end and keeps the length, so only a check of the
                // contents can notice it.
                good[^5] ^= 0x10;
                File.WriteAllBytes(path, good);
                break;
            case "another format version":
                // The version is the byte right after the heading, at index 17, as the heading is
                // 17 characters long.
                good["ELEMANCER REPLAY\n".Length] = Replay.FormatVersion + 1;
                File.WriteAllBytes(path, good);
                break;
            case "huge":
                using (FileStream file = File.Create(path))
                {
                    file.Write(good);
                    // Stretches the sound replay to one byte over the limit without writing that
                    // much data. The file has to be closed before Load opens it, hence the using
                    // block.
                    file.SetLength(Replay.MaxFileBytes + 1);
                }

                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "bytes after the end":
                // A complete replay followed by another: the first part reads well, so the reader
                // must also check that nothing is left over.
                File.WriteAllBytes(path, [.. good, .. good]);
                break;
            case "endless repeats":
                // Sound in every other way: one frame and four billion repeats of it.
                File.WriteAllBytes(path, (Sample(recorder) with { Frames = [1, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F] }).ToBytes());
                break;
            case "a busy frame repeated":
                // A frame of 100,000 pointer events, ten million times over.
                byte[] busy = [0x05, 0xA0, 0x8D, 0x06, .. Enumerable.Repeat((byte)4, 100_000), 0, 0x80, 0xAD, 0xE2, 0x04];
                File.WriteAllBytes(path, (Sample(recorder) with { Frames = busy }).ToBytes());
                break;
        }

        // Each kind must end in the same exception type with the path in its message, even the
        // folder, where opening a file would normally raise an error of another type.
        ReplayException refused = Assert.Throws<ReplayException>(() => Replay.Load(path));
        Assert.Contains(path, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_content_version_follows_every_byte_and_name_of_the_content_and_nothing_else()
    {
        string root = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Maps"));
        File.WriteAllText(Path.Combine(root, "Maps", "Map0.json"), "{ \"a\": 1 }");
        File.WriteAllText(Path.Combine(root, "Player.json"), "{}");
        string first = Replay.ContentVersion(root);
        Assert.Equal(first, Replay.ContentVersion(root));

        // A name that starts with a dot is not counted as content, so adding such a file leaves
        // the version as it was.
        File.WriteAllText(Path.Combine(root, ".notes"), "hidden files are not content");
        Assert.Equal(first, Replay.ContentVersion(root));

        // The new text has the same length as the old one, so the version must come from the bytes
        // and not from the size.
        File.WriteAllText(Path.Combine(root, "Maps", "Map0.json"), "{ \"a\": 2 }");
        string changed = Replay.ContentVersion(root);
        Assert.NotEqual(first, changed);

        // Only the name changes here and the bytes stay the same, yet the version must differ from
        // the one before.
        File.Move(Path.Combine(root, "Player.json"), Path.Combine(root, "Wizard.json"));
        Assert.NotEqual(changed, Replay.ContentVersion(root));
    }

    /// <summary>
    /// Frames and their count are read from the recorder at the moment of the call, so Sample must
    /// come after the frames to be kept. The other values are fixed, which lets the tests compare
    /// them after a round trip.
    /// </summary>
    static Replay Sample(ReplayRecorder recorder) => new()
    {
        Seed = 42,
        AdsOff = true,
        ScreenSize = (720, 1280),
        Build = "0.9.0+abc",
        Content = "0123456789ab",
        Recorded = "2027-01-03 02:00",
        Files = [("prefs.json", "{\"a\":1}"u8.ToArray())],
        Level = new ReplayLevel(3, "won", 2, recorder.FrameCount, "wizard 0 0 0", "ad"),
        FrameCount = recorder.FrameCount,
        Frames = recorder.Frames(),
    };
}
