using System.Numerics;
using Raylib_cs;

namespace Weatherproof.Desktop.Rendering;

/// <summary>The 3D pass's setup and teardown, said once for the game's renderer and the bench's replay of it.</summary>
public static class WorldPass
{
    /// <summary>Projection and view (raylib layout) for a <paramref name="width"/> × <paramref name="height"/> picture, depth test and back-face culling on.</summary>
    public static void Begin(Matrix4x4 projection, Matrix4x4 view, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Back to 2D drawing over the whole picture.</summary>
    public static void End(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>A mesh of <paramref name="vertices"/> vertices and <paramref name="triangles"/> triangles with every stream the lit shader reads, on the CPU, not yet uploaded.</summary>
    public static Raylib_cs.Mesh NewLitMesh(int vertices, int triangles)
    {
        var mesh = new Raylib_cs.Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocTangents();
        mesh.AllocTexCoords2();
        mesh.AllocIndices();
        return mesh;
    }
}
