namespace Dohyo.Desktop.Graphics;

/// <summary>
/// Groups a frame's opaque items by mesh and look. On a software renderer each draw call costs tens of
/// microseconds, so a crowd of figures must become a handful of instanced calls. Batches are reused from
/// frame to frame to keep the per-frame allocations at zero.
/// </summary>
internal sealed class DrawBatcher
{
    private readonly Dictionary<(MeshKey, SurfaceLook), DrawBatch> _byKey = [];
    private readonly List<DrawBatch> _batches = [];
    private readonly List<DrawItem> _transparent = [];

    /// <summary>Opaque batches in first-seen order; empty ones from earlier frames are skipped by callers.</summary>
    public IReadOnlyList<DrawBatch> Batches => _batches;

    /// <summary>Transparent items, drawn one by one after the opaque ones.</summary>
    public IReadOnlyList<DrawItem> Transparent => _transparent;

    public void Clear()
    {
        if (_byKey.Count > 4096)
        {
            // looks animated every frame would otherwise grow the table without end
            _byKey.Clear();
            _batches.Clear();
        }

        foreach (var batch in _batches)
        {
            batch.Worlds.Clear();
        }

        _transparent.Clear();
    }

    public void Add(in DrawItem item)
    {
        if (item.Look.IsTransparent)
        {
            _transparent.Add(item);
            return;
        }

        var key = (item.Mesh, item.Look);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new DrawBatch(item.Mesh, item.Look);
            _byKey.Add(key, batch);
            _batches.Add(batch);
        }

        batch.Worlds.Add(item.World);
    }

    /// <summary>Sorts the transparent items far to near from the eye.</summary>
    public void SortTransparent(System.Numerics.Vector3 eye) =>
        _transparent.Sort((a, b) =>
            System.Numerics.Vector3.DistanceSquared(b.World.Translation, eye)
                .CompareTo(System.Numerics.Vector3.DistanceSquared(a.World.Translation, eye)));
}
