using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;
using Elemancer.Game;

namespace Elemancer.Demo;

/// <summary>Where a demo begins: which level, and the busiest map for measuring the game at its heaviest.</summary>
public static class DemoStart
{
    /// <summary>The level whose map places the most enemies (maps are played in order, level i + 1 on map i).</summary>
    public static int BusiestLevel(string? contentRoot = null)
    {
        string maps = Path.Combine(contentRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"), "Maps");
        int best = 0, most = -1;
        for (int i = 0; File.Exists(Path.Combine(maps, $"Map{i}.json")); i++)
        {
            int enemies = File.ReadAllText(Path.Combine(maps, $"Map{i}.json")).Split("\"EnemyPlaceHolder\"").Length - 1;
            if (enemies > most)
            {
                (best, most) = (i, enemies);
            }
        }

        return best + 1;
    }

    /// <summary>Stores <paramref name="level"/> as the level reached in the progress of <paramref name="dataFolder"/>.</summary>
    public static void OnLevel(string dataFolder, int level, Log log)
    {
        var progress = new PreferenceStore(Path.Combine(dataFolder, PreferenceStore.DefaultFileName), log);
        progress.SetInt(DataManager.LEVEL + "1", level);
        progress.Save();
    }
}
