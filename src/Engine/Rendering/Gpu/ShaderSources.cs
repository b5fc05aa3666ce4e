namespace Engine.Rendering.Gpu;

/// <summary>
/// GLSL 3.30 sources of the scene shaders. Every mesh draw is instanced: each instance brings
/// its world matrix and a colour tint, so one call draws a whole crowd of one model.
/// On the software rasterizer the vertex stage runs on the drawing thread for every vertex of
/// the frame and the pixel stage on many, so the work sits where it is cheapest: the light is
/// worked out per vertex (every face is flat, its corners carry the face's normal, so that is
/// the colour per-pixel lighting gives), pixels only read a colour (and a texture where the
/// surface has one), and vertices read as few attributes as they can (see GpuMesh, GpuInstance).
/// </summary>
internal static class ShaderSources
{
    // Vertex and instance inputs and their unpacking.
    private const string Inputs = """
        layout(location = 0) in vec4 vertexPositionColor; // xyz, then r + 256 g + 65536 b (bytes)
        layout(location = 2) in vec4 vertexNormalAlpha;   // xyz, then alpha
        layout(location = 6) in vec4 instance0;           // the world matrix's rows, the colour in w
        layout(location = 7) in vec4 instance1;
        layout(location = 8) in vec4 instance2;
        layout(location = 9) in vec4 instance3;

        uniform mat4 viewProj;

        vec4 VertexColor()
        {
            float c = vertexPositionColor.w;
            float gb = floor(c / 256.0);
            float b = floor(gb / 256.0);
            return vec4(vec3(c - gb * 256.0, gb - b * 256.0, b) / 255.0, vertexNormalAlpha.w) * vec4(instance0.w, instance1.w, instance2.w, instance3.w);
        }

        mat3 Linear() { return mat3(instance0.xyz, instance1.xyz, instance2.xyz); }

        vec4 ClipPosition() { return viewProj * vec4(Linear() * vertexPositionColor.xyz + instance3.xyz, 1.0); }
        """;

    private const string Light = """
        uniform vec3 lightDir;      // the direction the light travels
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;

        vec4 Lit(vec4 base)
        {
            // The cofactor matrix turns normals right on non-uniformly scaled parts (walls, flat
            // boxes): the inverse transpose times the determinant, whose size the normalize drops
            // and whose sign keeps mirrored parts lit on their outer side.
            mat3 m = Linear();
            vec3 c0 = cross(m[1], m[2]);
            vec3 n = normalize(mat3(c0, cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormalAlpha.xyz) * sign(dot(m[0], c0));
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            return vec4(base.rgb * (ambient + lightColor * diffuse), base.a);
        }
        """;

    private const string Uv = """
        layout(location = 1) in vec2 vertexTexCoord;
        uniform vec4 uvTransform; // xy scale, zw offset
        out vec2 fragTexCoord;

        void PassUv()
        {
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // Texture rows run from the top of the image; uv (0, 0) is its bottom-left corner.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
        }
        """;

    public const string LitVertex = $$"""
        #version 330
        {{Inputs}}
        {{Light}}
        {{Uv}}
        out vec4 fragColor;

        void main()
        {
            fragColor = Lit(VertexColor());
            PassUv();
            gl_Position = ClipPosition();
        }
        """;

    /// <summary>Lit, for surfaces without a texture: no uv read or handed on.</summary>
    public const string LitPlainVertex = $$"""
        #version 330
        {{Inputs}}
        {{Light}}
        out vec4 fragColor;

        void main()
        {
            fragColor = Lit(VertexColor());
            gl_Position = ClipPosition();
        }
        """;

    public const string Vertex = $$"""
        #version 330
        {{Inputs}}
        {{Uv}}
        out vec2 fragLocalUV;
        out vec4 fragColor;

        void main()
        {
            PassUv();
            fragLocalUV = vertexTexCoord;
            fragColor = VertexColor();
            gl_Position = ClipPosition();
        }
        """;

    public const string PlainVertex = $$"""
        #version 330
        {{Inputs}}
        out vec4 fragColor;

        void main()
        {
            fragColor = VertexColor();
            gl_Position = ClipPosition();
        }
        """;

    public const string Textured = """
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

    public const string Untextured = """
        #version 330
        in vec4 fragColor;

        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// A copy drawn as a picture (see <see cref="Impostors"/>): a quad over its origin showing the
    /// cell of the heading it faces and of the placement within a pixel nearest its own, pixel for
    /// pixel. The quad covers only the heading's box in the cell: the rest is empty, and on the
    /// software rasterizer every pixel a quad covers costs a texture read even where it is thrown away.
    /// </summary>
    public const string ImpostorVertex = """
        #version 330
        layout(location = 0) in vec4 vertexPositionColor; // the quad's corner, (0, 0) to (1, 1)
        layout(location = 6) in vec4 instance0;
        layout(location = 7) in vec4 instance1;
        layout(location = 8) in vec4 instance2;
        layout(location = 9) in vec4 instance3;

        uniform mat4 viewProj;
        uniform vec2 viewport;   // pixels
        uniform vec2 cellSize;   // pixels
        uniform vec2 anchor;     // the whole pixel the model's origin lies at in a cell, from its lower left
        uniform float phases;    // placements pictured per pixel, in x and in y
        uniform vec2 atlasSize;  // pixels
        uniform float columns;   // cells in a row of the atlas
        uniform vec4 boxes[32];  // per heading, the pixels of the cell its pictures cover: x0, y0, x1, y1

        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out float fragDepth;

        void main()
        {
            vec2 corner = vertexPositionColor.xy;
            // The pictured heading nearest to the way the copy faces (its forward is the third row).
            float k = mod(floor(atan(instance2.x, instance2.z) / (6.283185307 / 32.0) + 0.5), 32.0);
            vec4 origin = viewProj * vec4(instance3.xyz, 1.0);
            // The picture whose origin sits nearest the copy's within its pixel.
            vec2 o = (origin.xy * 0.5 + 0.5) * viewport;
            vec2 phase = mod(floor(fract(o) * phases + 0.5), phases);
            float index = (k * phases + phase.y) * phases + phase.x;
            vec2 cell = vec2(mod(index, columns), floor(index / columns));
            vec4 box = boxes[int(k)];
            vec2 inCell = mix(box.xy, box.zw, corner); // pixels from the cell's lower left
            vec2 at = o - anchor - phase / phases + inCell; // pixels
            gl_Position = vec4(at * 2.0 / viewport - 1.0, origin.z, 1.0);
            fragTexCoord = (cell * cellSize + inCell) / atlasSize;
            fragColor = vec4(instance0.w, instance1.w, instance2.w, instance3.w);
            fragDepth = origin.z;
        }
        """;

    /// <summary>The picture's pixel, and its depth: the origin's plus the offset its alpha codes.</summary>
    public const string ImpostorFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float fragDepth;

        uniform sampler2D texture0;
        uniform vec2 depthRange; // the depth offsets (clip space) that codes 1 and 255 stand for

        out vec4 finalColor;

        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            if (t.a == 0.0) discard;
            finalColor = vec4(t.rgb, 1.0) * fragColor;
            float dz = mix(depthRange.x, depthRange.y, (t.a * 255.0 - 1.0) / 254.0);
            gl_FragDepth = (fragDepth + dz) * 0.5 + 0.5;
        }
        """;

    /// <summary>While picturing a mesh: each pixel's depth, as a code from 1 to 255 in red.</summary>
    public const string DepthCode = """
        #version 330
        uniform vec2 depthRange;

        out vec4 finalColor;

        void main()
        {
            float z = gl_FragCoord.z * 2.0 - 1.0;
            float code = 1.0 + 254.0 * clamp((z - depthRange.x) / (depthRange.y - depthRange.x), 0.0, 1.0);
            finalColor = vec4(floor(code + 0.5) / 255.0, 0.0, 0.0, 1.0);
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
