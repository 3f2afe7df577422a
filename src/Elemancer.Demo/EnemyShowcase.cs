using System.Collections;
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;

using Elemancer.Game;
using Elemancer.Game.Enemies;
using Elemancer.Game.Level;
using Elemancer.Game.Util;

using States = Elemancer.Game.Game.States;

namespace Elemancer.Demo;

/// <summary>
/// Lines up a group of each enemy kind in front of the wizard on the current map and starts the level at once, then,
/// as the groups walk in, sets one enemy burning, freezes another in place, breaks a shield, kills the splitting one so
/// that it shatters and strikes one dead with lightning as the lightning spells do: every enemy look on screen together, for checking the content by eye (the "--scene Scenes/EnemyShowcase"
/// of the desktop program).
/// </summary>
public sealed class EnemyShowcase : MVBehaviour
{
    // Places in a row, for Row: the first enemy, the middle one, the last one.
    const float First = 0f;
    const float Middle = 0.5f;
    const float Last = 1f;

    /// <summary>One group per entry, one row each, the first row nearest.</summary>
    public Template[] kinds = [];

    /// <summary>Whether each kind's placeholders give a shield, by index.</summary>
    public bool[] shields = [];

    public int perGroup = 3;

    /// <summary>Distance from the wizard to the first row, and from row to row.</summary>
    public float distance = 11f;

    public float rowSpacing = 4f;

    public float spacing = 2.4f;

    /// <summary>Rows whose last enemy (on the wizard's right) burns, whose middle one freezes in place, whose last one takes a lethal hit (a shielded one only loses its shield), whose last one dies (a splitting one shatters) and whose first one is electrocuted to death.</summary>
    public int burnRow;

    public int freezeRow = 2;

    public int hitRow = 1;

    public int shatterRow = 3;

    public int electrocuteRow;

    /// <summary>Seconds after the start at which the five happen, in that order.</summary>
    public float[] at = [0.5f, 0.8f, 1f, 1.2f, 1.4f];

    readonly List<List<Enemy>> _rows = [];

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        // The map is made when the game enters its home state, on its first frame.
        yield return null;
        if (GAME?.map is not { enemiesRoot: { } root } map || PLAYER is not { } wizard)
        {
            World.Log.Error("EnemyShowcase: no map with an enemies root, or no wizard");
            yield break;
        }

        map.enemiesSets = [new Map.EnemySet()];
        Vector3 origin = wizard.Transform.Position;
        Vector3 forward = Directions.Flat(wizard.Transform.Forward, Vector3.UnitZ);
        Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
        List<Enemy> placed = map.enemiesSets[0].enemySet;
        for (int row = 0; row < kinds.Length; row++)
        {
            int before = placed.Count;
            for (int i = 0; i < perGroup; i++)
            {
                SceneObject o = World.CreateObject("Placeholder", root);
                o.Transform.Position = origin + (forward * (distance + (row * rowSpacing))) + (right * ((i - ((perGroup - 1) / 2f)) * spacing));
                EnemyPlaceHolder placeholder = o.AddComponent<EnemyPlaceHolder>();
                placeholder.prefab = kinds[row];
                placeholder.isShield = row < shields.Length && shields[row];
            }

            // Placeholders put their enemies in place before the next frame.
            yield return null;
            _rows.Add(placed[before..]);
        }

        GAME.state = States.Playing;
        InvokeCallback(At(0), () => Row(burnRow, Last)?.Burn(0));
        InvokeCallback(At(1), () =>
        {
            // As the freezing spells do: frozen and stopped.
            if (Row(freezeRow, Middle) is { } frozen)
            {
                frozen.Freeze();
                frozen.isActivated = false;
            }
        });
        InvokeCallback(At(2), () => Row(hitRow, Last)?.Die(1.5f));
        InvokeCallback(At(3), () => Row(shatterRow, Last)?.Die(1.5f));
        InvokeCallback(At(4), () =>
        {
            // As the lightning beam does: electrocuted and killed.
            if (Row(electrocuteRow, First) is { } struck)
            {
                struck.Electrocute();
                struck.Die(1.5f);
            }
        });
    }

    float At(int step) => step < at.Length ? at[step] : 0f;

    /// <summary>The enemy of row <paramref name="index"/> at <paramref name="along"/> (0 the first, 1 the last); null when there is none.</summary>
    Enemy? Row(int index, float along) =>
        index >= 0 && index < _rows.Count && _rows[index].Count > 0 ? _rows[index][(int)MathF.Round(along * (_rows[index].Count - 1))] : null;
}
