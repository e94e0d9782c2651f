using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The player a social success screen is about: the provider's profile picture (the provider's badge until it has
/// come, or when there is none), the name and the e-mail address, read from the adapter's record each frame the
/// screen is up.
/// </summary>
public sealed class SocialProfileCard : Component
{
    public const string NoEmail = "No e-mail address shared";

    public Picture Photo = null!;

    /// <summary>Shown instead of the photo while there is none.</summary>
    public SceneObject Badge = null!;

    public Label NameLabel = null!;
    public Label EmailLabel = null!;

    /// <summary>Reads the sign-in's picture, name and e-mail address from its adapter.</summary>
    public Func<(ImageTexture? Picture, string Name, string Email)> Source = () => (null, "", "");

    protected override void Update()
    {
        var (picture, name, email) = Source();
        Photo.Texture = picture;
        Photo.SceneObject.SetActive(picture is not null);
        Badge.SetActive(picture is null);
        NameLabel.Text = name;
        EmailLabel.Text = email.Length > 0 ? email : NoEmail;
    }
}
