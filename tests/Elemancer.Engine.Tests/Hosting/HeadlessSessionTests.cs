using System.Numerics;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Storage;
using Elemancer.Engine.UI;

namespace Elemancer.Engine.Tests.Hosting;

public class HeadlessSessionTests
{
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

    static (Button Front, Button Back) TwoButtons(World world, Action onFront, Action onBack)
    {
        RectTransform canvas = world.Input.Ui.CreateObject("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>();
        Button Make(string name, Vector2 pos, Action click)
        {
            RectTransform r = world.Input.Ui.CreateObject(name, canvas.Transform);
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
    public void Presses_buttons_by_name_and_reports_what_cannot_be_pressed()
    {
        int front = 0, back = 0;
        Button? backButton = null;
        using var s = HeadlessSession.Start(c => MakeWorld(c, w => backButton = TwoButtons(w, () => front++, () => back++).Back));
        s.Press("bFront");
        Assert.True(s.TryPress("bBack"));
        Assert.Equal((1, 1), (front, back));

        backButton!.Interactable = false;
        Assert.False(s.TryPress("bBack"));
        Assert.False(s.TryPress("bMissing"));
        var e = Assert.Throws<InvalidOperationException>(() => s.Press("bMissing"));
        Assert.Contains("bFront", e.Message);
        Assert.Equal((1, 1), (front, back));
    }

    [Fact]
    public void Steps_game_time_and_keeps_the_data_folder_across_a_restart()
    {
        using var s = HeadlessSession.Start(c => MakeWorld(c), seed: 7);
        s.StepSeconds(2f);
        Assert.InRange(s.World.Time.Time, 1.99, 2.05);
        s.World.Time.TimeScale = 0f;
        s.StepSeconds(1f); // frozen: gives up instead of hanging
        Assert.InRange(s.World.Time.Time, 1.99, 2.05);

        s.World.Preferences!.SetInt("LEVEL1", 4);
        s.World.Log.Info("before restart");
        s.Restart();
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
            folder = s.DataFolder;
            s.World.Preferences!.SetInt("x", 1);
            s.StepFrames();
        }

        Assert.False(Directory.Exists(folder));
    }
}
