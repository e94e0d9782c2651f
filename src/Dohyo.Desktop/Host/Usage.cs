/*
 * Builds the command-line help text. The short form is a constant, and the full form embeds it,
 * then adds the window flags and one entry per setting in the catalogue. Nothing is printed here:
 * Full returns the finished string and the caller decides where it goes.
 */
using System.Text;
using Dohyo.Desktop.Settings;
using Dohyo.Game;

namespace Dohyo.Desktop.Host;

/// <summary>What <c>dohyo</c> prints on a mistake (the short form) and for <c>dohyo --help</c> (with every setting).</summary>
internal static class Usage
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so "usage:" starts at column
    /// zero, and it has no final line break; Full adds one through AppendLine.
    /// </summary>
    public const string Short =
        """
        usage: dohyo [--size WxH] [--scene NAME] [--screenshot FILE --after SECONDS] [--bench-frames N [--after SECONDS]]
                     [--settings FILE] [--SETTING VALUE ...]
               dohyo serve [--listen ADDRESS] [--settings FILE] [--SETTING VALUE ...]
                                                                     (the backend and room service, without a window;
                                                                      --listen 0.0.0.0 serves players on other machines)
               dohyo fake-provider [--port N] [--failure NAME]       (the social login providers on this machine, for trying them)
               dohyo --help                                          (this, with every setting)
        """;

    /// <summary>
    /// The path is only shown in the text; the file is neither opened nor checked to exist.
    /// </summary>
    public static string Full(string settingsFile)
    {
        // A fresh settings object supplies the values for the "default:" lines, so help shows
        // built-in defaults even when the user's file or environment says otherwise.
        var defaults = new GameSettings();
        var text = new StringBuilder();
        text.AppendLine("dohyo: a sumo wrestling game.");
        text.AppendLine();
        text.AppendLine(Short);
        text.AppendLine();
        text.AppendLine("Window:");
        // The size is typed out here, so it has to be changed together with DefaultWidth and
        // DefaultHeight in HostOptions.
        text.AppendLine("  --size WxH                window size (default 1280x720)");
        text.AppendLine("  --scene NAME              start in that scene");
        text.AppendLine("  --screenshot FILE         save a PNG of the frame after --after SECONDS of game time, then exit");
        text.AppendLine("  --bench-frames N          draw N frames as fast as possible, print the frame rate, then exit;");
        text.AppendLine("                            with --after SECONDS the scene first plays that much game time undrawn");
        text.AppendLine();
        text.AppendLine("Settings, from the settings file, then DOHYO_* environment variables, then flags (a later one wins):");
        text.AppendLine($"  settings file             {settingsFile}");
        text.AppendLine($"                            (a JSON object of the keys below; --settings FILE or {GameSettingsLoader.FileVariable} names another)");
        text.AppendLine();
        // Entries come from the same catalogue that HostOptions.Parse searches for flags, so a
        // setting added there is listed here without editing this text.
        foreach (var setting in SettingCatalogue.All)
        {
            text.AppendLine($"  {setting.Key}");
            text.AppendLine($"      {setting.EnvironmentVariable}, {setting.Flag} VALUE: {setting.Expected}");
            text.AppendLine($"      {setting.Description}");
            text.AppendLine($"      default: {setting.Show(defaults)}");
        }

        text.AppendLine();
        text.AppendLine("A settings value that is not valid is reported and its default applies; the game starts all the same.");
        return text.ToString();
    }
}
