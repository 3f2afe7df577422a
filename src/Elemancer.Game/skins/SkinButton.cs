using Elemancer.Engine;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Skins;

/// <summary>
/// One skin of the skin screen: its icon, a lock while the skin is locked, and a background in
/// <see cref="colorActive"/> while the wizard wears it. Pressing an unlocked skin selects it for a rewarded
/// advertisement, so it is pressable only while one is ready.
/// </summary>
public class SkinButton : MVBehaviour
{
    public Button? bt;

    /// <summary>The price sticker; its label holds the cost.</summary>
    public SceneObject? iSticker;

    public Image? iButton;
    public Image? iIcon;
    public SceneObject? iLock;
    public Color colorActive = new(0.45f, 0.85f, 0.4f);

    Skin? _skin;
    Text? _tPrice;

    /// <summary>The skin shown.</summary>
    public Skin? skin => _skin;

    public void SetSkin(Skin c)
    {
        _tPrice = iSticker?.GetComponentInChildren<Text>(includeInactive: true);
        _skin = c;
        _tPrice?.Content = c.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        iIcon?.Sprite = c.sprite?.Name;
        iLock?.SetActive(true);
        iSticker?.SetActive(false);
    }

    protected override void Start() => bt?.OnClick.AddListener(() => MVMANAGER?.adsManager?.ShowRewarded(Select));

    protected override void Update()
    {
        if (_skin is null || IsFrozen || DATAMANAGER is not { } data)
        {
            return;
        }

        bool unlocked = data.IsUnlockSkin(_skin.name);
        bt?.Interactable = unlocked && MenuSkins.VideoReady;
        iLock?.SetActive(!unlocked);
        if (unlocked)
        {
            iButton?.Color = data.GetSkin() == _skin.name ? colorActive : Color.White;
        }
    }

    void Select(bool rewarded)
    {
        if (rewarded && _skin is not null)
        {
            DATAMANAGER?.SetSkin(_skin.name);
            PLAYER?.SetSkin();
        }
    }
}
