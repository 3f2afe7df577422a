namespace Elemancer.Game;

/// <summary>The wizard, registered as <see cref="MVBehaviour.PLAYER"/>. Casting comes with the spell subsystem.</summary>
public class Player : MVBehaviour
{
}
