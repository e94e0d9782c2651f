using Dohyo.Engine.Core;
using Dohyo.Game.Platform.Ads;
using Dohyo.Game.Platform.Devices;
using Dohyo.Game.Platform.Http;
using Dohyo.Game.Platform.Social;

namespace Dohyo.Game.Platform;

/// <summary>
/// The one place components reach the platform beyond the engine: the game's settings, HTTP requests, ads, the
/// device's identifier, clipboard, web opener, haptics, quitting and the graphics quality level. One per game
/// context, reached with <c>Context.Platform()</c>. A game instance fills it from its settings before the first
/// scene loads; every device service starts in its headless form, which records what was asked, and the
/// desktop host puts in its own forms through <see cref="GameSettings.ConfigurePlatform"/>.
/// </summary>
public sealed class PlatformServices : EngineSystem
{
    private HttpRequests? _http;
    private AdsProvider? _ads;
    private SocialProviders? _social;
    private string? _deviceId;

    public override int Order => -150;

    /// <summary>The game instance's settings (defaults in a context that no game instance made).</summary>
    public GameSettings Settings { get; private set; } = new();

    public HttpRequests Http => _http ??= new HttpRequests(Context);

    /// <summary>The ad network: banner, interstitial and rewarded ads; headless, it records what was asked.</summary>
    public AdsProvider Ads => _ads ??= new AdsProvider(Context);
    /// <summary>The two social login providers (headless forms until a host or test puts in others) and the profile picture download.</summary>
    public SocialProviders Social => _social ??= new SocialProviders(this);

    /// <summary>Platform work off the main thread that a headless frame waits for (see <see cref="WaitForAnswers"/>).</summary>
    public HeldWork Held { get; } = new();

    /// <summary>The device's unique identifier, fixed for the life of the game.</summary>
    public string DeviceUniqueIdentifier
    {
        get => _deviceId ??= Settings.DeviceId ?? DeviceIdentifier.FromName(Settings.Name);
        set => _deviceId = value;
    }

    public IClipboard Clipboard { get; set; } = new RecordingClipboard();

    public IWebOpener WebOpener { get; set; } = new RecordingWebOpener();

    public IHaptics Haptics { get; set; } = new RecordingHaptics();

    public GraphicsQuality Quality { get; set; } = new();

    /// <summary>
    /// Blocks in real time until every HTTP request in flight has its answer and no held platform work runs, at
    /// most <paramref name="limit"/> each. The headless driver calls it before each frame.
    /// </summary>
    public void WaitForAnswers(TimeSpan limit)
    {
        Held.WaitUntilIdle(limit);
        _http?.WaitForAnswers(limit);
    }

    /// <summary>Puts text on the system clipboard.</summary>
    public void CopyToClipboard(string text) => Clipboard.SetText(text ?? "");

    /// <summary>
    /// Opens a link in the browser when it is an absolute http or https address; anything else (another scheme,
    /// a path, a malformed text) is refused with one diagnostic and not opened.
    /// </summary>
    public bool OpenWebAddress(string? link)
    {
        if (WebAddress.Check(link, out var refusal) is not { } address)
        {
            Context.Log.Warning($"web address not opened: {refusal} ('{Printable(link)}')");
            return false;
        }

        try
        {
            WebOpener.Open(address);
            return true;
        }
        catch (Exception error) when (error is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            Context.Log.Warning($"web address not opened: {error.Message}");
            return false;
        }
    }

    /// <summary>A transient haptic pulse; intensity and sharpness are kept to 0 to 1.</summary>
    public void HapticPulse(float intensity, float sharpness) => Haptics.Pulse(Unit(intensity), Unit(sharpness));

    /// <summary>Switches the graphics quality level; an index outside the levels changes nothing and is logged.</summary>
    public bool SetQualityLevel(int index)
    {
        if (Quality.SetLevel(index))
        {
            return true;
        }

        Context.Log.Warning($"quality level {index} does not exist; the levels are 0 to {GraphicsQuality.Levels.Count - 1}");
        return false;
    }

    /// <summary>Asks the application to end; the host closes its window at the end of the frame.</summary>
    public void Quit()
    {
        Context.Log.Info("quit requested");
        Context.RequestQuit();
    }

    /// <summary>The context these services belong to, for the platform's own parts.</summary>
    internal GameContext Game => Context;

    internal void Configure(GameSettings settings)
    {
        Settings = settings;
        _deviceId = null;
    }

    protected override void FrameStart()
    {
        _http?.Deliver();
        _ads?.Deliver();
        _social?.Tick();
    }

    protected override void Shutdown()
    {
        _social?.Dispose();
        _http?.Dispose();
    }

    private static float Unit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private static string Printable(string? text) =>
        text is null ? "" : string.Concat(text.Take(80).Select(c => char.IsControl(c) ? '?' : c));
}
