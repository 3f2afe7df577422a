using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;

namespace Elemancer.Game;

/// <summary>
/// Ice and poison: five poisoned spikes burst out of the ground one second apart, each where the player aims at
/// that moment. A spike kills and freezes what it touches.
/// </summary>
public class SpellPoisonSpikes : Spell
{
    /// <summary>Seconds between two spikes.</summary>
    public const float SPAWN_INTERVAL = 1f;

    /// <summary>How deep below the aim point a spike starts, and so how far it rises.</summary>
    public const float RISE = 5f;

    /// <summary>Seconds a spike takes to rise.</summary>
    public const float RISE_TIME = 0.25f;

    const float _lifeTime = 7f;
    const float ShrinkTime = 0.5f;

    /// <summary>The spike.</summary>
    public Template? poisonSpikes;

    int _spikesToSpawn;

    /// <summary>Spikes still to raise.</summary>
    public int spikesLeft => _spikesToSpawn;

    protected override void Awake()
    {
        base.Awake();
        _spikesToSpawn = 5;
        Invoke(WillDestroy, _lifeTime);
    }

    protected override void Start() => SpikesSpawn();

    public void SpikesSpawn()
    {
        if (poisonSpikes is not null && PLAYER is { } wizard && wizard.targeter?.ContainerWorldSpace is { } marker)
        {
            Vector3 aim = marker.Transform.Position;
            Vector3 start = aim - new Vector3(0f, RISE, 0f);
            SceneObject spike = World.Instantiate(poisonSpikes, start, wizard.Transform.Rotation, Transform);
            spike.Transform.MoveTo(aim, RISE_TIME).SetEase(Ease.InOutBack);
        }

        _spikesToSpawn--;
        if (_spikesToSpawn > 0)
        {
            Invoke(SpikesSpawn, SPAWN_INTERVAL);
        }
    }

    protected override void EffectOnUpdate(HittableComponent hc) => SpellSteps.KillOnce(this, hc, 1.5f);

    protected override void EffectOnDie(HittableComponent hc)
    {
        SpellSteps.Topple(hc, "TrgDie");
        hc.Freeze();
        hc.RemoveEffectOnDieCallback(this);
    }

    /// <summary>The spikes sink away; the spell goes when they are gone.</summary>
    public void WillDestroy() => SpellShrink.ChildrenThenDestroy(this, ShrinkTime);
}
