/*
 * Checks the character screen from start to purchase display: which fighter is shown, which
 * buttons work, what is stored and how guests are treated. Each test starts the scene from
 * CharacterScreen, often with a preference store filled beforehand, then clicks through it and
 * reads labels, pictures and active objects. Passing one store to two starts stands for closing
 * the game and opening it again. The last test compares the shop catalogue with the backend's
 * settings.
 */
using System.Globalization;
using Dohyo.BackendServer.Settings;
using Dohyo.Engine.Preferences;
using Dohyo.Game.Content.Shop;
using Dohyo.Game.Economy;

namespace Dohyo.Game.Tests.Economy;

public class CharacterSelectionTests
{
    /// <summary>
    /// Steps one frame so the screen is set up before the first assertion. Preferences must be
    /// filled before this call, since the selection reads them as it starts.
    /// </summary>
    private static GameInstance Start(IPreferenceStore? preferences = null)
    {
        var game = GameInstance.StartHeadless(new GameSettings { Scenes = [CharacterScreen.Scene], Preferences = preferences });
        game.Step();
        return game;
    }

    [Fact]
    public void A_first_start_shows_the_first_fighter_unlocked_with_previous_off_and_writes_the_default_marker()
    {
        using var game = Start();
        var selection = game.Selection();
        Assert.Equal(0, selection.current);
        Assert.Equal("Hiro", game.Text("PlayerName"));
        Assert.Equal("Hiro", game.Text("Name"));
        Assert.False(selection.previousButton!.Interactable);
        Assert.True(selection.nextButton!.Interactable);
        Assert.True(game.Shown("Done"));
        Assert.False(game.Shown("Unlock"));
        Assert.Equal(["Fighter0"], selection.SceneObject.Children.Where(c => c.ActiveSelf).Select(c => c.Name));

        // The marker is kept as text in the preferences but as a number on the component, so both
        // forms are checked.
        Assert.Equal("1", game.Context.Preferences.GetString(CharacterSelection.defaultcharacter));
        Assert.Equal(1, game.Find<CharacterSelection>()!.mydefaultCharacter);
    }

    /// <summary>
    /// A null price marks the fighter who is unlocked from the start: he shows the Done button,
    /// while the others show Unlock with their price.
    /// </summary>
    [Theory]
    [InlineData(0, "Hiro", "1.8", "150 kg", "124", "71", null)]
    [InlineData(1, "Kenta", "1.85", "165.5 kg", "208", "129", "500")]
    [InlineData(2, "Daichi", "1.9", "180 kg", "336", "219", "1000")]
    [InlineData(3, "Takeshi", "1.75", "140 kg", "187", "118", "1500")]
    [InlineData(4, "Ryu", "1.95", "195.5 kg", "415", "302", "2000")]
    public void Paging_shows_each_fighters_name_build_record_and_price_or_select_control(
        int index, string name, string height, string weight, string matches, string wins, string? price)
    {
        using var game = Start();
        // The screen opens on fighter 0, so clicking next index times lands on the wanted one.
        for (var i = 0; i < index; i++)
        {
            game.Click("nextButton");
        }

        var selection = game.Selection();
        Assert.Equal(index, selection.current);
        Assert.Equal(name, game.Text("PlayerName"));
        Assert.Equal(height, game.Text("Height"));
        Assert.Equal(weight, game.Text("weight"));
        Assert.Equal(matches, game.Text("totalMatches"));
        Assert.Equal(wins, game.Text("TotalWins"));
        Assert.Equal($"portrait:{index}", game.RequireObject("PlayerImage").GetComponent<Engine.Ui.Picture>()!.SpriteId);
        Assert.Equal($"portrait:{index}", game.RequireObject("playerIcon").GetComponent<Engine.Ui.Picture>()!.SpriteId);
        Assert.Equal(price is not null, game.Shown("Unlock"));
        Assert.Equal(price is null, game.Shown("Done"));
        if (price is not null)
        {
            Assert.Equal(price, game.Text("price"));
        }

        // Paging doesn't wrap round: the previous button is off on the first fighter and the next
        // button on the last.
        Assert.Equal(index != 0, selection.previousButton!.Interactable);
        Assert.Equal(index != 4, selection.nextButton!.Interactable);
        Assert.Equal([$"Fighter{index}"], selection.SceneObject.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
    }

    [Fact]
    public void The_paging_buttons_keep_the_index_inside_the_five()
    {
        using var game = Start();
        // TryClick returns false when the button can't be pressed, which lets the test try both
        // ends of the list without failing.
        Assert.False(game.TryClick("previousButton"));
        for (var i = 0; i < 4; i++)
        {
            game.Click("nextButton");
        }

        Assert.False(game.TryClick("nextButton"));
        Assert.Equal(4, game.Selection().current);
        game.Click("previousButton");
        Assert.Equal(3, game.Selection().current);
    }

    [Fact]
    public void Selecting_a_fighter_stores_his_index_and_the_next_start_shows_him()
    {
        var preferences = new MemoryPreferenceStore();
        // The first game is disposed before the second starts, so the preference store is all that
        // links them.
        using (var game = Start(preferences))
        {
            // Unlock ids count from 1, so "3" unlocks index 2. Without this step the Done button
            // would be hidden on Daichi and he couldn't be selected.
            game.Run(() => game.Selection().CharacterIsUnlock("3"));
            game.Click("nextButton");
            game.Click("nextButton");
            game.Click("Done");
            Assert.Equal(2, preferences.GetInt(PlayerSelectionManager.SelectedPlayerKey));
        }

        using var again = Start(preferences);
        Assert.Equal(2, again.Selection().current);
        Assert.Equal("Daichi", again.Text("PlayerName"));

        // the unlock lives only in memory: a new screen starts from the layout's flags
        Assert.True(again.Shown("Unlock"));
    }

    [Fact]
    public void A_fighter_marked_unlocked_turns_the_display_to_select_only_when_he_is_the_one_shown()
    {
        using var game = Start();
        var selection = game.Selection();
        game.Click("nextButton");
        Assert.True(game.Shown("Unlock"));

        // The screen shows index 1, while "4" means index 3. The flag changes in the data, but the
        // display must not.
        game.Run(() => selection.CharacterIsUnlock("4"));
        Assert.True(selection.playerData[3].Unlock);
        Assert.True(game.Shown("Unlock"));

        // A number with no fighter behind it is ignored: the flags still show just the first
        // fighter and index 3 as unlocked.
        game.Run(() => selection.CharacterIsUnlock("99"));
        Assert.Equal([true, false, false, true, false], selection.playerData.Select(p => p.Unlock));

        // "2" is the fighter on display, so this time the buttons have to switch at once.
        game.Run(() => selection.CharacterIsUnlock("2"));
        Assert.False(game.Shown("Unlock"));
        Assert.True(game.Shown("Done"));
    }

    /// <summary>
    /// Only the exact text Guest marks a guest; an empty value or other casing lets the player in.
    /// </summary>
    [Theory]
    [InlineData("Guest", true)]
    [InlineData("", false)]
    [InlineData("guest", false)]
    public void A_guest_opening_the_shop_is_turned_away_with_the_message(string guestFlag, bool turnedAway)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetString(PlayerSelectionManager.GuestKey, guestFlag);
        using var game = Start(preferences);
        game.Click("ShopButton");

        // The panel and the popup take opposite states: a guest sees the message in place of the
        // shop.
        Assert.Equal(!turnedAway, game.Shown("StorePanal"));
        Assert.Equal(turnedAway, game.Shown("PopMsg"));
        if (turnedAway)
        {
            Assert.Equal("Please login with the registered account.", game.Text("Text"));
        }
    }

    /// <summary>
    /// The values lie on either side of the valid range 0 to 4, and both must fall back to fighter
    /// 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_index_outside_the_five_shows_the_first_fighter_with_one_warning(int stored)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(PlayerSelectionManager.SelectedPlayerKey, stored);
        using var game = Start(preferences);
        Assert.Equal(0, game.Selection().current);
        Assert.Equal("Hiro", game.Text("PlayerName"));
        // The warning has to quote the stored number and appear exactly once.
        Assert.Single(game.Context.Log.Entries, e => e.Message.Contains($"stored character {stored}", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shop_shows_every_fighter_as_the_backend_sells_him()
    {
        // Both lists must be of equal length and each product id must occur once in the backend's
        // list, so no fighter can be missing on either side.
        var sold = new EconomySettings().Characters;
        Assert.Equal(sold.Count, ShopCatalogue.All.Count);
        for (var i = 0; i < sold.Count; i++)
        {
            var shown = ShopCatalogue.All[i];
            var backend = sold.Single(c => c.ProductId == shown.ProductId);
            Assert.Equal(i, shown.Index);
            Assert.Equal(backend.Name, shown.Name);
            // The backend keeps height and weight as text. The invariant culture gives a decimal
            // point on any machine, so 1.85 never turns into 1,85.
            Assert.Equal(backend.Height, shown.Height.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(backend.Weight, shown.Weight.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(backend.Price, shown.Price);
            Assert.Equal(backend.OwnedFromStart, shown.UnlockedByDefault);
            // The match record is checked only for sense: wins can't be negative or exceed the
            // matches fought.
            Assert.InRange(shown.TotalWins, 0, shown.TotalMatches);
        }
    }
}
