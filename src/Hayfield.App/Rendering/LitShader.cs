namespace Hayfield.App.Rendering;

/// <summary>
/// The one shader of the 3D pass: instanced, flat colour; a warm sun over a sky-to-ground ambient, distance
/// haze, soft blob shadows and shadows flattened onto the ground along the sun.
/// </summary>
internal static class LitShader
{
    // Locations are fixed here so the vertex arrays can be set up once, without asking the program.
    public const uint PositionLocation = 0;
    public const uint NormalLocation = 2;
    public const uint ModelLocation = 8; // four vec4 columns: 8..11
    public const uint ColorLocation = 12;

    public const int ModeLit = 0;
    public const int ModeUnlit = 1;
    public const int ModeBlobShadow = 2;
    public const int ModeCastShadow = 3;

    public const string Vertex =
        """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 2) in vec3 aNormal;
        layout(location = 8) in vec4 iModel0;
        layout(location = 9) in vec4 iModel1;
        layout(location = 10) in vec4 iModel2;
        layout(location = 11) in vec4 iModel3;
        layout(location = 12) in vec4 iColor;

        uniform mat4 uViewProjection;
        uniform vec3 uLightDirection;
        uniform float uShadowPlane;
        uniform int uMode;

        out vec3 vNormal;
        out vec4 vColor;
        out vec2 vLocal;
        out vec3 vWorld;

        void main()
        {
            mat4 model = mat4(iModel0, iModel1, iModel2, iModel3);
            mat3 m = mat3(model);
            // Inverse-transpose for rotation and scale: divide by the squared axis scales.
            vec3 scaleSq = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vNormal = m * (aNormal / max(scaleSq, vec3(1e-8)));
            vColor = iColor;
            vLocal = aPosition.xz;
            vec4 world = model * vec4(aPosition, 1.0);
            if (uMode == 3)
            {
                // Slide the point down the sun's ray onto the ground; what is below stays at its foot.
                float above = max(world.y - uShadowPlane, 0.0);
                world.xyz += uLightDirection * (above / max(-uLightDirection.y, 0.2));
                world.y = uShadowPlane;
            }
            vWorld = world.xyz;
            gl_Position = uViewProjection * world;
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec3 vNormal;
        in vec4 vColor;
        in vec2 vLocal;
        in vec3 vWorld;

        uniform vec3 uLightDirection;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uGroundAmbient;
        uniform vec3 uCameraPosition;
        uniform vec3 uFogColor;
        uniform vec2 uFogRange;
        uniform vec4 uShadowColor;
        uniform float uShadowPlane;
        uniform int uMode;

        out vec4 fragColor;

        float haze()
        {
            float d = distance(vWorld, uCameraPosition);
            return smoothstep(uFogRange.x, uFogRange.y, d);
        }

        void main()
        {
            if (uMode == 3)
            {
                fragColor = vec4(uShadowColor.rgb, uShadowColor.a * (1.0 - haze()));
                return;
            }
            if (uMode == 2)
            {
                // Blob shadow: a disc that fades out towards its rim.
                float d = length(vLocal) * 2.0;
                fragColor = vec4(vColor.rgb, vColor.a * (1.0 - smoothstep(0.3, 1.0, d)) * (1.0 - haze()));
                return;
            }
            vec3 rgb = vColor.rgb;
            if (uMode == 0)
            {
                vec3 n = normalize(vNormal);
                float diffuse = max(dot(n, -uLightDirection), 0.0);
                vec3 ambient = mix(uGroundAmbient, uAmbient, n.y * 0.5 + 0.5);
                rgb *= ambient + uLightColor * diffuse;
            }
            fragColor = vec4(mix(rgb, uFogColor, haze()), vColor.a);
        }
        """;
}
