namespace Elemancer.Game.Spells;

/// <summary>A gust of fire that sweeps the aim point: it strikes, throws and burns exactly as the meteor does.</summary>
public class SpellFireWind : SpellMeteor
{
}
