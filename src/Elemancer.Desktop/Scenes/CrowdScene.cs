using System.Collections;
using System.Numerics;
using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Game;
using Elemancer.Game.Level;
using Elemancer.Game.Util;

namespace Elemancer.Desktop.Scenes;

/// <summary>
/// The enemies benchmark (--bench-scene --enemies N): the game on its first map with N enemies of the four walking
/// kinds standing in rows in front of the wizard, from near to far, so that the frame's cost can be set against
/// their number.
/// </summary>
internal sealed class Crowd : MVBehaviour
{
    static readonly string[] Kinds = ["Enemies/Enemy", "Enemies/EnemyShield", "Enemies/EnemyCavalry", "Enemies/EnemySplit"];

    /// <summary>Enemies in a row, and the distances between them, between rows and from the wizard to the first row.</summary>
    const int PerRow = 25;
    const float Spacing = 1.6f;
    const float RowSpacing = 1.8f;
    const float Distance = 9f;

    public int count;

    /// <summary>Adds the crowd of <paramref name="count"/> to a world the game's start-up made.</summary>
    public static World Around(World world, int count)
    {
        world.CreateObject("Crowd").AddComponent<Crowd>().count = count;
        return world;
    }

    protected override void Start() => StartRoutine(Place());

    IEnumerator Place()
    {
        // The map is made when the game enters its home state, on its first frame.
        yield return null;
        if (GAME?.map is not { enemiesRoot: { } root } || PLAYER is not { } wizard)
        {
            World.Log.Error("Crowd: no map with an enemies root, or no wizard");
            yield break;
        }

        Vector3 forward = Directions.Flat(wizard.Transform.Forward, Vector3.UnitZ);
        Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
        for (int i = 0; i < count; i++)
        {
            Vector3 at = wizard.Transform.Position + (forward * (Distance + (i / PerRow * RowSpacing))) + (right * (((i % PerRow) - ((PerRow - 1) / 2f)) * Spacing));
            World.Instantiate(World.Content.Load<Template>(Kinds[i % Kinds.Length]), at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), root);
        }
    }
}
