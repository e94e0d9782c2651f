/*
 * Checks how DrawBatcher groups draw items by mesh and look, orders the opaque batches and keeps
 * see-through items in a list of their own. Each test fills a new batcher through Add, then reads
 * Ordered for opaque batches, or Transparent after SortTransparent. The static meshes and looks
 * serve as the grouping keys the tests share.
 */
using System.Numerics;
using Dohyo.Desktop.Graphics;
using Dohyo.Engine.Rendering;

namespace Dohyo.Desktop.Tests.Graphics;

public class DrawBatcherTests
{
    private static readonly MeshKey _sphere = MeshKey.Of(new PrimitiveShape(PrimitiveKind.Sphere, 1f));
    private static readonly MeshKey _box = MeshKey.Of(new PrimitiveShape(PrimitiveKind.Box, 1f));
    private static readonly SurfaceLook _red = new(new Vector4(1, 0, 0, 1), 0.1f, 16f, 0f);
    private static readonly SurfaceLook _blue = new(new Vector4(0, 0, 1, 1), 0.1f, 16f, 0f);

    [Fact]
    public void Items_sharing_mesh_and_look_land_in_one_batch()
    {
        var batcher = new DrawBatcher();
        for (var i = 0; i < 200; i++)
        {
            // Even steps give 100 red spheres and odd steps 100 blue ones, while the boxes add 200
            // red: three mesh and look pairs, 400 items.
            batcher.Add(new DrawItem(_sphere, Matrix4x4.CreateTranslation(i, 0, 10), i % 2 == 0 ? _red : _blue));
            batcher.Add(new DrawItem(_box, Matrix4x4.CreateTranslation(i, 0, 10), _red));
        }

        var batches = batcher.Ordered();
        Assert.Equal(3, batches.Count);
        Assert.Equal(400, batches.Sum(b => b.Worlds.Count));
        Assert.All(batches, b => Assert.True(b.Worlds.Count >= 100));
    }

    [Fact]
    public void Transparent_items_are_kept_apart_and_sorted_far_to_near()
    {
        var batcher = new DrawBatcher();
        // Only the alpha differs from the red look, and 0.5 is enough to move the items out of
        // Ordered.
        var glass = _red with { Color = new Vector4(1, 0, 0, 0.5f) };
        batcher.Add(new DrawItem(_sphere, Matrix4x4.CreateTranslation(0, 0, 2), glass));
        batcher.Add(new DrawItem(_sphere, Matrix4x4.CreateTranslation(0, 0, 9), glass));
        batcher.Add(new DrawItem(_sphere, Matrix4x4.CreateTranslation(0, 0, 5), glass));

        // Blending needs the farthest surface first, so depths added as 2, 9, 5 must come back as
        // 9, 5, 2.
        batcher.SortTransparent(Vector3.Zero);

        Assert.Empty(batcher.Ordered());
        Assert.Equal([9f, 5f, 2f], batcher.Transparent.Select(t => t.World.Translation.Z));
    }

    [Fact]
    public void Near_small_things_draw_before_the_floor_that_they_hide()
    {
        var batcher = new DrawBatcher { Eye = Vector3.Zero };
        // The floor's centre is 10 away, nearer than the red sphere at 20, yet it must come last.
        // Sorting by distance to the centre alone would fail here.
        batcher.Add(new DrawItem(_box, Matrix4x4.CreateScale(80, 1, 80) * Matrix4x4.CreateTranslation(0, -1, 10), _blue));
        batcher.Add(new DrawItem(_sphere, Matrix4x4.CreateTranslation(0, 0, 20), _red));
        batcher.Add(new DrawItem(_sphere, Matrix4x4.CreateTranslation(0, 0, 5), _blue));

        var order = batcher.Ordered();

        Assert.Equal(_sphere, order[0].Mesh);
        Assert.Equal(_blue, order[0].Look);
        Assert.Equal(_red, order[1].Look);
        Assert.Equal(_box, order[2].Mesh);
    }

    [Fact]
    public void A_new_frame_starts_empty_but_reuses_its_batches()
    {
        var batcher = new DrawBatcher();
        batcher.Add(new DrawItem(_sphere, Matrix4x4.Identity, _red));
        var first = batcher.Ordered()[0];

        batcher.Clear();
        Assert.Empty(batcher.Ordered());

        batcher.Add(new DrawItem(_sphere, Matrix4x4.Identity, _red));
        // Clear must empty the batch but keep the object, so a reference held across frames sees
        // the new frame's items.
        Assert.Same(first, batcher.Ordered()[0]);
        Assert.Single(first.Worlds);
    }

    [Fact]
    public void Custom_meshes_batch_by_identity_not_by_content()
    {
        var a = PrimitiveMeshes.Box();
        var b = PrimitiveMeshes.Box();
        Assert.Equal(MeshKey.Of(a), MeshKey.Of(a));
        // Both boxes hold the same geometry, so only comparing references can tell their keys
        // apart.
        Assert.NotEqual(MeshKey.Of(a), MeshKey.Of(b));
        Assert.NotEqual(MeshKey.Of(a), _box);
    }
}
