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
    private readonly List<DrawBatch> _ordered = [];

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
            batch.Order = float.MaxValue;
        }

        _transparent.Clear();
    }

    /// <summary>The eye the order keys are measured from; set before adding the frame's items.</summary>
    public System.Numerics.Vector3 Eye { get; set; }

    /// <summary>
    /// Near things first, so the depth test rejects the pixels they hide before any shading; an item counts as
    /// far as its centre plus half its size, which sends floors and walls to the back of the queue.
    /// </summary>
    public static float OrderKey(in System.Numerics.Matrix4x4 world, System.Numerics.Vector3 eye)
    {
        var sx = new System.Numerics.Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new System.Numerics.Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new System.Numerics.Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var extent = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return System.Numerics.Vector3.Distance(world.Translation, eye) + (extent * 0.5f);
    }

    /// <summary>This frame's non-empty opaque batches, nearest first.</summary>
    public IReadOnlyList<DrawBatch> Ordered()
    {
        _ordered.Clear();
        foreach (var batch in _batches)
        {
            if (batch.Worlds.Count > 0)
            {
                _ordered.Add(batch);
            }
        }

        _ordered.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return _ordered;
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
        batch.Order = MathF.Min(batch.Order, OrderKey(item.World, Eye));
    }

    /// <summary>Sorts the transparent items far to near from the eye.</summary>
    public void SortTransparent(System.Numerics.Vector3 eye) =>
        _transparent.Sort((a, b) =>
            System.Numerics.Vector3.DistanceSquared(b.World.Translation, eye)
                .CompareTo(System.Numerics.Vector3.DistanceSquared(a.World.Translation, eye)));
}
