using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Game.Layouts;

/// <summary>
/// A play screen that another play screen can lie over: while one does, this one's card is put away and its dim
/// cleared, so the player sees one card and one dim, and only the controls on top can be reached. The screen
/// object itself stays as the lobby left it.
/// </summary>
public sealed class CoveredScreen : Component
{
    private readonly HashSet<ScreenCover> _covers = [];

    public SceneObject? Content;

    public Blocker? Dim;

    public UiColor DimColor;

    public bool IsCovered => _covers.Count > 0;

    internal void Cover(ScreenCover cover)
    {
        _covers.Add(cover);
        Apply();
    }

    internal void Uncover(ScreenCover cover)
    {
        _covers.Remove(cover);
        Apply();
    }

    private void Apply()
    {
        var covered = _covers.Count > 0;
        if (!Content.IsMissing())
        {
            Content.SetActive(!covered);
        }

        if (!Dim.IsMissing())
        {
            Dim.Color = covered ? UiColor.Clear : DimColor;
        }
    }
}
