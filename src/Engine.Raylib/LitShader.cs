namespace CartonCafe.Engine.RaylibBackend;

/// <summary>The one shader every mesh is drawn with: soft wrapped light, a touch of rim and gloss.</summary>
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

    public const string Fragment = """
        #version 330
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
            vec4 albedo = u_color * v_color * texture(u_texture, v_uv);
            if (u_unlit != 0) { fragColor = albedo; return; }

            vec3 n = normalize(v_normal);
            vec3 toLight = normalize(-u_lightDirection);
            vec3 toEye = normalize(u_cameraPosition - v_worldPosition);
            float facing = dot(n, toLight);

            // Half-Lambert, squared: the dark side never goes black and the turn is gentle.
            float wrap = facing * 0.5 + 0.5;
            float diffuse = wrap * wrap;

            // A faint gloss on lit faces and a warm rim on the silhouette.
            float gloss = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 24.0) * 0.10 * step(0.0, facing);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.12;

            vec3 light = u_ambient + u_lightColor * (diffuse * 0.65);
            vec3 color = albedo.rgb * light + u_lightColor * (gloss + rim * diffuse);
            fragColor = vec4(color, albedo.a);
        }
        """;
}
