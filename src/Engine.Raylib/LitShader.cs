namespace CartonCafe.Engine.RaylibBackend;

/// <summary>
/// The shader every mesh is drawn with: soft wrapped light, a touch of rim and gloss. It comes in two builds, with
/// and without a texture: most of the board is plain vertex colour, and on a software rasteriser the texture fetch
/// is a good part of what each pixel costs.
/// </summary>
internal static class LitShader
{
    // Attribute slots of our own vertex arrays.
    public const int PositionSlot = 0;
    public const int UvSlot = 1;
    public const int NormalSlot = 2;
    public const int ColorSlot = 3;

    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec2 a_uv;
        layout(location = 2) in vec3 a_normal;
        layout(location = 3) in vec4 a_color;

        uniform mat4 u_world;
        uniform mat4 u_viewProjection;
        uniform mat4 u_normalMatrix;

        out vec3 v_worldPosition;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec4 v_color;

        void main()
        {
            vec4 world = u_world * vec4(a_position, 1.0);
            v_worldPosition = world.xyz;
            v_normal = mat3(u_normalMatrix) * a_normal;
            v_uv = a_uv;
            v_color = a_color;
            gl_Position = u_viewProjection * world;
            // Our projection puts depth in 0..1; OpenGL clips to -1..1.
            gl_Position.z = gl_Position.z * 2.0 - gl_Position.w;
        }
        """;

    /// <summary>The fragment shader, sampling <c>u_texture</c> when <paramref name="textured"/>.</summary>
    public static string Fragment(bool textured) => (textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n") + FragmentBody;

    private const string FragmentBody = """
        in vec3 v_worldPosition;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec4 v_color;

        uniform vec4 u_color;
        uniform sampler2D u_texture;
        uniform int u_unlit;
        uniform vec3 u_lightDirection; // the way the light travels
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform vec3 u_cameraPosition;

        out vec4 fragColor;

        void main()
        {
        #ifdef TEXTURED
            vec4 albedo = u_color * v_color * texture(u_texture, v_uv);
        #else
            vec4 albedo = u_color * v_color;
        #endif
            if (u_unlit != 0) { fragColor = albedo; return; }

            vec3 n = normalize(v_normal);
            vec3 toLight = normalize(-u_lightDirection);
            vec3 toEye = normalize(u_cameraPosition - v_worldPosition);
            float facing = dot(n, toLight);

            // Half-Lambert, squared: the dark side never goes black and the turn is gentle.
            float wrap = facing * 0.5 + 0.5;
            float diffuse = wrap * wrap;

            // A faint gloss on lit faces and a warm rim on the silhouette. The powers are written out as products:
            // a software rasteriser pays for pow() on every pixel.
            float g = max(dot(n, normalize(toLight + toEye)), 0.0);
            float g2 = g * g, g4 = g2 * g2, g8 = g4 * g4;
            float gloss = g8 * g8 * g8 * 0.10 * step(0.0, facing);
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            float rim = edge * edge * edge * 0.12;

            vec3 light = u_ambient + u_lightColor * (diffuse * 0.65);
            vec3 color = albedo.rgb * light + u_lightColor * (gloss + rim * diffuse);
            fragColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// Fast approximate anti-aliasing over the finished 3D picture: where the brightness of a pixel's corners says an
    /// edge runs through it, the pixel is blended along the edge. Drawn as raylib's textured quad, so it reads the
    /// quad's texture coordinate and texture by raylib's names.
    /// </summary>
    public const string EdgeSmoothing = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 u_texel;
        out vec4 finalColor;

        const vec3 toLuma = vec3(0.299, 0.587, 0.114);

        void main()
        {
            // The five brightness taps land on pixel centres: plain fetches, no filtering.
            ivec2 p = ivec2(fragTexCoord / u_texel);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lumaM = dot(m, toLuma);
            float nw = dot(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb, toLuma);
            float ne = dot(texelFetch(texture0, clamp(p + ivec2( 1, -1), ivec2(0), last), 0).rgb, toLuma);
            float sw = dot(texelFetch(texture0, clamp(p + ivec2(-1,  1), ivec2(0), last), 0).rgb, toLuma);
            float se = dot(texelFetch(texture0, clamp(p + ivec2( 1,  1), ivec2(0), last), 0).rgb, toLuma);
            float lumaMin = min(lumaM, min(min(nw, ne), min(sw, se)));
            float lumaMax = max(lumaM, max(max(nw, ne), max(sw, se)));
            // Flat areas (most of the picture) keep their pixel.
            if (lumaMax - lumaMin < max(0.04, lumaMax * 0.125)) { finalColor = vec4(m, 1.0); return; }

            // The edge runs across the steepest change of brightness.
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * u_texel;

            vec3 near = 0.5 * (texture(texture0, fragTexCoord - dir * (1.0 / 6.0)).rgb + texture(texture0, fragTexCoord + dir * (1.0 / 6.0)).rgb);
            vec3 far = near * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            // Reaching too far along the edge can pick up a third colour: then the near blend is kept.
            float lumaFar = dot(far, toLuma);
            finalColor = vec4(lumaFar < lumaMin || lumaFar > lumaMax ? near : far, 1.0);
        }
        """;
}
