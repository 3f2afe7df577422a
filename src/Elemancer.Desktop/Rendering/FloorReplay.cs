using System.Numerics;
using Raylib_cs;

namespace Elemancer.Desktop.Rendering;

/// <summary>
/// The meshes of one frame of the game's renderer, as it sent them (the same geometry, instances and matrices),
/// kept to be drawn again by <see cref="FloorRenderer"/>. The lists keep their storage from frame to frame.
/// </summary>
internal sealed class FloorFrame
{
    readonly List<Batch> _batches = [];
    int _used;

    /// <summary>One instanced draw: the geometry, its instances and the stream they went in, whether it casts into the map or is see-through, and whether the mesh is closed.</summary>
    public sealed class Batch
    {
        public GpuGeometry<MeshInstance> Geometry = null!;
        public readonly InstanceList<MeshInstance> Instances = new();
        public int Stream;
        public bool Caster;
        public bool Transparent;
        public bool Closed;
    }

    public Matrix4x4 ViewProjection { get; set; }

    public Matrix4x4 LightViewProjection { get; set; }

    public bool Shadows { get; set; }

    public Vector3 ToLight { get; set; }

    public Vector3 LightColor { get; set; }

    public Vector3 Ambient { get; set; }

    public Raylib_cs.Color Clear { get; set; }

    public ReadOnlySpan<Batch> Batches => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_batches)[.._used];

    public void Reset() => _used = 0;

    /// <summary>Keeps a copy of <paramref name="instances"/>, drawn with <paramref name="geometry"/>.</summary>
    public void Add(GpuGeometry<MeshInstance> geometry, ReadOnlySpan<MeshInstance> instances, int stream, bool transparent, bool closed)
    {
        if (instances.IsEmpty)
        {
            return;
        }

        if (_used == _batches.Count)
        {
            _batches.Add(new Batch());
        }

        Batch batch = _batches[_used++];
        batch.Geometry = geometry;
        batch.Stream = stream;
        batch.Caster = stream is MeshStreams.Casters or MeshStreams.LargeCasters;
        batch.Transparent = transparent;
        batch.Closed = closed;
        batch.Instances.Clear();
        foreach (ref readonly MeshInstance instance in instances)
        {
            batch.Instances.Add(instance);
        }
    }
}

/// <summary>
/// The plain way to draw a recorded frame, the floor the game's renderer is measured against: one depth pass from
/// the sun, then one instanced call per mesh kind and detail lit by Lambert's law with a single shadow lookup and one
/// flat ambient colour; no sky, fog, highlights, point lights, halos, particles or interface.
/// </summary>
internal sealed class FloorRenderer : IDisposable
{
    const string Fragment = "#version 330\n" + Shaders.LitInputs + "\n" + """
        uniform vec3 uToLight;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform sampler2D uShadowMap;
        out vec4 fragColor;
        void main()
        {
            vec3 p = vShadow.xyz / vShadow.w * 0.5 + 0.5;
            float lit = texture(uShadowMap, p.xy).r < p.z - 0.002 ? 0.2 : 1.0;
            float diffuse = max(dot(normalize(vNormal), uToLight), 0.0) * lit;
            fragColor = vec4(vColor.rgb * (uAmbient + uLightColor * diffuse) + vEmission, vColor.a);
        }
        """;

    readonly ShaderProgram _lit = new(Shaders.LitVertex, Fragment);
    readonly ShaderProgram _depth = new(Shaders.DepthVertex, Shaders.DepthFragment);
    readonly ShadowMap _map = new(1024);

    /// <summary>Draws <paramref name="frame"/> as a whole frame of the window, presented.</summary>
    public void Draw(FloorFrame frame, int width, int height)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(frame.Clear);
        if (frame.Shadows)
        {
            _map.Begin();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            _depth.Use();
            ShaderProgram.Set(_depth.Location("uViewProjection"), frame.LightViewProjection);
            Rlgl.SetCullFace(1);
            foreach (FloorFrame.Batch batch in frame.Batches)
            {
                if (batch.Caster)
                {
                    Cull(batch.Closed);
                    batch.Geometry.Draw(batch.Instances.Span, batch.Stream);
                }
            }

            ShadowMap.End(width, height);
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetCullFace(0);
        _lit.Use();
        ShaderProgram.Set(_lit.Location("uViewProjection"), frame.ViewProjection);
        ShaderProgram.Set(_lit.Location("uLightViewProjection"), frame.LightViewProjection);
        ShaderProgram.Set(_lit.Location("uToLight"), frame.ToLight);
        ShaderProgram.Set(_lit.Location("uLightColor"), frame.LightColor);
        ShaderProgram.Set(_lit.Location("uAmbient"), frame.Ambient);
        ShaderProgram.SetTexture(_lit.Location("uShadowMap"), 1, _map.DepthTexture);
        foreach (FloorFrame.Batch batch in frame.Batches)
        {
            if (!batch.Caster)
            {
                if (batch.Transparent)
                {
                    Rlgl.DisableDepthMask();
                }

                Cull(true);
                batch.Geometry.Draw(batch.Instances.Span, batch.Stream);
            }
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Raylib.EndDrawing();
    }

    static void Cull(bool closed)
    {
        if (closed)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
    }

    public void Dispose()
    {
        _lit.Dispose();
        _depth.Dispose();
        _map.Dispose();
    }
}
