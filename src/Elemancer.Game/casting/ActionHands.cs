using System.Globalization;

using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Casting;

/// <summary>
/// One element button of the casting panel. Locked, it shows the first level it can be used in (the one after
/// <see cref="levelRequirement"/>: "Lv. 4" for ice, whose requirement is 3) and a fill that shrinks as the
/// player's level comes closer; once the stored level is past <see cref="levelRequirement"/> it unlocks and pulses
/// until it is pressed for the first time. A press, when the wizard accepts one, flies the element's icon, counts
/// the element and gives a light vibration. Its stored state (under <see cref="name"/>): 0 never unlocked,
/// 1 unlocked but never pressed, 2 pressed at least once.
/// </summary>
public class ActionHands : MVBehaviour
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public const int STATE_NEVER_UNLOCKED = 0;
    public const int STATE_PULSING = 1;
    public const int STATE_PRESSED = 2;

    const float PulseScale = 1.1f;
    const float PulseHalfPeriod = 0.5f;

    public Player.Type actionType;

    /// <summary>The icon flown into the next slot.</summary>
    public Template? iconObject;

    /// <summary>Lock overlay; its first text label shows the required level.</summary>
    public SceneObject? lockedButton;

    /// <summary>A second lock overlay, hidden at unlock; may be left empty.</summary>
    public SceneObject? lockedRewardButton;

    /// <summary>Level at which the unlock progress starts.</summary>
    public int levelStart;

    /// <summary>0 when unlocked; otherwise the button unlocks once the stored level is greater than this.</summary>
    public int levelRequirement;

    /// <summary>Key of this button's stored state.</summary>
    public string name = "";

    /// <summary>Lock overlay whose fill shows the remaining way to the unlock.</summary>
    public Image? lockedImage;

    /// <summary>The key or pad button that presses the button; shown once it is unlocked (a locked one shows its level there).</summary>
    public SceneObject? keyHint;

    Button? _bAction;

    protected override void Awake()
    {
        base.Awake();
        if (lockedButton?.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Content = LockLabel(levelRequirement);
        }

        keyHint?.SetActive(false);
        if (levelRequirement == 0)
        {
            Unlock();
        }
    }

    protected override void Start()
    {
        _bAction = GetComponent<Button>();
        _bAction?.Interactable = true;
        if (StoredState() == STATE_PULSING)
        {
            Pulse();
        }

        _bAction?.OnClick.AddListener(OnPress);
    }

    protected override void Update()
    {
        if (IsFrozen || levelRequirement == 0)
        {
            return;
        }

        int level = DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL;
        if (UsableAt(level))
        {
            Unlock();
        }
        else
        {
            lockedImage?.FillAmount = GetPourcentage(level);
        }
    }

    /// <summary>The element can be used at <paramref name="level"/> (unlocked already, or unlocking there).</summary>
    public bool UsableAt(int level) => levelRequirement == 0 || level > levelRequirement;

    /// <summary>The lock's label for a requirement: the first level the element can be used in.</summary>
    public static string LockLabel(int levelRequirement) => "Lv. " + (levelRequirement + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>True when the button's image is grey: it ignores presses until the next cast ends.</summary>
    public bool ShouldChangeButton() => GetComponent<Image>() is { } image && Same(image.Color, Grey);

    /// <summary>Makes the button accept presses again (white).</summary>
    public void MakeInteractable() => SetImageColor(White);

    /// <summary>Sets the colour of the button's own image.</summary>
    public void SetImageColor(Color color) => GetComponent<Image>()?.Color = color;

    /// <summary>The locked fraction at <paramref name="level"/>: 1 fully locked, 0 unlocked.</summary>
    public float GetPourcentage(int level)
    {
        if (levelStart >= level)
        {
            return 1f;
        }

        return Mathx.Clamp01(1f - ((level - 1f - levelStart) / (levelRequirement - levelStart)));
    }

    void Unlock()
    {
        if (StoredState() is STATE_NEVER_UNLOCKED or STATE_PULSING)
        {
            Pulse();
            DATAMANAGER?.SetInt(name, STATE_PULSING);
        }

        GetComponent<Button>()?.Interactable = true;
        lockedButton?.SetActive(false);
        lockedImage?.SceneObject.SetActive(false);
        lockedRewardButton?.SetActive(false);
        keyHint?.SetActive(true);
        levelRequirement = 0;
    }

    void Pulse()
    {
        World.Tweens.Kill(Transform);
        Transform.ScaleTo(PulseScale, PulseHalfPeriod).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    void OnPress()
    {
        if (GetComponent<Image>() is { } image && Same(image.Color, Grey))
        {
            return;
        }

        if (PLAYER is not { canClick: true } wizard || levelRequirement != 0 || iconObject is null)
        {
            return;
        }

        DATAMANAGER?.SetInt(name, STATE_PRESSED);
        World.Tweens.Kill(Transform);
        Transform.LocalScale = System.Numerics.Vector3.One;
        wizard.SpawnIcon(iconObject);
        wizard.AddElementValue(actionType);
        MVMANAGER?.vibrationManager?.LightImpact(0.03f, "");
    }

    int StoredState() => DATAMANAGER?.GetInt(name, STATE_NEVER_UNLOCKED) ?? STATE_NEVER_UNLOCKED;

    static bool Same(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < 1e-10f;
    }
}
