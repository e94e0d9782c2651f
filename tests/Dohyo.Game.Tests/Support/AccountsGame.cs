using Dohyo.Engine.Preferences;
using Dohyo.Engine.Ui;
using Dohyo.Game.Accounts;
using Dohyo.Game.Backend;
using Dohyo.Game.Layouts;

namespace Dohyo.Game.Tests.Support;

/// <summary>A headless game on the real log-in and menu layouts, its backend stood in for by the test.</summary>
internal sealed class AccountsGame : IDisposable
{
    private AccountsGame(GameInstance game)
    {
        Game = game;
        Backend = game.Run(() => BackendStandIn.Install(game.Context));
    }

    public GameInstance Game { get; }

    /// <summary>The calls the game sent and how they are answered (by default: as requests that are not available).</summary>
    public BackendStandIn Backend { get; }

    public LoginManager Login => Game.Find<LoginManager>(includeInactive: true) ?? throw new InvalidOperationException($"no log-in screen in '{Game.ActiveSceneName}'");

    /// <summary>Starts a scene; <paramref name="answer"/> answers the calls from the first frame on.</summary>
    public static AccountsGame Start(int scene = GameScenes.LoginIndex, IPreferenceStore? preferences = null, Action<IPreferenceStore>? before = null,
        Func<BackendCall, (string? Error, string Body)>? answer = null)
    {
        preferences ??= new MemoryPreferenceStore();
        before?.Invoke(preferences);
        var game = GameInstance.StartHeadless(new GameSettings
        {
            StartScene = scene,
            Preferences = preferences,
            GuestEmail = "guest@dohyo.test",
            GuestPassword = "135791",
            SocialEmailDomain = "social.dohyo.test",
        });
        var accounts = new AccountsGame(game);
        if (answer is not null)
        {
            accounts.Backend.Answer = answer;
        }

        // the first frame starts every component of the scene
        game.Step();
        return accounts;
    }

    /// <summary>Starts the log-in scene and lets its automatic log-in fail and its popup be closed, so the log-in screen is ready.</summary>
    public static AccountsGame AtLoginScreen(Action<IPreferenceStore>? before = null)
    {
        var accounts = Start(before: before);
        accounts.Game.RunUntil(() => accounts.Login.pupupScreen.ActiveSelf, 5, "the automatic log-in's popup");
        accounts.Game.ClickBound(nameof(LoginManager.ClosePopup));
        accounts.Backend.Calls.Clear();
        return accounts;
    }

    public string? PopupText => Login.pupupScreen.ActiveInHierarchy ? Login.popupText.Text : null;

    public bool Loading => Login.LoadingScreen.ActiveSelf;

    public BackendCall LastCall => Backend.Calls.Count > 0 ? Backend.Calls[^1] : throw new InvalidOperationException("no call was sent");

    public void Type(TextInput field, string text) => Game.TypeInto(field, text);

    public void Dispose() => Game.Dispose();
}
