using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Accounts;

/// <summary>
/// The first social provider's adapter on the log-in scene. Once the provider's profile has come in it
/// announces the sign-in every frame through <see cref="OnFacebookLogin"/>, which the log-in screen answers
/// with the provider's success screen.
/// </summary>
public sealed class FacebookLoginManager : Component
{
    private static readonly ContextStatic<Action?> _onFacebookLogin = new();

    /// <summary>The current sign-in's data; none before the first sign-in.</summary>
    public FBLoginResponse? _FBLoginResponse;

    public Toggle TermAndConditionToggle = null!;
    public Label TermAndCondotionText = null!;

    public UiColor TermsAcceptedColor = UiColor.White;
    public UiColor TermsMissingColor = new(0.94f, 0.16f, 0.14f);

    private bool signedinusingfacebook;

    /// <summary>Raised each frame while a sign-in through this provider holds.</summary>
    public static event Action? OnFacebookLogin
    {
        add => _onFacebookLogin.Value += value;
        remove => _onFacebookLogin.Value -= value;
    }

    /// <summary>The provider's button.</summary>
    public void LoginUsingFacebook()
    {
        TermAndCondotionText.Color = TermAndConditionToggle.IsOn ? TermsAcceptedColor : TermsMissingColor;
        if (!TermAndConditionToggle.IsOn)
        {
            return;
        }

        // SOCIAL SDK SEAM: the provider's log-in (read permissions "public_profile" and "email") and its profile
        // routine are connected here; without them the attempt ends with nothing changed
        Context.Log.Warning("login: Facebook sign-in is not available in this build");
    }

    protected override void Awake() => signedinusingfacebook = false;

    protected override void Update()
    {
        if (signedinusingfacebook)
        {
            _onFacebookLogin.Value?.Invoke();
        }
    }
}
