using System.Runtime.InteropServices;
using RlMesh = Raylib_cs.Mesh;

namespace SmashHeat.Engine.Raylib;

/// <summary>
/// The CPU-side arrays raylib reads a mesh from when it is uploaded. They live in native
/// memory only until the upload: the GPU keeps its own copy.
/// </summary>
internal static unsafe class NativeMeshArrays
{
    /// <summary>Positions, normals, UVs and RGBA bytes for <paramref name="vertices"/> (zeroed), and room for <paramref name="indices"/>.</summary>
    public static void Allocate(ref RlMesh mesh, int vertices, int indices)
    {
        mesh.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(vertices * sizeof(Vector3)));
        mesh.Normals = (float*)NativeMemory.AllocZeroed((nuint)(vertices * sizeof(Vector3)));
        mesh.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(vertices * sizeof(Vector2)));
        mesh.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(vertices * 4));
        mesh.Indices = (ushort*)NativeMemory.Alloc((nuint)(indices * sizeof(ushort)));
    }

    /// <summary>Frees the arrays and clears the pointers, so unloading the mesh later does not free them again.</summary>
    public static void Free(ref RlMesh mesh)
    {
        NativeMemory.Free(mesh.Vertices);
        NativeMemory.Free(mesh.Normals);
        NativeMemory.Free(mesh.TexCoords);
        NativeMemory.Free(mesh.Colors);
        NativeMemory.Free(mesh.Indices);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        mesh.Indices = null;
    }
}
