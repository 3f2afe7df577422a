using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.UI;

/// <summary>Fades and locks a whole branch of the UI: its object and every descendant.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Multiplies the alpha of every graphic in the branch (nested groups multiply).</summary>
    public float Alpha = 1f;

    /// <summary>False: the buttons and joysticks in the branch are disabled.</summary>
    public bool Interactable = true;

    /// <summary>False: the pointer passes through the branch's graphics as if they were not there.</summary>
    public bool BlocksRaycasts = true;
}
