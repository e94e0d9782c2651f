/*
 * Builds small menu and fight scenes for sound tests and gives GameInstance helpers that load a
 * scene, open the settings panel and reach the audio sources. Settings registers the scene
 * definitions, Load builds one by name, and the other helpers then look up what that scene
 * created. OpenSettings, Effects and Gong need a menu scene loaded first, because only MenuScene
 * creates the objects they search for. The music source can outlive a scene, so MenuScene treats
 * it differently from the sources it creates anew.
 */
using System.Numerics;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Audio;
using Dohyo.Game.Content.MenuAudio;
using Dohyo.Game.Layouts;

namespace Dohyo.Game.Tests.Audio;

/// <summary>
/// Small scenes named as the game's: two menu scenes with the menu music, a scene source and effects sources at
/// their layout volumes (0.6 and 0.9), whose stored volumes an <see cref="AudioSetting"/> applies, and a hidden
/// settings panel; and the fight scene with a source of its own.
/// </summary>
internal static class SoundScenes
{
    public const string Login = "LoginScene";
    public const string Menu = "GameMenuScene";
    public const string Fight = "GameSceneMultiplayer";

    public const float LayoutMusicVolume = 0.6f;
    public const float LayoutEffectsVolume = 0.9f;

    /// <summary>
    /// Works on a copy: other values of the given settings are kept, but any Scenes already in them
    /// are replaced by these.
    /// </summary>
    public static GameSettings Settings(GameSettings? settings = null, bool ownHandler = false, bool applyStored = true) => (settings ?? new GameSettings()) with
    {
        Scenes = [MenuScene(Login, ownHandler, applyStored), MenuScene(Menu, ownHandler, applyStored), FightScene()],
    };

    public static SceneDefinition MenuScene(string name, bool ownHandler, bool applyStored) => new(name, context =>
    {
        // Must be read before the music is set up below, since that step may change which source
        // is playing.
        var playing = SoundHandler.Playing?.Source;
        AudioSource music;
        if (ownHandler)
        {
            // a layout that places its own handler every time, as a scene file would
            var handler = new SceneObject("MenuMusic");
            music = handler.AddComponent<AudioSource>();
            music.Loop = true;
            handler.AddComponent<SoundHandler>().clips = [MenuMusic.Loop];
        }
        else
        {
            music = SoundLayout.MenuMusic(context);
        }

        // A source that was already playing keeps its current volume, so a change made by the
        // player survives the next menu load. With ownHandler the source is new, so it starts from
        // the layout volume.
        if (music != playing)
        {
            music.Volume = LayoutMusicVolume;
        }

        var canvas = new SceneObject("MenuCanvas");
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(1920, 1080);
        var ui = SoundLayout.Effects(canvas);
        var other = new SceneObject("Gong").AddComponent<AudioSource>();
        ui.Source!.Volume = LayoutEffectsVolume;
        other.Volume = LayoutEffectsVolume;
        if (applyStored)
        {
            // Runs after the layout volumes are set, so that a stored volume replaces the layout's
            // and not the other way round.
            SoundLayout.ApplyStoredVolumes(new SceneObject("SoundSettings"), music, ui.Source, null, other);
        }

        var panel = new SceneObject("settingScreen", canvas);
        panel.AddComponent<UiRect>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1000, 600));
        SoundSettingsPanel.Fill(panel, music, [ui.Source, other], top: 60f);
        var close = new SceneObject("CloseSettings", panel);
        close.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200, 60));
        close.AddComponent<Button>();
        ui.Bind(canvas);
        // Hidden last, once its contents are filled and bound. OpenSettings must therefore search
        // inactive objects too.
        panel.SetActive(false);
    });

    public static SceneDefinition FightScene() => new(Fight, _ => new SceneObject("Crowd").AddComponent<AudioSource>());

    public static void Load(this GameInstance game, string scene)
    {
        game.Run(() => game.Context.Scenes.LoadScene(scene));
        game.Step();
    }

    public static void OpenSettings(this GameInstance game)
    {
        game.Run(() => game.RequireObject("settingScreen", includeInactive: true).SetActive(true));
        game.Step();
    }

    /// <summary>
    /// Throws when no handler is playing, so a test stops here with a clear message and not later
    /// on a null source.
    /// </summary>
    public static AudioSource Music(this GameInstance game) => game.Run(() => SoundHandler.Playing?.Source)
        ?? throw new InvalidOperationException("no menu music is playing");

    public static AudioSource Effects(this GameInstance game) => game.Find<UiSounds>(includeInactive: true)!.Source!;

    public static AudioSource Gong(this GameInstance game) => game.RequireObject("Gong").GetComponent<AudioSource>()!;
}
