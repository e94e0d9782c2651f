/*
 * Assembles the opening scene in code and wires its controls to the managers that act on them.
 * Build makes the session and sign-in components first, then the canvas, and then lets one helper
 * after the other create a screen, bind its buttons to handlers and write its fields, toggles and
 * screen object into LoginManager. No state is kept here: once Build returns, clicks go straight
 * to the managers, which reach the interface through the references they were given. All screens
 * but the log-in form are switched off as they are built, so that form is what the player meets
 * first. Hall and the card measures serve other code as well.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Ui;
using Dohyo.Game.Accounts;
using Dohyo.Game.Audio;
using Dohyo.Game.Economy;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Platform;
using Dohyo.Game.Session;
using static Dohyo.Game.Layouts.UiKit;
using S = Dohyo.Game.Layouts.MenuStyle;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The log-in scene (build index 0): the hall behind, the game's name on the left and the account card on
/// the right, whose screens <see cref="LoginManager"/> switches: log-in, create account, the two recovery
/// steps, the two social success screens, the message popup and the loading overlay.
/// </summary>
public static class LoginScene
{
    /// <summary>The pages the terms controls open.</summary>
    public const string TermsLink = "https://dohyo.example/terms";
    public const string PrivacyLink = "https://dohyo.example/privacy";

    public const float CardWidth = 760f;
    public const float CardHeight = 980f;

    /// <summary>Where the account card sits: centred on the right half of the canvas.</summary>
    public static readonly Vector2 CardPosition = new(-110f, 0f);

    private const float Pad = 64f;
    /// <summary>
    /// The width left between the two side margins, 760 - 2 * 64 = 632; fields and full-width
    /// buttons take it, so a change to the card's width or margin carries through to them.
    /// </summary>
    private const float Inner = CardWidth - (2 * Pad);

    /// <summary>Spectators round the ring behind the menus: one row of 18 on each side.</summary>
    private const int BackdropCrowd = 4 * 18;

    /// <summary>
    /// The order matters: the sign-in managers must exist before the screens that bind to their
    /// methods, and LoginManager before the helpers that fill its fields. The layer numbers passed
    /// on the way rank the screens: 0 for log-in and sign-up, 1 for recovery, 2 for the social
    /// screens, 3 for the message popup and 4 for the loading overlay. A new screen needs a number
    /// that fits this order.
    /// </summary>
    public static void Build(GameContext context)
    {
        Hall(context, centreYaw: -28f);
        new SceneObject(context, "SessionStore").AddComponent<UserInfoManager>();

        // the rewarded-ad tally lives from the game's first scene on, and the menu music starts here
        new SceneObject(context, "RewardTally").AddComponent<VideoAdRewardMAnager>();
        var music = SoundLayout.MenuMusic(context);
        var facebook = new SceneObject(context, "FacebookLogin").AddComponent<FacebookLoginManager>();
        var google = new SceneObject(context, "GoogleLogin").AddComponent<GoogleLoginManager>();
        google.webClientId = context.Platform().Settings.Social.GoogleWebClientId;

        // The minimum of 760 + 240 = 1000 leaves room for the card, its 110 offset from the right
        // edge and 130 on the other side.
        var canvas = Canvas(context, "LoginCanvas", minimumWidth: CardWidth + 240f);
        var root = canvas.SceneObject;
        var sounds = SoundLayout.Effects(root);
        // The music and the effects source both have to exist by now, since the stored volumes are
        // applied to the two together.
        SoundLayout.ApplyStoredVolumes(root, music, sounds.Source);
        Brand(root);

        var screens = Layer(root, "Screens");
        // The manager sits on the layer that holds the screens, not on one of them, so switching a
        // screen off does not switch off the component that has to bring the next one up.
        var login = screens.AddComponent<LoginManager>();

        BuildLogin(screens, login, facebook, google);
        BuildSignUp(screens, login);
        BuildRecovery(screens, login);
        // The last argument is a function because no sign-in has happened yet: it looks the
        // response up when it is called, and gives no picture and empty texts while the Facebook
        // response is still null.
        login.facebookSuccessScreen = SuccessScreen(screens, "FacebookSuccessScreen", "Facebook", "f", S.Facebook, login.SignUpUsingFacebook, login,
            () => facebook._FBLoginResponse is { } r ? (r.profile_pic, r.name, r.email) : (null, "", ""));
        login.googleSuccessScreen = SuccessScreen(screens, "GoogleSuccessScreen", "Google", "G", S.GoogleInk, login.SignUpUsingGoogle, login,
            () => (google._GoogleLoginResponse.profile_pic, google._GoogleLoginResponse.DisplayName, google._GoogleLoginResponse.Email));
        WaitingScreen(screens, facebook, google);

        // The popup hangs from the root and not from the screens layer, with a higher layer number
        // than the screens have, so a message can be shown over whichever of them is open.
        var (popup, message, ok) = Popup(root, "PopupScreen", layer: 3, "DOHYO", S.Gold);
        ok.Click.AddListener(login.ClosePopup);
        popup.SetActive(false);
        login.pupupScreen = popup;
        login.popupText = message;

        login.LoadingScreen = Loading(root, "LoadingScreen", layer: 4);
        login.LoadingScreen.SetActive(false);

        // These two take the root and come last, when the screens, the popup and the loading
        // overlay are all in place under it; a control added after them would come too late for
        // anything they set up from the tree.
        Navigator(root);
        sounds.Bind(root);
    }

    /// <summary>The hall and its slowly swinging camera, shared with the menu; gives the camera's object and the models, the parts a full-screen view may hide.</summary>
    internal static IReadOnlyList<SceneObject> Hall(GameContext context, float centreYaw)
    {
        // The camera object heads the list this method returns, followed by the hall, ring, roof
        // and crowd. The light and the render settings are left out, so a caller that hides the
        // returned objects leaves both of those active.
        var view = new SceneObject(context, "BackdropCamera");
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 46f;
        var swing = view.AddComponent<BackdropCamera>();
        swing.Target = new Vector3(0, 1.6f, 0);
        // inside the hall's walls (10.5 from the ring), above the front row of the crowd
        swing.Radius = 9.6f;
        swing.Height = 2.0f;
        swing.CentreYaw = centreYaw;

        var sun = new SceneObject(context, "HallLight");
        sun.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0.3f, -1f, 0.5f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Vector3(1f, 0.9f, 0.78f);
        light.Intensity = 0.95f;

        var settings = new SceneObject(context, "RenderSettings").AddComponent<RenderSettings>();
        settings.SkyColor = new Vector3(0.32f, 0.3f, 0.36f);
        settings.GroundColor = new Vector3(0.2f, 0.13f, 0.1f);
        settings.FogColor = new Vector3(0.05f, 0.038f, 0.045f);
        // The fog begins just beyond the 9.6 set as the camera's radius, so the ring's middle
        // stays in front of it and the far side of the hall lies within it. Move this along with
        // the radius.
        settings.FogStart = 10f;
        settings.FogEnd = 30f;
        settings.Vignette = 0.6f;

        // the game's own hall, ring, roof and a row of the crowd on each side
        return [view, HallModel.Build(context), RingModel.Build(context), RingModel.Roof(context), .. CrowdModel.Build(context, BackdropCrowd)];
    }

    /// <summary>The game's name over a crimson sun, on the left, with a shade behind it so it reads over the hall.</summary>
    private static void Brand(SceneObject root)
    {
        // The shade layer is created before the brand area, so the name is laid over it and not
        // under it.
        var shade = Layer(root, "Shade");
        // Eight strips of 120 cover the left 960 units, their opacity falling by 0.06 a step from
        // 0.5 to 0.08. Another strip would still be faintly visible at 0.02, and a tenth would go
        // below zero. The height of 4000 is far more than the card's 980, to cover tall windows
        // too.
        for (var i = 0; i < 8; i++)
        {
            // steps of a soft shadow from the left edge, darkest at the edge
            var strip = Picture(shade, $"Shade{i}", null, new UiColor(0.02f, 0.015f, 0.015f, 0.5f - (i * 0.06f)), Left, new Vector2(i * 120f, 0), new Vector2(120f, 4000f));
            _ = strip;
        }

        // The area is a parent for the brand block alone: the fitting component sits on it, so it
        // is not on the block that it shrinks or hides.
        var area = Layer(root, "BrandArea");
        var brand = Box(area, "Brand", Left, new Vector2(150, -30), new Vector2(780, 700));
        Picture(brand, "Sun", "circle", S.Sun, TopCentre, new Vector2(0, 0), new Vector2(440, 440));
        // The title comes after the sun and lies across it, from 120 to 330 of the sun's 440 units
        // in height; placed earlier, it would be behind the disc.
        Text(brand, "Title", "DOHYO", 200f, S.Paper, TopCentre, new Vector2(0, 120), new Vector2(780, 210), bold: true);
        Text(brand, "Subtitle", "S U M O   W R E S T L I N G", 36f, S.Gold, TopCentre, new Vector2(0, 470), new Vector2(780, 50), bold: true);
        Picture(brand, "Rule", null, S.Gold.WithAlpha(0.6f), TopCentre, new Vector2(0, 538), new Vector2(360, 3));
        Text(brand, "Tagline", "Push, grab and throw your rival out of the ring.\nBest of three bouts. Climb the banzuke.", 30f, S.Muted, TopCentre, new Vector2(0, 566), new Vector2(780, 100));

        Text(brand, "Keys", "TAB  next field      ENTER  confirm      ESC  back", S.CaptionSize - 2, S.Muted.WithAlpha(0.8f), TopCentre, new Vector2(0, 690), new Vector2(780, 34), bold: true);

        // a narrow window shrinks the name beside the card, and a very narrow one leaves the card alone
        var fit = area.AddComponent<FitWidth>();
        fit.Block = brand;
        // The block's left offset plus its width, 930, repeats the numbers given to the Brand box
        // and has to change with them. The reserve is the card's offset, its width and a gap, 110
        // + 760 + 40 = 910. Together they make 1840, the canvas width at which name and card fit
        // side by side at full size.
        fit.Natural = 150f + 780f;
        fit.Reserved = -CardPosition.X + CardWidth + 40f;
        fit.HideBelow = 0.45f;
    }

    /// <summary>
    /// Besides its own screen this builds the consent toggle that the two social managers share,
    /// which is why it takes them as arguments.
    /// </summary>
    private static void BuildLogin(SceneObject screens, LoginManager login, FacebookLoginManager facebook, GoogleLoginManager google)
    {
        var screen = Layer(screens, "LoginScreen");
        var card = Card(screen, "Card", Right, CardPosition, new Vector2(CardWidth, CardHeight));
        Heading(card, CardWidth, "LOG IN", "Welcome back to the ring.");

        login.L_email_IP = Field(card, "LoginEmail", "E-MAIL", "you@example.com", Pad, 186, Inner);
        login.L_pass_IP = Field(card, "LoginPassword", "PASSWORD", "Your password", Pad, 300, Inner, password: true);

        var forgot = Link(card, "ForgotPasswordLink", "Forgot password?", TopRight, new Vector2(-Pad, 412), new Vector2(260, 40), TextAlignment.Right);
        forgot.Click.AddListener(login.OnClickForgotPasswordButton);

        // The toggle is returned and its label comes back through the out argument, so both land
        // in LoginManager in one call. They must be set before the social managers copy the
        // references further down.
        login.L_TermAndConditionToggle = Check(card, "LoginTermsToggle", "I agree to the terms and the privacy policy", new Vector2(Pad, 466), Inner, out login.L_TermAndCondotionText);
        TermsLinks(card, login, 520);

        var submit = Primary(card, "LoginButton", "LOG IN", TopLeft, new Vector2(Pad, 578), new Vector2(Inner, S.ButtonHeight));
        submit.Click.AddListener(login.OnClickLoginButton);

        var guest = Secondary(card, "GuestButton", "PLAY AS GUEST", TopLeft, new Vector2(Pad, 680), new Vector2(Inner, 70));
        guest.Click.AddListener(login.OnClickGuestButton);

        Picture(card, "OrLeft", null, S.Muted.WithAlpha(0.4f), TopLeft, new Vector2(Pad, 786), new Vector2(170, 2));
        // The caption's box is 260 wide in the middle of a 760 card, from 250 to 510, and the
        // rules end at 234 and start again at 526, which leaves 16 on each side.
        Text(card, "Or", "or continue with", S.CaptionSize, S.Muted, TopCentre, new Vector2(0, 770), new Vector2(260, 34));
        Picture(card, "OrRight", null, S.Muted.WithAlpha(0.4f), TopRight, new Vector2(-Pad, 786), new Vector2(170, 2));

        // Two buttons and a gap of 20 share the inner width: (632 - 20) / 2 = 306 each. The second
        // starts at 64 + 306 + 20 = 390 and ends at 696, level with the right margin.
        var half = (Inner - 20) / 2f;
        var withFacebook = Social(card, "FacebookButton", "Facebook", "f", new Vector2(Pad, 818), half, S.Facebook, S.Paper, UiColor.White, S.Facebook);
        withFacebook.Click.AddListener(facebook.LoginUsingFacebook);
        var withGoogle = Social(card, "GoogleButton", "Google", "G", new Vector2(Pad + half + 20, 818), half, new UiColor(0.96f, 0.95f, 0.93f), S.Ink, S.GoogleInk, UiColor.White);
        withGoogle.Click.AddListener(google.OnSignIn);
        // Both social managers get this card's own toggle and label, so the player has one consent
        // box here, whichever of the ways in is used.
        facebook.TermAndConditionToggle = google.TermAndConditionToggle = login.L_TermAndConditionToggle;
        facebook.TermAndCondotionText = google.TermAndCondotionText = login.L_TermAndCondotionText;

        Text(card, "NewHere", "New to Dohyo?", S.CaptionSize + 2, S.Muted, TopLeft, new Vector2(Pad + 70, 910), new Vector2(240, 44), TextAlignment.Right);
        var create = Link(card, "CreateAccountLink", "CREATE ACCOUNT", TopLeft, new Vector2(Pad + 320, 910), new Vector2(260, 44), TextAlignment.Left);
        create.Click.AddListener(login.OnClickCreateAccountButton);

        // No back control is passed, as this is the first screen and has nothing to return to. It
        // is also left active, unlike the screens built after it.
        Screen(screen, layer: 0, submit: submit);
        login.LoginScreen = screen;
    }

    /// <summary>
    /// Follows the pattern of the log-in card, but with its own consent toggle: ticking the one on
    /// the log-in card does not tick this one, and LoginManager holds them in separate fields.
    /// </summary>
    private static void BuildSignUp(SceneObject screens, LoginManager login)
    {
        var screen = Layer(screens, "SignInScreen");
        var card = Card(screen, "Card", Right, CardPosition, new Vector2(CardWidth, CardHeight));
        Heading(card, CardWidth, "CREATE ACCOUNT", "Your name is the one rivals see on the leaderboard.");

        login.s_username_ip = Field(card, "SignUpName", "NAME", "Your fighting name", Pad, 186, Inner);
        login.s_email_IP = Field(card, "SignUpEmail", "E-MAIL", "you@example.com", Pad, 300, Inner);
        login.s_pass_IP = Field(card, "SignUpPassword", "PASSWORD", "Choose a password", Pad, 414, Inner, password: true);
        login.s_confirmpass_IP = Field(card, "SignUpConfirm", "CONFIRM PASSWORD", "Type it once more", Pad, 528, Inner, password: true);

        login.R_TermAndConditionToggle = Check(card, "SignUpTermsToggle", "I agree to the terms and the privacy policy", new Vector2(Pad, 656), Inner, out login.R_TermAndCondotionText);
        TermsLinks(card, login, 710);

        var submit = Primary(card, "SignUpButton", "CREATE ACCOUNT", TopLeft, new Vector2(Pad, 772), new Vector2(Inner, S.ButtonHeight));
        submit.Click.AddListener(login.OnClickSignInButton);
        var back = Secondary(card, "SignUpBackButton", "BACK TO LOG IN", TopLeft, new Vector2(Pad, 876), new Vector2(Inner, 66));
        back.Click.AddListener(login.OnClickBackButton);

        // Names the controls for confirm and back on this screen; both buttons have their
        // listeners by now, so the keys and a click can lead to the same handlers.
        Screen(screen, layer: 0, submit: submit, back: back);
        screen.SetActive(false);
        login.SignInScreen = screen;
    }

    /// <summary>
    /// Recovery is nested: one parent screen holds the code step and the new-password step. The
    /// parent and the second step are switched off while the first step stays on, so activating the
    /// parent alone opens the code step, and going on to the new password means switching between
    /// the two children.
    /// </summary>
    private static void BuildRecovery(SceneObject screens, LoginManager login)
    {
        var recovery = Layer(screens, "ForgotPasswordScreen");

        var menu = Layer(recovery, "ForgotPasswordMenu");
        var card = Card(menu, "Card", Right, CardPosition, new Vector2(CardWidth, CardHeight));
        Heading(card, CardWidth, "RESET PASSWORD", "We mail a one-time code to your address.");
        Step(card, "1", 200);
        // The spaces that open the caption make room for the numbered disc, which is 34 wide and
        // starts at the same left margin; without them the disc would cover the first letters. The
        // caption of the code field does the same.
        login.F_email_IP = Field(card, "RecoveryEmail", "      E-MAIL OF YOUR ACCOUNT", "you@example.com", Pad, 200, Inner);
        var send = Secondary(card, "SendCodeButton", "SEND CODE", TopLeft, new Vector2(Pad, 318), new Vector2(Inner, 70));
        send.Click.AddListener(login.OnClickGetOpt);
        Step(card, "2", 446);
        login.F_OTP_IP = Field(card, "RecoveryCode", "      CODE FROM THE MAIL", "6-digit code", Pad, 446, Inner);
        var verify = Primary(card, "VerifyCodeButton", "VERIFY CODE", TopLeft, new Vector2(Pad, 566), new Vector2(Inner, S.ButtonHeight));
        verify.Click.AddListener(login.OnClickForgotPassOk);
        Text(card, "Hint", "No mail? Look in the spam folder, or send the code again.", S.CaptionSize, S.Muted, TopCentre, new Vector2(0, 676), new Vector2(Inner, 40));
        // The same height, 876, is used on the sign-up and new-password cards, so the way back
        // stays in one place as the cards change.
        var back = Secondary(card, "RecoveryBackButton", "BACK TO LOG IN", TopLeft, new Vector2(Pad, 876), new Vector2(Inner, 66));
        back.Click.AddListener(login.OnClickBackButton);
        // Confirm goes to the code check and not to the send button, so confirming the form does
        // not ask for another mail; sending has to be chosen on its own button.
        Screen(menu, layer: 1, submit: verify, back: back);

        var reset = Layer(recovery, "ResetNewPassword");
        var resetCard = Card(reset, "Card", Right, CardPosition, new Vector2(CardWidth, CardHeight));
        Heading(resetCard, CardWidth, "NEW PASSWORD", "Code accepted. Choose the password you will log in with.");
        login.F_ResetPass_IP = Field(resetCard, "NewPassword", "NEW PASSWORD", "Your new password", Pad, 200, Inner, password: true);
        var set = Primary(resetCard, "SetPasswordButton", "SET PASSWORD", TopLeft, new Vector2(Pad, 330), new Vector2(Inner, S.ButtonHeight));
        set.Click.AddListener(login.OnClickForgotResetNewPassButon);
        var resetBack = Secondary(resetCard, "ResetBackButton", "BACK TO LOG IN", TopLeft, new Vector2(Pad, 876), new Vector2(Inner, 66));
        resetBack.Click.AddListener(login.OnClickBackButton);
        Screen(reset, layer: 1, submit: set, back: resetBack);
        reset.SetActive(false);

        recovery.SetActive(false);
        login.forgotPasswordScreen = recovery;
        login.forgotpasswordMenu = menu;
        login.resetNewPassword = reset;
    }

    /// <summary>
    /// A provider's success screen: a card over the dimmed scene with the player's picture, name and e-mail address as
    /// the provider gave them, whose continue control sends the sign-in on.
    /// </summary>
    private static SceneObject SuccessScreen(SceneObject screens, string name, string provider, string letter, UiColor accent, Action proceed, LoginManager login,
        Func<(ImageTexture? Picture, string Name, string Email)> profile)
    {
        // The screen is the same for each provider: the caller gives the name, letter, accent
        // colour, the action behind the continue button and the function that reads the profile.
        // Only closing goes to LoginManager directly.
        var screen = Overlay(screens, name, S.Dim);
        var card = Card(screen, "Card", Centre, Vector2.Zero, new Vector2(760, 640));
        Text(card, "Title", $"SIGNED IN WITH {provider.ToUpperInvariant()}", S.CaptionSize + 4, S.Gold, TopCentre, new Vector2(0, 40), new Vector2(680, 44), bold: true);

        // the square picture in a frame of the provider's colour, the provider's letter until the picture has come
        Picture(card, "PhotoFrame", "rounded", accent, TopCentre, new Vector2(0, 104), new Vector2(176, 176));
        // Badge and photo take the same 160 square, set 8 inside the 176 frame, which shows as a
        // border. The photo is added later and so lies on top; the badge has its own layer so that
        // its tile and letter can be shown or hidden as one.
        var badge = Layer(card, "Badge");
        Picture(badge, "BadgeTile", "rounded", S.Ink, TopCentre, new Vector2(0, 112), new Vector2(160, 160));
        Text(badge, "BadgeLetter", letter, 96f, accent, TopCentre, new Vector2(0, 134), new Vector2(160, 116), bold: true);
        var photo = Picture(card, "ProfilePicture", null, UiColor.White, TopCentre, new Vector2(0, 112), new Vector2(160, 160));
        photo.PreserveAspect = true;

        var shown = screen.AddComponent<SocialProfileCard>();
        shown.Photo = photo;
        shown.Badge = badge;
        shown.NameLabel = Text(card, "ProfileName", "", S.BodySize + 6, S.Paper, TopCentre, new Vector2(0, 296), new Vector2(680, 50), bold: true);
        shown.EmailLabel = Text(card, "ProfileEmail", "", S.CaptionSize, S.Muted, TopCentre, new Vector2(0, 350), new Vector2(680, 36));
        // The card keeps the function, not a result, since this runs while the scene is being
        // built and the player's profile is not known yet.
        shown.Source = profile;

        Text(card, "Line", "Continue to enter the ring with this account.\nA new account is made for you on the first visit.", S.CaptionSize, S.Muted, TopCentre, new Vector2(0, 400), new Vector2(660, 70));
        var go = Primary(card, "ContinueButton", "CONTINUE", TopCentre, new Vector2(0, 482), new Vector2(480, S.ButtonHeight));
        go.Click.AddListener(proceed);
        var close = Link(card, "CloseButton", "Not now", TopCentre, new Vector2(0, 574), new Vector2(240, 44));
        close.Click.AddListener(login.CloseSuccessScreens);
        // Confirm continues with the account and back declines it, as the two controls on the card
        // do.
        Screen(screen, layer: 2, submit: go, back: close);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>The screen shown while a social sign-in waits for the browser, with its cancel control.</summary>
    private static void WaitingScreen(SceneObject screens, FacebookLoginManager facebook, GoogleLoginManager google)
    {
        var screen = Overlay(screens, "SocialWaitingScreen", S.Dim);
        var card = Card(screen, "Card", Centre, Vector2.Zero, new Vector2(680, 420));
        // The spinner sits on the screen itself, so its turn starts again from the first dot each
        // time the screen is switched on.
        var spinner = screen.AddComponent<LoadingSpinner>();
        const int Count = 10;
        var dots = new Picture[Count];
        for (var i = 0; i < Count; i++)
        {
            // The cast to float is needed, as whole-number division would give 0 for each dot.
            // Subtracting a quarter turn puts dot 0 at the top, and as Y grows downwards the rest
            // follow clockwise. With a radius of 40 round (0, 80), dot 0 is at (0, 40) and dot 1
            // at about (23.5, 47.6). The spinner lights them in this order.
            var angle = (i / (float)Count * MathF.Tau) - (MathF.PI / 2f);
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 40f;
            dots[i] = Picture(card, $"Dot{i}", "circle", S.Paper, TopCentre, at + new Vector2(0, 80), new Vector2(16, 16));
        }

        spinner.Dots = dots;
        spinner.Color = S.Gold;
        Text(card, "Title", "WAITING FOR YOUR BROWSER", S.CaptionSize + 4, S.Paper, TopCentre, new Vector2(0, 150), new Vector2(620, 44), bold: true);
        // The Facebook wording is only a first text, which also gives the label its place; the
        // waiting component gets the label below so that it can name another provider.
        var line = Text(card, "Line", SocialSignInWait.WaitingLine("Facebook"), S.CaptionSize, S.Muted, TopCentre, new Vector2(0, 204), new Vector2(620, 76));
        var cancel = Secondary(card, "CancelSignInButton", "CANCEL", TopCentre, new Vector2(0, 310), new Vector2(360, 70));
        // There is no confirm control here, because the next step is taken in the browser; back
        // cancels the wait.
        Screen(screen, layer: 2, back: cancel);
        screen.SetActive(false);

        // The waiting component goes on the parent layer, because the screen it shows has just
        // been switched off and a component on that screen would be off with it. The cancel button
        // is bound last, since its handler belongs to this component.
        var wait = screens.AddComponent<SocialSignInWait>();
        wait.waitingScreen = screen;
        wait.waitingText = line;
        wait.facebook = facebook;
        wait.google = google;
        cancel.Click.AddListener(wait.CancelSignIn);
    }

    /// <summary>
    /// Both the log-in and the sign-up card use this, each passing a height 54 below its consent
    /// toggle: 520 for 466, and 710 for 656. Moving a toggle means moving this value too.
    /// </summary>
    private static void TermsLinks(SceneObject card, LoginManager login, float y)
    {
        // a link passes its own page, so it is bound with its argument
        var terms = Link(card, "TermsLink", "Terms of service", TopLeft, new Vector2(Pad + 60, y), new Vector2(230, 38), TextAlignment.Left, S.CaptionSize);
        terms.Click.AddListener(() => login.OnClickURLButton(TermsLink));
        var privacy = Link(card, "PrivacyLink", "Privacy policy", TopLeft, new Vector2(Pad + 310, y), new Vector2(230, 38), TextAlignment.Left, S.CaptionSize);
        privacy.Click.AddListener(() => login.OnClickURLButton(PrivacyLink));
    }

    /// <summary>
    /// The caller chooses two colour pairs, face and ink for the button and badge and badgeInk for
    /// the disc, so one can have a light disc on a coloured face and the other the reverse.
    /// </summary>
    private static Button Social(SceneObject card, string name, string provider, string letter, Vector2 position, float width, UiColor face, UiColor ink, UiColor badge, UiColor badgeInk)
    {
        var button = Place<Button>(card, name, TopLeft, position, new Vector2(width, 72));
        var picture = button.AddComponent<Picture>();
        picture.SpriteId = "rounded";
        picture.Color = face;
        Picture(button.SceneObject, "Badge", "circle", badge, Left, new Vector2(16, 0), new Vector2(44, 44));
        Text(button.SceneObject, "Letter", letter, 30f, badgeInk, Left, new Vector2(16, 0), new Vector2(44, 44), bold: true);
        // The text starts at 76, which is the disc's 16 offset, its 44 width and another 16.
        // Taking 90 from the width leaves 14 free at the right end, so a 306 button gives the name
        // 216.
        Text(button.SceneObject, "Text", provider, S.ButtonTextSize - 4, ink, Left, new Vector2(76, 0), new Vector2(width - 90, 72), TextAlignment.Left, bold: true);
        return button;
    }

    /// <summary>A numbered disc beside a recovery step's caption.</summary>
    private static void Step(SceneObject card, string number, float y)
    {
        // The disc and its number share one position and size, which keeps the digit centred. Both
        // are raised by 2 from the height the field was given, to line up with its caption.
        Picture(card, "Step" + number, "circle", S.Crimson, TopLeft, new Vector2(Pad, y - 2), new Vector2(34, 34));
        Text(card, "StepNumber" + number, number, S.CaptionSize, S.Paper, TopLeft, new Vector2(Pad, y - 2), new Vector2(34, 34), bold: true);
    }
}
