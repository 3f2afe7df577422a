/*
 * Checks what burning, freezing, poisoning and electrocuting a HittableComponent do to the
 * renderers below it. Figure builds a playing game with a body of three child parts, and the tests
 * apply an effect, let game time run through the fixture, then read the materials back from each
 * part. GlowFactor is the one piece checked as a plain function of time, without a game.
 */
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Game.Combat;

namespace Elemancer.Game.Tests.Combat;

/// <summary>Burn, freeze, poison and electrocution on a figure of several parts.</summary>
public sealed class StatusEffectTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which each test does through a
    /// using declaration on the deconstructed value.
    /// </summary>
    static (GameFixture Game, HittableComponent Hc, MeshRenderer[] Parts) Figure()
    {
        var game = new GameFixture();
        game.Step();
        game.Game.state = Game.States.Playing;
        SceneObject body = game.World.CreateObject("Figure");
        var parts = new List<MeshRenderer>();
        foreach (string part in new[] { "Torso", "Head", "Arm" })
        {
            MeshRenderer r = game.World.CreateObject(part, body.Transform).AddComponent<MeshRenderer>();
            // Each part gets a material of its own, so a change made to one part alone cannot show
            // on the others and pass for a change to all three.
            r.SharedMaterial = new Material { Color = new Elemancer.Engine.Color(0.3f, 0.6f, 0.2f) };
            parts.Add(r);
        }

        return (game, body.AddComponent<HittableComponent>(), [.. parts]);
    }

    /// <summary>
    /// The factor is a triangle wave with a period of 0.2 s: 0.05 s gives 10, 0.1 s the peak of 20,
    /// 0.15 s gives 10 again. At 1000.1 s, 5000 whole periods have passed and 0.1 s remains, so the
    /// wave must still reach 20 late in a game.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.05, 10f)]
    [InlineData(0.1, 20f)]
    [InlineData(0.15, 10f)]
    [InlineData(0.2, 0f)]
    [InlineData(1000.1, 20f)]
    public void Glow_rises_to_20_and_back_every_fifth_of_a_second(double t, float expected) =>
        Assert.Equal(expected, HittableComponent.GlowFactor(t), 3);

    [Fact]
    public void Freeze_dresses_every_part_once_and_burn_beyond_the_effects_changes_nothing()
    {
        (GameFixture game, HittableComponent hc, MeshRenderer[] parts) = Figure();
        using GameFixture _ = game;
        var burned = new Material { Name = "Burned" };
        var frozen = new Material { Name = "Frozen" };
        hc.burnedMaterial = burned;
        hc.frozenMaterial = frozen;

        hc.Burn(0);
        Assert.All(parts, p => Assert.NotSame(burned, p.SharedMaterial));

        hc.Freeze();
        Assert.All(parts, p => Assert.Same(frozen, p.SharedMaterial));
        // Replacing one part's material by hand reveals a second dressing: if Freeze ran again on
        // a frozen figure, this part would be back in the frozen material.
        parts[1].SharedMaterial = new Material();
        hc.Freeze();
        Assert.NotSame(frozen, parts[1].SharedMaterial);
        Assert.True(hc.isFrozen);
    }

    [Fact]
    public void Poison_twice_tints_every_part_once_and_kills_once_three_seconds_later()
    {
        (GameFixture game, HittableComponent hc, MeshRenderer[] parts) = Figure();
        using GameFixture _ = game;
        var deaths = new List<HittableComponent>();
        hc._spellEffectOnDie.Add(deaths.Add);

        hc.Poison();
        game.Seconds(0.5f);
        hc.Poison();
        game.Seconds(1.2f);
        Assert.All(parts, p => Assert.Equal(HittableComponent.PoisonColor, p.SharedMaterial.Color));
        Assert.True(hc.isDead);
        Assert.Single(deaths);
        Assert.True(hc.IsAlive);

        // This is 3.3 s after the first poisoning but only 2.8 s after the second, so the end must
        // be timed from the first.
        game.Seconds(1.6f);
        Assert.False(hc.IsAlive);
    }

    [Fact]
    public void Electrocution_flashes_every_part()
    {
        (GameFixture game, HittableComponent hc, MeshRenderer[] parts) = Figure();
        using GameFixture _ = game;
        hc.Electrocute();
        float peak = 0f;
        for (int i = 0; i < 15; i++)
        {
            game.Step();
            peak = MathF.Max(peak, parts[2].SharedMaterial.EmissionColor.R);
        }

        Assert.All(parts, p => Assert.True(p.SharedMaterial.EmissionEnabled));
        // 20 is the peak of GlowFactor. Steps need not land exactly on the peak, so the highest
        // sample may fall up to a fifth short of it but may not exceed it.
        float full = hc.electrocuteGlow.R * 20f;
        Assert.True(full > 0.2f, $"a flash of {full} does not show");
        Assert.InRange(peak, 0.8f * full, full + 1e-4f);
    }
}
