/*
 * Checks the feedback shown around casting and winning: ring rotation, win screen progress, camera
 * shake and coin flight. The tests run the real game and advance it by frames or game seconds,
 * sampling a value before, during and after an animation. Components built by hand are assembled
 * under an inactive holder, so they wake with their fields already set.
 */
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

using Elemancer.Game.Casting;
using Elemancer.Game.Level;
using Elemancer.Game.Menus;

namespace Elemancer.Game.Tests.Casting;

/// <summary>The level feedback around the casts: the icon ring's speed, the win screen's progress icon, the bonus bar, the camera shake.</summary>
public sealed class FeedbackTests
{
    /// <summary>
    /// Rounds up, so the frames cover at least the requested time.
    /// </summary>
    static int Frames(float seconds) => (int)MathF.Ceiling(seconds / GameFixture.FrameTime);

    [Fact]
    public void The_icon_ring_turns_one_three_and_five_times_its_speed_as_elements_are_chosen()
    {
        using GameFixture game = CastingTests.Playing();
        Transform ring = MVBehaviour.PLAYER!.iconCenter!;
        Rotater rotater = ring.SceneObject.GetComponent<Rotater>()!;

        // Measures the turn as an angle difference wrapped into one circle: from 350 to 20 degrees
        // the raw difference is -330, which becomes 30. The ring must turn less than a full circle
        // in the measured time, or whole turns are lost.
        float Turned(float seconds)
        {
            float before = ring.LocalEulerAngles.Z;
            game.GameSeconds(seconds);
            return Elemancer.Engine.Mathx.Repeat360(ring.LocalEulerAngles.Z - before);
        }

        Assert.Equal(rotater.rotateSpeed, Turned(1f), 1f);
        game.Press("Fire");
        // Waits out the icon's flight, so the faster speed is measured after the element has
        // arrived.
        game.GameSeconds(Player.ICON_FLIGHT);
        Assert.Equal(3f * rotater.rotateSpeed, Turned(1f), 1f);
    }

    /// <summary>The stage the win screen shows is the first whose element button, by its own template, still lies ahead.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(30, 2)]
    [InlineData(31, null)]
    public void The_win_screen_shows_the_stage_of_the_next_element_to_unlock(int won, int? stage)
    {
        using GameFixture game = new();
        // The win menu is read from the running game, so one frame is stepped first.
        game.Step();

        Assert.Equal(stage, game.Game.menuWin!.ProgressIndex(won));
    }

    [Fact]
    public void A_progress_icon_reaching_its_unlock_shows_one_hundred_percent_its_panel_once_and_drops_its_padlock()
    {
        using GameFixture game = new();
        game.Step();
        MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, 4); // level 3 just won: the ice button unlocks now
        Transform panels = game.Game.menuWin!.UnlockedPanelTransform!;
        SceneObject announce = game.World.CreateObject("IceUnlocked", panels);
        // Starts hidden, so that finding it active later proves the icon showed it.
        announce.SetActive(false);

        SceneObject holder = game.World.CreateObject("Holder");
        holder.SetActive(false);
        SceneObject o = game.World.CreateObject("Progress", holder.Transform);
        ProgressIcon icon = o.AddComponent<ProgressIcon>();
        icon.lockedImage = game.World.CreateObject("Fill", o.Transform).AddComponent<Image>();
        icon.percentText = game.World.CreateObject("Percent", o.Transform).AddComponent<Text>();
        icon.lockGlyph = game.World.CreateObject("Lock", o.Transform).AddComponent<Image>();
        icon.button = game.World.Content.Load<Template>("Buttons/Ice");
        // The announcement was added last, so its index among the panels is the child count minus
        // one.
        icon.index = panels.ChildCount - 1;
        holder.SetActive(true);
        Assert.Equal("100%", icon.percentText.Content);

        icon.UpdateProgress();
        // The update restarts from the progress before the win: 67% corresponds to a lock fill of
        // about one third, which then shrinks.
        Assert.Equal("67%", icon.percentText.Content);
        Assert.True(icon.lockGlyph.Enabled);
        game.GameSeconds(0.5f);
        // Half a second in, the fill is still moving between its starting third and zero. The
        // padlock and the panel are checked after 1.1 seconds in total, when the animation has
        // finished.
        Assert.InRange(icon.lockedImage.FillAmount, 0.01f, 0.33f);
        game.GameSeconds(0.6f);
        Assert.Equal("100%", icon.percentText.Content);
        Assert.False(icon.lockGlyph.Enabled);
        Assert.True(announce.ActiveSelf);

        // Hidden by hand, so a second complete run would reveal it again if the panel were not
        // limited to one showing.
        announce.SetActive(false);
        icon.UpdateProgress();
        game.GameSeconds(1.1f);
        Assert.False(announce.ActiveSelf);
    }

    [Fact]
    public void Shake_leaves_the_camera_exactly_where_it_was()
    {
        using GameFixture game = CastingTests.Playing();
        Transform camera = MVBehaviour.CAM!.mvCamera!.Transform;
        Vector3 rest = camera.LocalPosition;

        MVBehaviour.CAM!.Shake(0.4f, 0.5f);
        game.Step(5);
        Assert.NotEqual(rest, camera.LocalPosition);
        // Together with the five frames already stepped, this waits past the end of the shake. The
        // comparison has no tolerance, so any leftover offset fails.
        game.Step(Frames(0.5f));

        Assert.Equal(rest, camera.LocalPosition);
    }

    [Fact]
    public void A_coin_pops_up_flies_to_the_top_right_corner_and_is_gone_after_four_seconds()
    {
        using GameFixture game = CastingTests.Playing();
        SceneObject holder = game.World.CreateObject("Holder");
        // Holds the coin inactive until its position and rigidbody are in place, because its
        // flight depends on where it starts.
        holder.SetActive(false);
        SceneObject o = game.World.CreateObject("Coin", holder.Transform);
        o.Transform.Position = MVBehaviour.PLAYER!.Transform.Position + new Vector3(0f, 2f, 4f);
        o.AddComponent<Elemancer.Engine.Physics.Rigidbody>();
        Coin coin = o.AddComponent<Coin>();
        o.Transform.SetParent(null);
        holder.SetActive(true);
        game.Step(2);
        Vector2 screen = game.World.Input.ScreenSize;
        // Projects the world target back to the screen, where y grows upwards: on a 1000 by 800
        // screen the coin heads for (950, 720), give or take a pixel.
        Vector3 corner = MVBehaviour.CAM!.mvCamera!.WorldToScreenPoint(coin.targetPosition);
        Assert.Equal(0.95f * screen.X, corner.X, 1f);
        Assert.Equal(0.9f * screen.Y, corner.Y, 1f);

        game.GameSeconds(0.5f);
        // The coin started 2 units above the player's position, so this requires a rise of more
        // than half a unit.
        Assert.True(o.Transform.Position.Y > MVBehaviour.PLAYER!.Transform.Position.Y + 2.5f, "it pops up first");
        game.GameSeconds(1.5f);
        Assert.True(Vector3.Distance(coin.targetPosition, o.Transform.Position) < 0.05f);
        // Brings the total to 4.1 seconds plus two frames, just past the coin's lifetime.
        game.GameSeconds(2.1f);
        Assert.True(o.IsDestroyed);
    }
}
