/*
 * Covers the session state that outlives a scene and, in part, a run: the token, coins, name and
 * guest flag held by UserInfoManager, and the User object that carries a typed name. Tests act on
 * the live instance through game.Run and then compare its fields with the preference store behind
 * it. The two singletons follow opposite rules: the first UserInfoManager stays, whereas the
 * newest User replaces the older one. Some values are read from preferences at start and others
 * only on request.
 */
using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Backend;
using Dohyo.Game.Session;

namespace Dohyo.Game.Tests.Session;

public class UserInfoManagerTests
{
    /// <summary>Two scenes that each hold a session store, as the log-in scene does.</summary>
    private static GameInstance Start(IPreferenceStore? preferences = null) => GameInstance.StartHeadless(new GameSettings
    {
        Preferences = preferences,
        Scenes =
        [
            new SceneDefinition("First", _ => new SceneObject("SessionStore").AddComponent<UserInfoManager>()),
            new SceneDefinition("Second", _ => new SceneObject("SessionStore").AddComponent<UserInfoManager>()),
        ],
    });

    [Fact]
    public void A_new_store_starts_logged_out_with_the_placeholder_name_and_no_coins_loaded()
    {
        var preferences = new MemoryPreferenceStore();
        // Both values are stored before the game starts, so the test can tell what is loaded at
        // start from what is not.
        preferences.SetString("USERTOKENKEY", "barear stored");
        preferences.SetInt("TotalCoins", 900);
        using var game = Start(preferences);

        var store = game.Run(() => UserInfoManager.instance)!;

        // The token is read at start. The coins stay 0 despite the stored 900 until
        // LoadUserTotalCoin is called.
        Assert.Equal(("barear stored", 0, "1234", "", false), (store.userDetailKey, store.userTotalCoins, store.playerName, store.userGuestMode, store.IsOffline));
        game.Run(store.LoadUserTotalCoin);
        Assert.Equal(900, store.userTotalCoins);
    }

    [Fact]
    public void The_first_store_survives_scene_loads_and_a_later_one_destroys_itself()
    {
        using var game = Start();
        var first = game.Run(() => UserInfoManager.instance)!;
        game.Run(() =>
        {
            // These values mark the first store; a fresh one from the second scene would show an
            // empty token and the name "1234".
            first.SaveUserInfoKey("barear abc");
            first.playerName = "Hakuho";
            first.IsOffline = true;
        });

        game.Run(() => game.Context.Scenes.LoadScene("Second"));
        // The two frames let the scene change and the duplicate store remove itself before
        // anything is counted.
        game.Step();
        game.Step();

        Assert.Equal("Second", game.ActiveSceneName);
        Assert.Same(first, game.Run(() => UserInfoManager.instance));
        // Inactive objects are included, so a duplicate that was only switched off would still
        // fail the test.
        Assert.Single(game.FindAll<UserInfoManager>(includeInactive: true));
        Assert.Equal(("barear abc", "Hakuho", true), (first.userDetailKey, first.playerName, first.IsOffline));
    }

    [Fact]
    public void A_user_refresh_takes_name_and_coins_and_stores_the_coins()
    {
        using var game = Start();
        var store = game.Run(() => UserInfoManager.instance)!;

        // An empty full_name is taken as it is and replaces the placeholder "1234"; it is not
        // treated as missing.
        game.Run(() => store.SetUserDetails(new Data { full_name = "", coin = 350 }));

        Assert.Equal(("", 350), (store.playerName, store.userTotalCoins));
        Assert.Equal(350, game.Context.Preferences.GetInt("TotalCoins"));
    }

    [Fact]
    public void Ending_a_session_leaves_the_token_key_present_and_empty()
    {
        using var game = Start();
        var store = game.Run(() => UserInfoManager.instance)!;

        // A real token is saved first, so the empty one has something to overwrite.
        game.Run(() => store.SaveUserInfoKey("barear abc"));
        game.Run(() => store.SaveUserInfoKey(""));

        // Logging out writes an empty string and does not delete the key, so code that tests
        // HasKey alone would still find a token entry.
        Assert.True(game.Context.Preferences.HasKey("USERTOKENKEY"));
        Assert.Equal(("", ""), (store.userDetailKey, game.Context.Preferences.GetString("USERTOKENKEY")));
    }

    [Fact]
    public void What_one_run_stores_the_next_run_reads_from_the_file_in_the_data_folder()
    {
        var folder = Directory.CreateTempSubdirectory("dohyo-session-");
        try
        {
            // The inner block disposes the first game before the second starts, so the values can
            // pass between them only through the folder.
            using (var first = Start(new FilePreferenceStore(folder.FullName)))
            {
                var store = first.Run(() => UserInfoManager.instance)!;
                first.Run(() =>
                {
                    store.SaveUserInfoKey("barear 0123456789abcdef");
                    store.SaveGuestMode("Guest");
                    store.SaveUserTotalCoin(1250);
                });
            }

            using var second = Start(new FilePreferenceStore(folder.FullName));
            var next = second.Run(() => UserInfoManager.instance)!;
            // The token is there without a call, but the coins have to be asked for, as in any new
            // run.
            second.Run(next.LoadUserTotalCoin);

            Assert.Equal(("barear 0123456789abcdef", 1250), (next.userDetailKey, next.userTotalCoins));
            // The saved flag turns guest mode on in the next run although the new store's
            // userGuestMode field starts empty. GuestMode.IsOn reads the preferences, so the field
            // cannot stand in for it.
            Assert.True(GuestMode.IsOn(second.Context.Preferences));
            Assert.Equal("", next.userGuestMode);
        }
        finally
        {
            // The second game is disposed on leaving the try block, before this runs, so the
            // folder is deleted after both games have ended.
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("Guest", true)]
    [InlineData("guest", false)]
    [InlineData("Guest ", false)]
    public void Guest_mode_is_the_stored_flag_holding_exactly_Guest(string? flag, bool guest)
    {
        var preferences = new MemoryPreferenceStore();
        // A null case leaves the key unset, which is a different state from a stored empty string;
        // both mean no guest.
        if (flag is not null)
        {
            preferences.SetString("USERGUEST", flag);
        }

        // The match is exact: "guest" fails on case and "Guest " on its trailing space.
        Assert.Equal(guest, GuestMode.IsOn(preferences));
    }

    [Fact]
    public void The_newest_user_wins_and_the_name_panel_hands_it_the_typed_name()
    {
        using var game = GameInstance.StartHeadless(new GameSettings
        {
            Scenes = [new SceneDefinition("Names", _ => new SceneObject("User").AddComponent<User>())],
        });
        // Taken before the second User exists, so that its removal can be checked afterwards.
        var older = game.Run(() => User.instance)!;

        var (newer, panel) = game.Run(() =>
        {
            var user = new SceneObject("User 2").AddComponent<User>();
            var panelObject = new SceneObject("NamePanel");
            var field = new SceneObject("Name", panelObject).AddComponent<Engine.Ui.TextInput>();
            field.Text = "Asashoryu";
            var names = panelObject.AddComponent<getUsername>();
            names.fieldUser = field;
            // The panel object is its own userPanel, so hiding it also switches off the object
            // that carries getUsername.
            names.userPanel = panelObject;
            return (user, names);
        });
        // The frame comes before getUser, so the name is handed over once the newer User has taken
        // the older one's place.
        game.Step();
        // Copies the text of fieldUser into the current User's userName and then hides userPanel.
        game.Run(panel.getUser);

        Assert.Same(newer, game.Run(() => User.instance));
        // The older User is destroyed, not just passed over, so a reference kept to it from before
        // is no longer usable.
        Assert.True(older.IsMissing());
        Assert.Equal("Asashoryu", newer.userName);
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
