using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Rendering;

/// <summary>
/// Every renderer of a figure (its object and all below it, inactive ones included), recoloured as a whole and put
/// back: a burned, frozen or flashing enemy built of several primitives. The group remembers each renderer's
/// material as it was when the group was made. <see cref="Tint"/> and <see cref="SetEmission"/> work on a copy of
/// each original kept by the group (so they combine with each other, repeating them does not compound, and shared
/// materials are never changed); <see cref="SetMaterial"/> shows one material on all; <see cref="Restore"/> puts the
/// originals back. Renderers added to the figure after the group was made are not part of it.
/// </summary>
public sealed class RendererGroup
{
    readonly Renderer[] _renderers;
    readonly Material[] _originals;
    readonly Material?[] _working;

    /// <summary>A group of every renderer of <paramref name="root"/> and all below it, inactive ones included, with their materials as they are now.</summary>
    public RendererGroup(SceneObject root)
    {
        _renderers = [.. root.GetComponentsInChildren<Renderer>(includeInactive: true)];
        _originals = Array.ConvertAll(_renderers, static r => r.SharedMaterial);
        _working = new Material?[_renderers.Length];
    }

    /// <summary>The renderers of the group, depth first.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Shows <paramref name="material"/> on every renderer (shared, not copied).</summary>
    public void SetMaterial(Material material)
    {
        foreach (Renderer r in _renderers)
        {
            r.SharedMaterial = material;
        }
    }

    /// <summary>Shows each original colour multiplied by <paramref name="tint"/> (alpha included).</summary>
    public void Tint(Color tint)
    {
        for (int i = 0; i < _renderers.Length; i++)
        {
            Working(i).Color = _originals[i].Color * tint;
        }
    }

    /// <summary>Switches emission on in <paramref name="emission"/> on every renderer; black switches it off again.</summary>
    public void SetEmission(Color emission)
    {
        bool on = emission.R > 0f || emission.G > 0f || emission.B > 0f;
        for (int i = 0; i < _renderers.Length; i++)
        {
            Material m = Working(i);
            m.EmissionColor = on ? emission : _originals[i].EmissionColor;
            m.EmissionEnabled = on || _originals[i].EmissionEnabled;
        }
    }

    /// <summary>Puts every renderer's original material back and forgets the tint and emission.</summary>
    public void Restore()
    {
        for (int i = 0; i < _renderers.Length; i++)
        {
            _renderers[i].SharedMaterial = _originals[i];
            _working[i] = null;
        }
    }

    /// <summary>Renderer <paramref name="i"/>'s working copy of its original, shown from now on.</summary>
    Material Working(int i)
    {
        Material m = _working[i] ??= new Material(_originals[i]);
        _renderers[i].SharedMaterial = m;
        return m;
    }
}
