using System.Diagnostics;
using System.Numerics;
using Elemancer.Desktop.UI;
using Elemancer.Engine;
using Elemancer.Engine.Rendering;
using Raylib_cs;
using Material = Elemancer.Engine.Rendering.Material;

namespace Elemancer.Desktop.Rendering;

/// <summary>
/// Draws the engine's rendering data from the main camera: a sky, the sun's shadow map (lit from last frame's), opaque meshes
/// nearest first (instanced: one call per mesh kind and detail, coarser as they get smaller on screen), see-through meshes farthest
/// first, camera-facing sprites, particles and glows, lines as camera-facing strips, and world-space canvases as
/// textured panels (painted beforehand by <see cref="WorldCanvasTextures"/>). Meshes out of view
/// (and out of the shadow map) are skipped; animated models are posed by <see cref="ProceduralPoses"/>.
/// Lighting is one directional light, up to four point lights, a sky-and-ground ambient and distance fog in
/// the camera's clear colour. Every per-frame list keeps its storage, so a steady scene allocates nothing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Shares of the sun and of the ambient light in a surface's colour, chosen so that a surface facing the
    /// sun shows about its own colour and one in shadow about half of it.
    /// </summary>
    const float SunWeight = 0.72f;
    const float AmbientWeight = 0.72f;


    /// <summary>Point lights lighting the scene at once (the ones in view, in the order the engine lists them).</summary>
    const int MaxPointLights = 4;

    /// <summary>
    /// Radii on screen, in pixels, below which a mesh is drawn coarse and coarsest: the outline of each detail then
    /// strays from the round one by at most about a pixel (the coarse ring of eight steps by 8 % of the radius, the
    /// coarsest of six by 13 %), so a small or far mesh costs fewer triangles for the same picture.
    /// </summary>
    const float CoarsePixels = 14f;
    const float CoarsestPixels = 8f;

    /// <summary>Metres a shadow's softened edge may reach past its caster's outline (some four texels of the map).</summary>
    const float ShadowEdgeMargin = 0.25f;

    /// <summary>How far from the camera the sun's shadows reach.</summary>
    const float ShadowDistance = 40f;

    /// <summary>
    /// Texels along each side of the shadow map: about 6 cm each over the shadowed stretch, and the lit
    /// shader's lookup softens edges over three of them; twice as many cost some 3 ms a frame on software GL.
    /// </summary>
    const int ShadowMapSize = 1024;

    /// <summary>
    /// The soft disc's alpha falls as (1 - t²)² at t of its radius, so beyond 0.9 it is under 4 % of the centre's:
    /// quads showing it (glows and plain particles) are drawn this much smaller with the texture's middle, and blend a
    /// fifth fewer pixels for a picture that differs only in that faint rim.
    /// </summary>
    const float SoftDiscCut = 0.9f;

    static readonly ReadOnlyMemory<float> UnitQuad = new float[] { -1, -1, 1, -1, 1, 1, -1, 1 };
    static readonly ReadOnlyMemory<ushort> UnitQuadIndices = new ushort[] { 0, 1, 2, 0, 2, 3 };

    readonly UiAtlas _atlas;
    float _fogStart;
    float _fogEnd;
    /// <summary>The lit program's variants (see <see cref="Shaders.LitFragment"/>), each compiled when a pass first needs it.</summary>
    readonly ShaderProgram?[] _litVariants = new ShaderProgram?[4];
    readonly ShaderProgram _depth = new(Shaders.DepthVertex, Shaders.DepthFragment);
    readonly ShaderProgram _quads = new(Shaders.QuadVertex, Shaders.QuadFragment);
    readonly ShaderProgram _segments = new(Shaders.SegmentVertex, Shaders.SegmentFragment);
    readonly MeshLibrary _meshes = new();
    readonly ShadowMap[] _shadowMaps = [new(ShadowMapSize), new(ShadowMapSize)];
    readonly QuadStream _blendedStream = new();
    readonly QuadStream _additiveStream = new();
    readonly QuadStream _canvasStream = new();
    readonly GpuGeometry<SegmentInstance> _segmentGeometry = new(UnitQuad.Span, 2 * sizeof(float), [new(0, 2, 0)], UnitQuadIndices.Span, SegmentInstance.InstanceLayout, 2);
    readonly List<MeshSlot> _opaqueSlots = [];
    readonly List<MeshSlot> _transparentSlots = [];
    readonly ProceduralPoses _poses = new();
    readonly Vector4[] _pointPositions = new Vector4[MaxPointLights];
    readonly Vector4[] _pointColors = new Vector4[MaxPointLights];
    readonly InstanceList<QuadInstance> _blendedQuads = new();
    readonly InstanceList<float> _blendedDepths = new();
    readonly InstanceList<SegmentInstance> _blendedSegments = new();
    readonly InstanceList<SegmentInstance> _additiveSegments = new();
    int _frame;
    int _castInto;
    bool _castLastFrame;

    readonly Vector4 _softDiscCutUv;

    public SceneRenderer(UiAtlas atlas)
    {
        _atlas = atlas;
        Vector4 uv = atlas.Uv(atlas.SoftDisc);
        Vector2 centre = new((uv.X + uv.Z) / 2, (uv.Y + uv.W) / 2);
        Vector2 half = new Vector2(uv.Z - uv.X, uv.W - uv.Y) * (SoftDiscCut / 2);
        _softDiscCutUv = new Vector4(centre - half, centre.X + half.X, centre.Y + half.Y);
    }

    /// <summary>What the last frame drew.</summary>
    public RenderCounts Counts { get; private set; }

    /// <summary>Where the last frame's recording went, in milliseconds: see <see cref="DrawPhases"/>.</summary>
    public DrawPhases Phases { get; private set; }

    /// <summary>When set, each frame's meshes are also kept there as they are sent, for the floor to draw again.</summary>
    public FloorFrame? Recording { get; set; }

    /// <summary>The shadow map the sun's view is drawn into this frame (the other holds last frame's).</summary>
    ShadowMap Casting => _shadowMaps[_castInto];

    /// <summary>Draws the scene into the current frame buffer of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(World world, int width, int height, WorldCanvasTextures canvases)
    {
        _frame++;
        RenderingSystem rendering = world.Rendering;
        Camera? camera = rendering.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 40, 255));
            Counts = default;
            return;
        }

        _fogStart = rendering.FogStart;
        _fogEnd = rendering.FogEnd;
        _poses.Update(world.Animators.Animators);
        Matrix4x4.Decompose(_poses.PosedCamera(camera.Transform), out _, out Quaternion eyeTurn, out Vector3 eye);
        var view = new FrameView(eye, eyeTurn, camera.FieldOfView, camera.Near, camera.Far, width / (float)Math.Max(1, height));
        long start = Stopwatch.GetTimestamp();
        Raylib.ClearBackground(camera.ClearColor.ToRaylib());
        DrawSky(view, camera.ClearColor);
        Rlgl.DrawRenderBatchActive();
        long skyDone = Stopwatch.GetTimestamp();
        Light? sun = FindSun(rendering);
        bool shadows = sun is { Shadows: true };
        var counts = new RenderCounts();
        _blendedQuads.Clear();
        _blendedDepths.Clear();
        _additiveStream.Clear();
        if (shadows)
        {
            Casting.Fit(view, -sun!.Transform.Forward, ShadowDistance);
        }

        Recording?.Reset();
        GatherMeshes(rendering, view, height, shadows, ref counts);
        long gathered = Stopwatch.GetTimestamp();
        if (shadows)
        {
            DrawShadowMap(width, height, ref counts);
        }

        long shadowDone = Stopwatch.GetTimestamp();

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // The engine's front faces are clockwise as the viewer sees them, and stay so on screen; GL counts
        // counter-clockwise faces as front ones, so the faces to cull are the ones GL calls front.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        // The lit pass looks the shadows up in the map drawn last frame, which the software renderer finished long
        // ago: the one just drawn would make it wait here until it is filled in. Shadows trail their casters by a
        // frame, a few centimetres at a run, within the lookup's softened edge.
        ShadowMap lighting = shadows && _castLastFrame ? _shadowMaps[1 - _castInto] : Casting;
        DrawMeshes(rendering.Lights, rendering.AmbientColor, camera.ClearColor, view, sun, shadows, lighting, ref counts);
        _castLastFrame = shadows;
        if (shadows)
        {
            _castInto = 1 - _castInto;
        }

        long meshesDone = Stopwatch.GetTimestamp();
        GatherQuads(rendering, view);
        GatherSegments(rendering);
        long quadsGathered = Stopwatch.GetTimestamp();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawQuads(view, camera.ClearColor, ref counts);
        DrawSegments(view, camera.ClearColor, ref counts);
        DrawWorldCanvases(world.Input.Ui, canvases, view, camera.ClearColor, ref counts);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        long end = Stopwatch.GetTimestamp();
        Counts = counts;
        Phases = new DrawPhases(
            Ms(start, skyDone),
            Ms(skyDone, gathered) + Ms(meshesDone, quadsGathered),
            Ms(gathered, shadowDone),
            Ms(shadowDone, meshesDone),
            Ms(quadsGathered, end));
        if (_frame % 300 == 0)
        {
            _meshes.FreeUnused(_frame);
        }
    }

    /// <summary>The sky: the clear colour at the horizon, where the fog meets it, deepening towards the top.</summary>
    static float Ms(long from, long to) => (float)Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    static void DrawSky(in FrameView view, Engine.Color horizon)
    {
        Vector3 level = new(view.Forward.X, 0, view.Forward.Z);
        if (level.LengthSquared() < 1e-6f)
        {
            return;
        }

        Vector4 clip = Vector4.Transform(new Vector4(view.Eye + (Vector3.Normalize(level) * view.Far * 0.9f), 1), view.ViewProjection);
        int screenHeight = Raylib.GetScreenHeight();
        int horizonY = clip.W > 0 ? (int)((1 - (clip.Y / clip.W)) * 0.5f * screenHeight) : screenHeight;
        if (horizonY <= 0)
        {
            return;
        }

        // The colour deepens over 60 % of the screen's height above the horizon.
        Engine.Color zenith = horizon * new Engine.Color(0.72f, 0.8f, 0.92f);
        float span = screenHeight * 0.6f;
        Engine.Color top = Engine.Color.Lerp(horizon, zenith, horizonY / span);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Math.Min(horizonY, screenHeight), top.ToRaylib(), horizon.ToRaylib());
    }

    static Light? FindSun(RenderingSystem rendering)
    {
        foreach (Light light in rendering.Lights)
        {
            if (light.Type == LightType.Directional && light.IsActiveAndEnabled)
            {
                return light;
            }
        }

        return null;
    }

    void GatherMeshes(RenderingSystem rendering, in FrameView view, int height, bool shadows, ref RenderCounts counts)
    {
        // Pixels on screen of a metre one metre in front of the eye.
        float pixelsAtOneMetre = height / 2f / MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        foreach (MeshSlot slot in _meshes.All)
        {
            slot.Clear();
        }

        var seen = new Frustum(view.ViewProjection);
        var lit = new Frustum(Casting.ViewProjection);
        foreach (MeshRenderer renderer in rendering.MeshRenderers)
        {
            if (!renderer.IsActiveAndEnabled)
            {
                continue;
            }

            MeshSlot slot = _meshes.For(renderer, _frame);
            Matrix4x4 model = _poses.Posed(renderer.Transform);
            Vector3 centre = Vector3.Transform(slot.Centre, model);
            float radius = slot.Radius * LargestScale(model);
            Material material = renderer.SharedMaterial;
            bool visible = seen.Touches(centre, radius);
            // A caster counts when it is in the map and its shadow may fall in view, with a margin for the
            // lookup's softened edge.
            bool casts = shadows && renderer.CastShadows && material.Color.A > 0.3f && lit.Touches(centre, radius)
                && seen.TouchesSwept(centre, radius + ShadowEdgeMargin, Casting.ShadowReach);
            if (!visible && !casts)
            {
                continue;
            }

            Engine.Color emission = material.EmissionEnabled ? material.EmissionColor : Engine.Color.Black;
            var instance = new MeshInstance
            {
                Model = model,
                Color = material.Color.ToVector4(),
                Emission = new Vector4(emission.R, emission.G, emission.B, 0),
                Flags = new Vector4(material.Unlit ? 1 : 0, renderer.ReceiveShadows ? 1 : 0, 0, 0),
            };
            if (casts)
            {
                slot.AddCaster(instance, radius);
            }

            if (!visible)
            {
                continue;
            }

            if (MathF.Max(emission.R, MathF.Max(emission.G, emission.B)) > 0.05f)
            {
                AddGlow(centre, radius, emission, view);
            }

            float depth = view.Depth(centre);
            float pixels = radius * pixelsAtOneMetre / MathF.Max(depth, view.Near);
            int detail = pixels < CoarsestPixels ? (int)MeshDetail.Coarsest : pixels < CoarsePixels ? (int)MeshDetail.Coarse : (int)MeshDetail.Fine;
            if (material.IsTransparent)
            {
                slot.Transparent[detail].Add(instance, -depth);
            }
            else
            {
                instance.Color.W = 1;
                slot.Opaque[detail].Add(instance, depth);
                slot.LargestOpaque = MathF.Max(slot.LargestOpaque, radius);
            }

            counts.Meshes++;
        }
    }

    static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
        MathF.Max((m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23), (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33))));

    /// <summary>A soft additive halo in front of a glowing mesh, so that emission reads as light.</summary>
    void AddGlow(Vector3 centre, float radius, Engine.Color emission, in FrameView view)
    {
        Vector3 front = centre + (Vector3.Normalize(view.Eye - centre) * radius * 0.9f);
        float half = radius * 1.9f * SoftDiscCut;
        _additiveStream.Add(front, view.Right, view.Up, half, half, 0, new Vector4(emission.R, emission.G, emission.B, 0.5f), _softDiscCutUv);
    }

    void DrawShadowMap(int width, int height, ref RenderCounts counts)
    {
        Casting.Begin();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        _depth.Use();
        ShaderProgram.Set(_depth.Location("uViewProjection"), Casting.ViewProjection);
        // Unlike the camera's view, the sun's does not mirror the scene: front faces are the ones GL calls front.
        Rlgl.SetCullFace(1);
        foreach (MeshSlot slot in _meshes.All)
        {
            if (slot.Closed)
            {
                Rlgl.EnableBackfaceCulling();
            }
            else
            {
                Rlgl.DisableBackfaceCulling();
            }

            counts.DrawCalls += Draw(slot, MeshDetail.Coarsest, slot.Casters.Span, MeshStreams.Casters);
            counts.DrawCalls += Draw(slot, MeshDetail.Coarse, slot.LargeCasters.Span, MeshStreams.LargeCasters);
        }

        Rlgl.DisableBackfaceCulling();
        ShadowMap.End(width, height);
    }

    ShaderProgram Lit(bool pointLights, bool shadows)
    {
        int variant = (pointLights ? 1 : 0) + (shadows ? 2 : 0);
        return _litVariants[variant] ??= new ShaderProgram(Shaders.LitVertex, Shaders.LitFragment(pointLights, shadows));
    }

    /// <summary>Gathers the first <see cref="MaxPointLights"/> point lights that give light and whose reach is in view; returns how many.</summary>
    int GatherPointLights(ReadOnlySpan<Light> lights, in FrameView view)
    {
        var seen = new Frustum(view.ViewProjection);
        int count = 0;
        foreach (Light light in lights)
        {
            Vector3 position = light.Transform.Position;
            if (light.Type != LightType.Point || count == MaxPointLights || light.Intensity <= 0 || light.Color.ToVector3() == Vector3.Zero
                || !seen.Touches(position, light.Range))
            {
                continue;
            }

            _pointPositions[count] = new Vector4(position, Math.Max(light.Range, 0.01f));
            _pointColors[count] = new Vector4(light.Color.ToVector3() * light.Intensity * SunWeight, 0);
            count++;
        }

        return count;
    }

    void DrawMeshes(ReadOnlySpan<Light> lights, Engine.Color ambientColor, Engine.Color fog, in FrameView view, Light? sun, bool shadows, ShadowMap shadowMap, ref RenderCounts counts)
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        int pointLights = GatherPointLights(lights, view);
        ShaderProgram lit = Lit(pointLights > 0, shadows);
        lit.Use();
        SetCommon(lit, view, fog);
        Vector3 toLight = sun is null ? Vector3.UnitY : -sun.Transform.Forward;
        Vector3 lightColor = sun is null ? Vector3.Zero : sun.Color.ToVector3() * sun.Intensity;
        Vector3 ambient = ambientColor.ToVector3();
        ShaderProgram.Set(lit.Location("uToLight"), Vector3.Normalize(toLight));
        if (Recording is { } recording)
        {
            recording.ViewProjection = view.ViewProjection;
            recording.LightViewProjection = Casting.ViewProjection;
            recording.Shadows = shadows;
            recording.ToLight = Vector3.Normalize(toLight);
            recording.LightColor = lightColor * SunWeight;
            recording.Ambient = ambient * AmbientWeight;
            recording.Clear = fog.ToRaylib();
        }

        ShaderProgram.Set(lit.Location("uLightColor"), lightColor * SunWeight);
        ShaderProgram.Set(lit.Location("uSkyAmbient"), ambient * AmbientWeight);
        ShaderProgram.Set(lit.Location("uGroundAmbient"), ambient * AmbientWeight * new Vector3(0.6f, 0.56f, 0.52f));
        ShaderProgram.Set(lit.Location("uLightViewProjection"), shadowMap.ViewProjection);
        ShaderProgram.Set(lit.Location("uShadowTexel"), new Vector2(1f / shadowMap.Size));
        ShaderProgram.Set(lit.Location("uShadowStrength"), 0.8f);
        ShaderProgram.SetTexture(lit.Location("uShadowMap"), 1, shadowMap.DepthTexture);
        ShaderProgram.Set(lit.Location("uPointCount"), pointLights);
        ShaderProgram.Set(lit.Location("uPointPosition"), _pointPositions);
        ShaderProgram.Set(lit.Location("uPointColor"), _pointColors);

        // Nearest first, and big pieces such as the ground after the small ones standing on them: the depth
        // test then skips the shading of most hidden pixels, which is what a software renderer spends most on.
        _opaqueSlots.Clear();
        foreach (MeshSlot slot in _meshes.All)
        {
            bool any = false;
            foreach (SortedInstances list in slot.Opaque)
            {
                list.Sort();
                any |= list.Count > 0;
            }

            if (any)
            {
                InsertSorted(_opaqueSlots, slot, static s => s.LargestOpaque);
            }
        }

        foreach (MeshSlot slot in _opaqueSlots)
        {
            for (int detail = 0; detail < PrimitiveGeometry.Details; detail++)
            {
                counts.DrawCalls += Draw(slot, (MeshDetail)detail, slot.Opaque[detail].Span, MeshStreams.Opaque((MeshDetail)detail));
            }
        }

        // See-through meshes: each kind's instances farthest first, in one call per detail (the coarsest, which
        // are the farthest, first), the kinds in the order of their farthest instance. Kinds that interleave in
        // depth may blend in a slightly wrong order; the calls stay a few per kind instead of one per object.
        _transparentSlots.Clear();
        foreach (MeshSlot slot in _meshes.All)
        {
            float farthest = float.MaxValue;
            foreach (SortedInstances list in slot.Transparent)
            {
                if (list.Count > 0)
                {
                    list.Sort();
                    farthest = MathF.Min(farthest, list.FirstKey);
                }
            }

            if (farthest < float.MaxValue)
            {
                slot.FarthestTransparent = farthest;
                InsertSorted(_transparentSlots, slot, static s => s.FarthestTransparent);
            }
        }

        Rlgl.DisableDepthMask();
        foreach (MeshSlot slot in _transparentSlots)
        {
            for (int detail = PrimitiveGeometry.Details - 1; detail >= 0; detail--)
            {
                counts.DrawCalls += Draw(slot, (MeshDetail)detail, slot.Transparent[detail].Span, MeshStreams.Transparent((MeshDetail)detail));
            }
        }

        Rlgl.EnableDepthMask();
    }

    /// <summary>Inserts <paramref name="slot"/> into a list kept in increasing order of <paramref name="key"/> (the lists are a handful long).</summary>
    static void InsertSorted(List<MeshSlot> slots, MeshSlot slot, Func<MeshSlot, float> key)
    {
        int at = slots.Count;
        while (at > 0 && key(slots[at - 1]) > key(slot))
        {
            at--;
        }

        slots.Insert(at, slot);
    }

    void GatherQuads(RenderingSystem rendering, in FrameView view)
    {
        var seen = new Frustum(view.ViewProjection);
        foreach (SpriteRenderer sprite in rendering.SpriteRenderers)
        {
            if (!sprite.IsActiveAndEnabled)
            {
                continue;
            }

            Vector3 scale = sprite.Transform.LossyScale;
            Vector3 position = sprite.Transform.Position;
            var quad = new QuadInstance
            {
                Centre = position,
                HalfWidth = sprite.Size.X * MathF.Abs(scale.X) / 2,
                HalfHeight = sprite.Size.Y * MathF.Abs(scale.Y) / 2,
                Color = (sprite.Color * sprite.SharedMaterial.Color).ToVector4(),
            };
            (quad.Uv, float cut) = SpriteUv(sprite.Sprite);
            quad.HalfWidth *= cut;
            quad.HalfHeight *= cut;
            AddQuad(quad, sprite.Additive, view, seen);
        }

        foreach (ParticleSystem system in rendering.ParticleSystems)
        {
            if (!system.IsActiveAndEnabled || system.ParticleCount == 0)
            {
                continue;
            }

            Matrix4x4 toWorld = system.ParticlesToWorld;
            (Vector4 uv, float scale) = SpriteUv(system.Sprite);
            bool additive = system.Additive;
            Vector4 tint = system.SharedMaterial.Color.ToVector4();
            foreach (ref readonly Particle p in system.Particles)
            {
                Vector3 position = Vector3.Transform(p.Position, toWorld);
                var quad = new QuadInstance
                {
                    Centre = position,
                    HalfWidth = p.Size / 2 * scale,
                    HalfHeight = p.Size / 2 * scale,
                    Spin = p.Rotation * MathF.PI / 180f,
                    Color = p.Color.ToVector4() * tint,
                    Uv = uv,
                };
                AddQuad(quad, additive, view, seen);
            }
        }
    }

    /// <summary>
    /// Sends an added-light quad straight to its stream; keeps a blended one to be sorted farthest first. A quad
    /// out of view is left out (a software renderer would shade its corners and clip it away).
    /// </summary>
    void AddQuad(in QuadInstance quad, bool additive, in FrameView view, in Frustum seen)
    {
        if (!seen.Touches(quad.Centre, MathF.Max(quad.HalfWidth, quad.HalfHeight) * 1.415f))
        {
            return;
        }

        if (additive)
        {
            _additiveStream.Add(quad.Centre, view.Right, view.Up, quad.HalfWidth, quad.HalfHeight, quad.Spin, quad.Color, quad.Uv);
        }
        else
        {
            _blendedQuads.Add(quad);
            _blendedDepths.Add(-view.Depth(quad.Centre));
        }
    }

    /// <summary>The texture rectangle of a quad showing <paramref name="name"/> (the soft disc when it names none), and the share of the quad's size to draw.</summary>
    (Vector4 Uv, float Scale) SpriteUv(string name) =>
        name.Length > 0 && _atlas.TryGetSprite(name, out Rectangle r) && !r.Equals(_atlas.SoftDisc) ? (_atlas.Uv(r), 1f) : (_softDiscCutUv, SoftDiscCut);

    void GatherSegments(RenderingSystem rendering)
    {
        _blendedSegments.Clear();
        _additiveSegments.Clear();
        foreach (LineRenderer line in rendering.LineRenderers)
        {
            ReadOnlySpan<Vector3> points = line.WorldPositions;
            if (!line.IsActiveAndEnabled || points.Length < 2)
            {
                continue;
            }

            float total = 0;
            for (int i = 1; i < points.Length; i++)
            {
                total += Vector3.Distance(points[i - 1], points[i]);
            }

            InstanceList<SegmentInstance> target = line.Additive ? _additiveSegments : _blendedSegments;
            Engine.Color tint = line.SharedMaterial.Color;
            float along = 0;
            for (int i = 1; i < points.Length; i++)
            {
                float t0 = total > 0 ? along / total : (i - 1f) / (points.Length - 1);
                along += Vector3.Distance(points[i - 1], points[i]);
                float t1 = total > 0 ? along / total : i / (points.Length - 1f);
                target.Add(new SegmentInstance
                {
                    From = new Vector4(points[i - 1], line.WidthAt(t0)),
                    To = new Vector4(points[i], line.WidthAt(t1)),
                    FromColor = (line.ColorAt(t0) * tint).ToVector4(),
                    ToColor = (line.ColorAt(t1) * tint).ToVector4(),
                });
            }
        }
    }

    void DrawQuads(in FrameView view, Engine.Color fog, ref RenderCounts counts)
    {
        _blendedDepths.Span.Sort(_blendedQuads.Span);
        _blendedStream.Clear();
        foreach (ref readonly QuadInstance q in _blendedQuads.Span)
        {
            _blendedStream.Add(q.Centre, view.Right, view.Up, q.HalfWidth, q.HalfHeight, q.Spin, q.Color, q.Uv);
        }

        UseQuads(view, fog, BlendMode.Alpha, _atlas.Texture.Id);
        counts.DrawCalls += _blendedStream.Draw();
        UseQuads(view, fog, BlendMode.Additive, _atlas.Texture.Id);
        counts.DrawCalls += _additiveStream.Draw();
        counts.Quads = _blendedStream.Count + _additiveStream.Count;
    }

    /// <summary>
    /// Each world-space canvas as one quad of its rectangle of the canvases' shared texture, hidden by what stands in
    /// front of it: one upload and one draw for them all.
    /// </summary>
    void DrawWorldCanvases(Engine.UI.UiSystem ui, WorldCanvasTextures canvases, in FrameView view, Engine.Color fog, ref RenderCounts counts)
    {
        IReadOnlyList<Engine.UI.Canvas> list = ui.WorldCanvases;
        _canvasStream.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            Engine.UI.Canvas canvas = list[i];
            if (!canvases.TryGet(canvas, out Vector4 uv))
            {
                continue;
            }

            Engine.UI.WorldQuad quad = canvas.GetWorldQuad();
            float halfWidth = quad.Width * 0.5f;
            float halfHeight = quad.Height * 0.5f;
            if (halfWidth <= 0f || halfHeight <= 0f)
            {
                continue;
            }

            // A camera-facing panel faces the eye as drawn (which camera poses may have moved).
            Vector3 right = canvas.FaceCamera ? view.Right : quad.HalfRight / halfWidth;
            Vector3 up = canvas.FaceCamera ? view.Up : quad.HalfUp / halfHeight;
            _canvasStream.Add(quad.Center, right, up, halfWidth, halfHeight, 0f, Vector4.One, uv);
        }

        if (_canvasStream.Count == 0)
        {
            return;
        }

        UseQuads(view, fog, BlendMode.Alpha, canvases.Texture.Id);
        counts.DrawCalls += _canvasStream.Draw();
        counts.Quads += _canvasStream.Count;
    }

    void DrawSegments(in FrameView view, Engine.Color fog, ref RenderCounts counts)
    {
        UseSegments(view, fog, BlendMode.Alpha);
        counts.DrawCalls += Draw(_segmentGeometry, _blendedSegments.Span, 0);
        UseSegments(view, fog, BlendMode.Additive);
        counts.DrawCalls += Draw(_segmentGeometry, _additiveSegments.Span, 1);
        counts.Segments = _blendedSegments.Count + _additiveSegments.Count;
    }

    /// <summary>
    /// Sets the blend mode, then the program: a change of blend mode makes raylib draw its pending batch, which
    /// leaves its own program and texture bound.
    /// </summary>
    void UseQuads(in FrameView view, Engine.Color fog, BlendMode blend, uint texture)
    {
        Rlgl.SetBlendMode(blend);
        _quads.Use();
        SetCommon(_quads, view, fog);
        ShaderProgram.SetTexture(_quads.Location("uTexture"), 0, texture);
        ShaderProgram.Set(_quads.Location("uAdditive"), blend == BlendMode.Additive ? 1f : 0f);
    }

    void UseSegments(in FrameView view, Engine.Color fog, BlendMode blend)
    {
        Rlgl.SetBlendMode(blend);
        _segments.Use();
        SetCommon(_segments, view, fog);
        ShaderProgram.Set(_segments.Location("uAdditive"), blend == BlendMode.Additive ? 1f : 0f);
    }

    void SetCommon(ShaderProgram program, in FrameView view, Engine.Color fog)
    {
        ShaderProgram.Set(program.Location("uViewProjection"), view.ViewProjection);
        ShaderProgram.Set(program.Location("uEye"), view.Eye);
        ShaderProgram.Set(program.Location("uFogColor"), fog.ToVector3());
        float end = Math.Min(_fogEnd, view.Far);
        float start = Math.Min(_fogStart, end * 0.5f);
        ShaderProgram.Set(program.Location("uFog"), new Vector2(start, 1f / Math.Max(end - start, 0.001f)));
    }

    /// <summary>Draws one batch of a mesh kind, and keeps it in the recording when there is one.</summary>
    int Draw(MeshSlot slot, MeshDetail detail, ReadOnlySpan<MeshInstance> instances, int stream)
    {
        Recording?.Add(slot.At(detail), instances, stream, stream >= MeshStreams.Transparent(MeshDetail.Fine), slot.Closed);
        return Draw(slot.At(detail), instances, stream);
    }

    static int Draw<T>(GpuGeometry<T> geometry, ReadOnlySpan<T> instances, int stream)
        where T : unmanaged
    {
        geometry.Draw(instances, stream);
        return instances.IsEmpty ? 0 : 1;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        foreach (ShadowMap map in _shadowMaps)
        {
            map.Dispose();
        }

        _blendedStream.Dispose();
        _additiveStream.Dispose();
        _canvasStream.Dispose();
        _segmentGeometry.Dispose();
        foreach (ShaderProgram? program in _litVariants)
        {
            program?.Dispose();
        }

        _depth.Dispose();
        _quads.Dispose();
        _segments.Dispose();
    }
}

/// <summary>What one frame of the 3D view drew.</summary>
internal record struct RenderCounts
{
    public int Meshes;
    public int Quads;
    public int Segments;
    public int DrawCalls;
}

/// <summary>
/// Where a frame's recording of the 3D scene went, in milliseconds: the clear and sky; finding and sorting what to
/// draw (our own work); the shadow pass's and the lit meshes' draw calls, and those of sprites, particles, lines and
/// world canvases (the calls include the software renderer's vertex work, which it does as they are made).
/// </summary>
internal readonly record struct DrawPhases(float Sky, float Gathering, float ShadowPass, float Meshes, float Sprites)
{
    public static DrawPhases operator +(DrawPhases a, DrawPhases b) =>
        new(a.Sky + b.Sky, a.Gathering + b.Gathering, a.ShadowPass + b.ShadowPass, a.Meshes + b.Meshes, a.Sprites + b.Sprites);

    public DrawPhases Over(float n) => new(Sky / n, Gathering / n, ShadowPass / n, Meshes / n, Sprites / n);
}
