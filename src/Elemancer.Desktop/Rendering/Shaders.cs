namespace Elemancer.Desktop.Rendering;

/// <summary>
/// The GLSL programs of the 3D view. Matrices arrive in the row-vector convention of System.Numerics: per
/// instance as four attribute rows (read as the columns of a GLSL matrix), as uniforms transposed on upload.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Fog shared by every program: linear in distance from the eye, from nothing at uFog.x on, over the 1 / uFog.y
    /// metres after it.
    /// </summary>
    const string FogFunctions = """
        uniform vec3 uEye;
        uniform vec3 uFogColor;
        uniform vec2 uFog;
        float fogAt(float eyeDistance)
        {
            return clamp((eyeDistance - uFog.x) * uFog.y, 0.0, 1.0);
        }

        float fogAmount(vec3 world)
        {
            return fogAt(distance(world, uEye));
        }
        """;

    /// <summary>
    /// aModel fills attribute locations 3 to 6, one per column, which is why aColor starts at 7;
    /// DepthVertex reads the matrix from the same place. Dividing aNormal by the squared scales
    /// before multiplying by the matrix leaves the inverse scale: with scale (2, 1, 1), the normal
    /// (0.71, 0.71, 0) becomes (0.18, 0.71, 0), then (0.35, 0.71, 0), still perpendicular to the
    /// stretched surface. The 1e-8 floor prevents a division by zero on a flattened axis. In
    /// vFlags, x blends towards the unlit colour and y below 0.5 skips the shadow lookup.
    /// </summary>
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec4 aVertexColor;
        layout(location = 3) in mat4 aModel;
        layout(location = 7) in vec4 aColor;
        layout(location = 8) in vec4 aEmission;
        layout(location = 9) in vec4 aFlags;
        uniform mat4 uViewProjection;
        uniform mat4 uLightViewProjection;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;
        out vec3 vEmission;
        out vec2 vFlags;
        out vec4 vShadow;
        void main()
        {
            vec4 world = aModel * vec4(aPosition, 1.0);
            // For a scaled rotation the inverse transpose is the model matrix over the squared axis scales.
            vec3 axisScale = vec3(dot(aModel[0].xyz, aModel[0].xyz), dot(aModel[1].xyz, aModel[1].xyz), dot(aModel[2].xyz, aModel[2].xyz));
            vec3 normal = normalize(mat3(aModel) * (aNormal / max(axisScale, vec3(1e-8))));
            vNormal = normal;
            vWorld = world.xyz;
            vColor = aColor * aVertexColor;
            vEmission = aEmission.rgb;
            vFlags = aFlags.xy;
            // Looking the shadow up a little off the surface keeps lit faces from shadowing themselves.
            vShadow = uLightViewProjection * vec4(world.xyz + normal * 0.04, 1.0);
            gl_Position = uViewProjection * world;
        }
        """;

    /// <summary>
    /// The lit program's fragment stage, in the variant a pass needs: with the point-light loop only when a point
    /// light is in view, with the shadow lookup only when the sun casts shadows. A software renderer runs every
    /// instruction of a program for every pixel whatever its branches decide, so what a pass lacks is left out of
    /// its program rather than skipped at run time.
    /// </summary>
    public static string LitFragment(bool pointLights, bool shadows) =>
        "#version 330\n" + (pointLights ? "#define POINT_LIGHTS\n" : "") + (shadows ? "#define SHADOWS\n" : "") + LitFragmentBody;

    /// <summary>What <see cref="LitVertex"/> hands each fragment of a lit mesh: every lit fragment stage starts with it.</summary>
    public const string LitInputs = """
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;
        in vec3 vEmission;
        in vec2 vFlags;
        in vec4 vShadow;
        """;

    const string LitFragmentBody = LitInputs + "\n" + """
        uniform vec3 uToLight;
        uniform vec3 uLightColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uGroundAmbient;
        #ifdef SHADOWS
        uniform sampler2D uShadowMap;
        uniform vec2 uShadowTexel;
        uniform float uShadowStrength;
        #endif
        #ifdef POINT_LIGHTS
        uniform int uPointCount;
        uniform vec4 uPointPosition[4];
        uniform vec4 uPointColor[4];
        #endif
        out vec4 fragColor;
        """ + FogFunctions + """

        #ifdef SHADOWS
        // Share of the light reaching the point: a box two texels wide over the map's depth comparisons, from nine
        // lookups (the nearest texel and its neighbours, those at the box's edges weighed by how far it reaches into
        // them); the edge softens over two texels.
        float sunlight(float facing)
        {
            vec3 p = vShadow.xyz / vShadow.w * 0.5 + 0.5;
            if (vFlags.y < 0.5 || facing < -0.25 || p.z >= 1.0 || any(lessThan(p.xy, vec2(0.0))) || any(greaterThan(p.xy, vec2(1.0))))
            {
                return 1.0;
            }

            float depth = p.z - (0.0015 + 0.003 * (1.0 - max(facing, 0.0)));
            vec2 texel = p.xy / uShadowTexel;
            vec2 nearest = floor(texel);
            vec2 g = texel - nearest - 0.5;
            vec3 wx = vec3(0.5 - g.x, 1.0, 0.5 + g.x);
            vec3 wy = vec3(0.5 - g.y, 1.0, 0.5 + g.y);
            vec2 base = (nearest - 0.5) * uShadowTexel;
            float lit = 0.0;
            for (int y = 0; y < 3; y++)
            {
                vec3 row;
                for (int x = 0; x < 3; x++)
                {
                    row[x] = step(depth, texture(uShadowMap, base + vec2(x, y) * uShadowTexel).r);
                }

                lit += dot(row, wx) * wy[y];
            }

            return mix(1.0, lit / 4.0, uShadowStrength);
        }
        #else
        float sunlight(float facing)
        {
            return 1.0;
        }
        #endif

        void main()
        {
            vec3 n = normalize(vNormal);
            vec3 eyeward = uEye - vWorld;
            float eyeDistance = length(eyeward);
            vec3 toEye = eyeward / eyeDistance;
            float facing = dot(n, uToLight);
            // Wrapped diffuse keeps the shadow side soft; a faint highlight and rim give the toy its sheen. The
            // powers (40 and 3) are multiplied out: a software renderer's pow is a logarithm and an exponential.
            float diffuse = max((facing + 0.25) / 1.25, 0.0) * sunlight(facing);
            float h = max(dot(n, normalize(uToLight + toEye)), 0.0);
            float h5 = h * h;
            h5 *= h5 * h;
            float h10 = h5 * h5;
            float h20 = h10 * h10;
            float highlight = h20 * h20 * 0.22 * diffuse;
            float r = 1.0 - max(dot(n, toEye), 0.0);
            float rim = r * r * r * 0.12;
            vec3 ambient = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5);
            vec3 nearby = vec3(0.0);
            #ifdef POINT_LIGHTS
            // Point lights fade to nothing at their range, with the square of the distance left.
            for (int i = 0; i < uPointCount; i++)
            {
                vec3 toPoint = uPointPosition[i].xyz - vWorld;
                float dist = length(toPoint);
                float reach = clamp(1.0 - dist / uPointPosition[i].w, 0.0, 1.0);
                nearby += uPointColor[i].rgb * max(dot(n, toPoint / max(dist, 1e-4)), 0.0) * reach * reach;
            }
            #endif

            vec3 lit = vColor.rgb * (ambient + uLightColor * diffuse + nearby) + uLightColor * (highlight + rim * (0.4 + 0.6 * diffuse));
            lit = mix(lit, vColor.rgb, vFlags.x) + vEmission;
            fragColor = vec4(mix(lit, uFogColor, fogAt(eyeDistance)), vColor.a);
        }
        """;

    /// <summary>Depth only, from the light, for the shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 3) in mat4 aModel;
        uniform mat4 uViewProjection;
        void main()
        {
            gl_Position = uViewProjection * (aModel * vec4(aPosition, 1.0));
        }
        """;

    /// <summary>
    /// ShadowMap attaches a depth texture and no colour buffer, so the white written here is not
    /// kept; the useful result is the depth the rasteriser takes from gl_Position. Nothing is
    /// discarded and no alpha is read, so whatever is drawn with this program casts a solid shadow,
    /// even if its colour is see-through. Adding cut-out shadows would mean passing texture
    /// coordinates or alpha through DepthVertex as well.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 fragColor;
        void main()
        {
            fragColor = vec4(1.0);
        }
        """;

    /// <summary>Quads whose corners were placed in the world on the CPU (sprites, particles, glows).</summary>
    public const string QuadVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec2 aUv;
        layout(location = 2) in vec4 aColor;
        uniform mat4 uViewProjection;
        out vec2 vUv;
        out vec4 vColor;
        out vec3 vWorld;
        void main()
        {
            vUv = aUv;
            vColor = aColor;
            vWorld = aPosition;
            gl_Position = uViewProjection * vec4(aPosition, 1.0);
        }
        """;

    /// <summary>uAdditive is 1 for additive blending, where fog fades a quad out rather than tinting it.</summary>
    public const string QuadFragment = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        in vec3 vWorld;
        uniform sampler2D uTexture;
        uniform float uAdditive;
        out vec4 fragColor;
        """ + FogFunctions + """

        void main()
        {
            vec4 color = texture(uTexture, vUv) * vColor;
            float fog = fogAmount(vWorld);
            color.rgb = mix(mix(color.rgb, uFogColor, fog), color.rgb * (1.0 - fog), uAdditive);
            fragColor = color;
        }
        """;

    /// <summary>
    /// Line segments as quads turned to face the eye, each stretched by half its width past both ends so that
    /// the pieces of a bent line overlap at the joints.
    /// </summary>
    public const string SegmentVertex = """
        #version 330
        layout(location = 0) in vec2 aCorner;
        layout(location = 1) in vec4 aFrom;
        layout(location = 2) in vec4 aTo;
        layout(location = 3) in vec4 aFromColor;
        layout(location = 4) in vec4 aToColor;
        uniform mat4 uViewProjection;
        uniform vec3 uEye;
        out float vAcross;
        out vec4 vColor;
        out vec3 vWorld;
        void main()
        {
            float t = aCorner.x * 0.5 + 0.5;
            vec3 along = aTo.xyz - aFrom.xyz;
            vec3 direction = length(along) > 1e-6 ? normalize(along) : vec3(0.0);
            float width = mix(aFrom.w, aTo.w, t);
            vec3 centre = mix(aFrom.xyz, aTo.xyz, t) + direction * aCorner.x * 0.5 * width;
            vec3 side = cross(along, uEye - centre);
            side = length(side) > 1e-6 ? normalize(side) : vec3(0.0, 1.0, 0.0);
            vec3 world = centre + side * aCorner.y * 0.5 * width;
            vAcross = aCorner.y;
            vColor = mix(aFromColor, aToColor, t);
            vWorld = world;
            gl_Position = uViewProjection * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// vAcross is 0 on the centre line and reaches 1 in size at both sides for corners at plus and
    /// minus 1. Alpha stays full up to 0.55, is half at 0.775 and zero at the rim; only alpha
    /// carries this softness, so it shows only when blending multiplies by source alpha. The white
    /// core is 0.6 at the centre, 0.3 at 0.25 and gone from 0.5, and uAdditive at 0 switches it
    /// off. Full fog turns an additive line black, which adds nothing to the picture, whereas
    /// mixing in uFogColor would brighten it.
    /// </summary>
    public const string SegmentFragment = """
        #version 330
        in float vAcross;
        in vec4 vColor;
        in vec3 vWorld;
        uniform float uAdditive;
        out vec4 fragColor;
        """ + FogFunctions + """

        void main()
        {
            // A soft edge across the width; added light also gets a white-hot core.
            float edge = 1.0 - smoothstep(0.55, 1.0, abs(vAcross));
            float core = (1.0 - smoothstep(0.0, 0.5, abs(vAcross))) * 0.6 * uAdditive;
            vec4 color = vec4(mix(vColor.rgb, vec3(1.0), core), vColor.a * edge);
            float fog = fogAmount(vWorld);
            color.rgb = mix(mix(color.rgb, uFogColor, fog), color.rgb * (1.0 - fog), uAdditive);
            fragColor = color;
        }
        """;
}
