namespace Engine.Rendering.Gpu;

/// <summary>
/// GLSL 3.30 sources of the scene shaders. Every mesh draw is instanced: each instance brings
/// its world matrix and a colour tint, so one call draws a whole crowd of one model.
/// </summary>
internal static class ShaderSources
{
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 6) in mat4 instanceTransform;
        layout(location = 10) in vec4 instanceColor;

        uniform mat4 viewProj;
        uniform vec4 uvTransform; // xy scale, zw offset

        out vec2 fragTexCoord;
        out vec2 fragLocalUV;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Inverse transpose keeps normals right on non-uniformly scaled parts (walls, flat boxes).
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // Texture rows run from the top of the image; uv (0, 0) is its bottom-left corner.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragLocalUV = vertexTexCoord;
            fragColor = vertexColor * instanceColor;
            gl_Position = viewProj * world;
        }
        """;

    public const string Lit = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec3 lightDir;      // the direction the light travels
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            finalColor = vec4(base.rgb * (ambient + lightColor * diffuse), base.a);
        }
        """;

    public const string Unlit = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;

        out vec4 finalColor;

        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    public const string RadialFill = """
        #version 330
        in vec2 fragLocalUV;
        in vec4 fragColor;

        uniform float angle;       // degrees filled, 360 = full
        uniform vec4 emptyColor;

        out vec4 finalColor;

        void main()
        {
            vec2 d = fragLocalUV - vec2(0.5);
            float r = length(d) * 2.0;
            float aa = max(fwidth(r), 1e-4);
            float edge = 1.0 - smoothstep(1.0 - aa, 1.0, r);
            if (edge <= 0.0) discard;
            // 0 at +v (the far side of a disc lying on the ground), growing clockwise seen from above.
            float a = degrees(atan(d.x, d.y));
            if (a < 0.0) a += 360.0;
            float fill = angle >= 360.0 ? 1.0 : (a < angle ? 1.0 : 0.0);
            vec4 col = mix(emptyColor, fragColor, fill);
            finalColor = vec4(col.rgb, col.a * edge);
        }
        """;
}
