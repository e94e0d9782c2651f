/*
 * Builds cameras in a headless game and checks the list of views that `SceneCollector` makes from
 * them: their order, clipping, clear colours and which ones are left out. The usual path is
 * `Start`, then `AddCamera` inside `game.Run`, then `Collect`, with `MarkOf` telling from each
 * view which camera it came from. Two tests differ: one works out pixel rectangles from views made
 * by hand, and one loads the finished pictures scene.
 */
using System.Numerics;
using Dohyo.Desktop.Graphics;
using Dohyo.Desktop.Galleries;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Ui;
using Dohyo.Game;
using Dohyo.Desktop.Tests.Rendering;

namespace Dohyo.Desktop.Tests.Graphics;

public class CameraViewTests
{
    private static readonly Vector3 _fog = new(0.1f, 0.2f, 0.3f);

    /// <summary>A camera standing at x = <paramref name="mark"/>, so its view can be told by its eye.</summary>
    private static Camera AddCamera(float mark, float depth, Rect? viewport = null, CameraClear clear = CameraClear.Color, RenderTexture? target = null)
    {
        // Only x differs between cameras, so each test must give its cameras different marks or
        // their views can't be told apart.
        var camera = new SceneObject($"Camera{mark}").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(mark, 2f, -5f);
        camera.Depth = depth;
        // Left out, the viewport is the whole target; with the default colour clear, such a camera
        // wipes whatever earlier cameras drew there.
        camera.Viewport = viewport ?? Camera.FullViewport;
        camera.Clear = clear;
        camera.Target = target;
        return camera;
    }

    /// <summary>
    /// The view keeps its position in render space, so `RenderSpace.Point` brings it back to scene
    /// coordinates, where x is the mark.
    /// </summary>
    private static float MarkOf(FrameView view) => RenderSpace.Point(view.Camera.Position).X;

    private static FrameScene Collect(GameInstance game)
    {
        // A new scene for each call, so two collections in one test can be compared without views
        // carried over from the first.
        var scene = new FrameScene();
        SceneCollector.Collect(game.Context.System<RenderRegistry>(), scene);
        return scene;
    }

    private static GameInstance Start()
    {
        var game = RenderTestGame.Start();
        // A camera without its own background colour clears to the fog, so a known value here lets
        // the ordering test check that colour.
        game.Run(() => new SceneObject("Settings").AddComponent<RenderSettings>().FogColor = _fog);
        return game;
    }

    [Fact]
    public void Cameras_become_views_in_drawing_order_pictures_first_then_the_screen_by_depth()
    {
        using var game = Start();
        var shop = new RenderTexture(256, 256, "Shop");
        var intro = new RenderTexture(128, 64, "Intro");
        var inset = new Rect(0.6f, 0f, 0.4f, 0.4f);
        game.Run(() =>
        {
            AddCamera(1, depth: 2, inset).BackgroundColor = new Vector4(1f, 0f, 0f, 1f);
            AddCamera(2, depth: 0);
            // Clears only depth, because a full colour clear at this depth would wipe camera 2 and
            // drop it from the list.
            AddCamera(3, depth: 1, clear: CameraClear.DepthOnly);
            AddCamera(4, depth: 5, target: shop).BackgroundColor = Vector4.Zero;
            AddCamera(5, depth: -1, target: intro);
            AddCamera(6, depth: 3).SceneObject.SetActive(false);
        });

        var scene = Collect(game);

        // The picture cameras come first by depth, 5 at -1 and 4 at 5, then the screen cameras 2,
        // 3 and 1 at depths 0, 1 and 2. Camera 6 is inactive and gives no view.
        Assert.Equal([5f, 4f, 2f, 3f, 1f], scene.Views.Select(MarkOf));
        Assert.Equal([intro, shop, null, null, null], scene.Views.Select(v => v.Target));
        Assert.Equal(inset, scene.Views[4].Viewport);
        Assert.Equal(Camera.FullViewport, scene.Views[2].Viewport);
        Assert.Equal(CameraClear.DepthOnly, scene.Views[3].Clear);
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), scene.Views[4].ClearColor);
        // Camera 4 was given a fully transparent black, which must be kept as a chosen colour and
        // not taken for a missing one.
        Assert.Equal(Vector4.Zero, scene.Views[1].ClearColor);

        // with no colour of its own a camera clears to the scene's fog, the colour distant things fade into
        Assert.Equal(new Vector4(_fog, 1f), scene.Views[2].ClearColor);

        // items are ordered from the main view: the topmost that fills the screen, not the inset over it
        Assert.True(scene.HasCamera);
        Assert.Equal(3f, RenderSpace.Point(scene.Camera.Position).X);
    }

    public static TheoryData<string, CameraClear, float, bool, bool> Covering => new()
    {
        // what the later camera is: clear, viewport width from the left, draws into a picture; is the earlier one drawn
        { "a full colour clear wipes it", CameraClear.Color, 1f, false, false },
        { "a full depth-only clear draws over it", CameraClear.DepthOnly, 1f, false, true },
        { "a full view that clears nothing draws into it", CameraClear.Nothing, 1f, false, true },
        { "a colour clear of half the screen leaves the rest", CameraClear.Color, 0.5f, false, true },
        { "a picture's camera leaves the screen alone", CameraClear.Color, 1f, true, true },
    };

    [Theory]
    [MemberData(nameof(Covering))]
    public void A_camera_is_left_out_only_when_a_later_one_of_its_target_wipes_all_it_draws(string why, CameraClear clear, float width, bool intoPicture, bool drawn)
    {
        using var game = Start();
        game.Run(() =>
        {
            // The earlier camera fills the screen at depth 0, so whether it survives depends only
            // on the second one, whose clear, width and target come from the row.
            AddCamera(1, depth: 0);
            AddCamera(2, depth: 1, new Rect(0f, 0f, width, 1f), clear, intoPicture ? new RenderTexture(64, 64) : null);
        });

        var marks = Collect(game).Views.Select(MarkOf).ToList();

        Assert.True(drawn == marks.Contains(1f), why);
        // The later camera has to be there in every row; otherwise the earlier one might be kept
        // only because nothing came after it.
        Assert.Contains(2f, marks);
    }

    [Fact]
    public void An_inset_wiped_by_a_later_full_view_is_left_out_and_the_screen_camera_does_not_hide_a_picture()
    {
        using var game = Start();
        var picture = new RenderTexture(64, 64);
        game.Run(() =>
        {
            // This inset lies wholly inside camera 3's full colour clear, which comes later, so it
            // is dropped. Camera 2 also comes before camera 3 but draws into a picture, so it
            // stays.
            AddCamera(1, depth: 0, new Rect(0.1f, 0.1f, 0.2f, 0.2f));
            AddCamera(2, depth: -5, target: picture);
            AddCamera(3, depth: 1);
        });

        Assert.Equal([2f, 3f], Collect(game).Views.Select(MarkOf));
    }

    /// <summary>
    /// Each row pairs a requested viewport with what is left inside 0 to 1. In the second, x runs
    /// from -0.2 to 0.3 and keeps a width of 0.3, while y runs from 0.5 to 1.3 and keeps a height
    /// of 0.5. Rectangles outside the screen, with a zero or negative size, or with a NaN leave
    /// nothing.
    /// </summary>
    public static TheoryData<Rect, Rect?> Viewports => new()
    {
        { new Rect(0.25f, 0.5f, 0.5f, 0.25f), new Rect(0.25f, 0.5f, 0.5f, 0.25f) },
        { new Rect(-0.2f, 0.5f, 0.5f, 0.8f), new Rect(0f, 0.5f, 0.3f, 0.5f) },
        { new Rect(0.9f, -1f, 2f, 3f), new Rect(0.9f, 0f, 0.1f, 1f) },
        { new Rect(1.2f, 0f, 0.5f, 0.5f), null },
        { new Rect(0.5f, 0.5f, 0f, 0.5f), null },
        { new Rect(0.5f, 0.5f, -0.3f, 0.5f), null },
        { new Rect(float.NaN, 0f, 1f, 1f), null },
    };

    [Theory]
    [MemberData(nameof(Viewports))]
    public void A_viewport_is_cut_to_the_screen_and_one_with_nothing_left_draws_nothing(Rect asked, Rect? drawn)
    {
        using var game = Start();
        game.Run(() =>
        {
            AddCamera(1, depth: 0, clear: CameraClear.DepthOnly);
            AddCamera(2, depth: 1, asked);
        });

        // The cast to a nullable type matters: without it, a missing view would come back as an
        // all-zero rectangle instead of null. More than one matching view would throw.
        var inset = Collect(game).Views.Where(v => MarkOf(v) == 2f).Select(v => (Rect?)v.Viewport).SingleOrDefault();

        Assert.Equal(drawn is null, inset is null);
        if (drawn is { } d && inset is { } i)
        {
            // Compared to five decimal places because cutting in floating point, such as 0.5 -
            // 0.2, needn't give exactly the written value.
            Assert.Equal(d.X, i.X, 5);
            Assert.Equal(d.Y, i.Y, 5);
            Assert.Equal(d.Width, i.Width, 5);
            Assert.Equal(d.Height, i.Height, 5);
        }
    }

    /// <summary>
    /// The shared edges fall between pixels: 0.37 of 1281 is 473.97 and 0.37 of 333 is 123.21.
    /// Views that rounded an edge differently would leave a gap or overlap.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1281, 721)]
    [InlineData(333, 217)]
    public void Views_that_share_an_edge_meet_on_the_same_pixel(int width, int height)
    {
        var left = new FrameView(ViewCamera.Fallback, new Rect(0f, 0f, 0.37f, 0.61f), CameraClear.Color, Vector4.One, null).Pixels(width, height);
        var right = new FrameView(ViewCamera.Fallback, new Rect(0.37f, 0.61f, 0.63f, 0.39f), CameraClear.Color, Vector4.One, null).Pixels(width, height);

        Assert.Equal(left.X + left.Width, right.X);
        Assert.Equal(left.Y + left.Height, right.Y);
        // The second view ends at 0.37 + 0.63 = 1, so its last pixel must reach the edge of the
        // screen at odd sizes too.
        Assert.Equal(width, right.X + right.Width);
        Assert.Equal(height, right.Y + right.Height);
    }

    [Fact]
    public void A_scene_with_no_camera_gets_the_fallback_view_and_one_with_only_picture_cameras_leaves_the_screen_to_its_widgets()
    {
        using var game = Start();
        var none = Collect(game);
        // The fallback still gives one view to draw, but `HasCamera` stays false, so the two
        // results have to be checked separately.
        Assert.False(none.HasCamera);
        Assert.Equal(ViewCamera.Fallback, Assert.Single(none.Views).Camera);

        game.Run(() => AddCamera(1, depth: 0, target: new RenderTexture(32, 32)));
        var pictureOnly = Collect(game);
        Assert.False(pictureOnly.HasCamera);
        // The only view left belongs to the picture: no fallback is added for the screen once any
        // camera has given a view.
        Assert.NotNull(Assert.Single(pictureOnly.Views).Target);
    }

    [Fact]
    public void The_pictures_scene_draws_the_shop_fighter_into_the_card_picture_before_the_match_view_and_its_overhead_inset()
    {
        using var game = GameInstance.StartHeadless(new GameSettings { Scenes = [PicturesScene.Definition] });
        game.Step();

        var scene = Collect(game);
        var shop = game.RequireObject("ShopCamera").GetComponent<Camera>()!;
        var card = game.RequireObject("PlayerImage").GetComponent<Picture>()!;

        Assert.Equal(3, scene.Views.Count);
        // The shop camera draws into the very texture the card shows, so its view has to come
        // before the screen views that may use the picture.
        Assert.Same(shop.Target, scene.Views[0].Target);
        Assert.Same(shop.Target, card.Texture);
        Assert.Equal(PicturesScene.CardPictureSize, card.Texture!.Width);
        Assert.Equal(Camera.FullViewport, scene.Views[1].Viewport);
        Assert.Equal(PicturesScene.OverheadViewport, scene.Views[2].Viewport);

        // the profile picture came from PNG bytes, decoded without a complaint
        var photo = game.RequireObject("PlayerProfilePic").GetComponent<Picture>()!;
        var image = Assert.IsType<ImageTexture>(photo.Texture);
        Assert.Equal(("ProfilePic", 128, 128), (image.Name, image.Width, image.Height));
        // Stricter than looking for errors: a warning, or any other entry that isn't at info
        // level, also fails the test.
        Assert.DoesNotContain(game.Context.Log.Entries, e => e.Level != Dohyo.Engine.Core.LogLevel.Info);
    }
}
