using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Accounts;

/// <summary>
/// The second social provider's adapter on the log-in scene. Once a sign-in has completed it announces it
/// every frame through <see cref="OnGoogleLogin"/>, which the log-in screen answers with the provider's
/// success screen.
/// </summary>
public sealed class GoogleLoginManager : Component
{
    private static readonly ContextStatic<Action?> _onGoogleLogin = new();

    /// <summary>The current sign-in's data; an empty record from creation on.</summary>
    public GoogleLoginResponse _GoogleLoginResponse = new();

    /// <summary>The web client id registered with the provider.</summary>
    public string webClientId = "";

    public Toggle TermAndConditionToggle = null!;
    public Label TermAndCondotionText = null!;

    public UiColor TermsAcceptedColor = UiColor.White;
    public UiColor TermsMissingColor = new(0.94f, 0.16f, 0.14f);

    private bool signedinusingGoogle;

    /// <summary>Raised each frame while a sign-in through this provider holds.</summary>
    public static event Action? OnGoogleLogin
    {
        add => _onGoogleLogin.Value += value;
        remove => _onGoogleLogin.Value -= value;
    }

    /// <summary>The provider's button.</summary>
    public void OnSignIn()
    {
        TermAndCondotionText.Color = TermAndConditionToggle.IsOn ? TermsAcceptedColor : TermsMissingColor;
        if (!TermAndConditionToggle.IsOn)
        {
            return;
        }

        // SOCIAL SDK SEAM: the provider's sign-in with the configuration built from webClientId (e-mail, ID
        // token and profile requested) is connected here; without it the attempt ends with nothing changed
        Context.Log.Warning("login: Google sign-in is not available in this build");
    }

    protected override void Awake()
    {
        _GoogleLoginResponse = new GoogleLoginResponse();
        signedinusingGoogle = false;
    }

    protected override void Update()
    {
        if (signedinusingGoogle)
        {
            _onGoogleLogin.Value?.Invoke();
        }
    }
}
