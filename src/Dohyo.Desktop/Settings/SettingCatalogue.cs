/*
 * Holds the table that ties each setting's key to the check of its text, its place in GameSettings
 * and the way the help shows it. GameSettingsLoader walks All for environment variables and calls
 * Find for file keys and flags; in each case the definition's Apply returns the changed settings,
 * or null for a refused value. The factories Text, Address, Switch and AdUnit build the entries
 * that share a shape, while secrets and entries with a rule of their own are written out. A new
 * setting needs one entry here, since its variable and flag names derive from its key.
 */
using Dohyo.Game;
using Dohyo.Game.Platform.Devices;

namespace Dohyo.Desktop.Settings;

/// <summary>Every setting of the game, in the order the help lists them.</summary>
internal static class SettingCatalogue
{
    /// <summary>
    /// Worded to follow "needs", "expects" and "is not" in messages, and to take " ending in /"
    /// after it for the graph address. It describes what SettingValues.SecureAddress accepts, so a
    /// change to that check needs a change here.
    /// </summary>
    private const string SecureAddressText = "an absolute https address (plain http only on this machine)";
    /// <summary>
    /// Goes with SettingValues.Token, which also accepts an empty value and refuses more than 512
    /// characters or any control character.
    /// </summary>
    private const string IdText = "text without spaces";

    /// <summary>
    /// Apply builds its result with `with`, so the settings passed in stay as they were when a
    /// value is refused. Social and Ads are nested and need a `with` at both levels; a fresh group
    /// object there would drop values set by earlier entries or sources. The loader skips empty
    /// environment variables, so an empty value that switches something off has to come from the
    /// file or a flag. The sign-in timeout parses with NumberStyles.None: "60" passes, while "+60",
    /// " 60" and "9" are refused.
    /// </summary>
    public static readonly IReadOnlyList<SettingDefinition> All =
    [
        new()
        {
            // The path must end in v1/ with the slash, because resolving a relative path against a
            // base without it would replace the v1 segment. BackendAddress stays null while unset,
            // which Show reports as the embedded backend.
            Key = "backend",
            Description = "Base address of the REST backend. Unset, the game starts the backend on this machine or uses the one running.",
            Expected = "an absolute address ending in v1/ that uses https (plain http only on this machine)",
            Apply = (s, v) => SettingValues.Backend(v) is { } uri ? s with { BackendAddress = uri } : null,
            Show = s => s.BackendAddress?.ToString() ?? "(the embedded backend)",
        },
        Text("backend-certificate", "The SHA-256 of the backend's own certificate, which dohyo serve prints; the game then trusts exactly that certificate for the backend.",
            "64 hexadecimal digits (colons allowed), or empty", SettingValues.Fingerprint, (s, v) => s with { BackendCertificate = v.Length == 0 ? null : v },
            s => s.BackendCertificate ?? "(the system's trusted certificates)"),
        new()
        {
            Key = "rooms",
            Description = "The room service as HOST:PORT. Unset, the game starts one on this machine or joins the one running.",
            Expected = "HOST:PORT, for example 127.0.0.1:5055",
            Apply = (s, v) => SettingValues.HostAndPort(v) is { } rooms ? s with { RoomServiceAddress = rooms } : null,
            Show = s => s.RoomServiceAddress ?? "(the embedded room service)",
        },
        Text("guest-email", "E-mail address of the shared guest account (the embedded backend seeds the same).", "an e-mail address",
            SettingValues.Email, (s, v) => s with { GuestEmail = v }, s => s.GuestEmail),
        new()
        {
            Key = "guest-password",
            Description = "Password of the shared guest account (the embedded backend seeds the same).",
            Expected = "six decimal digits",
            IsSecret = true,
            Apply = (s, v) => SettingValues.SixDigits(v) is { } digits ? s with { GuestPassword = digits } : null,
            Show = _ => "(built in, not shown)",
        },
        Text("social-email-domain", "Domain of the e-mail address made for a social account that gives none (client_id@domain).", "a domain name such as example.org",
            SettingValues.Domain, (s, v) => s with { Social = s.Social with { EmailDomain = v } }, s => s.Social.EmailDomain),
        Text("facebook-app-id", "The first social provider's app id; empty turns that sign-in off.", IdText,
            SettingValues.Token, (s, v) => s with { Social = s.Social with { FacebookAppId = v } }, s => Quoted(s.Social.FacebookAppId)),
        new()
        {
            Key = "facebook-graph-address",
            Description = "The first social provider's graph host; profile queries are this address followed by their path.",
            Expected = SecureAddressText + " ending in /",
            Apply = (s, v) => SettingValues.SecureAddress(v) is { AbsolutePath: [.., '/'], Query.Length: 0 } uri
                ? s with { Social = s.Social with { FacebookGraphAddress = uri } }
                : null,
            Show = s => s.Social.FacebookGraphAddress.ToString(),
        },
        Address("facebook-authorize-address", "The first social provider's sign-in page.",
            (s, v) => s with { Social = s.Social with { FacebookAuthorizeAddress = v } }, s => s.Social.FacebookAuthorizeAddress),
        Address("facebook-token-address", "The first social provider's token endpoint, where a sign-in's code buys its access token.",
            (s, v) => s with { Social = s.Social with { FacebookTokenAddress = v } }, s => s.Social.FacebookTokenAddress),
        Address("google-authority", "The second social provider's OpenID Connect issuer.",
            (s, v) => s with { Social = s.Social with { GoogleAuthority = v } }, s => s.Social.GoogleAuthority),
        Text("google-web-client-id", "The web client id registered with the second social provider; empty turns that sign-in off.", IdText,
            SettingValues.Token, (s, v) => s with { Social = s.Social with { GoogleWebClientId = v } }, s => Quoted(s.Social.GoogleWebClientId)),
        new()
        {
            Key = "facebook-app-token",
            Description = "The first social provider's app token, with which the embedded backend checks that provider's sign-ins; empty, it takes none.",
            Expected = "APPID|SECRET as the provider gives it, without spaces",
            IsSecret = true,
            Apply = (s, v) => SettingValues.Token(v) is { } token ? s with { Social = s.Social with { FacebookAppToken = token } } : null,
            Show = s => s.Social.FacebookAppToken.Length == 0 ? "(empty)" : "(set, not shown)",
        },
        Address("google-keys-address", "The second social provider's key set, against which the embedded backend checks its ID tokens.",
            (s, v) => s with { Social = s.Social with { GoogleKeysAddress = v } }, s => s.Social.GoogleKeysAddress),
        new()
        {
            Key = "social-sign-in-timeout",
            Description = "How long a social sign-in waits for the browser to come back, in seconds.",
            Expected = "a whole number of seconds from 10 to 3600",
            Apply = (s, v) => int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds is >= 10 and <= 3600
                ? s with { Social = s.Social with { SignInTimeout = TimeSpan.FromSeconds(seconds) } }
                : null,
            Show = s => s.Social.SignInTimeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        },
        Switch("ads-test-mode", "Ads use the test unit ids and register the test device.",
            (s, v) => s with { Ads = s.Ads with { TestMode = v } }, s => s.Ads.TestMode),
        Text("ads-test-device-id", "The test device registered with the ads provider in test mode.", "32 hexadecimal digits, or empty",
            SettingValues.HexOrEmpty, (s, v) => s with { Ads = s.Ads with { TestDeviceId = v } }, s => Quoted(s.Ads.TestDeviceId)),
        Switch("ads-fail-loading", "Every ad fails to load (to try the failure paths).",
            (s, v) => s with { Ads = s.Ads with { FailLoading = v } }, s => s.Ads.FailLoading),
        AdUnit("ads-android-banner-id", "Banner unit id on Android.", (a, v) => a with { AndroidBannerId = v }, a => a.AndroidBannerId),
        AdUnit("ads-ios-banner-id", "Banner unit id on other platforms.", (a, v) => a with { IosBannerId = v }, a => a.IosBannerId),
        AdUnit("ads-test-banner-id", "Banner unit id in test mode.", (a, v) => a with { TestBannerId = v }, a => a.TestBannerId),
        AdUnit("ads-android-interstitial-id", "Interstitial unit id on Android.", (a, v) => a with { AndroidInterstitialId = v }, a => a.AndroidInterstitialId),
        AdUnit("ads-ios-interstitial-id", "Interstitial unit id on other platforms.", (a, v) => a with { IosInterstitialId = v }, a => a.IosInterstitialId),
        AdUnit("ads-test-interstitial-id", "Interstitial unit id in test mode.", (a, v) => a with { TestInterstitialId = v }, a => a.TestInterstitialId),
        AdUnit("ads-android-rewarded-id", "Rewarded video unit id on Android.", (a, v) => a with { AndroidRewardedVideoId = v }, a => a.AndroidRewardedVideoId),
        AdUnit("ads-ios-rewarded-id", "Rewarded video unit id on other platforms.", (a, v) => a with { IosRewardedVideoId = v }, a => a.IosRewardedVideoId),
        AdUnit("ads-test-rewarded-id", "Rewarded video unit id in test mode.", (a, v) => a with { TestRewardedVideoId = v }, a => a.TestRewardedVideoId),
        Text("device-id", "This device's unique identifier. Unset, a random one is made once and kept in the user's data folder.", "32 hexadecimal digits",
            v => DeviceIdentifier.IsWellFormed(v) ? v : null, (s, v) => s with { DeviceId = v }, s => s.DeviceId ?? "(kept in the data folder)"),
    ];

    /// <summary>
    /// Must stay below All: static fields initialise in textual order, and All would still be null
    /// above it. Two entries with the same key make ToDictionary throw, so the type fails on first
    /// use.
    /// </summary>
    private static readonly Dictionary<string, SettingDefinition> _byKey = All.ToDictionary(d => d.Key, StringComparer.Ordinal);

    /// <summary>
    /// Matches case exactly, so "Backend" does not find "backend". For null the loader reports and
    /// skips a file key, but throws for a flag.
    /// </summary>
    public static SettingDefinition? Find(string key) => _byKey.GetValueOrDefault(key);

    /// <summary>
    /// The setter receives what the check returned, not the raw text: Fingerprint turns "ab:cd…"
    /// into "ABCD…", and that form is stored. An empty string is not null, so it is accepted
    /// wherever the check lets it through. IsSecret stays false here, so a refused value is echoed
    /// in messages; a secret needs an entry written out in All.
    /// </summary>
    private static SettingDefinition Text(string key, string description, string expected, Func<string, string?> check,
        Func<GameSettings, string, GameSettings> set, Func<GameSettings, string> show) => new()
        {
            Key = key,
            Description = description,
            Expected = expected,
            Apply = (s, v) => check(v) is { } checkedValue ? set(s, checkedValue) : null,
            Show = show,
        };

    /// <summary>
    /// Stores the parsed Uri, so the help shows its normalised form: an address with only a host
    /// gains a trailing slash. Path and query are not restricted here, which is why the graph
    /// address has its own entry.
    /// </summary>
    private static SettingDefinition Address(string key, string description, Func<GameSettings, Uri, GameSettings> set, Func<GameSettings, Uri> show) => new()
    {
        Key = key,
        Description = description,
        Expected = SecureAddressText,
        Apply = (s, v) => SettingValues.SecureAddress(v) is { } uri ? set(s, uri) : null,
        Show = s => show(s).ToString(),
    };

    /// <summary>
    /// IsSwitch makes the loader demand a JSON boolean in the file, so "true" in quotes is refused
    /// there, while variables and flags may also say yes, on or 1. The check returns a nullable
    /// bool and the pattern tests only for null, so "off" gives false and is applied, not refused.
    /// </summary>
    private static SettingDefinition Switch(string key, string description, Func<GameSettings, bool, GameSettings> set, Func<GameSettings, bool> show) => new()
    {
        Key = key,
        Description = description,
        Expected = "true or false",
        IsSwitch = true,
        Apply = (s, v) => SettingValues.Switch(v) is { } on ? set(s, on) : null,
        Show = s => show(s) ? "true" : "false",
    };

    /// <summary>
    /// Lets an entry name only its field of AdSettings: the setter's result is put back into a copy
    /// of the whole settings, and the other ad values carry over. An empty id passes the check.
    /// </summary>
    private static SettingDefinition AdUnit(string key, string description, Func<AdSettings, string, AdSettings> set, Func<AdSettings, string> show) =>
        Text(key, description, IdText, SettingValues.Token, (s, v) => s with { Ads = set(s.Ads, v) }, s => Quoted(show(s.Ads)));

    /// <summary>
    /// Adds no quotation marks; it only makes an empty value visible in the help. Settings that may
    /// be null use ?? in their own Show instead, since null would throw here.
    /// </summary>
    private static string Quoted(string value) => value.Length == 0 ? "(empty)" : value;
}
