namespace Hayfield.App.Rendering;

/// <summary>The one shader of the 3D pass: instanced, flat colour, lambert sun plus ambient.</summary>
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

        out vec3 vNormal;
        out vec4 vColor;
        out vec2 vLocal;

        void main()
        {
            mat4 model = mat4(iModel0, iModel1, iModel2, iModel3);
            mat3 m = mat3(model);
            // Inverse-transpose for rotation and scale: divide by the squared axis scales.
            vec3 scaleSq = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vNormal = m * (aNormal / max(scaleSq, vec3(1e-8)));
            vColor = iColor;
            vLocal = aPosition.xz;
            gl_Position = uViewProjection * model * vec4(aPosition, 1.0);
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec3 vNormal;
        in vec4 vColor;
        in vec2 vLocal;

        uniform vec3 uLightDirection;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform int uMode;

        out vec4 fragColor;

        void main()
        {
            if (uMode == 2)
            {
                // Blob shadow: a disc that fades out towards its rim.
                float d = length(vLocal) * 2.0;
                fragColor = vec4(vColor.rgb, vColor.a * (1.0 - smoothstep(0.45, 1.0, d)));
                return;
            }
            if (uMode == 1)
            {
                fragColor = vColor;
                return;
            }
            vec3 n = normalize(vNormal);
            float diffuse = max(dot(n, -uLightDirection), 0.0);
            vec3 ambient = uAmbient * (0.85 + 0.15 * n.y);
            fragColor = vec4(vColor.rgb * (ambient + uLightColor * diffuse), vColor.a);
        }
        """;
}
