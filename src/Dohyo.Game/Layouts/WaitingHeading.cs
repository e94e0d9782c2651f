using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Session;

namespace Dohyo.Game.Layouts;

/// <summary>The waiting room's heading says what is going on: waiting for a rival, a rival found, or the computer's bout about to begin.</summary>
public sealed class WaitingHeading : Component
{
    public Label? Heading;

    public Label? Line;

    /// <summary>The second slot's name: a rival is in once it shows one.</summary>
    public Label? Rival;

    protected override void LateUpdate()
    {
        var (heading, line) = UserInfoManager.instance is { IsOffline: true }
            ? ("GET READY", "The computer has picked its wrestler; the bout begins when the time is up.")
            : Rival is { Text.Length: > 0 }
                ? ("RIVAL FOUND", "The bout is about to begin.")
                : ("WAITING FOR A RIVAL", "The bout begins as soon as both sides are in.");
        if (Heading is { } title && title.Text != heading)
        {
            title.Text = heading;
        }

        if (Line is { } sub && sub.Text != line)
        {
            sub.Text = line;
        }
    }
}
