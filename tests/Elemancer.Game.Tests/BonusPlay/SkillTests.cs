/*
 * Exercises the wizard's special skills, meteor, ice ball and tomb, from button or key to the
 * object thrown and what it leaves behind. Playing grants the bonuses and returns an arena that
 * has not started, so a test can add enemies before calling Play. Skills are then launched through
 * the menu or straight on the caster, and the thrown object is looked up by name under the game's
 * trash. Sounds, log lines and the caster's lock serve as evidence of what happened.
 */
using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Input;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game.Allies;
using Elemancer.Game.Bonus;
using Elemancer.Game.Casting;
using Elemancer.Game.Combat;
using Elemancer.Game.Enemies;
using Elemancer.Game.Menus;
using Elemancer.Game.Tests.Combat;

namespace Elemancer.Game.Tests.BonusPlay;

public sealed class SkillTests
{
    const string Plain = "Enemies/Enemy";

    /// <summary>An arena with the skill bonuses granted, so that their buttons show once it plays, and an enemy far off that keeps the level going.</summary>
    static Arena Playing(params BonusManager.Bonus[] bonuses)
    {
        var arena = new Arena(sets: 1);
        arena.Place<Enemy>(Plain, new Vector3(30, 0, 80), speed: 0f);
        foreach (BonusManager.Bonus b in bonuses)
        {
            arena.Game.Game.bonusManager!.SetBonus(b);
        }

        return arena;
    }

    /// <summary>
    /// Call this after Playing and after placing enemies. The extra frame lets the scene respond to
    /// the start before a test reads it.
    /// </summary>
    static void Play(Arena arena)
    {
        arena.Play();
        arena.Game.Step();
    }

    static SpecialSkills Caster => MVBehaviour.PLAYER!.GetComponent<SpecialSkills>()!;

    static Vector3 Feet => MVBehaviour.PLAYER!.Transform.Position - (Player.GROUND_BELOW * Vector3.UnitY);

    /// <summary>
    /// Gives the first direct child of trash with that name, or null. The object may still be
    /// inactive, so tests that time its appearance check ActiveSelf as well.
    /// </summary>
    static SceneObject? Thrown(Arena arena, string name) =>
        arena.Game.Game.trash!.Children.Select(c => c.SceneObject).FirstOrDefault(o => o.Name == name);

    /// <summary>
    /// Counts the plays recorded so far and not those since the last call, so a test compares
    /// totals.
    /// </summary>
    static int Played(Arena arena, string clip) => arena.Game.Audio.Played.Count(p => p.Clip == clip);

    [Fact]
    public void Skill_buttons_follow_the_bonuses_and_answer_to_their_keys()
    {
        using Arena arena = Playing(BonusManager.Bonus.Meteor, BonusManager.Bonus.EdoTensei);
        Play(arena);
        MenuGame menu = arena.Game.Game.menuGame!;

        Assert.True(menu.bMeteor!.SceneObject.ActiveSelf);
        Assert.False(menu.bIceBall!.SceneObject.ActiveSelf);
        Assert.True(menu.bEdoTensei!.SceneObject.ActiveSelf);
        // The ice ball button is hidden here and still has its key E, so keys belong to the
        // buttons and do not shift with the bonuses owned. R therefore launches Skill2, the tomb.
        Assert.Equal(["Q", "E", "R", "F"], new[] { menu.bMeteor, menu.bIceBall, menu.bEdoTensei, menu.bChains! }.Select(b => arena.Game.World.Input.Bindings.Label(b.GetComponent<KeyShortcut>()!.Action)));

        arena.Game.PressKey(Key.R);
        Assert.True(Caster.isLaunching);
        Assert.Equal("Skill2", Caster.mySkill!.Name);
    }

    [Fact]
    public void The_lock_is_global_and_lasts_the_cooldown_of_the_skill_that_set_it()
    {
        using Arena arena = Playing(BonusManager.Bonus.Meteor, BonusManager.Bonus.IceBall);
        Play(arena);
        // The shade watched belongs to the ice ball button although the meteor sets the lock,
        // which shows that the lock covers both skills.
        Image shade = arena.Game.Game.menuGame!.bIceBall!.SceneObject.GetComponentsInChildren<Image>().Single(i => i.SceneObject.Name == "Cooldown");

        arena.Game.Press("bMeteor");
        arena.Game.Press("bMeteor");
        arena.Game.Seconds(2f);
        // After about 2 s the shade is near half, which fits a lock of about 4 s. The later 2.1 s
        // brings the total to 4.1 s, just past its end.
        Assert.InRange(shade.FillAmount, 0.4f, 0.6f);
        arena.Game.Press("bIceBall");
        // The ice ball press during the lock must be dropped: the current skill stays the meteor
        // and no Skill1 object appears, not even later as a queued cast.
        Assert.Equal("Skill0", Caster.mySkill!.Name);
        Assert.DoesNotContain(arena.Game.Game.trash!.Children, c => c.SceneObject.Name == "Skill1");

        arena.Game.Seconds(2.1f);
        Assert.False(Caster.isLaunching);
        Assert.Equal(0f, shade.FillAmount);
        arena.Game.Press("bIceBall");
        Assert.Equal("Skill1", Caster.mySkill!.Name);
    }

    [Fact]
    public void The_quick_cast_of_the_skin_throws_the_meteor_which_bursts_on_the_ground_and_again_as_it_goes()
    {
        using Arena arena = Playing(BonusManager.Bonus.Meteor);
        Play(arena);
        Vector3 forward = MVBehaviour.PLAYER!.Transform.Forward with { Y = 0 };
        // The meteor should appear 8.5 units ahead of the feet and 20 above them. The forward
        // vector is flattened and normalized first, so a tilt would not shorten the distance.
        Vector3 expected = Feet + (8.5f * Vector3.Normalize(forward)) + (20f * Vector3.UnitY);

        Caster.LaunchSkill(Skills.Meteor);
        Assert.Equal(Skills.Meteor, Caster.special);
        SceneObject? meteor = null;
        // The throw comes some frames after the launch. The pattern is also true for null, so the
        // loop goes on both while the object is missing and while it is inactive, up to 60 frames.
        for (int frame = 0; frame < 60 && meteor is not { ActiveSelf: true }; frame++)
        {
            arena.Game.Step();
            meteor = Thrown(arena, "Skill0");
        }

        Assert.NotNull(meteor);
        Assert.Equal(Skills.None, Caster.special);
        Assert.True(Vector3.Distance(expected, meteor.Transform.Position) < 0.5f, $"meteor at {meteor.Transform.Position}, expected {expected}");

        // Blasts are gathered frame by frame because the first may be gone when the second
        // appears. The set counts each one once however many frames it lasts.
        var blasts = new HashSet<Blast>();
        for (int frame = 0; frame < 240 && !meteor.IsDestroyed; frame++)
        {
            arena.Game.Step();
            blasts.UnionWith(arena.World.Scene.FindObjectsOfType<Blast>().Where(b => b.SceneObject.Name == "ExplosionMeteor"));
        }

        // One more frame catches a blast that comes up as the meteor is destroyed, after the loop
        // has ended.
        arena.Game.Step();
        blasts.UnionWith(arena.World.Scene.FindObjectsOfType<Blast>().Where(b => b.SceneObject.Name == "ExplosionMeteor"));
        Assert.True(meteor.IsDestroyed);
        Assert.Equal(2, blasts.Count);
        // There are two blasts but the sound is heard once.
        Assert.Equal(1, Played(arena, "ExplosionMeteor"));
    }

    [Fact]
    public void The_ice_ball_bursts_at_each_enemy_it_passes_and_freezes_them()
    {
        using Arena arena = Playing(BonusManager.Bonus.IceBall);
        Transform marker = MVBehaviour.PLAYER!.targeter!.ContainerWorldSpace!.Transform;
        Vector3 forward = Vector3.Normalize(MVBehaviour.PLAYER.Transform.Forward with { Y = 0 });
        Vector3 start = Feet + (2f * forward) + (0.925f * Vector3.UnitY);
        Vector3 way = Vector3.Normalize((marker.Position - start) with { Y = 0 });
        Vector3 cameraLine = Vector3.Normalize((start - MVBehaviour.CAM!.mvCamera!.Transform.Position) with { Y = 0 });
        // A precondition of the test: the camera's line and the aim line must differ by more than
        // about 2.6 degrees (cosine 0.999). Otherwise a ball rolling along the wrong one would
        // pass the direction check below.
        Assert.True(Vector3.Dot(cameraLine, way) < 0.999f, "the camera stands off the aim line, so the two ways differ");
        // The enemies stand on the ball's path at 7, 14 and 21 units, lowered to the height of the
        // feet.
        Enemy[] enemies = [.. new[] { 7f, 14f, 21f }.Select(d => arena.Place<Enemy>(Plain, (start + (way * d)) with { Y = Feet.Y }, speed: 0f))];
        Play(arena);

        // The marker is read again just before the launch, as it may have moved since the enemies
        // were placed.
        Vector3 aim = marker.Position;
        Caster.LaunchSkill(Skills.IceBall);
        arena.Game.Seconds(0.5f);
        Vector3 rolled = (Thrown(arena, "Skill1")!.Transform.Position - start) with { Y = 0 };
        Assert.True(Vector3.Dot(Vector3.Normalize(rolled), Vector3.Normalize((aim - start) with { Y = 0 })) > 0.999f, $"rolled {rolled} from {start}, aim {aim}");
        arena.Game.Seconds(2.7f);

        // One burst sound per enemy shows that the ball goes on after a hit, through 3.2 s of
        // rolling in all.
        Assert.Equal(3, Played(arena, "ExplosionIce"));
        Assert.All(enemies, e => Assert.True(e.isDead && e.isFrozen));
    }

    [Fact]
    public void An_ice_ball_burst_in_a_crowd_kills_them_all_and_writes_one_log_line()
    {
        using Arena arena = Playing(BonusManager.Bonus.IceBall);
        Vector3 at = Feet + (10f * Vector3.Normalize(MVBehaviour.PLAYER!.Transform.Forward with { Y = 0 }));
        Enemy[] crowd = [.. new[] { -1f, 0f, 1f }.Select(x => arena.Place<Enemy>(Plain, at + new Vector3(x, 0f, 0f), speed: 0f))];
        Play(arena);
        // The ball is created from its template and burst by hand, which leaves casting and
        // rolling out of the test. It stands at the middle of three enemies 1 unit apart.
        SceneObject ball = arena.World.Instantiate(arena.World.Content.Load<Template>("Skills/Skill1"), at + (0.925f * Vector3.UnitY), Quaternion.Identity);
        // Cleared so that the single line counted below can come from the explosion alone.
        arena.Game.Log.Clear();

        ball.GetComponent<IceBombBehaviour>()!.Explode();

        // No frame runs after Explode, so the deaths and the freezing must happen within the call
        // itself.
        Assert.All(crowd, e => Assert.True(e.isDead && e.isFrozen));
        Assert.Single(arena.Game.Log.Messages, m => m.Contains("ice ball", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_tomb_rises_and_its_skeleton_steps_out_a_second_and_a_half_after_it_is_placed()
    {
        using Arena arena = Playing(BonusManager.Bonus.EdoTensei);
        Play(arena);
        Caster.LaunchSkill(Skills.EdoTensei);
        SceneObject? tomb = null;
        while (tomb is not { ActiveSelf: true })
        {
            arena.Game.Step();
            tomb = Thrown(arena, "Skill2");
        }

        // The tomb starts 2 below the feet and within 1.05 s must have risen to RISE_BELOW under
        // them.
        Assert.Equal(Feet.Y - 2f, tomb.Transform.Position.Y, 0.05f);
        arena.Game.Seconds(1.05f);
        Assert.Equal(Feet.Y - EdoTomb.RISE_BELOW, tomb.Transform.Position.Y, 0.01f);
        arena.Game.Seconds(0.35f);
        // The two checks bracket the moment: 1.05 + 0.35 = 1.4 s after the tomb appears there is
        // no skeleton yet, and 0.15 s later, at 1.55 s, there is one.
        Assert.Null(arena.World.Scene.FindObjectOfType<AllySoldier>());
        arena.Game.Seconds(0.15f);

        Assert.True(tomb.IsDestroyed);
        AllySoldier skeleton = Assert.Single(arena.World.Scene.FindObjectsOfType<AllySoldier>());
        // The skeleton hangs under trash and not under the tomb, so it survives the tomb's
        // destruction.
        Assert.Same(arena.Game.Game.trash, skeleton.Transform.Parent);
        Assert.Equal(Feet.Y, skeleton.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Under_a_full_screen_advertisement_the_lock_holds_and_the_ice_ball_stands_still()
    {
        using Arena arena = Playing(BonusManager.Bonus.IceBall);
        Play(arena);
        Caster.LaunchSkill(Skills.IceBall);
        arena.Game.Seconds(0.6f);
        SceneObject ball = Thrown(arena, "Skill1")!;
        Vector3 at = ball.Transform.Position;

        // A time scale of zero stands for the advertisement. Without it the 3 s wait would outlast
        // the lock, which ends within 0.6 + 1.2 = 1.8 s of running time, so a lock that still
        // holds must be counting scaled time.
        arena.World.Time.TimeScale = 0f;
        arena.Game.Seconds(3f);
        Assert.True(Caster.isLaunching);
        Assert.Equal(at, ball.Transform.Position);

        arena.World.Time.TimeScale = 1f;
        arena.Game.Seconds(1.2f);
        Assert.False(Caster.isLaunching);
        Assert.NotEqual(at, ball.Transform.Position);
    }

    [Fact]
    public void Going_home_with_a_skill_object_still_alive_bursts_it_there_and_then()
    {
        using Arena arena = Playing(BonusManager.Bonus.IceBall);
        Play(arena);
        Caster.LaunchSkill(Skills.IceBall);
        arena.Game.Seconds(0.6f);
        Assert.NotNull(Thrown(arena, "Skill1"));
        // No burst so far, so the one counted after the step must come from going home.
        Assert.Equal(0, Played(arena, "ExplosionIce"));

        arena.Game.Game.state = Game.States.Home;
        arena.Game.Step();

        Assert.Equal(1, Played(arena, "ExplosionIce"));
        Assert.Null(Thrown(arena, "Skill1"));
    }
}
