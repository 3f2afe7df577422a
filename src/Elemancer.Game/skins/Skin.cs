using Elemancer.Engine;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;

using Elemancer.Game.Bonus;
using Elemancer.Game.Util;

namespace Elemancer.Game.Skins;

/// <summary>
/// One wizard skin of the catalogue (templates "Skins/Skin" + index): its <see cref="name"/> is its stored key,
/// <see cref="cost"/> its price. Its icon is the shared wizard picture <see cref="icon"/> dressed in the skin's
/// own colours: each key colour of <see cref="IconParts"/> becomes the colour of the part of the model it stands
/// for, so the icon always shows what the wizard wears.
/// </summary>
public class Skin : MVBehaviour
{
    /// <summary>
    /// The model parts the icon shows, by object name (the first name the model has), with the key colour that
    /// stands for each in the picture and the colour it gets when the model has none of the names.
    /// </summary>
    public static readonly (string[] Parts, Color Key, Color Missing)[] IconParts =
    [
        (["Robe"], new Color(1f, 0f, 0f), Color.FromHex("#5b3fa8")),
        (["Hat"], new Color(0f, 1f, 0f), Color.FromHex("#3b2a7a")),
        (["Staff"], new Color(0f, 0f, 1f), Color.FromHex("#7a5230")),
        (["Orb"], new Color(1f, 1f, 0f), Color.FromHex("#8fe3ff")),
        (["Trim", "Hem", "HatBand"], new Color(1f, 0f, 1f), Color.FromHex("#e8c15a")),
    ];

    public string name = "";
    public int cost;

    /// <summary>The wizard picture with the key colours of <see cref="IconParts"/>.</summary>
    public Texture? icon;

    Sprite? _sprite;

    /// <summary>The skin's icon, made at first use; null without <see cref="icon"/>.</summary>
    public Sprite? sprite => _sprite ??= MakeSprite();

    /// <summary>The release event of the skin's quick-cast animation, passed on to the wizard's special skills.</summary>
    public void AnimEventSkill() => PLAYER?.GetComponent<SpecialSkills>()?.AnimEventSkill();

    Sprite? MakeSprite()
    {
        if (icon is null)
        {
            return null;
        }

        Texture picture = icon.DuplicateReadable();
        picture.Name = "Skin" + name;
        foreach ((string[] parts, Color key, Color missing) in IconParts)
        {
            Color? color = parts.Select(PartColor).FirstOrDefault(c => c is not null);
            picture.ReplaceColor(key, (color ?? missing) with { A = 1f });
        }

        return new Sprite(picture);
    }

    /// <summary>The colour of the first renderer of the model object called <paramref name="part"/>, or null.</summary>
    Color? PartColor(string part) =>
        SceneObject.GetChildSceneObjectByNameRec(part, assert: false)?.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.SharedMaterial.Color;
}
