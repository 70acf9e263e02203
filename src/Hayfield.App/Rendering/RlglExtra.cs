using System.Runtime.InteropServices;

namespace Hayfield.App.Rendering;

/// <summary>rlgl entry points that Raylib-cs does not bind; they live in the same native library.</summary>
internal static partial class RlglExtra
{
    private const string Library = "raylib";

    public const int GlByte = 0x1400;
    public const int GlUnsignedByte = 0x1401;
    public const int GlFloat = 0x1406;

    [LibraryImport(Library, EntryPoint = "rlDrawVertexArray")]
    public static partial void DrawVertexArray(int offset, int count);

    [LibraryImport(Library, EntryPoint = "rlUnloadVertexArray")]
    public static partial void UnloadVertexArray(uint vaoId);

    [LibraryImport(Library, EntryPoint = "rlUnloadVertexBuffer")]
    public static partial void UnloadVertexBuffer(uint vboId);
}

/// <summary>
/// The one OpenGL call raylib does not wrap that the shadows need: the depth comparison. Found in the
/// system's GL library at start; when it cannot be found the renderer keeps to blob shadows.
/// </summary>
internal static unsafe class GlDepth
{
    public const int Less = 0x0201;
    public const int LessOrEqual = 0x0203;

    private static readonly delegate* unmanaged<int, void> depthFunc = Find();

    public static bool Available => depthFunc != null;

    public static void Func(int func)
    {
        if (depthFunc != null) depthFunc(func);
    }

    private static delegate* unmanaged<int, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (string name in names)
        {
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glDepthFunc", out var f))
            {
                return (delegate* unmanaged<int, void>)f;
            }
        }
        return null;
    }
}
