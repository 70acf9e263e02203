namespace Hayfield.App.Rendering;

/// <summary>
/// The one shader of the 3D pass: flat colour; a warm sun over a sky-to-ground ambient, distance
/// haze, soft blob shadows and shadows flattened onto the ground along the sun.
/// </summary>
internal static class LitShader
{
    // Locations are fixed here so the vertex array can be set up once, without asking the program.
    public const uint PositionLocation = 0;
    public const uint NormalLocation = 2;
    public const uint ColorLocation = 3;

    public const int ModeLit = 0;
    public const int ModeUnlit = 1;
    public const int ModeBlobShadow = 2;
    public const int ModeCastShadow = 3;

    // Vertices come already in the world (the renderer places each shape once and keeps it while it
    // stands still): one plain draw for many shapes costs the software rasteriser far less than instancing.
    // A blob shadow's disc carries its own centre-relative position in the normal.
    public const string Vertex =
        """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 2) in vec4 aNormal;
        layout(location = 3) in vec4 aColor;

        uniform mat4 uViewProjection;
        uniform vec3 uLightDirection;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uGroundAmbient;
        uniform float uShadowPlane;
        uniform int uMode;

        out vec4 vColor;
        out vec2 vLocal;
        out vec3 vWorld;

        void main()
        {
            vec4 color = aColor;
            if (uMode == 0)
            {
                // Faces are flat, so the light is the same at each corner: worked out here, not per pixel.
                vec3 n = normalize(aNormal.xyz);
                float diffuse = max(dot(n, -uLightDirection), 0.0);
                vec3 ambient = mix(uGroundAmbient, uAmbient, n.y * 0.5 + 0.5);
                color.rgb *= ambient + uLightColor * diffuse;
            }
            vColor = color;
            vLocal = aNormal.xy * 0.5;
            vec3 world = aPosition;
            if (uMode == 3)
            {
                // Slide the point down the sun's ray onto the ground; what is below stays at its foot.
                float above = max(world.y - uShadowPlane, 0.0);
                world += uLightDirection * (above / max(-uLightDirection.y, 0.2));
                world.y = uShadowPlane;
            }
            vWorld = world;
            gl_Position = uViewProjection * vec4(world, 1.0);
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec4 vColor;
        in vec2 vLocal;
        in vec3 vWorld;

        uniform vec3 uCameraPosition;
        uniform vec3 uFogColor;
        uniform vec2 uFogRange;
        uniform vec4 uShadowColor;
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
            fragColor = vec4(mix(vColor.rgb, uFogColor, haze()), vColor.a);
        }
        """;
}
