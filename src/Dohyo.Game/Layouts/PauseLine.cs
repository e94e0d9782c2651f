using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Session;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The pause panel's line under its heading, worded each time the panel comes up: a single player's
/// bout stands still, an online bout goes on. Chosen when shown, not when the scene is built, because a
/// fight scene opened by itself makes its session store as it is built.
/// </summary>
public sealed class PauseLine : Component
{
    public const string AloneText = "The bout waits for you";

    public const string OnlineText = "The clock runs on: your opponent is still in the ring";

    protected override void OnEnable()
    {
        if (GetComponent<Label>() is { } label)
        {
            label.Text = UserInfoManager.instance is { IsOffline: true } ? AloneText : OnlineText;
        }
    }
}
