namespace Ringline.Rendering;

/// <summary>
/// The GLSL of the lit surface shader: one directional light, ambient light blended from above and below,
/// a soft highlight, a little fresnel, the material's rim glow and emission, and distance fog. Software GL
/// spends most of a frame in this fragment code, so powers are written as products, the silhouette glow and
/// emission arrive as ready-made colours, and one square root serves both the view direction and the fog.
/// </summary>
internal static class LitShaderSource
{
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec2 surface;
        out vec3 worldPos;
        out vec3 worldNormal;
        flat out vec4 tint;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            tint = colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same surface drawn many times in one call: each instance's model matrix comes in as an attribute, and
    /// since a placement's last row is always (0, 0, 0, 1) that row carries the instance's colour instead, with
    /// the strength of its highlight in place of alpha (instanced shapes are all opaque).
    /// </summary>
    public const string InstancedVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPos;
        out vec3 worldNormal;
        flat out vec4 tint;
        void main()
        {
            mat4 model = instanceTransform;
            tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            worldPos = (model * vec4(vertexPosition, 1.0)).xyz;
            // Normals go through the inverse transpose; its direction is the cofactor matrix times the sign of
            // the determinant, which costs three cross products instead of an inverse.
            mat3 a = mat3(model);
            mat3 cofactor = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1]));
            float handedness = dot(a[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            worldNormal = normalize(cofactor * vertexNormal) * handedness;
            gl_Position = mvp * vec4(worldPos, 1.0);
        }
        """;

    // Shared by both forms: SPECULAR and ALPHA are defined by each before this body, FOG where the shapes reach
    // into the fog (shapes wholly nearer than the fog's start skip its per-pixel cost).
    private const string Shading =
        """
        in vec3 worldPos;
        in vec3 worldNormal;
        flat in vec4 tint;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 rimGlow;
        uniform vec3 emission;
        uniform vec2 surface;
        uniform vec4 fog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            if (surface.y > 0.5) { finalColor = vec4(tint.rgb, ALPHA); return; }
            vec3 n = normalize(worldNormal);
            vec3 toEye = viewPos - worldPos;
            float distSquared = max(dot(toEye, toEye), 1e-8);
            float invDist = inversesqrt(distSquared);
            vec3 v = toEye * invDist;
            vec3 l = -lightDir;
            float ndl = dot(n, l);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 color = tint.rgb * (ambient + lightColor * max(ndl, 0.0));
            float s = max(dot(n, normalize(l + v)), 0.0);
            s *= s; s *= s; s *= s;
            color += lightColor * (s * s * s * SPECULAR * step(0.0, ndl));
            float rim = 1.0 - max(dot(n, v), 0.0);
            color += rimGlow * (rim * rim * rim) + emission;
        #ifdef FOG
            float f = clamp((distSquared * invDist - fog.x) * fog.y, 0.0, 1.0) * fog.z;
            color = mix(color, fogColor, f);
        #endif
            finalColor = vec4(color, ALPHA);
        }
        """;

    public const string Fragment =
        "#version 330\n#define SPECULAR surface.x\n#define ALPHA tint.a\n#define FOG\n" + Shading;

    /// <summary>
    /// For unlit looks drawn one by one (the see-through shadows and rings on the floor): their colour as it
    /// stands, which is what <see cref="Fragment"/> gives them, without the cost of its lit path that software GL
    /// would run for every pixel anyway.
    /// </summary>
    public const string UnlitFragment =
        """
        #version 330
        flat in vec4 tint;
        out vec4 finalColor;
        void main()
        {
            finalColor = tint;
        }
        """;

    /// <summary>The surface shading of <see cref="Fragment"/> with the colour and highlight of each instance.</summary>
    public static string InstancedFragment(bool fog) =>
        "#version 330\n#define SPECULAR tint.a\n#define ALPHA 1.0\n" + (fog ? "#define FOG\n" : "") + Shading;

    /// <summary>
    /// A cheaper form for flat, nearly matte faces (boxes and planes whose highlight is at most
    /// <see cref="RaylibRenderer.FlatShadingMaxSpecular"/>): a face's normal is the same all over it and its
    /// silhouette glow changes only slowly across it, so its whole colour (ambient, sun, emission, glow) is worked
    /// out once per vertex and blended across the face; only the fog, which follows the true distance of each
    /// pixel, is left to the pixels, and only for faces that reach into it. Such faces show no highlight.
    /// </summary>
    public static string InstancedFlatVertex(bool fog) => "#version 330\n" + (fog ? "#define FOG\n" : "") + FlatVertexBody;

    private const string FlatVertexBody =
        """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 rimGlow;
        uniform vec3 emission;
        uniform vec2 surface;
        #ifdef FOG
        out vec3 worldPos;
        #endif
        out vec3 faceColor;
        void main()
        {
            mat4 model = instanceTransform;
            vec3 tint = vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec3 position = (model * vec4(vertexPosition, 1.0)).xyz;
            mat3 a = mat3(model);
            mat3 cofactor = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1]));
            float handedness = dot(a[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
            vec3 n = normalize(cofactor * vertexNormal) * handedness;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float rim = 1.0 - max(dot(n, normalize(viewPos - position)), 0.0);
            vec3 lit = tint * (ambient + lightColor * max(dot(n, -lightDir), 0.0)) + emission + rimGlow * (rim * rim * rim);
            faceColor = surface.y > 0.5 ? tint : lit;
        #ifdef FOG
            worldPos = position;
        #endif
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    /// <summary>The per-pixel part of <see cref="InstancedFlatVertex"/>: the fog, where there is any.</summary>
    public static string InstancedFlatFragment(bool fog) => "#version 330\n" + (fog ? "#define FOG\n" : "") + FlatFragmentBody;

    private const string FlatFragmentBody =
        """
        #ifdef FOG
        in vec3 worldPos;
        uniform vec3 viewPos;
        uniform vec2 surface;
        uniform vec4 fog;
        uniform vec3 fogColor;
        #endif
        in vec3 faceColor;
        out vec4 finalColor;
        void main()
        {
        #ifdef FOG
            vec3 toEye = viewPos - worldPos;
            float f = clamp((sqrt(dot(toEye, toEye)) - fog.x) * fog.y, 0.0, 1.0) * fog.z * (1.0 - surface.y);
            finalColor = vec4(mix(faceColor, fogColor, f), 1.0);
        #else
            finalColor = vec4(faceColor, 1.0);
        #endif
        }
        """;
}
