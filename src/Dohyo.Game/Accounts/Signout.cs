using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Game.Ads;
using Dohyo.Game.Backend;
using Dohyo.Game.Layouts;
using Dohyo.Game.Session;

namespace Dohyo.Game.Accounts;

/// <summary>
/// The menu's sign-out control, and the gate that hides the controls a guest may not use. A registered
/// account signs out here at once; the shared guest account only once the backend confirms it.
/// </summary>
public sealed class Signout : Component
{
    /// <summary>The menu object that opens the change-password screen.</summary>
    public SceneObject ChangePassword = null!;

    /// <summary>The menu object that opens the daily reward.</summary>
    public SceneObject DailyReward = null!;

    public void SignoutAPi()
    {
        HideBanner();
        if (GuestMode.IsOn(Context.Preferences))
        {
            StartRoutine(PostGuestLogOut());
            return;
        }

        UserInfoManager.instance?.SaveUserInfoKey("");
        Context.Scenes.LoadScene(GameScenes.LoginIndex);
    }

    /// <summary>Asks the backend to end the guest session; until it confirms, the guest stays in the menu.</summary>
    public IEnumerator PostGuestLogOut()
    {
        var call = BackendCall.Post(APIs.GuestLogoutAPI, UserInfoManager.instance?.userDetailKey ?? "");
        yield return call.Send(this);
        if (call.Failed)
        {
            // the call has logged its failure; the guest stays signed in
            yield break;
        }

        ProcessLogoutAPI(call.Body);
    }

    public void ProcessLogoutAPI(string data)
    {
        var answer = JsonHelper.Decode<GuestLogout>(data);
        if (answer is not { success: true })
        {
            return;
        }

        Context.Preferences.SetString(PreferenceKeys.UserGuest, "");
        UserInfoManager.instance?.SaveUserInfoKey("");
        Context.Scenes.LoadScene(GameScenes.LoginIndex);
    }

    protected override void Start()
    {
        var registered = !GuestMode.IsOn(Context.Preferences);
        ChangePassword.SetActive(registered);
        DailyReward.SetActive(registered);
    }

    /// <summary>The menu's banner goes first, also when a guest's sign-out then fails; a menu without an ad manager has none.</summary>
    private static void HideBanner() => AdsManager.instance?.HideBannerAds();
}
