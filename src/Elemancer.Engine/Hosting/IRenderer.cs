namespace Elemancer.Engine.Hosting;

/// <summary>Draws a world's frame; the desktop host implements it, tests leave it out.</summary>
public interface IRenderer
{
    /// <summary>Draws <paramref name="world"/> as it stands after LateUpdate.</summary>
    void Draw(World world);
}
