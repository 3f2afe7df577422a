using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Casting;
using Elemancer.Game.Level;
using Morvalen.VezaRezer;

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
    public void A_pitch_at_the_limit_dragged_further_stays_there_and_the_next_level_starts_level_and_still()
    {
        using GameFixture game = CastingTests.Playing();
        CastingTests.Drag(game, 0f, 166.7f); // 35 degrees down
        Assert.Equal(35f, MVBehaviour.CAM!.pitch, 0.5f);
        CastingTests.Drag(game, 0f, 100f);
        Assert.Equal(40f, MVBehaviour.CAM!.pitch, 0.01f);

        game.Press("bBack");
        game.Step(2);
        Assert.Equal(Game.States.Home, game.Game.state);
        Assert.Equal(0f, MVBehaviour.CAM!.pitch, 0.01f); // the checkpoint's own view, not the last level's
        Quaternion before = Wizard.Transform.Rotation;
        CastingTests.Drag(game, 200f, -200f);
        Assert.Equal(before, Wizard.Transform.Rotation);
        Assert.Equal(0f, MVBehaviour.CAM!.pitch, 0.01f);
    }

    /// <summary>Drags and held keys (y down in window pixels; a key for seconds), one after another.</summary>
    public static TheoryData<string, (float Dy, Key Key, float Seconds)[]> PitchSequences => new()
    {
        { "up 600 then down 600", [(-600f, Key.None, 0f), (600f, Key.None, 0f)] },
        { "up 100 then down 900", [(-100f, Key.None, 0f), (900f, Key.None, 0f)] },
        { "down 900 then up 1200", [(900f, Key.None, 0f), (-1200f, Key.None, 0f)] },
        { "W 0.3 s then S 3 s", [(0f, Key.W, 0.3f), (0f, Key.S, 3f)] },
        { "S 3 s then W 3 s", [(0f, Key.S, 3f), (0f, Key.W, 3f)] },
        { "up 600, S 3 s, up 50", [(-600f, Key.None, 0f), (0f, Key.S, 3f), (-50f, Key.None, 0f)] },
    };

    [Theory]
    [MemberData(nameof(PitchSequences))]
    public void The_pitch_stays_within_forty_degrees_of_level_for_any_sequence_of_drags_and_keys(string name, (float Dy, Key Key, float Seconds)[] steps)
    {
        using GameFixture game = CastingTests.Playing();

        foreach ((float dy, Key key, float seconds) in steps)
        {
            if (key == Key.None)
            {
                CastingTests.Drag(game, 0f, dy);
            }
            else
            {
                game.HoldKey(key, seconds);
            }

            float signed = Elemancer.Engine.Mathx.DeltaAngle(0f, MVBehaviour.CAM!.pitch);
            Assert.InRange(signed, -Cam.PITCH_LIMIT - 0.01f, Cam.PITCH_LIMIT + 0.01f);
            // The view never turns over: the aim stays ahead of the wizard.
            Vector3 ahead = Aim - Wizard.Transform.Position;
            Assert.True(Vector3.Dot(ahead, Wizard.Transform.Forward) > 0f, $"{name}: the aim point lies behind the wizard");
        }
    }

    [Fact]
    public void Arrow_keys_and_wasd_turn_the_view_as_a_drag_would()
    {
        using GameFixture game = CastingTests.Playing();
        game.Publisher.SetAimSensitivity(MVDataManager.DEFAULT_AIM_SENSITIVITY_MOUSE);

        game.HoldKey(Key.Right, 0.5f);
        float yaw = Wizard.Transform.LocalEulerAngles.Y;
        game.HoldKey(Key.S, 0.25f);

        Assert.InRange(yaw, 40f, 55f);
        Assert.InRange(MVBehaviour.CAM!.pitch, 20f, 28f);
        game.HoldKey(Key.A, 0.5f);
        Assert.InRange(Elemancer.Engine.Mathx.DeltaAngle(0f, Wizard.Transform.LocalEulerAngles.Y), -3f, 3f);
    }

    /// <summary>How many of twenty points down the middle of the screen show the ground.</summary>
    static int GroundInView(GameFixture game)
    {
        Camera camera = MVBehaviour.CAM!.mvCamera!;
        Vector2 screen = game.World.Input.ScreenSize;
        int ground = LayerMask.GetMask("Ground");
        return Enumerable.Range(0, 20).Count(row =>
        {
            Ray ray = camera.ScreenPointToRay(new Vector2(screen.X * 0.5f, screen.Y * (row + 0.5f) / 20f));
            return game.World.Physics.Raycast(ray.Origin, ray.Direction, out _, 500f, ground);
        });
    }

    /// <summary>
    /// A 30-pixel drag across and a 150-pixel drag up, with the default aim sensitivity of a finger (the design's rate)
    /// or of a mouse: the degrees the first turns the view, and how much ground the second leaves in view.
    /// </summary>
    [Theory]
    [InlineData(600, 1040, false, 7.75f, 0, 1)] // the design's rate: a mouse's small move turns far, and 150 px up is all but sky
    [InlineData(600, 1040, true, 3.1f, 8, 20)]
    [InlineData(1280, 720, true, 4.48f, 6, 20)]
    public void A_mouse_turns_the_view_gentler_than_a_finger_by_default(int width, int height, bool mouse, float degrees, int groundLeast, int groundMost)
    {
        using var game = new GameFixture(adsOff: true, screenSize: new Vector2(width, height));
        game.World.Input.PointerIsMouse = mouse;
        CastingTests.StartLevel(game);
        Vector2 from = new(width * 0.5f, height * 0.45f);

        game.Drag(from, new Vector2(30f, 0f));
        Assert.Equal(degrees, Wizard.Transform.LocalEulerAngles.Y, 0.05f);
        game.Drag(from, new Vector2(0f, -150f));
        game.Step(2);
        Assert.InRange(GroundInView(game), groundLeast, groundMost);
    }

    [Fact]
    public void The_aim_sensitivity_scales_the_drags_the_camera_sees_and_the_keys_alike_and_the_pitch_stays_clamped()
    {
        using GameFixture game = CastingTests.Playing();
        float dragged = 0f;
        Wizard._pan.StateUpdated += pan => dragged += pan.DeltaX;
        game.Publisher.SetAimSensitivity(0.5f);
        Assert.Equal(0.5f, game.World.Input.AimSensitivity);

        CastingTests.Drag(game, 300f, 0f);
        Assert.Equal(150f, dragged, 0.01f); // scaled in the input, before the camera rig sees the movement
        Assert.Equal(31.5f, Wizard.Transform.LocalEulerAngles.Y, 0.1f); // half of what 300 pixels turn at the design's rate

        game.HoldKey(Key.Left, 0.5f);
        float byKey = 31.5f - Elemancer.Engine.Mathx.DeltaAngle(0f, Wizard.Transform.LocalEulerAngles.Y);
        game.Publisher.SetAimSensitivity(1f);
        game.HoldKey(Key.Left, 0.5f);
        float byKeyAtOne = 31.5f - byKey - Elemancer.Engine.Mathx.DeltaAngle(0f, Wizard.Transform.LocalEulerAngles.Y);
        Assert.Equal(byKeyAtOne / 2f, byKey, 1f);

        game.Publisher.SetAimSensitivity(MVDataManager.MAX_AIM_SENSITIVITY);
        CastingTests.Drag(game, 0f, -600f);
        Assert.Equal(360f - Cam.PITCH_LIMIT, MVBehaviour.CAM!.pitch, 0.01f);
        game.HoldKey(Key.S, 3f);
        Assert.Equal(Cam.PITCH_LIMIT, MVBehaviour.CAM.pitch, 0.01f);
    }

    [Fact]
    public void The_aim_sensitivity_is_kept_within_its_range_across_restarts_and_a_stored_one_out_of_range_reads_as_the_default()
    {
        using GameFixture game = CastingTests.Playing();
        game.Publisher.SetAimSensitivity(0.7f);
        game.Restart();
        game.Step();
        Assert.Equal(0.7f, game.World.Input.AimSensitivity);

        game.Publisher.SetAimSensitivity(50f);
        Assert.Equal(MVDataManager.MAX_AIM_SENSITIVITY, game.Publisher.GetAimSensitivity());
        game.Publisher.SetFloat(MVDataManager.AIM_SENSITIVITY, -2f);
        game.Restart();
        game.Step();
        Assert.Equal(MVDataManager.DEFAULT_AIM_SENSITIVITY_TOUCH, game.World.Input.AimSensitivity);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains(game.Publisher.GetKey(MVDataManager.AIM_SENSITIVITY), StringComparison.Ordinal));
    }

    /// <summary>Where <paramref name="world"/> appears, as fractions of the screen from the top-left corner.</summary>
    static Vector2 OnScreen(GameFixture game, Vector3 world)
    {
        Vector3 p = MVBehaviour.CAM!.mvCamera!.WorldToScreenPoint(world);
        Vector2 screen = game.World.Input.ScreenSize;
        return new Vector2(p.X / screen.X, 1f - (p.Y / screen.Y));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 14f, 0.25f)] // untouched, the aim lies on the path the wizard faces
    [InlineData(300f, 0f, 10f, 14f, 0.25f)] // ... and stays there whichever way the wizard turns
    [InlineData(-300f, 0f, 10f, 14f, 0.25f)]
    [InlineData(0f, 25f, 8f, 11f, 0.5f)] // looking down brings it nearer, still close to the line of fire
    [InlineData(0f, -10f, 13f, 20f, 0.5f)] // looking up sends it further
    public void The_centre_of_the_view_aims_down_the_wizards_line_of_fire(float dx, float dy, float nearest, float furthest, float aside)
    {
        using GameFixture game = CastingTests.Playing();

        CastingTests.Drag(game, dx, dy);
        game.Step(2);

        Transform wizard = Wizard.Transform;
        Vector3 offset = Aim - wizard.Position;
        Assert.Equal(0f, offset.Y, 0.01f);
        Assert.InRange(Vector3.Dot(offset, wizard.Forward), nearest, furthest);
        Assert.InRange(Vector3.Dot(offset, wizard.Right), -aside, aside);
    }

    [Fact]
    public void At_rest_the_wizard_stands_in_the_lower_third_with_its_icons_between_it_and_the_aim()
    {
        using GameFixture game = CastingTests.Playing();
        game.Step(2);

        Vector3 feet = Wizard.Transform.Position;
        Vector2 aim = OnScreen(game, Aim);
        Vector2 ground = OnScreen(game, feet);
        Vector2 hat = OnScreen(game, feet + new Vector3(0f, 2.7f, 0f));
        Assert.Equal(new Vector2(0.5f, 0.5f), aim, (a, b) => Vector2.Distance(a, b) < 0.02f);
        Assert.InRange(ground.Y, 0.72f, 0.88f); // clear of the element buttons along the bottom edge
        Assert.InRange(hat.Y, 0.6f, 0.72f);
        Assert.InRange(ground.X, 0.3f, 0.5f); // a little left of the centre, the aim line left free

        foreach (Transform slot in Wizard.iconPositions)
        {
            Vector2 icon = OnScreen(game, slot.Position);
            Assert.InRange(icon.X, 0.1f, 0.9f);
            Assert.InRange(icon.Y, aim.Y + 0.05f, ground.Y - 0.1f); // the ring turns over the head, clear of the aim marker
        }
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
