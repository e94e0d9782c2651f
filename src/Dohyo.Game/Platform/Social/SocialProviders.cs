using System.Net;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Game.Platform.Devices;
using Dohyo.Game.Platform.Http;

namespace Dohyo.Game.Platform.Social;

/// <summary>
/// The two social login providers of a game, <c>Context.Platform().Social</c>: <see cref="Facebook"/> and
/// <see cref="Google"/>. Both start in their headless forms, which record what was asked and end a sign-in when a
/// test says so; <see cref="UseBrowser"/> puts in the forms that sign in through the system browser with a
/// loopback redirect, reaching the providers at the addresses of the game's social settings. A waiting sign-in
/// of either form times out after the settings' sign-in timeout of the game's clock.
/// </summary>
public sealed class SocialProviders : IDisposable
{
    /// <summary>A profile picture larger than this is refused.</summary>
    public const long MaxPictureBytes = 1024 * 1024;

    /// <summary>How long one call to a provider may take before it fails.</summary>
    public static readonly TimeSpan CallTimeLimit = TimeSpan.FromSeconds(30);

    private IFacebookSdk? _facebook;
    private IGoogleSignIn? _google;
    private HttpClient? _http;

    internal SocialProviders(PlatformServices platform)
    {
        Platform = platform;
    }

    public IFacebookSdk Facebook
    {
        get => _facebook ??= new HeadlessFacebookSdk(this);
        set => Replace(ref _facebook, value);
    }

    public IGoogleSignIn Google
    {
        get => _google ??= new HeadlessGoogleSignIn(this);
        set => Replace(ref _google, value);
    }

    /// <summary>
    /// The wall clock against which ID tokens' issue and expiry times are checked; the system's unless a test sets
    /// one. (The game's clock times the waiting, which a headless game moves by hand.)
    /// </summary>
    public TimeProvider TokenClock { get; set; } = TimeProvider.System;

    internal PlatformServices Platform { get; }

    internal GameContext Context => Platform.Game;

    internal SocialSettings Settings => Platform.Settings.Social;

    internal TimeSpan SignInTimeout => Settings.SignInTimeout > TimeSpan.Zero ? Settings.SignInTimeout : TimeSpan.FromMinutes(5);

    /// <summary>The providers' own calls (token exchanges, key sets, graph queries): no cookies, a time limit per call.</summary>
    internal HttpClient Http => LazyInitializer.EnsureInitialized(ref _http, () => new HttpClient(new SocketsHttpHandler
    {
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
        ActivityHeadersPropagator = null,
    })
    {
        Timeout = CallTimeLimit,
    });

    /// <summary>Both providers sign in through the system browser (the platform's web opener) from now on.</summary>
    public void UseBrowser()
    {
        Facebook = new BrowserFacebookSdk(this);
        Google = new BrowserGoogleSignIn(this);
    }

    /// <summary>
    /// Downloads a profile picture for <paramref name="owner"/> and decodes it as <paramref name="name"/>. An address
    /// that is not http or https, a network or HTTP error, an answer over <see cref="MaxPictureBytes"/>, or bytes that
    /// are not a PNG or JPEG picture give no picture and one diagnostic.
    /// </summary>
    public PictureDownload DownloadPicture(Component owner, string? address, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var download = new PictureDownload();
        if (WebAddress.Check(address, out var refusal) is not { } uri)
        {
            Context.Log.Warning($"picture '{name}' not downloaded: {refusal}");
            download.Finish(null, refusal);
            return download;
        }

        var request = new OutgoingRequest(HttpMethod.Get, uri) { MaxAnswerBytes = MaxPictureBytes, TimeLimit = CallTimeLimit };
        Platform.Http.Send(owner, request).Then(answer =>
        {
            if (!answer.Succeeded)
            {
                Context.Log.Warning($"picture '{name}' not downloaded from {request}: {answer.Error}");
                download.Finish(null, answer.Error);
                return;
            }

            // the decoder logs its own one diagnostic for bytes that are not a picture
            var picture = ImageTexture.FromBytes(answer.Body, name, Context.Log);
            download.Finish(picture, picture is null ? "the answer is not a PNG or JPEG picture" : null);
        });
        return download;
    }

    public void Dispose()
    {
        (_facebook as IDisposable)?.Dispose();
        (_google as IDisposable)?.Dispose();
        _http?.Dispose();
    }

    internal void Tick()
    {
        var now = Context.Clock.GetUtcNow();
        (_facebook as ITimedSignIn)?.Tick(now);
        (_google as ITimedSignIn)?.Tick(now);
    }

    private static void Replace<T>(ref T? field, T value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!ReferenceEquals(field, value))
        {
            (field as IDisposable)?.Dispose();
        }

        field = value;
    }
}
