/*
 * Drives the menu's fighter shop from a click to the backend and back, and checks that the labels,
 * the unlock flags and the backend's coins agree. Tests of a registered player make one on the
 * shared LiveBackend fixture, earn coins where the case needs them, and enter the shop through
 * OpenShop. Page then brings a fighter on display by clicks; Unlock and Play act on the fighter
 * that is current, so paging comes before either. The preference store is handed in from outside
 * where a second game has to see what the first one left. Two tests put their own answers in the
 * backend's place through Wire.Script.
 */
using Dohyo.Engine.Preferences;
using Dohyo.Game.Accounts;
using Dohyo.Game.Economy;
using Dohyo.Game.Layouts;
using Dohyo.Game.Tests.Support;

namespace Dohyo.Game.Tests.Economy;

public sealed class ShopTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    /// <summary>
    /// Positions in playerData and values of current, counted from 0. They are not product ids:
    /// Kenta, at index 1, goes over the wire as product_id "2".
    /// </summary>
    private const int Kenta = 1;
    private const int Daichi = 2;

    [Fact]
    public async Task A_fighter_bought_with_enough_coins_is_the_players_and_the_shop_shows_him_unlocked_after_a_restart()
    {
        var (_, _, token) = await backend.NewPlayerAsync("Hokutoumi");
        // Later sums start from the returned balance and not from the 600 asked for, so they hold
        // whatever else the account contains.
        var coins = await backend.EarnAsync(token, 600);
        var preferences = new MemoryPreferenceStore();
        // The block disposes the first game before the second one opens, while the preference
        // store outlives both.
        using (var accounts = OpenShop(token, preferences))
        {
            var game = accounts.Game;
            var shop = accounts.Shop();
            var selection = accounts.Selection();
            Assert.Equal(CoinText.Of(coins), shop.TotalCoins!.Text);
            Page(accounts, Kenta);
            Assert.True(selection.setPlayerData.Unlock!.ActiveSelf);
            Assert.Equal("500", selection.setPlayerData.price!.Text);

            game.ClickBound(nameof(PlayerSelectionManager.Unlock));
            var buy = Assert.Single(accounts.Wire.To("api/buy-charactor"));
            Assert.Equal(token, buy.Authorization());
            // The form is compared as an ordered list of strings, so a changed field order or
            // number format (1.85, 165.5) fails here as well as a wrong value.
            Assert.Equal([("product_id", "2"), ("product_name", "Kenta"), ("p_height", "1.85"), ("p_weight", "165.5"), ("price", "500")], buy.Form);
            // One step brings in the answer but stays short of RefreshSeconds, so the label
            // checked next holds the locally lowered figure and not the refreshed one.
            game.Step();

            // the figure drops at once, the refresh a second later brings the backend's own
            Assert.Equal(CoinText.Of(coins - 500), shop.TotalCoins.Text);
            Assert.True(shop.UnlockSuccess!.ActiveSelf);
            Assert.True(selection.playerData[Kenta].Unlock);
            Assert.True(selection.setPlayerData.Done!.ActiveSelf);
            Assert.False(selection.setPlayerData.Unlock.ActiveSelf);
            game.Advance(MenuEconomy.RefreshSeconds);
            Assert.Equal(coins - 500, await backend.CoinsAsync(token));
            Assert.Equal(coins - 500, accounts.Store.userTotalCoins);
            Assert.Equal(CoinText.Of(coins - 500), shop.TotalCoins.Text);

            // the purse on the top bar follows: it never shows more than the player has
            Assert.Equal(CoinText.Of(coins - 500), accounts.Purse());
        }

        using var again = OpenShop(token, preferences);
        Page(again, Kenta);
        Assert.True(again.Selection().playerData[Kenta].Unlock);
        Assert.True(again.Selection().setPlayerData.Done!.ActiveSelf);
        // Daichi was not bought, so his flag would expose a restart that unlocks more than the
        // purchase.
        Assert.False(again.Selection().playerData[Daichi].Unlock);
    }

    [Fact]
    public async Task A_fighter_too_dear_is_refused_with_the_backends_words_and_nothing_changes()
    {
        var (_, _, token) = await backend.NewPlayerAsync("Onokuni");
        var coins = await backend.EarnAsync(token, 150);
        using var accounts = OpenShop(token);
        var game = accounts.Game;
        Page(accounts, Daichi);

        game.ClickBound(nameof(PlayerSelectionManager.Unlock));
        game.Advance(2);

        var shop = accounts.Shop();
        var refusal = accounts.Wire.To("api/buy-charactor").Single();
        // The backend's sentence is pinned first and the popup is compared with the message on the
        // wire after that, so a failure tells whether the words changed or the popup shows
        // something else.
        Assert.Equal("You do not have enough coins for this character.", accounts.Wire.MessageOf(refusal));
        Assert.Equal(accounts.Wire.MessageOf(refusal), MenuEconomy.PopupText(shop.Alert!));
        // Checks identity, not text: Notification has to be the very label that sits two levels
        // down in the alert.
        Assert.Same(shop.Notification, shop.Alert!.Children.First().Children.First().GetComponent<Engine.Ui.Label>());
        Assert.False(accounts.Selection().playerData[Daichi].Unlock);
        Assert.True(accounts.Selection().setPlayerData.Unlock!.ActiveSelf);
        Assert.Equal(CoinText.Of(coins), shop.TotalCoins!.Text);
        Assert.False(shop.UnlockSuccess!.ActiveSelf);
        // Two seconds are past the refresh delay, so an empty list means that a refused purchase
        // asks for no new user details.
        Assert.Empty(accounts.Wire.To("api/userdetails"));
        Assert.Equal(coins, await backend.CoinsAsync(token));
    }

    /// <summary>
    /// Fighter 0 is unlocked from the start, while Kenta has to be bought first; the two rows cover
    /// both ways of owning a fighter.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(Kenta)]
    public async Task Buying_a_fighter_already_owned_is_refused_and_changes_nothing(int fighter)
    {
        var (_, _, token) = await backend.NewPlayerAsync("Konishiki");
        await backend.EarnAsync(token, 650);
        using var accounts = OpenShop(token);
        var game = accounts.Game;
        if (fighter == Kenta)
        {
            Page(accounts, Kenta);
            game.ClickBound(nameof(PlayerSelectionManager.Unlock));
            // The extra 0.1 takes the game past the coin refresh of the first purchase, so that it
            // does not fall into the part under test.
            game.Advance(MenuEconomy.RefreshSeconds + 0.1);
            game.ClickBound(nameof(ScreenToggle.Hide));
        }

        var coins = await backend.CoinsAsync(token);
        accounts.Wire.Clear();
        // For Kenta this makes no click, because he is still on display after the purchase.
        Page(accounts, fighter);

        // the buy control is hidden for a fighter the player has; pressed all the same (a stale screen, a script)
        Assert.False(accounts.Selection().setPlayerData.Unlock!.ActiveSelf);
        game.Run(accounts.Selection().Unlock);
        game.Advance(2);

        var shop = accounts.Shop();
        Assert.Equal("You already own this character.", MenuEconomy.PopupText(shop.Alert!));
        Assert.Equal(coins, await backend.CoinsAsync(token));
        Assert.Equal(CoinText.Of(coins), shop.TotalCoins!.Text);
        Assert.True(accounts.Selection().setPlayerData.Done!.ActiveSelf);
    }

    /// <summary>
    /// The five fighters have the indices 0 to 4, so -1 and 5 lie just outside on either side.
    /// int.MaxValue would catch a bounds check that adds to the index and wraps round.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(int.MaxValue)]
    public async Task A_buy_with_no_fighter_of_the_shop_on_display_sends_nothing_and_says_so(int current)
    {
        var (_, _, token) = await backend.NewPlayerAsync("Akebono");
        using var accounts = OpenShop(token);
        var game = accounts.Game;
        // ToList takes the flags as they are now. A lazy query would be read only at the final
        // comparison and would then compare the later flags with themselves.
        var unlocked = game.Run(() => accounts.Selection().playerData.Select(p => p.Unlock).ToList());

        game.Run(() =>
        {
            // No paging click leads to these indices, so current is set by hand and Unlock is
            // called directly.
            accounts.Selection().current = current;
            accounts.Selection().Unlock();
        });
        game.Advance(1);

        Assert.Empty(accounts.Wire.To("api/buy-charactor"));
        Assert.Equal(PlayerSelectionManager.NotInShopMessage, MenuEconomy.PopupText(accounts.Shop().Alert!));
        Assert.Equal(unlocked, accounts.Selection().playerData.Select(p => p.Unlock));
        Assert.Single(game.Context.Log.Entries, e => e.Message.Contains($"character {current} is not in the shop", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_guest_is_turned_away_at_the_shop_door_and_at_the_buy_control_without_a_request()
    {
        using var accounts = await AccountsGame.GuestInMenuAsync(backend);
        var game = accounts.Game;
        accounts.PastDailyReward();
        accounts.Wire.Clear();

        game.ClickBound(nameof(MenuPanels.OpenShop));
        var selection = accounts.Selection();
        Assert.False(selection.StorePanal!.ActiveSelf);
        Assert.Equal("Please login with the registered account.", MenuEconomy.PopupText(selection.PopMsg!));

        // The popup is put away first; otherwise the second check could pass on the message still
        // standing from the shop door.
        game.ClickBound(nameof(ScreenToggle.Hide));
        Assert.False(selection.PopMsg!.ActiveSelf);
        // The shop panel did not open, so the buy is called as a method here and not clicked.
        game.Run(selection.Unlock);
        Assert.Equal("Please login with the registered account.", MenuEconomy.PopupText(selection.PopMsg!));
        game.Advance(1);
        Assert.Empty(accounts.Wire.To("api/buy-charactor"));
    }

    [Fact]
    public async Task Selecting_a_fighter_writes_his_index_which_the_next_start_shows_and_the_badge_wears()
    {
        var (_, _, token) = await backend.NewPlayerAsync("Taiho");
        await backend.EarnAsync(token, 500);
        var preferences = new MemoryPreferenceStore();
        using (var accounts = OpenShop(token, preferences))
        {
            var game = accounts.Game;
            Page(accounts, Kenta);
            game.ClickBound(nameof(PlayerSelectionManager.Unlock));
            game.Step();
            game.ClickBound(nameof(ScreenToggle.Hide));
            // Buying alone must leave S_Player unwritten; the key appears only with the click on
            // Play below.
            Assert.False(preferences.HasKey("S_Player"));

            game.ClickBound(nameof(PlayerSelectionManager.Play));
            Assert.Equal(Kenta, preferences.GetInt("S_Player"));
            game.Step();
            Assert.Equal("SELECTED", accounts.Selection().setPlayerData.Done!.GetComponentInChildren<Engine.Ui.Label>()!.Text);
            // The number in the sprite id is the fighter's index, 1 for Kenta.
            Assert.Equal("portrait:1", game.Find<PlayerBadge>()!.portrait!.SpriteId);
        }

        using var again = OpenShop(token, preferences);
        Assert.Equal(Kenta, again.Selection().current);
        Assert.Equal("Kenta", again.Selection().setPlayerData.PlayerName!.Text);
        // Index 1 has a fighter before it, so an enabled previous button shows that paging was set
        // up for the restored index and not for 0.
        Assert.True(again.Selection().previousButton!.Interactable);
    }

    /// <summary>
    /// Row by row: a refusal; a good body under a failing status; a numeric id where a string is
    /// needed; an object where a list is needed; and a readable list whose ids match nobody. In the
    /// last row "03" must not pass for "3". Only the two bodies of the wrong shape count as
    /// unreadable.
    /// </summary>
    [Theory]
    [InlineData(200, """{"success":false,"msg":"no"}""", false)]
    [InlineData(503, """{"success":true,"allcharactorlist":[{"product_id":"3"}]}""", false)]
    [InlineData(200, """{"success":true,"allcharactorlist":[{"product_id":3}]}""", true)]
    [InlineData(200, """{"success":true,"allcharactorlist":{"product_id":"3"}}""", true)]
    [InlineData(200, """{"success":true,"allcharactorlist":[{"product_id":"9"},{"product_id":"03"},{"product_id":""}]}""", false)]
    public async Task A_bought_list_that_fails_is_refused_or_names_no_fighter_of_the_shop_leaves_the_layouts_flags(int status, string body, bool unreadable)
    {
        var (_, _, token) = await backend.NewPlayerAsync("Kitanoumi");
        using var accounts = AccountsGame.StartInMenu(backend.BaseAddress, token, guest: false);
        accounts.Wire.Script = request => request.Endpoint() == "api/buy-charactors-list" ? BackendWire.Answer(body, status) : null;
        // StartInMenu has already loaded the menu before the script can be set, so the menu is
        // loaded again to fetch the bought list under the script.
        accounts.Load(GameScenes.Menu);
        accounts.PastDailyReward();

        // The single true is the first fighter's flag from the layout, which must survive a failed
        // list just as the four false ones do.
        Assert.Equal([true, false, false, false, false], accounts.Selection().playerData.Select(p => p.Unlock));
        Assert.Equal(unreadable ? 1 : 0, accounts.Game.Context.Log.Entries.Count(e => e.Message.Contains("could not be read as ListOfUnlockCharacters", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The 502 row carries a well-formed success for product "2", so it shows that the status is
    /// judged before the body: nothing is unlocked and no unreadable answer is logged.
    /// </summary>
    [Theory]
    [InlineData(200, """{"success":true,"buydetail":{"product_id":2}}""", true)]
    [InlineData(200, "ok", true)]
    [InlineData(502, """{"success":true,"buydetail":{"product_id":"2"}}""", false)]
    public async Task A_buy_answer_that_fails_or_cannot_be_read_unlocks_nothing_and_shows_nothing(int status, string body, bool unreadable)
    {
        var (_, _, token) = await backend.NewPlayerAsync("Mitoizumi");
        using var accounts = OpenShop(token);
        // Set only after OpenShop, so that the shop opens on the backend's own answers.
        accounts.Wire.Script = request => request.Endpoint() == "api/buy-charactor" ? BackendWire.Answer(body, status) : null;
        Page(accounts, Kenta);
        var purse = accounts.Shop().TotalCoins!.Text;

        accounts.Game.ClickBound(nameof(PlayerSelectionManager.Unlock));
        accounts.Game.Advance(2);

        Assert.False(accounts.Selection().playerData[Kenta].Unlock);
        Assert.False(accounts.Shop().Alert!.ActiveSelf);
        Assert.False(accounts.Shop().UnlockSuccess!.ActiveSelf);
        Assert.Equal(purse, accounts.Shop().TotalCoins!.Text);
        Assert.Equal(unreadable ? 1 : 0, accounts.Game.Context.Log.Entries.Count(e => e.Message.Contains("could not be read as UnlockCharacters", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Paging_runs_from_the_first_fighter_to_the_last_and_no_further()
    {
        var (_, _, token) = await backend.NewPlayerAsync("Tamawashi");
        using var accounts = OpenShop(token);
        var game = accounts.Game;
        var selection = accounts.Selection();
        Assert.Equal((0, false, true), (selection.current, selection.previousButton!.Interactable, selection.nextButton!.Interactable));

        // Starts with the name already on display, since the loop adds one only after a click:
        // four clicks give five names.
        List<string> names = [selection.setPlayerData.PlayerName!.Text];
        while (selection.nextButton.Interactable)
        {
            game.ClickBound(nameof(MenuPanels.NextFighter));
            names.Add(selection.setPlayerData.PlayerName.Text);
        }

        Assert.Equal(["Hiro", "Kenta", "Daichi", "Takeshi", "Ryu"], names);
        Assert.Equal((4, true), (selection.current, selection.previousButton.Interactable));
        // The next button is disabled by now and would take no click, so the step past the end is
        // called directly; the index has to stay at 4.
        game.Run(() => selection.ChangePlayer(1));
        Assert.Equal(4, selection.current);

        // one wrestler stands on the pedestal: the one on display
        Assert.Equal([false, false, false, false, true], game.Run(() => selection.SceneObject.Children.Select(c => c.ActiveSelf).ToList()));
    }

    /// <summary>A registered player's menu with the daily reward put away and the shop open.</summary>
    private AccountsGame OpenShop(string token, IPreferenceStore? preferences = null)
    {
        var accounts = AccountsGame.StartInMenu(backend.BaseAddress, token, guest: false, preferences);
        accounts.PastDailyReward();
        accounts.Game.ClickBound(nameof(MenuPanels.OpenShop));
        accounts.Game.Step();
        // Has to come last: requests made while the menu and the shop open would otherwise be
        // counted as the test's own.
        accounts.Wire.Clear();
        return accounts;
    }

    /// <summary>
    /// Clicks towards the fighter one at a time, from 0 to Daichi with two clicks on next. The
    /// index must belong to the shop, because the loop ends only when current equals it.
    /// </summary>
    private static void Page(AccountsGame accounts, int fighter)
    {
        var selection = accounts.Selection();
        while (selection.current != fighter)
        {
            accounts.Game.ClickBound(selection.current < fighter ? nameof(MenuPanels.NextFighter) : nameof(MenuPanels.PreviousFighter));
        }
    }
}
