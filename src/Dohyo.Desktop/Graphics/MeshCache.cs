using Dohyo.Engine.Rendering;
using Raylib_cs;

namespace Dohyo.Desktop.Graphics;

/// <summary>
/// GPU copies of meshes: each primitive shape and each custom mesh is built and uploaded once, on first use,
/// and kept until the cache is disposed. Nothing is regenerated per frame.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>A custom mesh not drawn for this many frames is freed (a game that makes meshes on the fly must not fill the GPU).</summary>
    public const int CustomMeshIdleFrames = 600;

    private readonly Dictionary<MeshKey, Mesh> _meshes = [];
    private readonly Dictionary<MeshKey, long> _lastUsed = [];
    private readonly List<MeshKey> _idle = [];
    private long _frame;

    public int Count => _meshes.Count;

    /// <summary>How many meshes have been uploaded since the start; stays flat once a scene has been seen.</summary>
    public int Uploads { get; private set; }

    public Mesh Get(MeshKey key)
    {
        if (key.Custom is not null)
        {
            _lastUsed[key] = _frame;
        }

        if (_meshes.TryGetValue(key, out var mesh))
        {
            return mesh;
        }

        var data = key.Custom ?? PrimitiveMeshes.Build(key.Shape);
        mesh = Upload(data);
        _meshes.Add(key, mesh);
        Uploads++;
        return mesh;
    }

    /// <summary>Ends a frame; now and then frees the custom meshes that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        _idle.Clear();
        foreach (var (key, used) in _lastUsed)
        {
            if (_frame - used > CustomMeshIdleFrames)
            {
                _idle.Add(key);
            }
        }

        foreach (var key in _idle)
        {
            Raylib.UnloadMesh(_meshes[key]);
            _meshes.Remove(key);
            _lastUsed.Remove(key);
        }
    }

    /// <summary>Copies the mesh into memory that raylib owns and frees, then sends it to the GPU.</summary>
    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort))),
        };
        var positions = data.Positions;
        var normals = data.Normals;
        for (var i = 0; i < data.VertexCount; i++)
        {
            mesh.Vertices[(i * 3) + 0] = positions[i].X;
            mesh.Vertices[(i * 3) + 1] = positions[i].Y;
            mesh.Vertices[(i * 3) + 2] = positions[i].Z;
            mesh.Normals[(i * 3) + 0] = normals[i].X;
            mesh.Normals[(i * 3) + 1] = normals[i].Y;
            mesh.Normals[(i * 3) + 2] = normals[i].Z;
        }

        var indices = data.Indices;
        for (var i = 0; i < indices.Length; i++)
        {
            mesh.Indices[i] = indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        _meshes.Clear();
        _lastUsed.Clear();
    }
}
