using Dohyo.Desktop.Graphics;
using Dohyo.Desktop.Input;
using Dohyo.Desktop.Ui;
using Dohyo.Game.Platform.Devices;

namespace Dohyo.Desktop.Host;

/// <summary>What the window loop drives: a game that steps on its own clock and shows itself through the host's renderers.</summary>
internal interface IHostedGame : IDisposable
{
    /// <summary>Advances the game by one frame of the given unscaled length, feeding it this frame's input first.</summary>
    void Step(double seconds, InputFrame input);

    /// <summary>Fills the 3D pass for the frame about to be drawn.</summary>
    void Collect(FrameScene scene);

    /// <summary>Draws the 2D overlay (widgets) over the 3D pass.</summary>
    void DrawOverlay(UiPainter painter);

    /// <summary>The graphics quality level the host draws at (3D resolution, shadows).</summary>
    QualityLevel Quality { get; }

    /// <summary>The scene being played, so the host can tell when a new one is first drawn.</summary>
    string SceneName { get; }

    /// <summary>True once the game has asked to close.</summary>
    bool QuitRequested { get; }

    /// <summary>Runs the game's quit handlers and saves what it keeps between runs.</summary>
    void Quit();
}
