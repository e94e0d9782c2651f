/*
 * Checks a single room slot and the drawing of room codes in headless games, with no room service
 * or second player. The slot test builds a slot by hand through the helper at the end, feeds it a
 * player's properties and reads back its label, picture and the stored preference. The code tests
 * first script the random draws to pin the format, then draw many codes from a seeded game to
 * cover the range.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content;
using Dohyo.Game.Lobby;
using Dohyo.Game.Net;
using Dohyo.Game.Session;
using Dohyo.Game.Tests.Fighters;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests.Lobby;

public sealed class RoomSlotTests
{
    /// <summary>
    /// The helper starts the picture on portrait 1, so an expected portrait:1 means it was left
    /// alone. That happens for 5 and -1, outside the five characters, and for a bot flag that is
    /// missing or not exactly "false" in lower case.
    /// </summary>
    [Theory]
    [InlineData("false", 3, true, "portrait:3")]
    [InlineData("false", 0, false, "portrait:0")]
    [InlineData("false", 4, true, "portrait:4")]
    [InlineData("false", 5, true, "portrait:1")]
    [InlineData("false", -1, true, "portrait:1")]
    [InlineData("True", 2, true, "portrait:1")]
    [InlineData("False", 2, true, "portrait:1")]
    [InlineData(null, 2, true, "portrait:1")]
    public void A_slot_shows_the_name_and_only_a_human_players_known_character_which_the_second_slot_also_remembers(
        string? botFlag, int character, bool second, string portrait)
    {
        using var game = GameInstance.StartHeadless(new GameSettings { Scenes = [new SceneDefinition("Slot", _ => { })] });
        var slot = game.Run(() => Slot(game.Context, second));
        // 9 is no character index, so finding it afterwards proves that nothing was written.
        game.Context.Preferences.SetInt(PreferenceKeys.SecondSlotPlayer, 9);
        var properties = new Dictionary<string, object?> { [NetVocabulary.Name] = "Onosato", [NetVocabulary.CharacterIndex] = character };
        // A null case leaves the property out altogether instead of storing a null.
        if (botFlag is not null)
        {
            properties[NetVocabulary.Isbot] = botFlag;
        }

        game.Run(() => slot.UpdateMyPlayer(new Player("whoever", 2, false, properties)));
        Assert.Equal("Onosato", slot.playerName!.Text);
        Assert.Equal(portrait, slot.pic!.SpriteId);
        // Character 0 in the first slot is known and shown, yet the preference must still be 9,
        // since only the second slot writes it.
        var known = botFlag == "false" && character is >= 0 and <= 4;
        Assert.Equal(known && second ? character : 9, game.Context.Preferences.GetInt(PreferenceKeys.SecondSlotPlayer));

        // Resetting clears the name only; the portrait stays as the update left it.
        game.Run(slot.ResetPlayer);
        Assert.Equal("", slot.playerName.Text);
        Assert.Equal(portrait, slot.pic.SpriteId);
    }

    [Theory]
    [InlineData(new[] { 0, 0 }, "c0ffe00")]
    [InlineData(new[] { 8, 8 }, "c0ffe88")]
    [InlineData(new[] { 3, 7 }, "c0ffe37")]
    public void A_room_code_is_the_first_five_characters_of_the_device_id_and_two_digits_each_from_0_to_8(int[] digits, string code)
    {
        using var game = GameInstance.StartHeadless(new GameSettings { DeviceId = "c0ffee0123456789c0ffee0123456789" });
        // The upper bound 9 is exclusive. With 3 and 7 as answers, the prefix c0ffe gives c0ffe37;
        // the draws are then checked to be exactly two, in that order.
        game.Context.Random = new ScriptedRandom().Answer(0, 9, digits);
        Assert.Equal(code, SinglePlayerRoom.RoomCode(game.Context));
        Assert.Equal([(0, 9, digits[0]), (0, 9, digits[1])], ((ScriptedRandom)game.Context.Random).Draws);
    }

    [Fact]
    public void Drawn_room_codes_are_seven_characters_that_end_in_two_digits_without_a_nine()
    {
        using var game = GameInstance.StartHeadless(new GameSettings { Name = "codes", Seed = 7 });
        var codes = Enumerable.Range(0, 2000).Select(_ => SinglePlayerRoom.RoomCode(game.Context)).ToList();
        var device = game.Platform.DeviceUniqueIdentifier;
        Assert.All(codes, c => Assert.Matches($"^{device[..5]}[0-8][0-8]$", c));
        // Nine values for each of two digits make 81 codes. 2000 draws give about 25 per code,
        // enough for each to turn up.
        Assert.Equal(81, codes.Distinct().Count());
    }

    private static RoomPlayer Slot(GameContext context, bool second)
    {
        var canvas = new SceneObject(context, "Canvas");
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1920, 1080);
        var box = new SceneObject(context, "Slot", canvas);
        box.AddComponent<UiRect>().Fill();
        var slot = box.AddComponent<RoomPlayer>();
        slot.playerName = new SceneObject(context, "playerName", box).AddComponent<Label>();
        slot.pic = new SceneObject(context, "pic", box).AddComponent<Picture>();
        slot.pic.SpriteId = SpriteCatalogue.Portrait(1);
        // Five sprites, indexed 0 to 4, set the range of characters the slot can show.
        slot.characterSprit = [.. Enumerable.Range(0, 5).Select(SpriteCatalogue.Portrait)];
        slot.player2 = second;
        return slot;
    }
}
