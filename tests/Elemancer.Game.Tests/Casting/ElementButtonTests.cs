/*
 * Checks how an element button goes from locked to unlocked, pulsing and pressed, and how that
 * progress is stored by name in the data manager. One test calls the fill calculation on a bare
 * component, and the others play whole levels. The usual path is to set the stored level, step
 * frames so the button reacts, then compare its scale, its lock objects and the stored state.
 * AddButton supplies copies of a real template with chosen unlock levels.
 */
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

using Elemancer.Game.Casting;

namespace Elemancer.Game.Tests.Casting;

/// <summary>The element buttons' locks, unlocks by level, the pulse until the first press and the stored state.</summary>
public sealed class ElementButtonTests
{
    /// <summary>
    /// The fill is the share of levels still to win, capped at 1. With start 2 and requirement 6,
    /// level 4 has three levels won, so (6 - 3) / 4 gives 0.75, while level 2 would give 1.25 and
    /// is held at 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1f)]
    [InlineData(4, 0.75f)]
    [InlineData(6, 0.25f)]
    [InlineData(2, 1f)]
    public void The_lock_fill_shrinks_as_the_level_comes_closer(int level, float fill)
    {
        using var world = new BareWorld();
        ActionHands button = world.Add<ActionHands>();
        button.levelStart = 2;
        button.levelRequirement = 6;

        Assert.Equal(fill, button.GetPourcentage(level), 1e-6f);
    }

    [Fact]
    public void A_button_needing_level_five_reads_level_six_unlocks_there_and_pulses_until_pressed_once()
    {
        using GameFixture game = CastingTests.Playing();
        DataManager data = MVBehaviour.DATAMANAGER!;
        // Set before the button is added, so the button starts out locked at level 5.
        data.SetInt(DataManager.LEVEL, 5);
        ActionHands button = AddButton(game, "Buttons/Ice", "Ice5", levelStart: 2, levelRequirement: 5);
        Image fill = button.lockedImage!;

        Assert.Equal("Lv. 6", button.lockedButton!.GetComponentInChildren<Text>()!.Content); // the level it opens at
        game.Press("Ice5");
        Assert.Equal("000000", MVBehaviour.PLAYER!.GetCurrentElementValues());
        // Four levels are won at level 5, so (5 - 4) / (5 - 2) leaves one third of the lock
        // filled.
        Assert.Equal(1f / 3f, fill.FillAmount, 1e-5f);
        Assert.Equal(ActionHands.STATE_NEVER_UNLOCKED, data.GetInt("Ice5"));

        data.SetInt(DataManager.LEVEL, 6);
        game.Step(15);
        // Unlocking sets the requirement to zero, so a copy's original requirement can't be read
        // back afterwards.
        Assert.Equal(0, button.levelRequirement);
        Assert.False(button.lockedButton.ActiveSelf);
        Assert.False(fill.SceneObject.ActiveSelf);
        Assert.Equal(ActionHands.STATE_PULSING, data.GetInt("Ice5"));
        Assert.True(button.Transform.LocalScale.X > 1.02f);

        game.Press("Ice5");
        // Forty frames give the pulse time to settle, since the scale is compared with exactly
        // one.
        game.Step(40);
        Assert.Equal("000100", MVBehaviour.PLAYER!.GetCurrentElementValues());
        Assert.Equal(ActionHands.STATE_PRESSED, data.GetInt("Ice5"));
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        // The next level's buttons remember the press: no pulse again.
        ActionHands again = AddButton(game, "Buttons/Ice", "Ice5b", levelStart: 2, levelRequirement: 5, storedName: "Ice5");
        game.Step(15);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
    }

    [Fact]
    public void Buttons_unlocked_from_the_start_pulse_until_their_first_press_even_across_restarts()
    {
        using GameFixture game = CastingTests.Playing();
        game.Press("Fire");
        // The press on Fire has to survive the restart through the stored state. Earth was not
        // pressed, so it must still pulse.
        game.Restart();
        CastingTests.StartLevel(game);
        game.Step(15);

        Assert.Equal(Vector3.One, game.FindButton("Fire")!.Transform.LocalScale);
        Assert.True(game.FindButton("Earth")!.Transform.LocalScale.X > 1.02f);
        Assert.Equal(ActionHands.STATE_PRESSED, MVBehaviour.DATAMANAGER!.GetInt("Fire"));
    }

    /// <summary>A copy of a real button template with its unlock values changed, put in the wizard's panel.</summary>
    static ActionHands AddButton(GameFixture game, string template, string objectName, int levelStart, int levelRequirement, string? storedName = null)
    {
        SceneObject holder = game.World.CreateObject("Holder");
        // The inactive holder keeps the copy from waking with the template's own unlock values. It
        // comes alive when it moves to the panel, after the fields are set.
        holder.SetActive(false);
        SceneObject copy = game.World.Instantiate(game.World.Content.Load<Template>(template), holder.Transform);
        copy.Name = objectName;
        ActionHands button = copy.GetComponent<ActionHands>()!;
        button.levelStart = levelStart;
        button.levelRequirement = levelRequirement;
        // This name is the key of the stored state. Passing the name of an earlier button makes
        // the copy share that button's progress.
        button.name = storedName ?? objectName;
        copy.Transform.SetParent(MVBehaviour.PLAYER!.panel, keepWorldPose: false);
        game.Step();
        return button;
    }
}
