namespace Elemancer.Game;

/// <summary>Base of every spell placed in a level. Its contract with hittable objects comes with the spells.</summary>
public abstract class Spell : MVBehaviour
{
}
