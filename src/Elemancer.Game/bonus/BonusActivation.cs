using Elemancer.Engine;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Bonus;

/// <summary>
/// One button of the bonus offer: the <see cref="bonus"/> it grants, its weight <see cref="chance"/> in the random
/// pick, and the marker <see cref="active"/> shown once the bonus is taken, on a pale green card that keeps its texts
/// readable. It becomes pressable once a rewarded advertisement is ready.
/// </summary>
public class BonusActivation : MVBehaviour
{
    public Button? button;
    public BonusManager.Bonus bonus;
    public int chance = 10;
    public SceneObject? active;

    /// <summary>The bonus's picture, shown by <see cref="iIcon"/>.</summary>
    public Texture? icon;
    public Image? iIcon;

    Image? _image;
    Color _greenColor;
    Sprite? _sprite;

    protected override void Awake()
    {
        base.Awake();
        button ??= GetComponent<Button>();
        _image ??= GetComponent<Image>();
        _greenColor = Color.FromHex("#c8f5bd");
        if (icon is not null && iIcon is not null)
        {
            _sprite = new Sprite(icon);
            iIcon.Sprite = _sprite.Name;
        }
    }

    protected override void Update()
    {
        if (MVMANAGER?.adsManager is not { } ads || ads.IsInterstitialOrRewardedVisible() || button is null || button.Interactable)
        {
            return;
        }

        button.Interactable = ads.IsRewardBasedVideo();
    }

    /// <summary>Shows the bonus as taken: pale green, with its marker.</summary>
    public void Activated()
    {
        _image?.Color = _greenColor;
        active?.SetActive(true);
    }

    public void Reset()
    {
        _image?.Color = Color.White;
        active?.SetActive(false);
    }
}
