/*
 * Checks two fixture abilities against the running game: Press returns the current game time, and
 * WindowPixelOf is undone by the camera's own screen ray.
 */
using System.Numerics;

using Elemancer.Engine.Rendering;

namespace Elemancer.Game.Tests;

/// <summary>What the fight scenarios lean on in the fixture, on the real game.</summary>
public sealed class HarnessTests
{
    [Fact]
    public void A_press_returns_when_delivered_and_a_world_point_maps_to_the_pixel_that_shows_it()
    {
        using var game = new GameFixture();
        game.Step(5);

        double pressed = game.Press("bPlay");
        Assert.Equal(game.World.Time.Time, pressed);
        Assert.True(game.StepUntil(() => game.World.Time.Time >= pressed + 0.5));

        Vector3 wizard = MVBehaviour.PLAYER!.Transform.Position + new Vector3(0f, 1f, 0f);
        Vector2 pixel = game.WindowPixelOf(wizard);
        Assert.InRange(pixel.X, 0f, 720f);
        Assert.InRange(pixel.Y, 0f, 1280f);
        Ray ray = game.World.Rendering.MainCamera!.ScreenPointToRay(game.World.Input.ToScreenPoint(pixel));
        // Projecting the wizard on the ray gives its depth. The allowed miss grows with it, 0.01
        // at depth 10, and a negative depth fails.
        float along = Vector3.Dot(wizard - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), wizard) < 1e-3f * along);
    }
}
