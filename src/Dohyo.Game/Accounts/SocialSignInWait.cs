using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Accounts;

/// <summary>
/// The log-in scene's waiting screen for a social sign-in: shown while either provider's sign-in waits for the
/// player in the browser, naming it, with a control that cancels it.
/// </summary>
public sealed class SocialSignInWait : Component
{
    public SceneObject waitingScreen = null!;
    public Label waitingText = null!;

    public FacebookLoginManager facebook = null!;
    public GoogleLoginManager google = null!;

    private string? _shown;

    /// <summary>The line under the heading, with the provider's name in it.</summary>
    public static string WaitingLine(string provider) => $"Finish signing in with {provider} in your browser.\nThis window carries on once you are back.";

    /// <summary>The waiting screen's cancel control: whichever sign-in waits ends as cancelled, changing nothing.</summary>
    public void CancelSignIn()
    {
        facebook.CancelSignIn();
        google.CancelSignIn();
    }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var provider = facebook.IsSigningIn ? "Facebook" : google.IsSigningIn ? "Google" : null;
        if (provider is not null && provider != _shown)
        {
            waitingText.Text = WaitingLine(provider);
        }

        _shown = provider;

        if (waitingScreen.ActiveSelf != provider is not null)
        {
            waitingScreen.SetActive(provider is not null);
        }
    }
}
