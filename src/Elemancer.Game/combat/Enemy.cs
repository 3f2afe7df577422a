namespace Elemancer.Game;

/// <summary>An enemy of a map's enemy set. Its fight behaviour comes with the enemy kinds.</summary>
public class Enemy : MVBehaviour
{
    /// <summary>Wakes the enemy: it starts running at the wizard.</summary>
    public virtual void Activate()
    {
    }
}
