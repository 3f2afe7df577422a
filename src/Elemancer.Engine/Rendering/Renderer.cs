using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// The base of everything that draws in the world: meshes, sprites, lines and particles. Each has an enabled flag
/// (from <see cref="Behaviour"/>), a material and the world-space box it covers, so a figure built of several kinds
/// is found whole with <c>GetComponentsInChildren&lt;Renderer&gt;()</c> and recoloured with <see cref="RendererGroup"/>.
/// <para>
/// Templates set <see cref="SharedMaterial"/>; code that recolours one renderer uses <see cref="Material"/>, which gives
/// the renderer its own copy the first time it is read, so other renderers sharing the material keep their look.
/// A mesh is drawn in its material (colour, emission, transparency); a sprite, a line or particles are drawn in
/// their own colours multiplied by the material's colour (white by default, which leaves them as they are).
/// </para>
/// </summary>
public abstract class Renderer : Behaviour
{
    Material _material = new();
    bool _ownsMaterial;

    /// <summary>The material as assigned, possibly shared with other renderers; reading it never copies. The host draws this one.</summary>
    public Material SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made at the first read.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = new Material(_material);
                _ownsMaterial = true;
            }

            return _material;
        }
    }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }
}
