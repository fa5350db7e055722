namespace Ringline.Rendering;

/// <summary>
/// The GLSL of the lit surface shader: one directional light, ambient light blended from above and below,
/// a soft highlight, a little fresnel, the material's rim glow and emission, and distance fog.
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
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 rimColor;
        uniform vec4 emission;
        uniform vec2 surface;
        uniform vec4 fog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb;
            if (surface.y > 0.5) { finalColor = colDiffuse; return; }
            vec3 n = normalize(worldNormal);
            vec3 toEye = viewPos - worldPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 l = -lightDir;
            float ndl = dot(n, l);
            float diffuse = max(ndl, 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 color = base * (ambient + lightColor * diffuse);
            vec3 h = normalize(l + v);
            float highlight = pow(max(dot(n, h), 0.0), 24.0) * surface.x * step(0.0, ndl);
            color += lightColor * highlight;
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            color += (ambientSky * 0.18 + rimColor.rgb * rimColor.a * 1.6) * fresnel;
            color += emission.rgb * emission.a;
            float f = clamp((dist - fog.x) * fog.y, 0.0, 1.0) * fog.z;
            color = mix(color, fogColor, f);
            finalColor = vec4(color, colDiffuse.a);
        }
        """;
}
