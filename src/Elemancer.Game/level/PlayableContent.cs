using System.Globalization;

using Elemancer.Engine;
using Elemancer.Engine.Content;

using Elemancer.Game.Enemies;

namespace Elemancer.Game.Level;

/// <summary>
/// What play needs of the content beyond each file loading: every map the level selection can pick (Maps/Map0 up to
/// the catalogue's number of maps) is there, loads and is laid out to be played (<see cref="MapLayout"/>), and no map
/// holds more enemies than a level plays at speed.
/// The content check and the start of play both ask here, so both say the same.
/// </summary>
public static class PlayableContent
{
    /// <summary>The most enemies a map places; the placeholders beyond them place nothing.</summary>
    public const int MostEnemies = 200;

    /// <summary>Every problem of the world's content folder, as the content check lists them: each file as its kind, then <see cref="Problems"/>.</summary>
    public static IReadOnlyList<ContentError> All(World world) => [.. ContentValidator.ValidateAll(world.Content).Union(Problems(world))];

    /// <summary>The problems that keep the world's content from being played; none when it plays (or the scene has no catalogue).</summary>
    public static IReadOnlyList<ContentError> Problems(World world) => [.. Maps(world).SelectMany(m => m.Errors)];

    /// <summary>The maps that hold more enemies than <see cref="MostEnemies"/>, one warning each.</summary>
    public static IReadOnlyList<ContentError> Warnings(World world) =>
    [
        .. Maps(world)
            .Where(m => m.Enemies > MostEnemies)
            .Select(m => new ContentError(m.File, "$", $"holds {m.Enemies} enemies, more than the {MostEnemies} a map plays at speed: play places the first {MostEnemies}")),
    ];

    /// <summary>Each map the level selection can pick, in index order, with what keeps it from loading.</summary>
    static IEnumerable<MapCheck> Maps(World world)
    {
        if (world.Scene.FindObjectsOfType<ResourcesManager>(includeInactive: true) is not [{ } catalogue, ..])
        {
            yield break;
        }

        int maps = catalogue.numberMaps;
        for (int i = 0; i < maps; i++)
        {
            string path = "Maps/Map" + i.ToString(CultureInfo.InvariantCulture);
            MapCheck check;
            try
            {
                check = world.Content.TryLoad(path, out Template? map)
                    ? new MapCheck(map.File, map.Count<EnemyPlaceHolder>(), MapLayout.Problems(world, map))
                    : new MapCheck(path + ".json", 0, [new ContentError(path + ".json", "$", $"no map template: the level selection plays Maps/Map0 to Maps/Map{maps - 1} (levels 1 to {maps}, later levels at random from Maps/Map{Math.Clamp(catalogue.ignoreFirstMapRandom, 0, maps - 1)} on)")]);
            }
            catch (ContentException e)
            {
                check = new MapCheck(path + ".json", 0, e.Errors);
            }

            yield return check;
        }
    }

    readonly record struct MapCheck(string File, int Enemies, IReadOnlyList<ContentError> Errors);
}
