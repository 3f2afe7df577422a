namespace Elemancer.Game;

/// <summary>
/// The map of one level: the component <see cref="Game.Reset"/> keeps for the instantiated map template.
/// Its enemy sets, checkpoints and the wizard's walk come with the level flow.
/// </summary>
public class Map : MVBehaviour
{
}
