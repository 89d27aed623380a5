/*
 * Builds the GLSL text that RaylibBackend compiles into its three mesh programs and its sprite
 * program. Each mesh stage is one shared body behind a small header of defines, so plain, faceted
 * and textured meshes differ by preprocessor branches. Both stages of a program need the same
 * folded and faceted flags, because those decide which varyings exist and their types. Attribute
 * locations and uniform names are a contract with the backend: 0 to 3 carry mesh vertices, and
 * from 4 up come the vec4s of MeshInstance or SpriteInstance, in memory order.
 */
namespace Tessel.Rendering.Backend;

/// <summary>GLSL 330 sources of the world shaders. Matrices arrive for row vectors (v · M).</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The mesh vertex shader. Folded (untextured meshes): the flash and the blink mix towards
    /// colours of the instance, so they are mixed here per vertex, into the albedo and into the
    /// fill colour, and every pixel gets the same colour as if they were mixed per pixel.
    /// Faceted (folded meshes whose triangles each have one normal: boxes, the ground): the
    /// normal and the light it gets are the same over a triangle, so they are worked out here
    /// and handed on flat, and the pixels only add what depends on the view.
    /// </summary>
    public static string MeshVertex(bool folded, bool faceted = false) => Header(false, folded, faceted) + MeshVertexBody;

    /// <summary>
    /// GLSL wants the version directive ahead of other code, so it is put here and the mesh bodies
    /// carry none. MeshVertex passes textured as false, so the textured program's vertex stage gets
    /// the version line alone and takes the #else branches. Textured must not be combined with
    /// folded: the fragment body samples at vUv, which is declared only when FOLDED is absent.
    /// </summary>
    private static string Header(bool textured, bool folded, bool faceted) =>
        "#version 330\n" + (textured ? "#define TEXTURED 1\n" : "") + (folded ? "#define FOLDED 1\n" : "") + (faceted ? "#define FACETED 1\n" : "");

    /// <summary>
    /// The model's rows are loaded as columns, so model * v here equals the row-vector product v ·
    /// M. Vertex alpha is the tint strength: 0 keeps the mesh's colour, 1 multiplies it by the
    /// instance's. vAlong is the position along local x: bounds of -2 to 2 give uFillRange (-2,
    /// 0.25), so x = 1 yields 0.75; a mesh with no width has scale 0 and yields 0 throughout. The
    /// flat light comes from a single vertex of the triangle, which holds only because IsFaceted
    /// found its three normals equal.
    /// </summary>
    private const string MeshVertexBody = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 4) in vec4 iModel0;
        layout(location = 5) in vec4 iModel1;
        layout(location = 6) in vec4 iModel2;
        layout(location = 7) in vec4 iModel3;
        layout(location = 8) in vec4 iColor;
        layout(location = 9) in vec4 iProps;
        layout(location = 10) in vec4 iFill;
        layout(location = 11) in vec4 iFlash;

        uniform mat4 uViewProj;
        uniform vec2 uFillRange;
        #ifdef FACETED
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uSky;
        uniform vec3 uGround;
        flat out vec3 vNormal;
        flat out vec3 vLight;
        #else
        out vec3 vNormal;
        #endif

        out vec3 vWorld;
        out vec4 vAlbedo;
        flat out vec4 vProps;
        out float vAlong;
        #ifdef FOLDED
        flat out vec3 vFill;
        #else
        flat out vec4 vFill;
        flat out vec3 vFlash;
        out vec2 vUv;
        #endif

        void main()
        {
            // Instance rows are the model matrix's rows (row vectors), so read them as a transposed column matrix.
            mat4 model = mat4(iModel0, iModel1, iModel2, iModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            vWorld = world.xyz;
        #ifdef FACETED
            vec3 n = normalize(mat3(model) * vertexNormal);
            vNormal = n;
            // The same wrapped diffuse and sky-to-ground ambient as per pixel (see the fragment shader).
            vLight = mix(uGround, uSky, n.y * 0.5 + 0.5) + uLightColor * smoothstep(-0.35, 1.0, dot(n, -uLightDir));
        #else
            vNormal = mat3(model) * vertexNormal;
        #endif
            vec3 tinted = vertexColor.rgb * iColor.rgb;
            vec3 albedo = mix(vertexColor.rgb, tinted, vertexColor.a);
        #ifdef FOLDED
            float flash = clamp(iProps.y, 0.0, 1.0), blink = clamp(iProps.x, 0.0, 1.0);
            vAlbedo = vec4(mix(mix(albedo, iFlash.rgb, flash), vec3(1.0), blink), iColor.a);
            vFill = mix(mix(iFill.rgb, iFlash.rgb, flash), vec3(1.0), blink);
            // x: fill share, y: rim, z: 1 for unlit
            vProps = vec4(iProps.z, iProps.w, iFill.w, 0.0);
        #else
            vUv = vertexTexCoord;
            vAlbedo = vec4(albedo, iColor.a);
            vProps = iProps;
            vFill = iFill;
            vFlash = iFlash.rgb;
        #endif
            vAlong = (vertexPosition.x - uFillRange.x) * uFillRange.y;
            gl_Position = world * uViewProj;
        }
        """;


    /// <summary>
    /// The mesh fragment shader; the untextured variant (every mesh without a texture) skips the
    /// sampler and takes the flash and blink mixed per vertex (<see cref="MeshVertex"/>).
    /// </summary>
    public static string MeshFragment(bool textured, bool folded, bool faceted = false) => Header(textured, folded, faceted) + MeshFragmentBody;

    /// <summary>
    /// The three macros hide that the folded vertex stage packs vProps differently. Fill replaces
    /// the albedo first, then flash and then blink mix over it, so a full blink hides both. The
    /// share is tested above 0 because vAlong is 0 at the left edge and would otherwise pass.
    /// Diffuse reaches past the right angle: a dot of 0 still gives about 0.17. Five squarings
    /// raise s to the 32nd power. Fog is measured horizontally from uFogCenter, applies to unlit
    /// meshes too, is off unless end exceeds start, and leaves at least a tenth of the colour.
    /// </summary>
    private const string MeshFragmentBody = """
        in vec3 vWorld;
        #ifdef FACETED
        flat in vec3 vNormal;
        flat in vec3 vLight;
        #else
        in vec3 vNormal;
        #endif
        in vec4 vAlbedo;
        flat in vec4 vProps;
        in float vAlong;
        #ifdef FOLDED
        flat in vec3 vFill;
        #define FILL_SHARE vProps.x
        #define RIM vProps.y
        #define UNLIT vProps.z
        #else
        flat in vec4 vFill;
        flat in vec3 vFlash;
        in vec2 vUv;
        #define FILL_SHARE vProps.z
        #define RIM vProps.w
        #define UNLIT vFill.w
        #endif

        #ifdef TEXTURED
        uniform sampler2D texture0;
        #endif
        uniform vec3 uLightDir;     // direction the light travels
        uniform vec3 uLightColor;   // colour × intensity
        uniform vec3 uSky;          // ambient from above
        uniform vec3 uGround;       // ambient from below
        uniform vec3 uCamPos;
        uniform vec3 uFogColor;
        uniform vec2 uFog;          // start, end
        uniform vec3 uFogCenter;    // where the view centre meets the ground

        out vec4 finalColor;

        void main()
        {
        #ifdef FACETED
            vec3 n = vNormal;
        #else
            vec3 n = normalize(vNormal);
            if (!gl_FrontFacing) n = -n;
        #endif
        #ifdef TEXTURED
            vec4 tex = texture(texture0, vUv);
        #else
            const vec4 tex = vec4(1.0);
        #endif
        #ifdef FOLDED
            vec3 albedo = FILL_SHARE > 0.0 && vAlong <= FILL_SHARE ? vFill : vAlbedo.rgb;
        #else
            vec3 albedo = vAlbedo.rgb * tex.rgb;
            if (FILL_SHARE > 0.0 && vAlong <= FILL_SHARE) albedo = vFill.rgb;
            albedo = mix(albedo, vFlash, clamp(vProps.y, 0.0, 1.0));
            albedo = mix(albedo, vec3(1.0), clamp(vProps.x, 0.0, 1.0));
        #endif

            vec3 col;
            if (UNLIT > 0.5) col = albedo;
            else
            {
                vec3 toLight = -uLightDir;
            #ifdef FACETED
                vec3 light = vLight;
            #else
                // Wrapped diffuse with a soft terminator: bright, readable faces, gentle shade.
                float ndl = dot(n, toLight);
                float diff = smoothstep(-0.35, 1.0, ndl);
                vec3 light = mix(uGround, uSky, n.y * 0.5 + 0.5) + uLightColor * diff;
            #endif
                vec3 v = normalize(uCamPos - vWorld);
                // Powers by multiplication: software GL pays an exp and a log for every pow.
                float edge = 1.0 - clamp(dot(n, v), 0.0, 1.0);
                float rim = edge * edge * edge * RIM;
                vec3 h = normalize(toLight + v);
                float s = max(dot(n, h), 0.0);
                s *= s; s *= s; s *= s; s *= s; s *= s;
                float spec = s * 0.12;
                col = albedo * light + (uLightColor * spec) + vec3(rim * 0.28);
            }
            float d = length((vWorld - uFogCenter).xz);
            float f = uFog.y > uFog.x ? smoothstep(uFog.x, uFog.y, d) : 0.0;
            col = mix(col, uFogColor, f * 0.9);
            finalColor = vec4(col, vAlbedo.a * tex.a);
        }
        """;

    /// <summary>
    /// The 0.5 threshold must match the one DrawSprites uses to split its two passes. Above it the
    /// quad spans the camera's right and up axes; otherwise corner y runs along world z, so the
    /// disc lies level at its centre's height. iPosSize.w is a half-extent: 2 makes a quad 4 units
    /// across.
    /// </summary>
    public const string SpriteVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;   // quad corner in -1..1 (x, y)
        layout(location = 4) in vec4 iPosSize;
        layout(location = 5) in vec4 iColor;
        layout(location = 6) in vec4 iParams;

        uniform mat4 uViewProj;
        uniform vec3 uCamRight;
        uniform vec3 uCamUp;

        out vec2 vCorner;
        out vec4 vColor;
        out float vSoft;

        void main()
        {
            vec2 c = vertexPosition.xy;
            vec3 offset = iParams.x > 0.5
                ? (uCamRight * c.x + uCamUp * c.y) * iPosSize.w
                : vec3(c.x, 0.0, c.y) * iPosSize.w;
            vec4 world = vec4(iPosSize.xyz + offset, 1.0);
            vCorner = c;
            vColor = iColor;
            vSoft = iParams.y;
            gl_Position = world * uViewProj;
        }
        """;

    /// <summary>
    /// r is 0 at the centre, 1 at the middle of a side and about 1.41 at a corner, so the discard
    /// cuts the quad to a disc. vSoft is the width of the fade as a share of the radius: at 0.5,
    /// alpha is full up to r = 0.5 and half at r = 0.75. The floor of 0.02 keeps the two smoothstep
    /// edges apart, since GLSL leaves the result undefined when they are equal.
    /// </summary>
    public const string SpriteFragment = """
        #version 330
        in vec2 vCorner;
        in vec4 vColor;
        in float vSoft;
        out vec4 finalColor;
        void main()
        {
            float r = length(vCorner);
            if (r > 1.0) discard;
            float a = 1.0 - smoothstep(1.0 - max(vSoft, 0.02), 1.0, r);
            finalColor = vec4(vColor.rgb, vColor.a * a);
        }
        """;
}
