using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Session;

namespace Dohyo.Game.Layouts;

/// <summary>Gives a label other words while the guest account is the one playing (what a guest cannot do, and why).</summary>
public sealed class GuestText : Component
{
    public Label? Label;

    public string Text = "";

    protected override void Start()
    {
        if (!Label.IsMissing() && GuestMode.IsOn(Context.Preferences))
        {
            Label.Text = Text;
        }
    }
}
