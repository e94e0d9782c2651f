using System.Globalization;
using Dohyo.Desktop.Settings;

namespace Dohyo.Desktop.Host;

/// <summary>What the command line asks of the desktop host.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Where to write a PNG of the frame after <see cref="ScreenshotAfter"/> seconds of game time; then exit.</summary>
    public string? ScreenshotFile { get; init; }

    public double ScreenshotAfter { get; init; }

    /// <summary>Render this many frames as fast as possible (after <see cref="ScreenshotAfter"/> seconds of game time undrawn), print the frame rate and exit.</summary>
    public int BenchFrames { get; init; }

    /// <summary>Start in this scene of the build list instead of the first one.</summary>
    public string? Scene { get; init; }

    /// <summary>"dohyo serve": host the backend and the room service without a window.</summary>
    public bool Serve { get; init; }

    /// <summary>"dohyo serve --listen ADDRESS": the address the served backend and room service listen on (this machine only by default).</summary>
    public string? Listen { get; init; }

    /// <summary>"dohyo --help": print the usage and every setting, then exit.</summary>
    public bool Help { get; init; }

    /// <summary>A settings file to read instead of the one in the user's config folder.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>Game settings given as flags (<c>--guest-email ann@example.org</c>), checked, in order; they win over the file and the environment.</summary>
    public IReadOnlyList<(string Key, string Value)> SettingFlags { get; init; } = [];

    /// <summary>Smallest window the layout is designed to survive (its text still legible); smaller requests are clamped to it.</summary>
    public const int MinimumWidth = 320;

    public const int MinimumHeight = 180;

    /// <summary>Parses the arguments; on a mistake returns null and a message fit to print.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count)
                {
                    return null;
                }

                i++;
                return args[i];
            }

            switch (arg)
            {
                case "--screenshot":
                    var file = Next();
                    if (string.IsNullOrWhiteSpace(file))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }

                    options = options with { ScreenshotFile = file };
                    break;
                case "--after":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var after) || after < 0 || double.IsNaN(after) || after > 3600)
                    {
                        error = "--after needs a number of seconds between 0 and 3600";
                        return null;
                    }

                    options = options with { ScreenshotAfter = after };
                    break;
                case "--size":
                    if (!TryParseSize(Next(), out var w, out var h))
                    {
                        error = "--size needs WIDTHxHEIGHT, for example 1280x720";
                        return null;
                    }

                    options = options with { Width = w, Height = h };
                    break;
                case "--bench-frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = "--bench-frames needs a positive number of frames";
                        return null;
                    }

                    options = options with { BenchFrames = frames };
                    break;
                case "--scene":
                    var scene = Next();
                    if (string.IsNullOrWhiteSpace(scene))
                    {
                        error = "--scene needs a scene name";
                        return null;
                    }

                    options = options with { Scene = scene };
                    break;
                case "serve" when i == 0:
                    options = options with { Serve = true };
                    break;
                case "--listen" when options.Serve:
                    if (!System.Net.IPAddress.TryParse(Next(), out var listen) || listen.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
                    {
                        error = "--listen needs an IPv4 address of this machine, for example 0.0.0.0 (all of them) or 192.168.1.20";
                        return null;
                    }

                    options = options with { Listen = listen.ToString() };
                    break;
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--settings":
                    var settingsFile = Next();
                    if (string.IsNullOrWhiteSpace(settingsFile))
                    {
                        error = "--settings needs a file name";
                        return null;
                    }

                    options = options with { SettingsFile = settingsFile };
                    break;
                case ['-', '-', .. var key] when SettingCatalogue.Find(key) is { } setting:
                    var value = Next();
                    error = GameSettingsLoader.CheckFlag(setting, value);
                    if (error is not null)
                    {
                        return null;
                    }

                    options = options with { SettingFlags = [.. options.SettingFlags, (setting.Key, value!)] };
                    break;
                default:
                    error = $"unknown argument '{arg}' (dohyo --help lists the arguments and settings)";
                    return null;
            }
        }

        return options;
    }

    /// <summary>Reads "WxH"; sides are clamped to the smallest usable window and to 8192.</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w <= 0 || h <= 0)
        {
            return false;
        }

        width = Math.Clamp(w, MinimumWidth, 8192);
        height = Math.Clamp(h, MinimumHeight, 8192);
        return true;
    }
}
