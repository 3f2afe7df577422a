namespace Elemancer.Game;

/// <summary>The skin screen.</summary>
public class MenuSkins : AMenu
{
}
