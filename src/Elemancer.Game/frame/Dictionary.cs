using Elemancer.Engine.Content;

namespace Elemancer.Game;

/// <summary>A named template of the catalogue's lists (companions, projectiles, skills, effects, explosions).</summary>
public sealed class Dictionary
{
    public string name = "";
    public Template? element;
}
