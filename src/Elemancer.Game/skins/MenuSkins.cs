using System.Numerics;

using Elemancer.Engine.Logging;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

using Elemancer.Game.Menus;

namespace Elemancer.Game.Skins;

/// <summary>
/// The skin screen: one <see cref="SkinButton"/> per skin of the catalogue in a two-column grid, a back button and
/// an unlock button that unlocks (and dresses the wizard in) a random locked skin for a rewarded advertisement.
/// </summary>
public class MenuSkins : AMenu
{
    /// <summary>Height of one row of skin buttons in the grid, in reference pixels.</summary>
    public const float ROW_HEIGHT = 355f;

    public Button? bBack;
    public Button? bUnlock;

    /// <summary>A skin button laid out inside the grid container; the template of every skin button.</summary>
    public SkinButton? pfButton;

    Transform? _tGrid;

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

        Skin[] skins = RESOURCESMANAGER?.skins ?? [];
        if (_tGrid?.SceneObject.GetComponent<RectTransform>() is { } grid)
        {
            float height = GridHeight(skins.Length);
            grid.SizeDelta = new Vector2(0f, height);
            grid.AnchoredPosition = new Vector2(grid.AnchoredPosition.X, -height * 0.5f);
        }

        foreach (Skin skin in skins)
        {
            SceneObject copy = World.Instantiate(pfButton.SceneObject, _tGrid);
            copy.SetActive(true);
            copy.GetComponent<SkinButton>()?.SetSkin(skin);
        }
    }

    /// <summary>The grid's height for <paramref name="skins"/> skins: two to a row.</summary>
    public static float GridHeight(int skins) => (skins + 1) / 2 * ROW_HEIGHT;

    public override void Display()
    {
        base.Display();
        UpdateBtUnlock();
    }

    /// <summary>The unlock button is pressable while at least one skin is locked.</summary>
    public void UpdateBtUnlock() => bUnlock?.Interactable = RESOURCESMANAGER?.GetSkinRandomLock() is not null;

    /// <summary>The skin buttons of the grid.</summary>
    public SkinButton[] GetMenuSkinsButtons() => _tGrid?.SceneObject.GetComponentsInChildren<SkinButton>() ?? [];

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
