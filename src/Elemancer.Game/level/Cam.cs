namespace Elemancer.Game;

/// <summary>The game camera's component, registered as <see cref="MVBehaviour.CAM"/>. Panning and shakes come with the level feedback.</summary>
public class Cam : MVBehaviour
{
}
