using System.Runtime.CompilerServices;
using EngineTexture = Elemancer.Engine.Rendering.Texture;

namespace Elemancer.Desktop.UI;

/// <summary>
/// The window's uploaded copy of each engine texture it draws, made at the first use and again whenever the
/// texture's version changes. Textures are held weakly, as sprites are: once the game lets go of one and it is
/// collected, <see cref="ReleaseCollected"/> releases its copy, so a long session does not pile up copies of
/// pictures nobody shows any more.
/// </summary>
internal sealed class UploadedTextures<TGpu>(Func<EngineTexture, TGpu> upload, Action<TGpu> release) : IDisposable
{
    readonly ConditionalWeakTable<EngineTexture, Entry> _byTexture = [];
    readonly List<Entry> _entries = [];

    sealed class Entry(EngineTexture texture, TGpu gpu)
    {
        public WeakReference<EngineTexture> Texture { get; } = new(texture);

        public TGpu Gpu { get; set; } = gpu;

        public int Version { get; set; } = texture.Version;
    }

    /// <summary>How many copies are held.</summary>
    public int Count => _entries.Count;

    /// <summary>The copy of <paramref name="texture"/> as of its current version.</summary>
    public TGpu Get(EngineTexture texture)
    {
        if (!_byTexture.TryGetValue(texture, out Entry? entry))
        {
            entry = new Entry(texture, upload(texture));
            _byTexture.Add(texture, entry);
            _entries.Add(entry);
        }
        else if (entry.Version != texture.Version)
        {
            release(entry.Gpu);
            entry.Version = texture.Version;
            entry.Gpu = upload(texture);
        }

        return entry.Gpu;
    }

    /// <summary>Releases the copies of textures that have been collected.</summary>
    public void ReleaseCollected()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (!_entries[i].Texture.TryGetTarget(out _))
            {
                release(_entries[i].Gpu);
                _entries.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries)
        {
            release(entry.Gpu);
        }

        _entries.Clear();
        _byTexture.Clear();
    }
}
