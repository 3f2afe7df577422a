namespace Elemancer.Game;

/// <summary>The map's say in the bonus offer.</summary>
public partial class Map
{
    /// <summary>Bonus kinds the offer must not propose on this map; set by the map template.</summary>
    public List<BonusManager.Bonus> excludedBonus = [];
}
