namespace Elemancer.Game;

/// <summary>One wizard skin of the catalogue (templates "Skins/Skin" + index); its <see cref="name"/> is its stored key.</summary>
public class Skin : MVBehaviour
{
    public string name = "";
}
