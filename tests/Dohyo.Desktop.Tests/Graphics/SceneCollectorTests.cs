/*
 * Checks that SceneCollector.Collect turns the registry of a running headless game into a
 * FrameScene: batched meshes, camera, light and shadow casters, all in render space. Two tests run
 * the real fight scene until the match is on, because the crowd, wrestlers and follow camera are
 * needed; the third builds two objects in an empty scene so that sizes can be worked out by hand.
 * Expected positions go through RenderSpace.Point before they are compared.
 */
using System.Numerics;
using Dohyo.Desktop.Graphics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Game;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;
using Dohyo.Game.Presentation;

namespace Dohyo.Desktop.Tests.Graphics;

public class SceneCollectorTests
{
    /// <summary>The fight scene (a single-player match, as opened from the command line) with its fight on.</summary>
    private static GameInstance Fight()
    {
        var game = GameInstance.StartHeadless(new GameSettings { StartScene = GameScenes.FightIndex });
        // Both conditions matter: the match must have started and its canvas must be showing. The
        // limit of 20 stops the wait if that never happens.
        game.RunUntil(() => game.Find<PlayerUIHandler>() is { MatchStarted: true, Canvas.ActiveSelf: true }, 20, "the fight");
        return game;
    }

    [Fact]
    public void The_fight_scenes_crowd_becomes_a_handful_of_instanced_batches()
    {
        using var game = Fight();
        var registry = game.Context.System<RenderRegistry>();
        var scene = new FrameScene();

        SceneCollector.Collect(registry, scene);

        var batches = scene.Items.Ordered();
        // Each registered mesh must end up either in an opaque batch or in the transparent list,
        // so a renderer that is dropped or collected twice breaks this sum.
        Assert.Equal(registry.Meshes.Count, batches.Sum(b => b.Worlds.Count) + scene.Items.Transparent.Count);
        // Climbs from the part's parent to the nearest ancestor whose name starts with
        // "Spectator". It gives null for renderers outside the crowd, such as the ring, and the
        // caller filters those out.
        static SceneObject? SpectatorOf(SceneObject part)
        {
            for (var o = part.Parent; o is not null; o = o.Parent)
            {
                if (o.Name.StartsWith("Spectator", StringComparison.Ordinal))
                {
                    return o;
                }
            }

            return null;
        }

        // every spectator is a jointed figure of a few parts, all of them counted here
        var parts = game.FindAll<MeshRenderer>().Select(r => SpectatorOf(r.SceneObject)).Where(s => s is not null).ToList();
        var people = parts.Distinct().Count();
        var crowd = game.Find<CrowdController>()!.FighterOne.Count;
        Assert.True(crowd > 20, $"a crowd of {crowd}");
        // Distinct reduces the parts to their owning figures, so this fails if a spectator has no
        // renderer at all or if the name matches something outside the crowd.
        Assert.Equal(crowd, people);
        var spectators = parts.Count;
        Assert.True(spectators >= crowd * 4, $"{spectators} parts for {people} spectators");

        // on a software renderer each call costs tens of microseconds: the whole scene must stay well under a hundred
        Assert.InRange(batches.Count, 10, 80);
        // Only batches that reach the renderer's own threshold count as instanced. The sum covers
        // the whole scene, so it is compared with the number of crowd parts as a lower bound.
        var instanced = batches.Where(b => b.Worlds.Count >= SceneRenderer.InstancingThreshold).Sum(b => b.Worlds.Count);
        Assert.True(instanced >= spectators, $"only {instanced} items are drawn instanced");
    }

    [Fact]
    public void The_frame_takes_camera_light_and_shadows_from_the_scene_in_render_space()
    {
        using var game = Fight();
        var scene = new FrameScene();
        SceneCollector.Collect(game.Context.System<RenderRegistry>(), scene);

        // the view is the follow camera's lens, which the intro handed the screen to
        var match = game.Find<PlayerUIHandler>()!;
        var lens = match.Camera!.GetComponent<Camera>()!;
        Assert.True(scene.HasCamera);
        // The lens position is in engine space and the collected camera is in render space, so the
        // expected value has to be mirrored first.
        Assert.Equal(RenderSpace.Point(game.Run(() => lens.Transform.Position)), scene.Camera.Position);
        Assert.Equal(lens.FieldOfView, scene.Camera.FieldOfView);

        // the hall light shines down
        Assert.True(scene.Lighting.LightDirection.Y < -0.5f);

        // both wrestlers and the referee cast contact shadows at their feet on the ring
        var feet = new[] { match.playerone!.Transform, match.playertwo!.Transform, game.Find<RefereeController>()!.refree!.Transform }
            .Select(t => RenderSpace.Point(game.Run(() => t.Position)))
            .ToList();
        Assert.Equal(3, scene.Casters.Count);
        // The casters may come in any order: each pair of feet only needs one within 0.3. Together
        // with the count of three, this leaves no room for a stray caster.
        Assert.All(feet, f => Assert.Contains(scene.Casters, c => Vector3.Distance(new Vector3(c.X, c.Y, c.Z), f) < 0.3f));
    }

    [Fact]
    public void Primitive_sizes_reach_the_world_matrix_and_custom_meshes_keep_theirs()
    {
        // The scene's builder does nothing, so the slab and the rock are the only renderers and
        // the Single calls below can find them.
        using var game = GameInstance.StartHeadless(new GameSettings { Scenes = [new Dohyo.Engine.Scenes.SceneDefinition("Parts", _ => { })] });
        var custom = PrimitiveMeshes.Box();
        game.Run(() =>
        {
            var slab = new SceneObject("Slab").AddComponent<MeshRenderer>();
            slab.Set(PrimitiveKind.Box, new Vector3(4, 0.5f, 2), Material.Default);
            slab.Transform.LocalPosition = new Vector3(1, 2, 3);
            var rock = new SceneObject("Rock").AddComponent<MeshRenderer>();
            rock.Mesh = custom;
            rock.Transform.LocalScale = new Vector3(3);
        });
        var scene = new FrameScene();

        SceneCollector.Collect(game.Context.System<RenderRegistry>(), scene);

        var batches = scene.Items.Ordered();
        var slabWorld = batches.Single(b => b.Mesh.Custom is null).Worlds.Single();
        // The primitive is a unit box, so its corner at 0.5 becomes 0.5 × (4, 0.5, 2) + (1, 2, 3)
        // = (3, 2.25, 4). If the size were lost it would be (1.5, 2.5, 3.5).
        var corner = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), slabWorld);
        Assert.Equal(RenderSpace.Point(new Vector3(3, 2.25f, 4)), corner);
        var rockBatch = batches.Single(b => b.Mesh.Custom is not null);
        Assert.Same(custom, rockBatch.Mesh.Custom);
        // A custom mesh has no primitive size to add, so only the object's scale of 3 applies: 0.5
        // × 3 = 1.5.
        Assert.Equal(RenderSpace.Point(new Vector3(1.5f, 1.5f, 1.5f)), Vector3.Transform(new Vector3(0.5f), rockBatch.Worlds.Single()));
    }
}
