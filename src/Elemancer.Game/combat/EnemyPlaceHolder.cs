namespace Elemancer.Game;

/// <summary>Stands where an enemy of set <see cref="set"/> will be created. Its creation step comes with the enemy kinds.</summary>
public class EnemyPlaceHolder : MVBehaviour
{
    public int set;
}
