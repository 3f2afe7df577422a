using System.Numerics;

using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;

using Elemancer.Game.Combat;

namespace Elemancer.Game.Spells;

/// <summary>
/// Ice and poison: five poisoned spikes burst out of the ground one second apart, each where the player aims at
/// that moment. A spike kills and freezes what it touches.
/// </summary>
public class SpellPoisonSpikes : Spell
{
    /// <summary>Seconds until the spikes sink away.</summary>
    public float _lifeTime = 7f;

    /// <summary>The spike.</summary>
    public Template? poisonSpikes;

    /// <summary>Spikes in a row.</summary>
    public int spikeCount = 5;

    /// <summary>Seconds between two spikes.</summary>
    public float spawnInterval = 1f;

    /// <summary>How deep below the aim point a spike starts, and so how far it rises.</summary>
    public float rise = 5f;

    /// <summary>Seconds a spike takes to rise.</summary>
    public float riseTime = 0.25f;

    /// <summary>Seconds the spikes take to sink away.</summary>
    public float shrinkTime = 0.5f;

    int _spikesToSpawn;

    /// <summary>Spikes still to raise.</summary>
    public int spikesLeft => _spikesToSpawn;

    protected override void Awake()
    {
        base.Awake();
        _spikesToSpawn = spikeCount;
        Invoke(WillDestroy, _lifeTime);
    }

    protected override void Start() => SpikesSpawn();

    public void SpikesSpawn()
    {
        if (poisonSpikes is not null && PLAYER is { } wizard && wizard.targeter?.ContainerWorldSpace is { } marker)
        {
            Vector3 aim = marker.Transform.Position;
            Vector3 start = aim - new Vector3(0f, rise, 0f);
            SceneObject spike = World.Instantiate(poisonSpikes, start, wizard.Transform.Rotation, Transform);
            spike.Transform.MoveTo(aim, riseTime).SetEase(Ease.InOutBack);
        }

        _spikesToSpawn--;
        if (_spikesToSpawn > 0)
        {
            Invoke(SpikesSpawn, spawnInterval);
        }
    }

    protected override void EffectOnUpdate(HittableComponent hc) => SpellSteps.KillOnce(this, hc);

    protected override void EffectOnDie(HittableComponent hc)
    {
        SpellSteps.Topple(hc, "TrgDie");
        hc.Freeze();
        hc.RemoveEffectOnDieCallback(this);
    }

    /// <summary>The spikes sink away; the spell goes when they are gone.</summary>
    public void WillDestroy() => SpellShrink.ChildrenThenDestroy(this, shrinkTime);
}
