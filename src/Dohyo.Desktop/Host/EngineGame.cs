/*
 * Adapts one game instance to the window loop's contract. Each frame, Step pushes focus and input
 * into the game's context, advances it and passes its sound voices to the host; Collect and
 * DrawOverlay then show the state that step left behind. One widget renderer serves both the input
 * and the drawing side, and it needs the host's key map. Quit only notifies the game, while
 * Dispose is what disposes the context.
 */
using System.Numerics;
using Dohyo.Desktop.Graphics;
using Dohyo.Desktop.Input;
using Dohyo.Desktop.Ui;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Rendering;
using Dohyo.Game;
using Dohyo.Game.Platform.Devices;
using Raylib_cs;

namespace Dohyo.Desktop.Host;

/// <summary>
/// A <see cref="GameInstance"/> shown through the host: its rendering components become the frame's 3D pass,
/// its canvas the overlay, and the window's input becomes its pointer, keys and joystick.
/// </summary>
internal sealed class EngineGame : IHostedGame, ITextFocus
{
    private readonly GameInstance _game;
    private readonly HostServices _services;
    private readonly WidgetRenderer _widgets;

    public EngineGame(GameInstance game, HostServices services)
    {
        _game = game;
        _services = services;
        _widgets = new WidgetRenderer(services.Keys);
    }

    public GameInstance Game => _game;

    public bool QuitRequested => _game.Context.QuitRequested;

    public string SceneName => _game.ActiveSceneName;

    public QualityLevel Quality => _game.Platform.Quality.Current;

    public bool TextFocused => WidgetRenderer.TextFocused(_game.Context);

    public void Step(double seconds, InputFrame input)
    {
        // Focus and input go in before the game steps, so this frame's clicks and keys act in this
        // frame, not the next.
        _game.Context.SetFocus(input.WindowFocused);
        _widgets.FeedInput(_game.Context, input, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        _game.Step((float)seconds);
        // A context without an audio system simply skips the sync. It follows the step so the host
        // hears voices as this frame left them.
        if (_game.Context.FindSystem<AudioSystem>() is { } audio)
        {
            _services.Audio.Sync(audio.Voices);
        }
    }

    public void Collect(FrameScene scene)
    {
        SceneCollector.Collect(_game.Context.System<RenderRegistry>(), scene);
        // Casters are emptied after collection, so the rest of the scene is still drawn. Quality
        // is read on each call, so a change applies from the next Collect.
        if (!Quality.Shadows)
        {
            scene.Casters.Clear();
        }
    }

    public void DrawOverlay(UiPainter painter) => _widgets.Draw(_game.Context, painter);

    public void Quit()
    {
        _game.Context.NotifyQuit();
        _services.Log("game: quit handlers ran, preferences saved");
    }

    public void Dispose() => _game.Context.Dispose();
}
