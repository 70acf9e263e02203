using System.Numerics;
using Raylib_cs;

namespace Hayfield.App.Rendering;

/// <summary>
/// Smooths the frame's edges after it is drawn: the frame goes to a texture of the window's size, which is
/// drawn to the screen through a pass that finds steep steps of brightness between a pixel and its four
/// neighbours and blends the pixel towards the side it steps to. Under a software rasteriser this costs a
/// fraction of four-sample multisampling, which stores and resolves every sample of every pixel (a
/// quarter of its cost measured on this farm). Without the shader or the texture the frame is drawn as it is.
/// </summary>
internal sealed unsafe class EdgeSmoothing : IDisposable
{
    private const string Fragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), size - 1);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, min(p + ivec2(0, 1), size - 1), 0).rgb;
            vec3 s = texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0).rgb;
            vec3 e = texelFetch(texture0, min(p + ivec2(1, 0), size - 1), 0).rgb;
            vec3 w = texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0).rgb;
            float lm = luma(m), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            float contrast = hi - lo;
            if (contrast < max(0.04, hi * 0.12)) { finalColor = vec4(m, 1.0); return; }
            // On a steep step, lean towards the neighbour across it, the more the pixel stands out from all four.
            float blend = clamp(abs((ln + ls + le + lw) * 0.25 - lm) / contrast, 0.0, 1.0);
            blend = blend * blend * 0.75;
            bool horizontal = abs(ln + ls - 2.0 * lm) >= abs(le + lw - 2.0 * lm);
            vec3 side = horizontal ? (abs(ln - lm) >= abs(ls - lm) ? n : s) : (abs(le - lm) >= abs(lw - lm) ? e : w);
            finalColor = vec4(mix(m, side, blend), 1.0);
        }
        """;

    private readonly Shader shader;
    private RenderTexture2D target;
    private bool drawing;

    public EdgeSmoothing()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        Available = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
    }

    public bool Available { get; }

    /// <summary>What follows is drawn into the frame's texture (made again when the window changes size).</summary>
    public void Begin()
    {
        if (!Available) return;
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            if (target.Id == 0) return;
        }
        Raylib.BeginTextureMode(target);
        drawing = true;
    }

    /// <summary>The frame's texture onto the screen, smoothed.</summary>
    public void End()
    {
        if (!drawing) return;
        drawing = false;
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(shader);
        // Render textures are upside down to the screen.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        if (Available) Raylib.UnloadShader(shader);
    }
}
