/*
 * Checks which sprite ids the catalogue knows and how the running game reports a picture whose id
 * it doesn't know. The id tests call the catalogue directly. The warning tests start a small menu
 * scene with one picture per given id, run some frames and then filter the log for sprite
 * warnings.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content;

namespace Dohyo.Game.Tests.Content;

public class SpriteCatalogueTests
{
    /// <summary>
    /// Ids are matched by exact case, the number must take up the whole rest of the text, and only
    /// 0 to 4 exist. Each other form gives -1, and Contains has to agree.
    /// </summary>
    [Theory]
    [InlineData("portrait:0", 0)]
    [InlineData("portrait:4", 4)]
    [InlineData("portrait:5", -1)]
    [InlineData("portrait:-1", -1)]
    [InlineData("portrait:", -1)]
    [InlineData("portrait:1x", -1)]
    [InlineData("Portrait:1", -1)]
    public void Portraits_exist_for_the_five_fighters_only(string id, int index)
    {
        Assert.Equal(index, SpriteCatalogue.PortraitIndex(id));
        Assert.Equal(index >= 0, SpriteCatalogue.Contains(id));
    }

    [Theory]
    [InlineData("circle", true)]
    [InlineData("bar", true)]
    [InlineData("icon:coin", true)]
    [InlineData("Circle", false)]
    [InlineData("icon:sword", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Known_sprite_ids(string? id, bool known) => Assert.Equal(known, SpriteCatalogue.Contains(id));

    [Fact]
    public void A_portrait_is_named_by_character_index()
    {
        Assert.Equal("portrait:3", SpriteCatalogue.Portrait(3));
        // PortraitCount is the first index past the end, so it must already be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteCatalogue.Portrait(SpriteCatalogue.PortraitCount));
    }

    /// <summary>
    /// Names the pictures by position, so the second id belongs to Picture1. They are 90 wide and
    /// stand 100 apart, so they don't overlap.
    /// </summary>
    private static GameInstance StartWith(params string?[] sprites) => GameInstance.StartHeadless(new GameSettings
    {
        Scenes = [new SceneDefinition("Menu", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (var i = 0; i < sprites.Length; i++)
            {
                var o = new SceneObject($"Picture{i}", canvas);
                o.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(i * 100f, 0f), new Vector2(90f, 90f));
                o.AddComponent<Picture>().SpriteId = sprites[i];
            }
        })],
    });

    private static List<LogEntry> SpriteWarnings(GameInstance game) =>
        [.. game.Context.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("sprite", StringComparison.Ordinal))];

    [Fact]
    public void A_picture_naming_a_sprite_that_does_not_exist_gets_one_warning_per_name()
    {
        // The bad id is given twice, yet only its first user is reported. Null and empty mean no
        // sprite and must stay silent.
        using var game = StartWith(SpriteCatalogue.Coin, "icon:sword", "icon:sword", null, "", SpriteCatalogue.Portrait(2));

        // Runs many frames, so a check that warned again on each one would be caught.
        game.Advance(0.5);

        var warning = Assert.Single(SpriteWarnings(game));
        Assert.Contains("picture 'Picture1' names the sprite 'icon:sword', which does not exist", warning.Message, StringComparison.Ordinal);
        Assert.Contains("scene 'Menu'", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sprite_name_set_while_the_game_runs_is_checked_when_it_shows()
    {
        using var game = StartWith(SpriteCatalogue.Circle);
        game.Step();
        Assert.Empty(SpriteWarnings(game));

        var picture = game.Find<Picture>()!;
        // The picture is hidden before its id changes. The bad name must go unreported while
        // hidden and be reported once it is shown again.
        game.Run(() => picture.SceneObject.SetActive(false));
        game.Run(() => picture.SpriteId = "portrait:9");
        game.Step();
        Assert.Empty(SpriteWarnings(game));

        game.Run(() => picture.SceneObject.SetActive(true));
        game.Step();
        Assert.Contains("'portrait:9'", Assert.Single(SpriteWarnings(game)).Message, StringComparison.Ordinal);
    }
}
