namespace Elemancer.Engine.Hosting;

/// <summary>Draws a world's frame; the desktop host implements it, tests leave it out.</summary>
public interface IRenderer
{
    void Draw(World world);
}
