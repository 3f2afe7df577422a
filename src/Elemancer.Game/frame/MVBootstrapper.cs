using Elemancer.Engine;
using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;

namespace Elemancer.Game;

/// <summary>Creates the publisher services hub before the first scene, so that it exists before any game component.</summary>
public static class MVBootstrapper
{
    /// <summary>The hub template, at the top of the resource folders.</summary>
    public const string HubPath = "MVManager";

    /// <summary>Instantiates one hub from its template and keeps it across scene loads.</summary>
    public static SceneObject ExecuteMVManager(World world)
    {
        SceneObject hub = world.Instantiate(world.Content.Load<Template>(HubPath));
        if (!hub.IsDestroyed)
        {
            world.Scene.KeepAcrossLoads(hub);
        }

        return hub;
    }
}
