using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>The words on a picture: shown exactly while the picture itself is shown, since a result picture is switched by its own enabled state.</summary>
public sealed class PictureCaption : Component
{
    public Picture? Picture { get; set; }

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Picture is not null && GetComponent<Label>() is { } label && label.Enabled != Picture.Enabled)
        {
            label.Enabled = Picture.Enabled;
        }
    }
}
