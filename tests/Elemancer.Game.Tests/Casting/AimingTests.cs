using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;

namespace Elemancer.Game.Tests.Casting;

/// <summary>Turning the view by drags and keys, and the aim point under the centre of the screen.</summary>
public sealed class AimingTests
{
    static Player Wizard => MVBehaviour.PLAYER!;

    static Ray CentreRay(GameFixture game)
    {
        Vector2 screen = game.World.Input.ScreenSize;
        return MVBehaviour.CAM!.mvCamera!.ScreenPointToRay(screen * 0.5f);
    }

    static Vector3 Aim => Wizard.targeter!.ContainerWorldSpace!.Transform.Position;

    [Theory]
    [InlineData(0f, 150f, 31.5f, 0f)] // a drag down looks down
    [InlineData(0f, 600f, 40f, 0f)] // ... and stops 40 degrees below level
    [InlineData(0f, -600f, 320f, 0f)] // a drag up stops 40 degrees above level
    [InlineData(300f, 0f, 0f, 63f)]
    [InlineData(-300f, 0f, 0f, 297f)] // the yaw wraps freely
    [InlineData(1800f, 0f, 0f, 18f)]
    public void A_drag_turns_the_wizard_and_tilts_the_view_within_forty_degrees_of_level(float dx, float dy, float pitch, float yaw)
    {
        using GameFixture game = CastingTests.Playing();

        CastingTests.Drag(game, dx, dy);

        Assert.Equal(pitch, MVBehaviour.CAM!.pitch, 0.1f);
        Assert.Equal(yaw, Wizard.Transform.LocalEulerAngles.Y, 0.1f);
        Assert.Equal(0f, Wizard.Transform.LocalEulerAngles.X); // the wizard stays upright
    }

    [Fact]
    public void A_pitch_at_the_limit_dragged_further_stays_there_and_drags_outside_play_turn_nothing()
    {
        using GameFixture game = CastingTests.Playing();
        CastingTests.Drag(game, 0f, 166.7f); // 35 degrees down
        Assert.Equal(35f, MVBehaviour.CAM!.pitch, 0.5f);
        CastingTests.Drag(game, 0f, 100f);
        Assert.Equal(40f, MVBehaviour.CAM!.pitch, 0.01f);

        game.Press("bBack");
        game.Step(2);
        Assert.Equal(Game.States.Home, game.Game.state);
        Quaternion before = Wizard.Transform.Rotation;
        CastingTests.Drag(game, 200f, -200f);
        Assert.Equal(before, Wizard.Transform.Rotation);
        Assert.Equal(40f, MVBehaviour.CAM!.pitch, 0.01f);
    }

    [Fact]
    public void Arrow_keys_and_wasd_turn_the_view_as_a_drag_would()
    {
        using GameFixture game = CastingTests.Playing();

        game.HoldKey(Key.Right, 0.5f);
        float yaw = Wizard.Transform.LocalEulerAngles.Y;
        game.HoldKey(Key.S, 0.25f);

        Assert.InRange(yaw, 40f, 55f);
        Assert.InRange(MVBehaviour.CAM!.pitch, 20f, 28f);
        game.HoldKey(Key.A, 0.5f);
        Assert.InRange(Elemancer.Engine.Mathx.DeltaAngle(0f, Wizard.Transform.LocalEulerAngles.Y), -3f, 3f);
    }

    [Fact]
    public void The_aim_snaps_to_an_enemy_pivot_and_floats_fifty_units_along_the_ray_over_nothing()
    {
        using GameFixture game = CastingTests.Playing();
        Ray ray = CentreRay(game);
        Assert.Equal(0f, Aim.Y, 0.01f); // on the ground ahead

        // A body on the enemy layer whose collider stands above its pivot: the ray meets the box, the aim takes the pivot.
        SceneObject enemy = game.World.CreateObject("Target");
        enemy.Layer = Layers.IndexOf("Enemy");
        Vector3 pivot = ray.GetPoint(8f) - new Vector3(0f, 1f, 0f);
        enemy.Transform.Position = pivot;
        enemy.AddComponent<Rigidbody>().IsKinematic = true;
        SceneObject part = game.World.CreateObject("Body", enemy.Transform);
        part.Layer = enemy.Layer;
        part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        part.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        game.Step(2);
        Assert.Equal(pivot, Aim);

        game.World.Destroy(enemy);
        CastingTests.Drag(game, 0f, -900f); // look up at the sky
        game.Step();
        ray = CentreRay(game);
        Assert.True(Vector3.Distance(ray.GetPoint(Targetter.NO_HIT_DISTANCE), Aim) < 1e-3f);
    }
}
