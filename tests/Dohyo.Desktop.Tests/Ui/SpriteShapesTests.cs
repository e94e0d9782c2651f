/*
 * Holds the sprite names of the game and the shapes the desktop host draws in step. One test
 * compares the two name sets, the other starts real scenes and searches the log for complaints
 * about sprites.
 */
using Dohyo.Desktop.Galleries;
using Dohyo.Desktop.Ui;
using Dohyo.Game;
using Dohyo.Game.Content;
using Dohyo.Game.Layouts;

namespace Dohyo.Desktop.Tests.Ui;

public class SpriteShapesTests
{
    [Fact]
    public void The_host_draws_exactly_the_sprites_of_the_catalogue() =>
        Assert.Equal(SpriteCatalogue.Names.Order(StringComparer.Ordinal), SpriteShapes.Drawn.Order(StringComparer.Ordinal));

    public static TheoryData<string> Scenes => [GameScenes.Fight, WidgetGalleryScene.Name];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_desktop_scenes_name_only_sprites_that_exist(string scene)
    {
        // The gallery is appended after the game's own scenes, so its index equals
        // GameScenes.All.Count.
        using var game = GameInstance.StartHeadless(new GameSettings
        {
            Scenes = [.. GameScenes.All, WidgetGalleryScene.Definition],
            StartScene = scene == GameScenes.Fight ? GameScenes.FightIndex : GameScenes.All.Count,
        });

        // the fight's HUD and panels, past the intro
        game.Advance(scene == GameScenes.Fight ? 16 : 0.1);

        Assert.DoesNotContain(game.Context.Log.Entries, e => e.Message.Contains("sprite", StringComparison.Ordinal));
        // Without a picture that has a sprite, the log check would pass on an empty scene.
        Assert.Contains(game.FindAll<Dohyo.Engine.Ui.Picture>(), p => !string.IsNullOrEmpty(p.SpriteId));
    }
}
