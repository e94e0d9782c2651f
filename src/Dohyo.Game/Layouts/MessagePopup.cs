using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>
/// Puts a message line where the player sees it: the popup is up while its line holds text, and its OK empties the
/// line. It sits on an object that is always shown, as whoever writes the line never shows the popup itself.
/// </summary>
public sealed class MessagePopup : Component
{
    public Label? Message;

    public SceneObject? Popup;

    /// <summary>The popup's OK: the message is read.</summary>
    public void Dismiss()
    {
        Message?.Text = "";
        Follow();
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Message.IsMissing() || Popup.IsMissing())
        {
            return;
        }

        var show = Message.Text.Length > 0;
        if (Popup.ActiveSelf != show)
        {
            Popup.SetActive(show);
        }
    }
}
