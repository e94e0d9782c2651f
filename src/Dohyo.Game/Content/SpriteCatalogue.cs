using System.Collections.Frozen;
using System.Globalization;

namespace Dohyo.Game.Content;

/// <summary>
/// The sprites a picture widget can name (<see cref="Engine.Ui.Picture.SpriteId"/>): shapes the host draws
/// sharp at any size and tints with the picture's colour, so the game needs no image files for them. A
/// picture naming anything else is reported in the game's log when it is first shown.
/// </summary>
public static class SpriteCatalogue
{
    /// <summary>A disc with a soft shadow and a light rim: round buttons.</summary>
    public const string Circle = "circle";

    /// <summary>A rectangle with round ends or corners: plain buttons, badges.</summary>
    public const string Rounded = "rounded";

    /// <summary>A rounded panel with a gold rim: popups, cards.</summary>
    public const string Panel = "panel";

    /// <summary>A bar with round ends and a gloss that keeps its shape while it empties: health, timers.</summary>
    public const string Bar = "bar";

    public const string Coin = "icon:coin";

    public const string Star = "icon:star";

    public const string Lock = "icon:lock";

    /// <summary>One portrait per fighter, "portrait:0" to "portrait:4".</summary>
    public const int PortraitCount = 5;

    private const string PortraitPrefix = "portrait:";

    /// <summary>Every sprite id there is.</summary>
    public static IReadOnlySet<string> Names { get; } =
        new[] { Circle, Rounded, Panel, Bar, Coin, Star, Lock }
            .Concat(Enumerable.Range(0, PortraitCount).Select(Portrait))
            .ToFrozenSet(StringComparer.Ordinal);

    public static bool Contains(string? id) => id is not null && Names.Contains(id);

    /// <summary>The portrait of a fighter by character index, 0 to 4.</summary>
    public static string Portrait(int characterIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(characterIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(characterIndex, PortraitCount);
        return string.Create(CultureInfo.InvariantCulture, $"{PortraitPrefix}{characterIndex}");
    }

    /// <summary>The character index of a portrait id, or -1 for any other id.</summary>
    public static int PortraitIndex(string id) =>
        id.StartsWith(PortraitPrefix, StringComparison.Ordinal)
        && int.TryParse(id.AsSpan(PortraitPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 0 and < PortraitCount
            ? n
            : -1;
}
