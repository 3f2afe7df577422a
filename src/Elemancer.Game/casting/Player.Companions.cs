using System.Numerics;

using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;

using Elemancer.Game.Allies;
using Elemancer.Game.Util;

namespace Elemancer.Game.Casting;

/// <summary>The wizard's companions: the animals beside it and the gang of monkeys running around it.</summary>
public partial class Player
{
    /// <summary>Seconds of a monkey gang's run around the wizard, half a circle.</summary>
    public const float MONKEY_RUN = 2f;

    /// <summary>Seconds from the monkeys' shots to their next run.</summary>
    public const float MONKEY_PAUSE = 1f;

    /// <summary>Parent of the spots the monkeys follow; it moves and turns with the wizard.</summary>
    public Transform? monkeySpots;

    MonkeyBehaviour?[] _monkeys = [];
    int _gang;

    /// <summary>The gang, one entry per spot (empty entries before it is created).</summary>
    public IReadOnlyList<MonkeyBehaviour?> monkeys => _monkeys;

    partial void AwakeCompanions()
    {
        monkeySpots ??= SceneObject.GetChildSceneObjectByNameRec("MonkeySpots", assert: false)?.Transform;
        _monkeys = new MonkeyBehaviour?[monkeySpots?.Children.Count ?? 0];
    }

    public AnimalBehaviour? CreateDog() => CreateAnimal("Dog", -1f);

    public AnimalBehaviour? CreateBear() => CreateAnimal("Bear", 1f);

    public AnimalBehaviour? CreateTurkey() => CreateAnimal("Turkey", 1f);

    /// <summary>One monkey at each spot, then the gang's first run.</summary>
    public void CreateMonkeyGang()
    {
        if (monkeySpots is null || RESOURCESMANAGER?.GetPrefab("Monkey") is not { } template)
        {
            World.Log.Warning(Log.Quote(SceneObject.Name) + " do not have object Monkey");
            return;
        }

        IReadOnlyList<Transform> spots = monkeySpots.Children;
        for (int i = 0; i < spots.Count && i < _monkeys.Length; i++)
        {
            MonkeyBehaviour? monkey = World.Instantiate(template, spots[i].Position, Quaternion.Identity, GAME?.trash).GetComponent<MonkeyBehaviour>();
            monkey?.Init(spots[i]);
            _monkeys[i] = monkey;
        }

        _gang++;
        ActivateMonkeys();
    }

    /// <summary>
    /// One pass of the gang: every monkey runs half a circle around the wizard with its spot, then shoots, and a
    /// second later the next pass begins. A missing monkey ends the gang's passes for good.
    /// </summary>
    public void ActivateMonkeys() => MonkeyPass(_gang);

    void MonkeyPass(int gang)
    {
        if (gang != _gang)
        {
            return;
        }

        foreach (MonkeyBehaviour? monkey in _monkeys)
        {
            if (monkey is not { IsAlive: true })
            {
                return;
            }

            monkey.Launch();
        }

        if (monkeySpots is null)
        {
            return;
        }

        monkeySpots.LocalRotateTo(new Vector3(0f, 180f, 0f), MONKEY_RUN).SetRelative().SetEase(Ease.Linear).OnComplete(() =>
        {
            foreach (MonkeyBehaviour? monkey in _monkeys)
            {
                if (monkey is { IsAlive: true })
                {
                    monkey.Shoot();
                }
            }

            InvokeInRound(MONKEY_PAUSE, () => MonkeyPass(gang));
        });
    }

    AnimalBehaviour? CreateAnimal(string name, float direction)
    {
        if (RESOURCESMANAGER?.GetPrefab(name) is not { } template)
        {
            World.Log.Warning(Log.Quote(SceneObject.Name) + " do not have object " + Log.Quote(name));
            return null;
        }

        AnimalBehaviour? animal = World.Instantiate(template, GAME?.trash).GetComponent<AnimalBehaviour>();
        animal?.Init(direction);
        return animal;
    }
}
