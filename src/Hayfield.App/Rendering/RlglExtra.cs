using System.Runtime.InteropServices;

namespace Hayfield.App.Rendering;

/// <summary>rlgl entry points that Raylib-cs does not bind; they live in the same native library.</summary>
internal static partial class RlglExtra
{
    private const string Library = "raylib";

    public const int GlFloat = 0x1406;

    [LibraryImport(Library, EntryPoint = "rlDrawVertexArrayInstanced")]
    public static partial void DrawVertexArrayInstanced(int offset, int count, int instances);

    [LibraryImport(Library, EntryPoint = "rlSetVertexAttributeDivisor")]
    public static partial void SetVertexAttributeDivisor(uint index, int divisor);

    [LibraryImport(Library, EntryPoint = "rlUnloadVertexArray")]
    public static partial void UnloadVertexArray(uint vaoId);

    [LibraryImport(Library, EntryPoint = "rlUnloadVertexBuffer")]
    public static partial void UnloadVertexBuffer(uint vboId);
}
