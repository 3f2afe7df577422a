/*
 * Checks UploadedTextures, a cache that holds one uploaded copy per texture and releases it when
 * it is replaced, when its texture has been garbage collected, or when the cache is disposed. The
 * copies here are plain strings, and two lists record each upload and release, so no graphics
 * device is needed.
 */
using System.Runtime.CompilerServices;
using Elemancer.Desktop.UI;
using Elemancer.Engine.Rendering;

namespace Elemancer.Desktop.Tests;

public sealed class UploadedTexturesTests : IDisposable
{
    readonly List<string> _uploads = [];
    readonly List<string> _releases = [];
    readonly UploadedTextures<string> _cache;

    public UploadedTexturesTests() => _cache = new UploadedTextures<string>(Upload, _releases.Add);

    public void Dispose() => _cache.Dispose();

    string Upload(Texture texture)
    {
        // The version in the name lets the lists show which copy was made or released.
        string copy = $"{texture.Name} v{texture.Version}";
        _uploads.Add(copy);
        return copy;
    }

    [Fact]
    public void UploadsOncePerVersionAndReleasesTheReplacedCopy()
    {
        var texture = new Texture(2, 2) { Name = "icon" };
        Assert.Equal("icon v0", _cache.Get(texture));
        Assert.Equal("icon v0", _cache.Get(texture));
        // Apply raises the texture's version from 0 to 1, which makes the cached copy out of date.
        texture.Apply();
        Assert.Equal("icon v1", _cache.Get(texture));
        Assert.Equal(["icon v0", "icon v1"], _uploads);
        Assert.Equal(["icon v0"], _releases);
        Assert.Equal(1, _cache.Count);
    }

    [Fact]
    public void ReleasesTheCopyOfATextureTheGameLetGoOfAndKeepsTheOthers()
    {
        var kept = new Texture(2, 2) { Name = "kept" };
        _cache.Get(kept);
        UseAndDrop(_cache, count: 50);
        Assert.Equal(51, _cache.Count);

        GC.Collect();
        // Objects with finalizers survive the first collection, so a second one follows once the
        // finalizers have run.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        _cache.ReleaseCollected();

        Assert.Equal(1, _cache.Count);
        Assert.Equal(50, _releases.Count);
        Assert.DoesNotContain("kept v0", _releases);
        Assert.Equal("kept v0", _cache.Get(kept));
        // Keeps the texture reachable up to this point; otherwise the runtime could collect it as
        // soon as its last use has passed.
        GC.KeepAlive(kept);

        _cache.Dispose();
        Assert.Contains("kept v0", _releases);
        Assert.Equal(0, _cache.Count);
    }

    /// <summary>
    /// Were this inlined, a leftover reference in the caller's frame could keep a texture alive and
    /// spoil the count of 50 releases.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void UseAndDrop(UploadedTextures<string> cache, int count)
    {
        for (int i = 0; i < count; i++)
        {
            cache.Get(new Texture(4, 4) { Name = $"painted {i}" });
        }
    }
}
