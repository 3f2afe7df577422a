using Elemancer.Engine;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game.Menus;

namespace Elemancer.Game.Bonus;

/// <summary>
/// The bonus offer on the home screen: two different bonus buttons drawn by weight (never one the map excludes),
/// each granting its bonus for a rewarded advertisement; a decline button that can be pressed as soon as the offer
/// shows (it fades in), and the offer's play button once a bonus is taken. A taken bonus lasts the level after the offer and the one after that.
/// </summary>
public class Bonuses : MVBehaviour
{
    /// <summary>Seconds of a button's fade-in.</summary>
    public const float FADE_DURATION = 1.5f;

    /// <summary>Draws allowed for one slot before the first allowed button is taken in order instead.</summary>
    public const int MAX_DRAWS = 1000;

    public Button? bNo;
    public Button? bPlay;
    public Transform? bParent;
    public SceneObject? Control;
    public SceneObject? ABInventoryBonus;
    public bool isAlreadyClick;
    public int[] bonusIndexes = [0, 1];

    Button[] _bValidate = [];
    BonusActivation[] _bonusInfos = [];
    bool _bonusActive;
    int _currentTimeBonusActive;
    bool _collected;

    /// <summary>The decline and play buttons' pictures and labels with their own colours, the end of their fade-in.</summary>
    (Graphic Graphic, Color Own)[] _looks = [];

    /// <summary>The offer buttons, in hierarchy order.</summary>
    public IReadOnlyList<Button> offerButtons => _bValidate;

    protected override void Awake()
    {
        base.Awake();
        Collect();
    }

    protected override void OnEnable() => isAlreadyClick = false;

    /// <summary>
    /// Starts a new offer cycle: on every second call while a taken bonus is carried over, the flags and buttons
    /// stay as they are; otherwise the flags are reset and every offer button is cleared and hidden.
    /// </summary>
    public void Reset()
    {
        Collect();
        if (_bonusActive)
        {
            _currentTimeBonusActive++;
            if (_currentTimeBonusActive % 2 == 1)
            {
                return;
            }

            _bonusActive = false;
        }

        GAME?.bonusManager?.ResetBonuses();
        foreach (BonusActivation info in _bonusInfos)
        {
            info?.Reset();
        }

        foreach (Button b in _bValidate)
        {
            b.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Shows an offer of two different allowed buttons. False, with a log line and nothing shown, when the map's
    /// exclusions leave fewer than two buttons the pick can reach.
    /// </summary>
    public bool Activate()
    {
        IReadOnlyList<BonusManager.Bonus> excluded = GAME?.map?.excludedBonus ?? [];
        int[] chances = [.. _bonusInfos.Select(b => b?.chance ?? 0)];
        bool[] allowed = [.. _bonusInfos.Select((b, i) => b is not null && !excluded.Contains(b.bonus) && (i == 0 || chances[i] > 0))];
        if (allowed.Count(a => a) < 2)
        {
            World.Log.Warning("Bonuses: the map leaves fewer than two bonuses to offer; no offer this time");
            return false;
        }

        Random random = World.Random;
        int first = Draw(chances, random);
        int second = Draw(chances, random);
        bonusIndexes[0] = FillSlot(first, -1, allowed, chances, random);
        bonusIndexes[1] = FillSlot(second, bonusIndexes[0], allowed, chances, random);
        _bValidate[bonusIndexes[0]].SceneObject.SetActive(true);
        _bValidate[bonusIndexes[1]].SceneObject.SetActive(true);

        bNo?.SceneObject.SetActive(false);
        bPlay?.SceneObject.SetActive(false);
        foreach (Button b in _bValidate)
        {
            b.OnClick.RemoveAllListeners();
        }

        int slot0 = bonusIndexes[0];
        int slot1 = bonusIndexes[1];
        _bValidate[slot0].OnClick.AddListener(() => Take(slot0));
        _bValidate[slot1].OnClick.AddListener(() => Take(slot1));
        bNo?.OnClick.RemoveAllListeners();
        bNo?.OnClick.AddListener(Decline);

        FadeIn(bNo, decline: true);
        return true;
    }

    /// <summary>Grants a carried-over bonus again; None grants nothing.</summary>
    public void ActivateLastBonus(BonusManager.Bonus prevBonus)
    {
        if (prevBonus != BonusManager.Bonus.None)
        {
            GAME?.bonusManager?.SetBonus(prevBonus);
        }
    }

    public void SetActiveBonus() => _bonusActive = true;

    /// <summary>
    /// The weighted pick for the draw <paramref name="r"/> in [0, sum of chances): the first index whose running sum
    /// of chances reaches r (so the first button also wins r = 0); 0 when none does.
    /// </summary>
    public static int PickIndex(IReadOnlyList<int> chances, int r)
    {
        int sum = 0;
        for (int i = 0; i < chances.Count; i++)
        {
            sum += chances[i];
            if (sum >= r)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>One weighted draw of a button index with <see cref="PickIndex"/>.</summary>
    static int Draw(int[] chances, Random random) => PickIndex(chances, random.Next(Math.Max(1, chances.Sum())));

    /// <summary>The button index for a slot: the drawn one if allowed and not <paramref name="taken"/>, else drawn again.</summary>
    int FillSlot(int drawn, int taken, bool[] allowed, int[] chances, Random random)
    {
        int n = _bValidate.Length;
        for (int draws = 0; draws < MAX_DRAWS; draws++)
        {
            int idx = drawn % n;
            if (idx != taken && allowed[idx])
            {
                return idx;
            }

            drawn = Draw(chances, random);
        }

        // Unreachable in practice (two allowed buttons exist); keeps the draw bounded whatever the odds.
        return Enumerable.Range(0, n).First(i => allowed[i] && i != taken);
    }

    void Take(int index)
    {
        BonusActivation info = _bonusInfos[index];
        MVMANAGER?.adsManager?.ShowRewarded(rewarded =>
        {
            if (!rewarded)
            {
                return;
            }

            GAME?.bonusManager?.SetBonus(info.bonus);
            info.Activated();
            bNo?.SceneObject.SetActive(false);
            FadeIn(bPlay, decline: false);
            _bonusActive = true;
        });
    }

    void Decline()
    {
        if (isAlreadyClick)
        {
            return;
        }

        isAlreadyClick = true;
        MenuFlow.GoTo(Game.States.Playing);
    }

    /// <summary>Fades every picture and label of <paramref name="b"/> in from transparent to the colours it was made with.</summary>
    void FadeIn(Button? b, bool decline)
    {
        if (b is null)
        {
            return;
        }

        foreach ((Graphic graphic, Color own) in _looks)
        {
            if (graphic.Transform.IsChildOf(b.Transform))
            {
                graphic.Color = own with { A = 0f };
                graphic.ColorTo(own, FADE_DURATION);
            }
        }

        b.SceneObject.SetActive(true);
        (decline ? bPlay : bNo)?.SceneObject.SetActive(false);
    }

    /// <summary>Collects the offer buttons once, at creation or at the first reset if the offer was created hidden.</summary>
    void Collect()
    {
        if (_collected)
        {
            return;
        }

        _collected = true;
        _bValidate = bParent is null ? [] : [.. bParent.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Where(b => ActiveUnder(b.Transform, bParent))];
        _bonusInfos = [.. _bValidate.Select(b => b.GetComponent<BonusActivation>()!)];
        _looks = [.. new[] { bNo, bPlay }.OfType<Button>()
            .SelectMany(b => b.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            .Select(g => (g, g.Color))];
        Control?.SetActive(true);
        ABInventoryBonus?.SetActive(false);
        bPlay?.OnClick.AddListener(() => MenuFlow.GoTo(Game.States.Playing));
    }

    static bool ActiveUnder(Transform t, Transform root)
    {
        for (Transform? p = t; p is not null && p != root; p = p.Parent)
        {
            if (!p.SceneObject.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }
}
