using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Session;

/// <summary>The name panel: its confirm button hands the typed name to <see cref="User.instance"/> and closes the panel.</summary>
public sealed class getUsername : Component
{
    public TextInput fieldUser = null!;

    public SceneObject userPanel = null!;

    public void getUser()
    {
        if (User.instance is { } user && !user.IsMissing())
        {
            user.userName = fieldUser.Text;
        }
        else
        {
            Context.Log.Warning("name panel: there is no User to take the name");
        }

        userPanel.SetActive(false);
    }
}
