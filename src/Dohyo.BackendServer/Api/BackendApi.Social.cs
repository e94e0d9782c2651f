/*
 * Signs a player in with a Google or Facebook credential, creating the account on first use. The
 * credential's form picks the verifier, and nothing is looked up or created until that verifier
 * accepts it for the given client id. The account is then found by provider and client id, and new
 * and returning players alike end in StartSessionAsync, whose token is the answer.
 */
using Dohyo.BackendServer.Records;
using Dohyo.BackendServer.Storage;

namespace Dohyo.BackendServer.Api;

internal sealed partial class BackendApi
{
    private const int MaxProviderToken = 8192;

    public async Task SocialSignUpAsync(HttpContext context)
    {
        var form = await FormFields.ReadAsync(context);
        var name = form.Optional("full_name").Trim();
        var email = form.Required("email").Trim();
        var client = form.Required("client");
        var clientId = form.Required("client_id");
        var credential = form.Required("provider_token");
        // These limits run before the verifiers are called, so oversized or oddly spelled ids
        // never reach them.
        if (clientId.Length > 128 || !clientId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')
            || credential.Length > MaxProviderToken || client.Length > 32 || email.Length > MaxEmailLength)
        {
            throw new ApiRefusal(StatusCodes.Status400BadRequest, "The social sign-in fields are malformed.");
        }

        // Both providers come with client "face"; the credential tells them apart: Google's is a signed JWT.
        var check = IsJwt(credential)
            ? await _google.VerifyAsync(credential, clientId, context.RequestAborted)
            : await _facebook.VerifyAsync(credential, clientId, context.RequestAborted);
        if (!check.Valid)
        {
            await Answers.RefuseAsync(context, check.Refusal);
            return;
        }

        // A long name is cut, not refused. It matters only for a new account; a returning player
        // keeps the stored name.
        if (name.Length > MaxNameLength)
        {
            name = name[..MaxNameLength];
        }

        var user = await _store.FindUserBySourceAsync(check.Provider, clientId);
        if (user is null)
        {
            // The two nulls leave the account without an e-mail key and a password hash.
            var id = await _store.CreateUserAsync(new NewUser(name.Length > 0 ? name : "Player", email, null, null, check.Provider, client, clientId, false, Now));
            // Null means a parallel sign-up of the same player created it first.
            user = id is { } created ? await _store.FindUserByIdAsync(created) : await _store.FindUserBySourceAsync(check.Provider, clientId);
            if (user is null)
            {
                throw new InvalidOperationException("social account neither created nor found");
            }

            _logger.LogInformation("account {UserId} signed up through {Provider}", user.Id, check.Provider);
        }

        var token = await StartSessionAsync(user);
        await Answers.WriteAsync(context, new LoginInfo { Success = true, Msg = "Logged in.", Token = token });
    }

    /// <summary>
    /// Tests the shape only, leaving the signature to the verifier: "ab.cd.ef" passes, while
    /// "ab..ef" and "ab.cd" do not and go to Facebook.
    /// </summary>
    private static bool IsJwt(string credential)
    {
        var parts = credential.Split('.');
        return parts.Length == 3 && parts.All(p => p.Length > 0 && p.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'));
    }
}
