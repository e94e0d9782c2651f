using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Lobby;

namespace Dohyo.Game.Layouts;

/// <summary>Marks the chosen play mode on the menu's two mode tiles, and tells under the play button what it will do.</summary>
public sealed class PlayModeTiles : Component
{
    public LobbyManager? Lobby;

    /// <summary>What shows on and round the single-player tile while it is the chosen mode.</summary>
    public IReadOnlyList<SceneObject> SingleMarks = [];

    public IReadOnlyList<SceneObject> MultiMarks = [];

    public Label? Hint;

    private string? _shown;

    protected override void LateUpdate()
    {
        var mode = Lobby.IsMissing() ? "" : Lobby.PlayMode;
        if (mode == _shown)
        {
            return;
        }

        _shown = mode;
        var single = mode == LobbyManager.SinglePlayerMode;
        var multi = mode == LobbyManager.MultiplayerMode;
        Show(SingleMarks, single);
        Show(MultiMarks, multi);
        Hint?.Text = single ? "A bout against the computer: it picks your opponent."
            : multi ? "A bout online: a random rival, or a friend by code."
            : "Pick a mode, then step into the ring.";
    }

    private static void Show(IReadOnlyList<SceneObject> marks, bool shown)
    {
        foreach (var mark in marks)
        {
            if (!mark.IsMissing())
            {
                mark.SetActive(shown);
            }
        }
    }
}
