using System.Numerics;

using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

using Elemancer.Game.Menus;

namespace Elemancer.Game.Skins;

/// <summary>
/// The skin screen: one <see cref="SkinButton"/> per skin of the catalogue in a two-column grid, a back button and
/// an unlock button that unlocks (and dresses the wizard in) a random locked skin for a rewarded advertisement. The
/// grid shows the whole rows that fit in its panel; the mouse wheel over the screen scrolls it a row a notch. While no
/// rewarded advertisement is ready, the unlock button and the skins' own buttons stay greyed and
/// <see cref="tNoVideo"/> says why.
/// </summary>
public class MenuSkins : AMenu
{
    /// <summary>Height of one row of skin buttons in the grid, in reference pixels.</summary>
    public const float ROW_HEIGHT = 355f;

    public Button? bBack;
    public Button? bUnlock;

    /// <summary>The line shown while no rewarded advertisement is ready.</summary>
    public SceneObject? tNoVideo;

    /// <summary>A skin button laid out inside the grid container; the template of every skin button.</summary>
    public SkinButton? pfButton;

    Transform? _tGrid;
    SkinButton[] _buttons = [];

    /// <summary>The first row shown, and how many rows are shown, as last laid out.</summary>
    int _firstRow;
    int _shownRows;

    /// <summary>Wheel movement not yet turned into whole rows.</summary>
    float _wheel;

    /// <summary>Some skin was locked when the unlock button was last evaluated.</summary>
    bool _anyLocked;

    protected override void Start()
    {
        if (pfButton is null)
        {
            World.Log.Error(Log.Quote(SceneObject.Name) + " do not have object pfButton");
            return;
        }

        _tGrid = pfButton.Transform.Parent;
        pfButton.Transform.SetParent(Transform, keepWorldPose: false);
        pfButton.SceneObject.SetActive(false);

        bBack?.OnClick.AddListener(() => MenuFlow.ThroughInterstitial(Hide));
        bUnlock?.OnClick.AddListener(() => MVMANAGER?.adsManager?.ShowRewarded(UnlockRandom));

        foreach (Skin skin in RESOURCESMANAGER?.skins ?? [])
        {
            SceneObject copy = World.Instantiate(pfButton.SceneObject, _tGrid);
            copy.SetActive(true);
            copy.GetComponent<SkinButton>()?.SetSkin(skin);
        }

        _buttons = GetMenuSkinsButtons();
        _shownRows = -1;
        Scroll();
    }

    protected override void Update()
    {
        Scroll();
        if (!IsFrozen)
        {
            ShowVideoReadiness();
        }
    }

    /// <summary>A rewarded advertisement is ready to pay for a skin.</summary>
    public static bool VideoReady => MVMANAGER?.adsManager?.IsRewardBasedVideo() == true;

    /// <summary>The grid's height for <paramref name="skins"/> skins: two to a row.</summary>
    public static float GridHeight(int skins) => (skins + 1) / 2 * ROW_HEIGHT;

    /// <summary>The first row shown and how many are.</summary>
    public (int First, int Count) ShownRows => (_firstRow, _shownRows);

    /// <summary>
    /// Shows the rows that fit in the panel from the first one the wheel has scrolled to (a notch away from the
    /// player goes up a row), when the wheel turns over this screen or the panel's height changes.
    /// </summary>
    void Scroll()
    {
        if (_tGrid?.SceneObject.GetComponent<RectTransform>() is not { } grid || _tGrid.SceneObject.GetComponent<GridLayoutGroup>() is not { } layout
            || _tGrid.Parent?.SceneObject.GetComponent<RectTransform>() is not { } panel)
        {
            return;
        }

        InputSystem input = World.Input;
        if (input.WheelDelta != 0f && input.Ui.Raycast(input.PointerPosition)?.SceneObject.GetComponentInParent<MenuSkins>() == this)
        {
            _wheel += input.WheelDelta;
        }

        int notches = (int)_wheel;
        _wheel -= notches;
        int rows = (_buttons.Length + 1) / 2;
        int fit = Math.Clamp((int)((panel.Size.Y + layout.Spacing.Y) / ROW_HEIGHT), 1, Math.Max(1, rows));
        int first = Math.Clamp(_firstRow - notches, 0, rows - fit);
        if (first == _firstRow && fit == _shownRows)
        {
            return;
        }

        _firstRow = first;
        _shownRows = fit;
        for (int i = 0; i < _buttons.Length; i++)
        {
            _buttons[i].SceneObject.SetActive(i / 2 >= first && i / 2 < first + fit);
        }

        float height = GridHeight(fit * 2);
        grid.SizeDelta = new Vector2(0f, height);
        grid.AnchoredPosition = new Vector2(grid.AnchoredPosition.X, -height * 0.5f);
    }

    public override void Display()
    {
        base.Display();
        UpdateBtUnlock();
    }

    /// <summary>The unlock button is pressable while at least one skin is locked and a rewarded advertisement is ready.</summary>
    public void UpdateBtUnlock()
    {
        _anyLocked = RESOURCESMANAGER?.GetSkinRandomLock() is not null;
        ShowVideoReadiness();
    }

    /// <summary>Greys the unlock button while no rewarded advertisement is ready, and says so.</summary>
    void ShowVideoReadiness()
    {
        bool ready = VideoReady;
        bUnlock?.Interactable = ready && _anyLocked;
        tNoVideo?.SetActive(!ready);
    }

    /// <summary>The skin buttons of the grid.</summary>
    public SkinButton[] GetMenuSkinsButtons() => _tGrid?.SceneObject.GetComponentsInChildren<SkinButton>(includeInactive: true) ?? [];

    void UnlockRandom(bool rewarded)
    {
        if (!rewarded || RESOURCESMANAGER?.GetSkinRandomLock() is not { } skin)
        {
            return;
        }

        DATAMANAGER?.UnlockSkin(skin.name);
        DATAMANAGER?.SetSkin(skin.name);
        PLAYER?.SetSkin();
        UpdateBtUnlock();
    }
}
