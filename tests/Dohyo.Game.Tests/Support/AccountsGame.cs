using Dohyo.Engine.Preferences;
using Dohyo.Engine.Ui;
using Dohyo.Game.Accounts;
using Dohyo.Game.Layouts;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Platform;
using Dohyo.Game.Platform.Http;
using Dohyo.Game.Session;

namespace Dohyo.Game.Tests.Support;

/// <summary>
/// A headless game on the real log-in and menu layouts, talking to a backend over loopback through a
/// <see cref="BackendWire"/> that keeps what it sends.
/// </summary>
internal sealed class AccountsGame : IDisposable
{
    private AccountsGame(GameInstance game, BackendWire wire)
    {
        Game = game;
        Wire = wire;
    }

    public GameInstance Game { get; }

    public BackendWire Wire { get; }

    public LoginManager Login => Game.Find<LoginManager>(includeInactive: true) ?? throw new InvalidOperationException($"no log-in screen in '{Game.ActiveSceneName}'");

    public IPreferenceStore Preferences => Game.Context.Preferences;

    public UserInfoManager Store => Game.Run(() => UserInfoManager.instance) ?? throw new InvalidOperationException("no session store");

    /// <summary>The popup's text while it is shown, else null.</summary>
    public string? PopupText => Login.pupupScreen.ActiveInHierarchy ? Login.popupText.Text : null;

    public bool Loading => Login.LoadingScreen.ActiveSelf;

    /// <summary>
    /// Starts a scene against the backend at <paramref name="backend"/>, with the guest account the test backend
    /// has; <paramref name="script"/> answers the requests it chooses from the first frame on.
    /// </summary>
    /// <param name="social">The social providers' settings.</param>
    /// <param name="browser">Both providers sign in through the browser forms instead of the headless ones.</param>
    /// <param name="platform">Sets up the platform services further before the first scene loads.</param>
    public static AccountsGame Start(Uri backend, int scene = GameScenes.LoginIndex, IPreferenceStore? preferences = null,
        Action<IPreferenceStore>? before = null, Func<OutgoingRequest, HttpOutcome?>? script = null, SocialSettings? social = null, bool browser = false,
        Action<PlatformServices>? platform = null, IReadOnlyList<SceneDefinition>? extraScenes = null)
    {
        preferences ??= new MemoryPreferenceStore();
        before?.Invoke(preferences);
        var wire = new BackendWire();
        if (script is not null)
        {
            wire.Script = script;
        }

        var game = GameInstance.StartHeadless(new GameSettings
        {
            StartScene = scene,
            Preferences = preferences,
            BackendAddress = backend,
            GuestEmail = LiveBackend.GuestEmail,
            GuestPassword = LiveBackend.GuestPassword,
            Social = social ?? new SocialSettings { EmailDomain = "social.dohyo.test" },
            Scenes = extraScenes is null ? [] : WithScenes(extraScenes),
            ConfigurePlatform = services =>
            {
                services.Http.Transport = wire;
                if (browser)
                {
                    services.Social.UseBrowser();
                }

                platform?.Invoke(services);
            },
        });

        // the first frame starts every component of the scene
        game.Step();
        return new AccountsGame(game, wire);
    }

    /// <summary>Starts the log-in scene with nobody logged in and lets its automatic log-in come back empty, so the log-in screen is ready.</summary>
    public static AccountsGame AtLoginScreen(Uri backend, Func<OutgoingRequest, HttpOutcome?>? script = null, IPreferenceStore? preferences = null,
        SocialSettings? social = null, bool browser = false, Action<PlatformServices>? platform = null)
    {
        var accounts = Start(backend, preferences: preferences, script: script, social: social, browser: browser, platform: platform);
        accounts.Game.RunUntil(() => !accounts.Loading, 3, "the automatic log-in");
        Assert.Null(accounts.PopupText);
        accounts.Wire.Clear();
        return accounts;
    }

    /// <summary>A player of a new account in the menu, let in by the automatic log-in with the token a previous run stored.</summary>
    public static async Task<AccountsGame> InMenuAsync(LiveBackend backend, string name)
    {
        var (_, _, token) = await backend.NewPlayerAsync(name);
        return StartInMenu(backend.BaseAddress, token, guest: false);
    }

    /// <summary>The shared guest account in the menu.</summary>
    public static async Task<AccountsGame> GuestInMenuAsync(LiveBackend backend)
    {
        var token = await backend.LogInAsync(LiveBackend.GuestEmail, LiveBackend.GuestPassword);
        return StartInMenu(backend.BaseAddress, token, guest: true);
    }

    /// <summary>Types an e-mail address and password on the log-in screen, ticks the terms and presses log-in.</summary>
    public void LogIn(string email, string password)
    {
        if (!Login.L_TermAndConditionToggle.IsOn)
        {
            Game.Click(Login.L_TermAndConditionToggle);
        }

        Game.Run(() =>
        {
            Login.L_email_IP.Text = "";
            Login.L_pass_IP.Text = "";
        });
        Type(Login.L_email_IP, email);
        Type(Login.L_pass_IP, password);
        Game.ClickBound(nameof(LoginManager.OnClickLoginButton));
    }

    public void RunUntilMenu(double maxSeconds = 5) => Game.RunUntil(() => Game.ActiveSceneName == GameScenes.Menu, maxSeconds, "the menu");

    /// <summary>The name the menu's badge shows.</summary>
    public string MenuName
    {
        get
        {
            Game.Step();
            return Game.Find<PlayerBadge>()?.nameLabel.Text ?? throw new InvalidOperationException($"no player badge in '{Game.ActiveSceneName}'");
        }
    }

    public void Type(TextInput field, string text) => Game.TypeInto(field, text);

    /// <summary>The game's HTTP requests own the wire and close it with the game.</summary>
    public void Dispose() => Game.Dispose();

    /// <summary>
    /// A player in the menu, let in by the automatic log-in with <paramref name="token"/> as a previous run stored it
    /// (in <paramref name="preferences"/>, when given, which keep what that run left there).
    /// </summary>
    public static AccountsGame StartInMenu(Uri backend, string token, bool guest, IPreferenceStore? preferences = null,
        IReadOnlyList<SceneDefinition>? extraScenes = null, Action<PlatformServices>? platform = null)
    {
        var accounts = Start(backend, preferences: preferences, extraScenes: extraScenes, platform: platform, before: preferences =>
        {
            preferences.SetString(PreferenceKeys.UserToken, token);
            if (guest)
            {
                preferences.SetString(PreferenceKeys.UserGuest, PreferenceKeys.GuestValue);
            }
        });
        accounts.RunUntilMenu();
        accounts.Game.Step();
        accounts.Wire.Clear();
        return accounts;
    }

    /// <summary>The game's build list with the extra scenes: one named as a game scene takes that scene's place (and build index), the others come after.</summary>
    private static List<SceneDefinition> WithScenes(IReadOnlyList<SceneDefinition> extraScenes) =>
    [
        .. GameScenes.All.Select(scene => extraScenes.FirstOrDefault(extra => extra.Name == scene.Name) ?? scene),
        .. extraScenes.Where(extra => !GameScenes.All.Any(scene => scene.Name == extra.Name)),
    ];
}
