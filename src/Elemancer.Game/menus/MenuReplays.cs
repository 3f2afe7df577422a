using System.Globalization;

using Elemancer.Engine.Hosting;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Menus;

/// <summary>
/// The kept levels, over the home screen (see <see cref="ReplayShelf"/>): one <see cref="ReplayRow"/> each, the
/// starred ones first, with as many rows as fit; a row's star keeps or lets go of its replay, its watch button
/// leaves the game for the replay (the host comes back to the home screen after). Back, or Esc, closes it.
/// </summary>
public class MenuReplays : AMenu
{
    /// <summary>Rows shown at most: the panel's height at the reference size.</summary>
    public const int MAX_ROWS = 12;

    public Button? bBack;

    /// <summary>The row laid out inside the grid; the template of every row.</summary>
    public ReplayRow? pfRow;

    /// <summary>Says that nothing is kept yet.</summary>
    public Text? tEmpty;

    Transform? _grid;
    readonly List<SceneObject> _rows = [];

    protected override void Start() => bBack?.OnClick.AddListener(Hide);

    protected override void Update()
    {
        if (PanelKeys.Back(SceneObject))
        {
            Hide();
        }
    }

    public override void Display()
    {
        base.Display();
        Fill();
    }

    /// <summary>The shelf of this game's data folder, or null when the game keeps no store.</summary>
    ReplayShelf? Shelf => World.Preferences is { } store ? new ReplayShelf(Path.GetDirectoryName(store.FilePath)!, World.Log) : null;

    void Fill()
    {
        foreach (SceneObject row in _rows)
        {
            Destroy(row);
        }

        _rows.Clear();
        IReadOnlyList<ReplayEntry> entries = Shelf?.List() ?? [];
        tEmpty?.SceneObject.SetActive(entries.Count == 0);
        if (pfRow is null)
        {
            return;
        }

        if (_grid is null)
        {
            // The row as laid out is the template: it leaves the grid, and copies take its place.
            _grid = pfRow.Transform.Parent;
            pfRow.Transform.SetParent(Transform, keepWorldPose: false);
            pfRow.SceneObject.SetActive(false);
        }

        foreach (ReplayEntry entry in entries.Take(MAX_ROWS))
        {
            SceneObject copy = World.Instantiate(pfRow.SceneObject, _grid);
            copy.SetActive(true);
            copy.GetComponent<ReplayRow>()?.Show(entry, Star, Watch);
            _rows.Add(copy);
        }
    }

    void Star(ReplayEntry entry)
    {
        Shelf?.Star(entry, !entry.Starred);
        Fill();
    }

    void Watch(ReplayEntry entry) => World.Window.Watch(entry.Path);

    /// <summary>"Level 12: won in 1:05" over "2027-01-03 14:20", as a row writes a kept level.</summary>
    public static string Label(Replay replay)
    {
        ReplayLevel level = replay.Level;
        int seconds = level.Frames / 60;
        return string.Create(CultureInfo.InvariantCulture, $"{MenuHome.LevelLabel(level.Level)}: {level.Outcome} in {seconds / 60}:{seconds % 60:00}\n{replay.Recorded}");
    }
}

/// <summary>One kept level in <see cref="MenuReplays"/>: what it was, its star (gold when starred) and its watch button.</summary>
public class ReplayRow : MVBehaviour
{
    public Text? tLabel;
    public Button? bStar;
    public Image? iStar;
    public Button? bWatch;

    /// <summary>Shows <paramref name="entry"/>; the buttons call back with it.</summary>
    public void Show(ReplayEntry entry, Action<ReplayEntry> star, Action<ReplayEntry> watch)
    {
        tLabel?.Content = MenuReplays.Label(entry.Replay);
        iStar?.Color = entry.Starred ? Engine.Color.FromHex("#ffd166") : Engine.Color.FromHex("#8d8aa3");
        bStar?.OnClick.AddListener(() => star(entry));
        bWatch?.OnClick.AddListener(() => watch(entry));
    }
}
