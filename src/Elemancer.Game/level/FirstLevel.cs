namespace Elemancer.Game.Level;

/// <summary>
/// The first level's map teaches (its <see cref="Map.teaches"/>) until the level is first won: its first wave stands until the player aims or presses an element
/// (or <see cref="WAKE_AFTER"/> seconds of play have passed) and then walks at <see cref="PACE"/> of its speed, so that a
/// newcomer's first meteor, aimed at the group, still finds it; the play screen gives the hint in steps. Every other
/// level, and the first one once won, keeps its own rules.
/// </summary>
public static class FirstLevel
{
    /// <summary>Seconds of play after which the first wave wakes even if the player has done nothing.</summary>
    public const float WAKE_AFTER = 8f;

    /// <summary>The first wave's speed, as a fraction of its own, while the level teaches.</summary>
    public const float PACE = 0.35f;

    /// <summary><paramref name="map"/> is played as the first level, never won, and teaches.</summary>
    public static bool Teaches(Map? map) =>
        map is { teaches: true } && MVBehaviour.GAME?.state == Game.States.Playing && MVBehaviour.DATAMANAGER?.GetLevel() == DataManager.DEFAULT_LEVEL;

    /// <summary>The player has aimed or pressed an element in this level.</summary>
    public static bool PlayerActed => MVBehaviour.CAM?.aimedThisLevel == true || MVBehaviour.PLAYER?.pressesThisLevel > 0;
}
