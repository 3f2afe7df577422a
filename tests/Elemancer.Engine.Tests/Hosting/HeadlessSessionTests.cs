/*
 * Plays small games through HeadlessSession, with no player at the screen, by stepping frames and
 * seconds, pressing buttons by name and holding the pointer or a key. Each test passes Start a
 * function that builds its world from the session's seed, log and data folder. The session then
 * moves that world forward only when told to, so frame counts and click times can be checked
 * exactly. Disposing the session shuts it down and removes its temporary folder.
 */
using System.Numerics;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Storage;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.Hosting;

public class HeadlessSessionTests
{
    /// <summary>
    /// The preferences file lives in the session's data folder, which is what lets a value survive
    /// a restart. The optional build step runs once the world exists, so it can add objects and
    /// capture the world in click handlers.
    /// </summary>
    static World MakeWorld(SessionContext c, Action<World>? build = null)
    {
        var world = new World(new WorldOptions
        {
            Seed = c.Seed,
            Log = c.Log,
            Preferences = new PreferenceStore(Path.Combine(c.DataFolder, PreferenceStore.DefaultFileName), c.Log),
        });
        build?.Invoke(world);
        return world;
    }

    /// <summary>
    /// Both buttons are 200 high and their positions lie 600 apart, so they cannot overlap and a
    /// press on one never lands on the other.
    /// </summary>
    static (Button Front, Button Back) TwoButtons(World world, Action onFront, Action onBack)
    {
        RectTransform canvas = world.Input.Ui.CreateObject("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>();
        Button Make(string name, Vector2 pos, Action click)
        {
            RectTransform r = world.Input.Ui.CreateObject(name, canvas.Transform);
            // With both anchors at the same point the button does not stretch with its parent, and
            // SizeDelta is its actual size.
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = pos;
            r.SizeDelta = new Vector2(400, 200);
            r.SceneObject.AddComponent<Image>();
            var b = r.SceneObject.AddComponent<Button>();
            b.OnClick.AddListener(click);
            return b;
        }

        return (Make("bFront", Vector2.Zero, onFront), Make("bBack", new Vector2(0, -600), onBack));
    }

    [Fact]
    public void A_game_that_asks_to_quit_is_shut_down_with_its_store_saved_and_runs_no_more_frames()
    {
        using var s = HeadlessSession.Start(c => MakeWorld(c, w => TwoButtons(w, w.RequestQuit, () => { })));
        s.StepFrames(2);
        int frames = s.World.Time.FrameCount;
        // Changed after the start and never saved by the test, so finding it in the file later
        // shows that shutting down wrote the store.
        s.World.Preferences!.SetInt("changed", 1);

        s.Press("bFront");
        // Ten more frames are asked for, but the count below leaves room for none of them:
        // stepping a world that has shut down does nothing.
        s.StepFrames(10);

        Assert.True(s.World.IsShutDown);
        Assert.Equal(frames + 3, s.World.Time.FrameCount); // the layout before the press, the press, and the release that asked to quit
        Assert.Contains("\"changed\"", File.ReadAllText(Path.Combine(s.DataFolder, PreferenceStore.DefaultFileName)));
    }

    [Fact]
    public void Presses_buttons_by_name_and_reports_what_cannot_be_pressed()
    {
        int front = 0, back = 0;
        Button? backButton = null;
        using var s = HeadlessSession.Start(c => MakeWorld(c, w => backButton = TwoButtons(w, () => front++, () => back++).Back));
        s.Press("bFront");
        Assert.True(s.TryPress("bBack"));
        Assert.Equal((1, 1), (front, back));

        // A button that exists but is not interactable is refused like a missing one, with false
        // and no click. Press throws instead, and its message names buttons that do exist.
        backButton!.Interactable = false;
        Assert.False(s.TryPress("bBack"));
        Assert.False(s.TryPress("bMissing"));
        var e = Assert.Throws<InvalidOperationException>(() => s.Press("bMissing"));
        Assert.Contains("bFront", e.Message);
        Assert.Equal((1, 1), (front, back));
    }

    /// <summary>Writes down, each frame, where the pointer is while held and whether Space is held.</summary>
    sealed class InputRecorder : Behaviour
    {
        public List<(Vector2 At, bool Down, bool Space)> Frames { get; } = [];

        /// <summary>
        /// One entry is added for each frame, so positions in the list count frames and can be
        /// compared with the steps asked for.
        /// </summary>
        protected internal override void Update() =>
            Frames.Add((World.Input.PointerPosition, World.Input.PointerDown, World.Input.GetKey(Key.Space)));
    }

    [Fact]
    public void A_press_returns_once_delivered_and_pointer_and_keys_can_be_held_and_moved()
    {
        // Starts at a time no click can have, so a click that never arrives fails the comparison
        // below.
        double clickedAt = -1;
        InputRecorder? recorder = null;
        using var s = HeadlessSession.Start(c => MakeWorld(c, w =>
        {
            TwoButtons(w, () => clickedAt = w.Time.Time, () => { });
            recorder = w.CreateObject("recorder").AddComponent<InputRecorder>();
        }));
        s.StepFrames();

        double returned = s.Press("bFront");
        Assert.Equal(clickedAt, returned);
        // The clock still stands at the time of the click, so Press ran no further frames after
        // delivering it.
        Assert.Equal(returned, s.World.Time.Time);

        // Clearing the list makes index 0 the frame of the PointerDown that follows.
        recorder!.Frames.Clear();
        s.PointerDown(new Vector2(100, 100));
        // The move is an offset from the present position, spread evenly: (30, -60) over 3 frames
        // is (10, -20) each, so (100, 100) goes to (110, 80), (120, 60) and (130, 40).
        s.PointerMove(new Vector2(30, -60), frames: 3);
        s.StepSeconds(0.5f);
        s.PointerUp();
        Assert.Equal((new Vector2(100, 100), true), (recorder.Frames[0].At, recorder.Frames[0].Down));
        Assert.Equal([new Vector2(110, 80), new Vector2(120, 60), new Vector2(130, 40)], recorder.Frames.Skip(1).Take(3).Select(f => f.At));
        // Only the last recorded frame is the release; during the move and the half second of
        // waiting the pointer stays down.
        Assert.All(recorder.Frames.SkipLast(1), f => Assert.True(f.Down));
        Assert.False(recorder.Frames[^1].Down);
        Assert.Equal(new Vector2(130, 40), s.PointerPosition);

        recorder.Frames.Clear();
        // HoldKey delivers the release as well, so the last frame it runs already shows the key
        // up.
        s.HoldKey(Key.Space, 0.25f);
        Assert.Equal(16, recorder.Frames.Count(f => f.Space));
        Assert.False(recorder.Frames[^1].Space);
    }

    [Fact]
    public void Steps_game_time_and_keeps_the_data_folder_across_a_restart()
    {
        using var s = HeadlessSession.Start(c => MakeWorld(c), seed: 7);
        s.StepSeconds(2f);
        // Time moves in whole frames, so the total may pass two seconds slightly; the range allows
        // for that.
        Assert.InRange(s.World.Time.Time, 1.99, 2.05);
        s.World.Time.TimeScale = 0f;
        s.StepSeconds(1f); // frozen: gives up instead of hanging
        Assert.InRange(s.World.Time.Time, 1.99, 2.05);

        s.World.Preferences!.SetInt("LEVEL1", 4);
        s.World.Log.Info("before restart");
        s.Restart();
        // The world is read from the session again after the restart, and its store must find the
        // value in the data folder that was kept. The seed and the earlier log lines stay too.
        Assert.Equal(4, s.World.Preferences!.GetInt("LEVEL1"));
        Assert.Equal(7, s.World.Seed);
        Assert.True(s.Log.Contains("before restart"));
    }

    [Fact]
    public void Temporary_data_folder_is_removed_on_dispose()
    {
        string folder;
        using (var s = HeadlessSession.Start(c => MakeWorld(c)))
        {
            // The path is noted while the session lives, to be checked after it is disposed.
            folder = s.DataFolder;
            // Gives the store an unsaved change, so the folder must be gone even when there is
            // something to save at the end.
            s.World.Preferences!.SetInt("x", 1);
            s.StepFrames();
        }

        Assert.False(Directory.Exists(folder));
    }
}
