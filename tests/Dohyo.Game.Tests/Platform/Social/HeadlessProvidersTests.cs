/*
 * Exercises the headless Facebook and Google sign-ins, which record each request and wait for the
 * test to say how it ends. Calls go in through game.Run, an ending is chosen on the provider
 * object itself, and callbacks arrive only in a later game.Step. The tests therefore check twice,
 * once before the step to show that nothing has been delivered yet, and once after it. Apart from
 * the first test, they cover the four endings, a log in that replaces another, and a configuration
 * that cannot work.
 */
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Platform.Social;

namespace Dohyo.Game.Tests.Platform.Social;

public sealed class HeadlessProvidersTests
{
    /// <summary>
    /// One scene with a bare object is enough here, since the providers are reached through
    /// game.Platform and need no component.
    /// </summary>
    private static GameInstance StartGame() => GameInstance.StartHeadless(new GameSettings
    {
        Scenes = [new SceneDefinition("Empty", _ => new SceneObject("nothing"))],
    });

    [Fact]
    public void A_game_starts_with_the_headless_forms_that_record_what_was_asked()
    {
        using var game = StartGame();
        var facebook = Assert.IsType<HeadlessFacebookSdk>(game.Platform.Social.Facebook);
        Assert.IsType<HeadlessGoogleSignIn>(game.Platform.Social.Google);

        var initialised = false;
        // The callback copies IsInitialized instead of setting true, so the later check also
        // proves that the flag is already up when the callback runs.
        game.Run(() => facebook.Init(() => initialised = facebook.IsInitialized));
        Assert.False(initialised);
        game.Step();
        Assert.True(initialised);
        game.Run(facebook.ActivateApp);
        // Nothing ends this log in, which is why IsSigningIn is still true below and the callback
        // can be empty.
        game.Run(() => facebook.LogInWithReadPermissions(["public_profile", "email"], _ => { }));

        Assert.Equal(1, facebook.AppActivations);
        Assert.Equal(["public_profile", "email"], Assert.Single(facebook.LogIns));
        Assert.True(facebook.IsSigningIn);
        // The headless form opens no web page; a recorded address here would mean that the browser
        // form was in use.
        Assert.Empty(Assert.IsType<Dohyo.Game.Platform.Devices.RecordingWebOpener>(game.Platform.WebOpener).Opened);
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("fail")]
    [InlineData("cancel")]
    [InlineData("time out")]
    public void A_headless_log_in_ends_in_the_next_frame_as_the_test_says(string ending)
    {
        // Init is given a second callback that is told whether the game is visible: false when a
        // log in starts, true when it ends. Each ending is chosen outside game.Run and must leave
        // the result null until one more step.
        using var game = StartGame();
        var facebook = (HeadlessFacebookSdk)game.Platform.Social.Facebook;
        var visibility = new List<bool>();
        game.Run(() => facebook.Init(() => { }, visibility.Add));
        game.Step();
        FacebookLoginResult? result = null;
        game.Run(() => facebook.LogInWithReadPermissions(["public_profile", "email"], r => result = r));

        switch (ending)
        {
            case "complete":
                facebook.CompleteLogIn("EAAB-token");
                break;
            case "fail":
                facebook.FailLogIn("the provider is down");
                break;
            case "cancel":
                facebook.CancelSignIn();
                break;
            default:
                // The limit is 300 s. After 299 s the log in is still open, and the further 1 s
                // reaches the limit. Even then the result waits for the next frame, as with the
                // other endings.
                game.Step(299f);
                Assert.Null(result);
                game.Step(1f);
                break;
        }

        Assert.Null(result);
        game.Step();
        Assert.NotNull(result);
        Assert.Equal(ending == "complete", facebook.IsLoggedIn);
        // Only a completed log in has a raw result, the token wrapped as JSON. The other endings
        // give an empty string, not null.
        Assert.Equal(ending == "complete" ? """{"access_token":"EAAB-token"}""" : "", result.RawResult);
        Assert.Equal(ending == "cancel", result.Cancelled);
        // Cancelling is not an error: it sets Cancelled and leaves Error null, as completing does.
        Assert.Equal(ending switch { "fail" => "the provider is down", "time out" => "the browser did not come back within 300 s", _ => null }, result.Error);
        Assert.Equal([false, true], visibility);
        Assert.False(facebook.IsSigningIn);
    }

    [Fact]
    public void A_second_headless_log_in_cancels_the_first_and_keeps_the_game_hidden_until_it_ends()
    {
        using var game = StartGame();
        var facebook = (HeadlessFacebookSdk)game.Platform.Social.Facebook;
        var visibility = new List<bool>();
        var results = new List<FacebookLoginResult>();
        game.Run(() => facebook.Init(() => { }, visibility.Add));
        game.Step();
        game.Run(() => facebook.LogInWithReadPermissions(["public_profile"], results.Add));
        game.Run(() => facebook.LogInWithReadPermissions(["public_profile", "email"], results.Add));
        // The first log in gets its cancelled result in this frame, while the second stays open
        // and has delivered nothing.
        game.Step();
        Assert.True(Assert.Single(results).Cancelled);
        // Both log ins hid the game, and the cancelled one did not show it again. A true between
        // the two would reveal the game while the second log in is still running.
        Assert.Equal([false, false], visibility);

        facebook.CompleteLogIn("EAAB-second");
        game.Step();
        // The token carries the permissions of the second request, not the single one asked for by
        // the first.
        Assert.Equal(["public_profile", "email"], results[1].AccessToken!.Permissions);
        Assert.Equal([false, false, true], visibility);
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("fail")]
    [InlineData("cancel")]
    [InlineData("time out")]
    public void A_headless_sign_in_ends_in_the_next_frame_as_the_test_says(string ending)
    {
        using var game = StartGame();
        var google = (HeadlessGoogleSignIn)game.Platform.Social.Google;
        var configuration = new GoogleSignInConfiguration { RequestEmail = true, RequestIdToken = true, RequestProfile = true, WebClientId = "web-client" };
        google.Configuration = configuration;
        SignInTask<GoogleSignInUser>? ended = null;
        // ContinueWith hands back the same task that its callback later receives, which
        // Assert.Same checks below.
        var task = game.Run(google.SignIn).ContinueWith(t => ended = t);
        // The configuration is recorded when SignIn is called, before any ending is chosen.
        Assert.Same(configuration, Assert.Single(google.SignIns));

        var user = new GoogleSignInUser { UserId = "42", DisplayName = "Ann Lee" };
        switch (ending)
        {
            case "complete":
                google.Complete(user);
                break;
            case "fail":
                google.Fail(SignInStatus.NetworkError, "no network");
                break;
            case "cancel":
                google.CancelSignIn();
                break;
            default:
                // A single step of 300 s reaches the limit, and the continuation still waits for
                // the following frame.
                game.Step(300f);
                break;
        }

        Assert.Null(ended);
        game.Step();
        Assert.Same(task, ended);
        Assert.Equal(ending == "complete" ? user : null, task.Result);
        // Failing and timing out count as faults. Cancelling does not, although it also leaves an
        // Error, with status Canceled.
        Assert.Equal(ending is "fail" or "time out", task.IsFaulted);
        Assert.Equal(ending == "cancel", task.IsCanceled);
        // The cast makes the whole switch nullable, so the completed case compares null with the
        // missing Error.
        Assert.Equal(ending switch { "fail" => SignInStatus.NetworkError, "time out" => SignInStatus.Timeout, "cancel" => SignInStatus.Canceled, _ => (SignInStatus?)null }, task.Error?.Status);
        Assert.Equal(ending == "complete" ? user : null, google.CurrentUser);
        Assert.False(google.IsSigningIn);
    }

    [Fact]
    public void A_headless_sign_in_without_a_web_client_id_fails_as_a_developer_error()
    {
        using var game = StartGame();
        var google = game.Platform.Social.Google;
        // An ID token is requested but WebClientId is left unset. The sign-in then ends by itself
        // in the next frame, with no call to Fail.
        google.Configuration = new GoogleSignInConfiguration { RequestIdToken = true };
        var task = game.Run(google.SignIn);
        game.Step();
        Assert.Equal(SignInStatus.DeveloperError, task.Error!.Status);
        Assert.False(google.IsSigningIn);
    }
}
