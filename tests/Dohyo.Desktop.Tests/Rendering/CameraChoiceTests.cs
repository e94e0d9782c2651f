/*
 * Checks which camera RenderRegistry picks as the active one. Each test builds cameras in a small
 * headless game, changes them inside game.Run, and reads ActiveCamera again to see that the choice
 * follows. The greatest Depth wins among enabled cameras on active objects, the latest one
 * switched on breaks a tie, and cameras with a Target are left out.
 */
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;

namespace Dohyo.Desktop.Tests.Rendering;

public class CameraChoiceTests
{
    [Fact]
    public void The_active_camera_is_the_highest_depth_among_the_active_ones()
    {
        using var game = RenderTestGame.Start();
        var (entry, match, overhead) = game.Run(() =>
        {
            var e = new SceneObject("EntryCamera").AddComponent<Camera>();
            e.Depth = 0;
            var m = new SceneObject("MatchCamera").AddComponent<Camera>();
            m.Depth = 1;
            var o = new SceneObject("OverheadCamera").AddComponent<Camera>();
            o.Depth = 2;
            // The overhead camera has the greatest depth but starts switched off, so the match
            // camera at depth 1 must win first.
            o.SceneObject.SetActive(false);
            return (e, m, o);
        });
        var registry = game.Context.System<RenderRegistry>();

        Assert.Same(match, registry.ActiveCamera);

        // switching views is switching objects on and off
        game.Run(() => overhead.SceneObject.SetActive(true));
        Assert.Same(overhead, registry.ActiveCamera);
        game.Run(() => overhead.SceneObject.SetActive(false));
        Assert.Same(match, registry.ActiveCamera);
        // Disabling the component alone must count the same as switching off its object, leaving
        // only the entry camera at depth 0.
        game.Run(() => match.Enabled = false);
        Assert.Same(entry, registry.ActiveCamera);
        game.Run(() => entry.SceneObject.Destroy());
        // The step gives the destroyed object a frame to leave the registry before the check.
        game.Step();
        Assert.Null(registry.ActiveCamera);
    }

    [Fact]
    public void On_a_tie_the_camera_switched_on_last_wins()
    {
        using var game = RenderTestGame.Start();
        // Tuple elements are evaluated left to right, so B is switched on after A; neither sets a
        // depth, which makes it a tie.
        var (a, b) = game.Run(() => (new SceneObject("A").AddComponent<Camera>(), new SceneObject("B").AddComponent<Camera>()));
        var registry = game.Context.System<RenderRegistry>();
        Assert.Same(b, registry.ActiveCamera);

        // Switching A off and on again makes it the latest, though B was created later and was
        // never touched.
        game.Run(() =>
        {
            a.SceneObject.SetActive(false);
            a.SceneObject.SetActive(true);
        });
        Assert.Same(a, registry.ActiveCamera);
    }

    [Fact]
    public void A_camera_under_an_inactive_parent_does_not_draw()
    {
        using var game = RenderTestGame.Start();
        var (rig, camera) = game.Run(() =>
        {
            var r = new SceneObject("Rig");
            // The lens is a child of the rig and stays active itself; only its parent is switched
            // off below.
            var c = new SceneObject("Lens", r).AddComponent<Camera>();
            return (r, c);
        });
        var registry = game.Context.System<RenderRegistry>();
        Assert.Same(camera, registry.ActiveCamera);

        game.Run(() => rig.SetActive(false));
        Assert.Null(registry.ActiveCamera);
        // The registry lists only cameras that are active in the hierarchy, so this one leaves the
        // list too.
        Assert.Empty(registry.Cameras);
    }

    [Fact]
    public void A_camera_drawing_into_a_picture_is_never_the_main_camera()
    {
        using var game = RenderTestGame.Start();
        var (match, shop) = game.Run(() =>
        {
            var m = new SceneObject("MatchCamera").AddComponent<Camera>();
            var s = new SceneObject("ShopCamera").AddComponent<Camera>();
            // A depth of 10 would win by the usual rule, so only the Target can keep this camera
            // from being chosen.
            s.Depth = 10;
            s.Target = new RenderTexture(64, 64);
            return (m, s);
        });
        var registry = game.Context.System<RenderRegistry>();

        Assert.Same(match, registry.ActiveCamera);
        game.Run(() => match.Enabled = false);
        Assert.Null(registry.ActiveCamera);
        // The picture camera stays registered, so it can still be found and drawn even when there
        // is no main camera.
        Assert.Same(shop, Assert.Single(registry.Cameras));
    }
}
