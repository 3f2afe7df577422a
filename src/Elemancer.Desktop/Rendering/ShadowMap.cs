using System.Numerics;
using Raylib_cs;

namespace Elemancer.Desktop.Rendering;

/// <summary>
/// Depth seen from the sun over the part of the scene near the camera, rendered each frame before the view
/// and looked up by the lit shader (the scene renderer keeps two, and lights each frame with the one drawn the
/// frame before). The covered square follows the camera in whole texels so that shadow edges stand still while
/// the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    readonly uint _framebuffer;

    public ShadowMap(int size)
    {
        Size = size;
        _framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer))
        {
            Dispose();
            throw new InvalidOperationException("the shadow map's frame buffer is not complete");
        }

        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }

    public int Size { get; }

    public uint DepthTexture { get; }

    /// <summary>World to the map's clip space, as of the last <see cref="Fit"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>
    /// How far from its caster a shadow can fall and still be in the map, along the sunlight, as of the last
    /// <see cref="Fit"/>: the depth the map covers.
    /// </summary>
    public Vector3 ShadowReach { get; private set; }

    /// <summary>Aims the map along <paramref name="toLight"/> over the view's first <paramref name="distance"/> units.</summary>
    public void Fit(in FrameView view, Vector3 toLight, float distance)
    {
        float far = Math.Min(distance, view.Far);
        Vector3 centre = view.Eye + (view.Forward * (far * 0.55f));
        float halfHeight = MathF.Tan(view.FieldOfView * MathF.PI / 360f) * far;
        float halfWidth = halfHeight * view.Aspect;
        Vector3 corner = view.Eye + (view.Forward * far) + (view.Right * halfWidth) + (view.Up * halfHeight);
        float radius = MathF.Max(Vector3.Distance(corner, centre), Vector3.Distance(view.Eye, centre));
        const float behind = 60f;
        Vector3 up = MathF.Abs(toLight.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4 lightView = Matrix4x4.CreateLookAt(centre + (toLight * (radius + behind)), centre, up);
        Matrix4x4 vp = lightView * FrameView.Orthographic(2 * radius, 2 * radius, 0.1f, (2 * radius) + behind);

        // Move the square by less than a texel so the world origin lands on a texel corner.
        Vector4 origin = Vector4.Transform(new Vector4(0, 0, 0, 1), vp);
        float texels = Size / 2f;
        float dx = (MathF.Round(origin.X * texels) - (origin.X * texels)) / texels;
        float dy = (MathF.Round(origin.Y * texels) - (origin.Y * texels)) / texels;
        ViewProjection = vp * Matrix4x4.CreateTranslation(dx, dy, 0);
        ShadowReach = -toLight * ((2 * radius) + behind);
    }

    /// <summary>Directs drawing into the map and clears it.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Back to the window's frame buffer of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static void End(int width, int height)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>Frees the frame buffer, which takes its depth texture with it.</summary>
    public void Dispose() => Rlgl.UnloadFramebuffer(_framebuffer);
}
