using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Game.Backend;
using Dohyo.Game.Session;

namespace Dohyo.Game.Economy;

/// <summary>
/// The user refresh the menu, the shop and the result panel share: the user's details from the backend with the
/// stored session key; a failed or unreadable answer waits 2 s and changes nothing (it has logged why), a refused
/// one changes nothing, a granted one waits 1 s and goes to the caller.
/// </summary>
internal static class UserRefresh
{
    public static IEnumerator Run(Component owner, Action<UserInfo> granted)
    {
        var call = BackendCall.Get(APIs.UserDetailsAPI, UserInfoManager.instance?.userDetailKey ?? "");
        yield return call.Send(owner);
        var answer = call.Failed ? null : JsonHelper.GetData_User_Online(call.Body);
        if (answer is null)
        {
            yield return Wait.Seconds(2f);
            yield break;
        }

        if (!answer.success)
        {
            yield break;
        }

        yield return Wait.Seconds(1f);
        granted(answer);
    }
}
