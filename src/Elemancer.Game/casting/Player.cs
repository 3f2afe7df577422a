using System.Collections;
using System.Globalization;
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Animation;
using Elemancer.Engine.Content;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Timing;
using Elemancer.Engine.Tweening;
using Elemancer.Engine.UI;
using Elemancer.Game.Skins;
using Elemancer.Game.Util;

namespace Elemancer.Game.Casting;

/// <summary>
/// The wizard, registered as <see cref="MVBehaviour.PLAYER"/>. Two element presses fly two icons into the slots
/// above its head; once the second has landed the casting routine spins and merges them, runs the action of the
/// combination key and shows the spell's preview at the aim point; the action places the spell 1.5 s after the
/// cast began. The wizard stands on its pivot, where the level map puts it; the view turns its yaw.
/// </summary>
public partial class Player : MVBehaviour
{
    /// <summary>The six elements; the value is the element's digit in the combination key.</summary>
    public enum Type
    {
        FIRE = 0,
        LIGHTNING = 1,
        EARTH = 2,
        ICE = 3,
        POISON = 4,
        WIND = 5,
    }

    /// <summary>One entry of the action table: a spell action of the wizard.</summary>
    public delegate void ActionElement();

    public const int ELEMENT_COUNT = 6;

    /// <summary>Flight of a pressed element's icon into its slot.</summary>
    public const float ICON_FLIGHT = 0.5f;

    /// <summary>How long the icons spin and merge once the second one has landed.</summary>
    public const float CAST_ANIMATION = 1.25f;

    /// <summary>Delay from the start of a cast to the spell landing.</summary>
    public const float SPAWN_DELAY = 1.5f;

    /// <summary>How far below the wizard's pivot its ground lies: none, the pivot is at its feet.</summary>
    public const float GROUND_BELOW = 0f;

    const float IconSlotScale = 0.3f;

    /// <summary>The figure's animator; receives "TrgCast", "QuickCast" and "Cast". Taken from the skin when one is worn.</summary>
    public Animator? playerAnim;

    /// <summary>Container of the element buttons.</summary>
    public Transform? panel;

    /// <summary>Pivot of the icon ring; carries the <see cref="Rotater"/> switched while icons fly.</summary>
    public Transform? iconCenter;

    /// <summary>The two icon slots, turning with <see cref="iconCenter"/>.</summary>
    public Transform[] iconPositions = [];

    /// <summary>Effect where the two icons merge.</summary>
    public Template? fadeIconFX;

    /// <summary>Icon of an empty slot; its first child is the visible sprite, and it carries a <see cref="Follower"/>.</summary>
    public Template? placeholderIcon;

    /// <summary>The element button templates in panel order, each with an <see cref="ActionHands"/>.</summary>
    public Template[] buttonsPrefabs = [];

    /// <summary>Fades the element panel while presses are not accepted.</summary>
    public CanvasGroup? panelGroup;

    /// <summary>Opacity of the element panel while presses are not accepted.</summary>
    public float waitingPanelAlpha = 0.55f;

    /// <summary>Tap counts of the combination in progress, indexed by <see cref="Type"/>.</summary>
    [NonSerialized]
    public int[] currentElementsValues = new int[ELEMENT_COUNT];

    /// <summary>
    /// Element presses are accepted: the combination in progress takes them (not from the second press until the
    /// icons have merged) and the level map does not hold the wizard's casting.
    /// </summary>
    public bool canClick => _comboOpen && !castingHeld;

    /// <summary>
    /// The level map holds the wizard's casting: before play, and from a wiped-out set until the wizard stands at
    /// the next checkpoint. See <see cref="HoldCasting"/>.
    /// </summary>
    public bool castingHeld { get; private set; }

    /// <summary>The second icon has reached its slot.</summary>
    [NonSerialized]
    public bool canLaunchAnim;

    /// <summary>Icons placed in the current combination, 0 to 2.</summary>
    [NonSerialized]
    public int elementsActionCount;

    /// <summary>The wizard's own aim component.</summary>
    [NonSerialized]
    public Targetter? targeter;

    /// <summary>The casting routine last started (not cleared when it ends by itself).</summary>
    [NonSerialized]
    public Routine? animationCoroutine;

    /// <summary>The spawning routine last started.</summary>
    [NonSerialized]
    public Routine? effectCoroutine;

    /// <summary>Preview template chosen by the current action, or null.</summary>
    [NonSerialized]
    public Template? previewToSpawn;

    SceneObject?[] _iconsInstances = new SceneObject?[2];
    ActionHands?[] _buttonsInstances = new ActionHands?[ELEMENT_COUNT];
    SceneObject? _currentPreview;
    readonly Dictionary<string, ActionElement> _dicActions = new(StringComparer.Ordinal);
    bool _comboOpen = true;

    /// <summary>Numbers the combinations: an icon's flight that completes for a combination since cancelled is ignored.</summary>
    int _combo;

    /// <summary>Numbers the casts, from 1.</summary>
    int _castSerial;

    /// <summary>The cast whose spell is still to land, or 0.</summary>
    int _pendingCast;

    /// <summary>Casts numbered up to this one were cancelled: they place nothing and sound nothing.</summary>
    int _cancelledUpTo;

    /// <summary>Element presses taken since the level began.</summary>
    public int pressesThisLevel { get; private set; }

    /// <summary>The spell that landed first in this level, or null while none has.</summary>
    public SpellEntry? firstLanded { get; private set; }

    /// <summary>The spell of this level that last landed for the first time ever (kept in the spellbook), or null while none has.</summary>
    public SpellEntry? discovered { get; private set; }

    /// <summary>When <see cref="discovered"/> landed, in game time.</summary>
    public double discoveredAt { get; private set; }

    /// <summary>The skin the wizard wears, or null.</summary>
    public Skin? skin { get; private set; }

    /// <summary>The pan gesture that aims (made at creation, fed from the first frame); the camera rig listens to it.</summary>
    public PanGestureRecognizer _pan { get; private set; } = null!;

    /// <summary>A finger is down on the pan gesture during play.</summary>
    public bool _panDown { get; private set; }

    /// <summary>A cast is pending: the action's delayed spawn may still place its spell.</summary>
    public bool spellBuffered => _pendingCast != 0;

    /// <summary>The icon objects in the two slots (placeholder or element icon); null where empty.</summary>
    public IReadOnlyList<SceneObject?> iconsInstances => _iconsInstances;

    /// <summary>The element buttons in panel order; null where none was made.</summary>
    public IReadOnlyList<ActionHands?> buttonsInstances => _buttonsInstances;

    /// <summary>The action table: combination key to spell action, in table order.</summary>
    public IReadOnlyDictionary<string, ActionElement> actions => _dicActions;

    protected override void Awake()
    {
        base.Awake();
        SetSkin();
        targeter = GetComponent<Targetter>();
        FillActions();
        elementsActionCount = 0;
        _pan = new PanGestureRecognizer { MinimumDistance = 0f };
        AwakeCompanions();
    }

    /// <summary>Creation work of the companion operations kept in their own file.</summary>
    partial void AwakeCompanions();

    protected override void Start()
    {
        _pan.StateUpdated += OnPanStateUpdated;
        World.Input.AddGesture(_pan);
        World.Input.ShowTouchMarkers = false;
        GAME?.onStateChange.AddListener(OnStateChange);
        OnStateChange(GAME?.state ?? Game.States.None);
    }

    protected override void OnDestroyNotQuitting()
    {
        World.Input.RemoveGesture(_pan);

        GAME?.onStateChange.RemoveListener(OnStateChange);
    }

    protected override void Update()
    {
        if (elementsActionCount == 2 && canLaunchAnim)
        {
            _comboOpen = false;
            elementsActionCount = 0;
            animationCoroutine = StartRoutine(LaunchAnimation());
        }

        panelGroup?.Alpha = canClick ? 1f : waitingPanelAlpha;
    }

    /// <summary>Puts the selected skin's figure on the wizard, replacing the one it wore.</summary>
    public void SetSkin()
    {
        if (skin is not null)
        {
            World.DestroyImmediate(skin.SceneObject);
            skin = null;
        }

        if (RESOURCESMANAGER?.GetSkin() is not { } selected)
        {
            return;
        }

        SceneObject figure = Instantiate(selected.SceneObject, Transform);
        figure.Transform.LocalPosition = selected.Transform.LocalPosition;
        figure.Transform.LocalRotation = Quaternion.Identity;
        skin = figure.GetComponent<Skin>();
        playerAnim = figure.GetComponentInChildren<Animator>() ?? playerAnim;
    }

    /// <summary>Counts one press of <paramref name="type"/> in the combination in progress.</summary>
    public void AddElementValue(Type type)
    {
        currentElementsValues[(int)type]++;
        pressesThisLevel++;
    }

    /// <summary>The combination key: one decimal digit per element, the count of its presses.</summary>
    public string GetCurrentElementValues() => string.Concat(currentElementsValues.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    public void ResetCurrentElementValues() => currentElementsValues = new int[ELEMENT_COUNT];

    /// <summary>Creates the six element buttons in <see cref="panel"/>.</summary>
    public void InitActionButtons()
    {
        for (int i = 0; i < ELEMENT_COUNT; i++)
        {
            InitButtonAtIndex(i);
        }
    }

    public void InitButtonAtIndex(int i)
    {
        if (panel is null || i >= buttonsPrefabs.Length || buttonsPrefabs[i] is not { } prefab)
        {
            World.Log.Warning($"{Log.Quote(Name)}: no element button template {i} or no panel");
            return;
        }

        SceneObject button = World.Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
        button.Transform.SetParent(panel, keepWorldPose: true);
        button.Transform.LocalScale = Vector3.One;
        _buttonsInstances[i] = button.GetComponent<ActionHands>();
    }

    /// <summary>Fills both icon slots with placeholders.</summary>
    public void InitIcons()
    {
        if (placeholderIcon is null)
        {
            return;
        }

        for (int slot = 0; slot < 2 && slot < iconPositions.Length; slot++)
        {
            SceneObject icon = World.Instantiate(placeholderIcon, Transform.Position, Quaternion.Identity);
            if (icon.Transform.ChildCount > 0)
            {
                icon.Transform.GetChild(0).LocalScale = new Vector3(IconSlotScale);
            }

            icon.Transform.Position = iconPositions[slot].Position;
            if (icon.GetComponent<Follower>() is { } follower)
            {
                follower.targetTransform = iconPositions[slot];
                follower.follow = true;
            }

            ToTrash(icon);
            _iconsInstances[slot] = icon;
        }
    }

    /// <summary>Un-greys the element buttons after a cast.</summary>
    public void ResetButtons()
    {
        foreach (ActionHands? button in _buttonsInstances)
        {
            if (button is { IsAlive: true } && button.ShouldChangeButton())
            {
                button.SetImageColor(ActionHands.White);
            }
        }
    }

    /// <summary>Flies <paramref name="iconToSpawn"/> from the wizard into the next free slot; ignored once both slots are taken.</summary>
    public void SpawnIcon(Template iconToSpawn)
    {
        if (elementsActionCount >= 2 || iconPositions.Length < 2)
        {
            return;
        }

        int n = elementsActionCount;
        SetRingTurning(false);
        if (_iconsInstances[n] is { } old)
        {
            Destroy(old);
        }

        SceneObject icon = World.Instantiate(iconToSpawn, Transform.Position, Quaternion.Identity);
        _iconsInstances[n] = icon;
        if (icon.Transform.ChildCount > 0)
        {
            Transform sprite = icon.Transform.GetChild(0);
            sprite.LocalScale = Vector3.One;
            sprite.ScaleTo(IconSlotScale, ICON_FLIGHT).SetEase(Ease.OutSine);
        }

        Follower? follower = icon.GetComponent<Follower>();
        follower?.targetTransform = iconPositions[n];
        elementsActionCount = n + 1;
        bool last = n == 1;
        _comboOpen = !last;
        int combo = _combo;
        icon.Transform.MoveTo(iconPositions[n].Position, ICON_FLIGHT).SetEase(Ease.OutSine).OnComplete(() =>
        {
            if (combo != _combo)
            {
                return;
            }

            follower?.follow = true;
            SetRingTurning(true);
            canLaunchAnim = last;
        });
        ToTrash(icon);
    }

    /// <summary>Runs the action of <paramref name="key"/> and plays the cast sounds; a key with no action casts nothing (logged).</summary>
    public void LaunchElementAction(string key)
    {
        if (!_dicActions.TryGetValue(key, out ActionElement? action) || SpellTable.ForKey(key) is not { } spell)
        {
            World.Log.Warning($"{Log.Quote(Name)}: no spell for the combination {key}; nothing is cast");
            _pendingCast = 0;
            return;
        }

        action();
        MVMANAGER?.soundManager?.PlayEffect("SpellCast", 1f, World.Random.Range(0.9f, 1.1f), "", 0.03f);
        string sound = spell.Sound;
        int cast = _castSerial;
        InvokeCallback(SPAWN_DELAY, () =>
        {
            if (cast > _cancelledUpTo)
            {
                MVMANAGER?.soundManager?.PlayEffect(sound, 1f, World.Random.Range(0.9f, 1.1f), "", 0.03f);
            }
        });
    }

    /// <summary>The casting routine: spins and merges the two icons while the preview follows the aim point.</summary>
    public IEnumerator LaunchAnimation()
    {
        SetRingTurning(false);
        CAM?.Jolt();
        playerAnim?.SetTrigger("TrgCast");
        SetIconsFollow(false);
        string key = GetCurrentElementValues();
        _pendingCast = ++_castSerial;
        LaunchElementAction(key);
        if (previewToSpawn is not null)
        {
            _currentPreview = World.Instantiate(previewToSpawn, Transform.Position, Quaternion.Identity);
            ToTrash(_currentPreview);
        }

        float t = 0f;
        while (t <= CAST_ANIMATION)
        {
            if (iconCenter is not null)
            {
                Vector3 e = iconCenter.LocalEulerAngles;
                iconCenter.LocalEulerAngles = e with { Z = e.Z + (Time.FixedDeltaTime * (100f + (1000f * t))) };
                for (int i = 0; i < 2 && i < iconPositions.Length; i++)
                {
                    if (_iconsInstances[i] is { IsDestroyed: false } icon)
                    {
                        icon.Transform.Position = Vector3.Lerp(iconPositions[i].Position, iconCenter.Position, Mathx.Clamp01(t / CAST_ANIMATION));
                    }
                }
            }

            if (_currentPreview is { IsDestroyed: false } preview && targeter?.ContainerWorldSpace is { } aim)
            {
                preview.Transform.Position = aim.Transform.Position + new Vector3(0f, 0.3f, 0f);
                preview.Transform.Rotation = Directions.Upright(Transform);
            }

            t += Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }

        if (fadeIconFX is not null && iconCenter is not null)
        {
            SceneObject fade = World.Instantiate(fadeIconFX, iconCenter.Position, Quaternion.Identity, Transform);
            Destroy(fade, 4f);
        }

        DestroyIcons();
        ResetCurrentElementValues();
        ResetButtons();
        InitIcons();
        if ((_iconsInstances[0] ?? _iconsInstances[1])?.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } placeholderSprite)
        {
            placeholderSprite.Enabled = false;
        }

        canLaunchAnim = false;
        SetRingTurning(true);
        CAM?.GetComponent<Animator>()?.SetTrigger("TrgIdle");
        _comboOpen = true;
        yield return null;
    }

    /// <summary>Starts the routine that places <paramref name="effectObject"/> on the wizard's ground below <paramref name="spawnPosition"/>.</summary>
    public Routine SpawnEffect(Template effectObject, Vector3 spawnPosition) => StartRoutine(SpawnRoutine(effectObject, spawnPosition));

    IEnumerator SpawnRoutine(Template effectObject, Vector3 spawnPosition)
    {
        var ground = new Vector3(spawnPosition.X, Transform.Position.Y - GROUND_BELOW, spawnPosition.Z);
        ToTrash(World.Instantiate(effectObject, ground, Quaternion.Identity));
        ShowIconSprites();
        yield return null;
    }

    /// <summary>Shows the slots' sprites again, hidden while a spell was on its way.</summary>
    void ShowIconSprites()
    {
        foreach (SceneObject? icon in _iconsInstances)
        {
            if (icon is { IsDestroyed: false } && icon.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } sprite)
            {
                sprite.Enabled = true;
            }
        }
    }

    /// <summary>Full reset at the start of a level map: no cast, fresh buttons and placeholders, casting held until play.</summary>
    public void ResetPlayer()
    {
        CancelAnimation();
        castingHeld = true;
        pressesThisLevel = 0;
        firstLanded = null;
        discovered = null;
        if (panel is not null)
        {
            foreach (Transform child in panel.Children)
            {
                Destroy(child.SceneObject);
            }
        }

        _buttonsInstances = new ActionHands?[ELEMENT_COUNT];
        InitActionButtons();
        InitIcons();
        targeter = GetComponent<Targetter>();
    }

    /// <summary>Holds or lets go the wizard's casting; the level map holds it between its sets.</summary>
    public void HoldCasting(bool hold) => castingHeld = hold;

    /// <summary>
    /// Aborts the combination and the cast in progress, whatever their phase (an icon in flight, the merge, a spell
    /// on its way): no spell lands from them and no landing sound plays, and the next combination starts afresh.
    /// Runs whenever play ends.
    /// </summary>
    public void CancelAnimation()
    {
        if (animationCoroutine is not null)
        {
            StopRoutine(animationCoroutine);
            animationCoroutine = null;
            CAM?.GetComponent<Animator>()?.SetTrigger("TrgIdle");
        }

        if (effectCoroutine is not null)
        {
            StopRoutine(effectCoroutine);
            effectCoroutine = null;
        }

        _combo++;
        foreach (SceneObject? icon in _iconsInstances)
        {
            if (icon is not null)
            {
                World.Tweens.Kill(icon.Transform);
            }
        }

        DestroyIcons();
        ResetCurrentElementValues();
        elementsActionCount = 0;
        canLaunchAnim = false;
        _comboOpen = true;
        SetRingTurning(true);

        // The cancelled spell's preview goes with it, and is not shown again by the next cast.
        DropPreview();
        _pendingCast = 0;
        _cancelledUpTo = _castSerial;
    }

    /// <summary>Removes the preview of the cast spell from the ground and forgets it.</summary>
    void DropPreview()
    {
        previewToSpawn = null;
        if (_currentPreview is not null)
        {
            Destroy(_currentPreview);
            _currentPreview = null;
        }
    }

    /// <summary>Makes <paramref name="obj"/> a transient object of the level (keeping its pose).</summary>
    static void ToTrash(SceneObject obj)
    {
        if (GAME?.trash is { } trash)
        {
            obj.Transform.SetParent(trash, keepWorldPose: true);
        }
    }

    void DestroyIcons()
    {
        foreach (SceneObject? icon in _iconsInstances)
        {
            if (icon is not null)
            {
                Destroy(icon);
            }
        }

        _iconsInstances = new SceneObject?[2];
    }

    void SetIconsFollow(bool follow)
    {
        foreach (SceneObject? icon in _iconsInstances)
        {
            icon?.GetComponent<Follower>()?.follow = follow;
        }
    }

    void SetRingTurning(bool turning) => iconCenter?.GetComponent<Rotater>()?.rotate = turning;

    void OnPanStateUpdated(PanGestureRecognizer pan)
    {
        if (GAME?.state != Game.States.Playing)
        {
            return;
        }

        if (pan.State == GestureState.Began)
        {
            _panDown = true;
        }
        else if (pan.State == GestureState.Ended)
        {
            _panDown = false;
        }
    }

    /// <summary>The element buttons show while a level is played; when play ends, so does any cast of it.</summary>
    void OnStateChange(Game.States state)
    {
        bool playing = state == Game.States.Playing;
        panel?.SceneObject.SetActive(playing);
        if (!playing)
        {
            CancelAnimation();
        }
    }
}
