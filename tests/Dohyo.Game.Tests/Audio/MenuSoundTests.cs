/*
 * Runs the game's real log-in and menu scenes headless and compares source volumes, playing voices
 * and stored preferences. Start builds a game on a given store and scene, and passing the same
 * store to a second Start stands for the next run of the game. Music, Effects and Sliders look
 * their components up in the running game, so they follow it from scene to scene. The tests press
 * buttons through the handler methods bound to them and step the game before they look at the
 * outcome.
 */
using Dohyo.Engine.Audio;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Ui;
using Dohyo.Game.Audio;
using Dohyo.Game.Content.MenuAudio;
using Dohyo.Game.Layouts;
using Dohyo.Game.Lobby;
using Dohyo.Game.Platform.Devices;

namespace Dohyo.Game.Tests.Audio;

/// <summary>The sound of the game's own log-in scene and menu, and the menu's settings screen, headless and without a backend.</summary>
public sealed class MenuSoundTests
{
    [Fact]
    public void A_first_run_stores_the_scene_defaults_at_the_log_in_and_the_menu_then_plays_its_music_and_effects_at_them()
    {
        var preferences = new MemoryPreferenceStore();
        using var game = Start(preferences);

        // the log-in scene came first: its defaults are stored, its sources keep the layout's volumes this time
        Assert.Equal((-1, 0.27f, 0.75f), (preferences.GetInt("FirstPlay"), preferences.GetFloat("BackgroundPref"), preferences.GetFloat("SoundEffectsPref")));
        Assert.Equal(1f, Music(game).Volume);
        Assert.Equal(1f, Effects(game).Volume);
        Assert.True(Music(game).IsPlaying);
        Assert.Same(MenuMusic.Loop, Music(game).Clip);

        game.Run(() => game.Context.Scenes.LoadScene(GameScenes.Menu));
        game.Step();
        game.Step();

        // one music voice goes on across the scene change, now at the stored volume, and so do the menu's effects
        Assert.Single(game.Context.System<AudioSystem>().Voices, v => v.Clip == MenuMusic.Loop);
        Assert.Equal(0.27f, Music(game).Volume);
        Assert.Equal(0.75f, Effects(game).Volume);
        // The groups are fetched from this game's own context, and Same demands the very object,
        // not an equal one.
        Assert.Same(GameMixer.Music(game.Context), Music(game).OutputGroup);
        Assert.Same(GameMixer.Effects(game.Context), Effects(game).OutputGroup);
    }

    [Fact]
    public void The_menus_buttons_click_on_its_effects_source()
    {
        using var game = Start(new MemoryPreferenceStore(), GameScenes.MenuIndex);
        // The button is picked by the method it calls, and nameof makes a rename of that method
        // fail at compile time.
        game.ClickBound(nameof(LobbyManager.OnClickSettingScreen));
        game.Step();

        var click = Assert.Single(game.Context.System<AudioSystem>().Voices, v => v.Clip == MenuSounds.Click);
        Assert.True(click.IsOneShot);
        // The voice must come from the menu's effects source, so that the effects volume governs
        // the click.
        Assert.Same(Effects(game), click.Source);
    }

    [Fact]
    public void The_settings_sliders_move_the_menus_sources_at_once_and_what_focus_loss_stores_is_the_next_runs_volume()
    {
        var preferences = new MemoryPreferenceStore();
        // The block disposes the first game before the second starts, so only the shared store can
        // carry the volumes over.
        using (var game = Start(preferences, GameScenes.MenuIndex))
        {
            game.ClickBound(nameof(LobbyManager.OnClickSettingScreen));
            game.Step();
            var (music, effects) = Sliders(game);
            // The store was empty, so 0.27 shows that the menu scene wrote its defaults before the
            // screen opened. The settings screen on its own would have stored 0.125 for the music.
            Assert.Equal((0.27f, 0.75f), (music.Value, effects.Value));

            game.Run(() => music.Value = 0.6f);
            game.Run(() => effects.Value = 0.2f);
            Assert.Equal((0.6f, 0.2f), (Music(game).Volume, Effects(game).Volume));
            // The sources have moved but the store has not, as moving a slider does not write.
            Assert.Equal((0.27f, 0.75f), (preferences.GetFloat("BackgroundPref"), preferences.GetFloat("SoundEffectsPref")));

            // Focus has to go while the settings screen is still open, because with the screen
            // closed nothing is stored. The back button is therefore pressed only afterwards.
            game.Context.SetFocus(false);
            game.Step();
            Assert.Equal((0.6f, 0.2f), (preferences.GetFloat("BackgroundPref"), preferences.GetFloat("SoundEffectsPref")));
            game.ClickBound(nameof(LobbyManager.OnClickBackButtonAfterSettingScreen));
            Assert.False(game.Find<LobbyManager>()!.settingScreen!.ActiveSelf);
        }

        using var next = Start(preferences, GameScenes.MenuIndex);
        Assert.Equal((0.6f, 0.2f), (Music(next).Volume, Effects(next).Volume));
    }

    [Fact]
    public void The_quality_chosen_on_the_settings_screen_is_the_level_the_next_run_starts_with()
    {
        // Quality has a store of its own here. Each run gets a fresh store for the sound
        // preferences, so a level that survives can only have come through this one.
        var kept = new MemoryPreferenceStore();
        using (var game = Start(new MemoryPreferenceStore(), GameScenes.MenuIndex, kept))
        {
            Assert.Equal(GraphicsQuality.DefaultLevel, game.Platform.Quality.Level);
            game.ClickBound(nameof(LobbyManager.OnClickSettingScreen));
            game.Step();
            game.Choose("QualityDropdown", "Low");
            Assert.Equal(0, game.Platform.Quality.Level);
            Assert.False(game.Platform.Quality.Current.Shadows);
        }

        using var next = Start(new MemoryPreferenceStore(), GameScenes.MenuIndex, kept);
        // The level is read before the settings screen opens, which proves that it is applied at
        // start and not by the drop-down.
        Assert.Equal(0, next.Platform.Quality.Level);
        next.ClickBound(nameof(LobbyManager.OnClickSettingScreen));
        next.Step();
        Assert.Equal("Low", next.RequireObject("QualityDropdown").GetComponent<Dropdown>()!.CaptionText);
    }

    /// <summary>
    /// Without a quality store the platform is left unconfigured. Two steps are run before the game
    /// is handed over, and the caller has to dispose it.
    /// </summary>
    private static GameInstance Start(IPreferenceStore preferences, int scene = GameScenes.LoginIndex, IPreferenceStore? quality = null)
    {
        var game = GameInstance.StartHeadless(new GameSettings
        {
            StartScene = scene,
            Preferences = preferences,
            ConfigurePlatform = quality is null ? null : p => p.Quality = new GraphicsQuality(quality),
        });
        game.Step();
        game.Step();
        return game;
    }

    /// <summary>
    /// Playing is null while no handler plays, and the exception then names the cause instead of
    /// leaving a null reference to fail later.
    /// </summary>
    private static AudioSource Music(GameInstance game) => game.Run(() => SoundHandler.Playing?.Source) ?? throw new InvalidOperationException("no menu music");

    private static AudioSource Effects(GameInstance game) => game.Find<UiSounds>()!.Source!;

    /// <summary>
    /// The callers open the settings screen first and then read both sliders from the component
    /// that holds them.
    /// </summary>
    private static (Slider Music, Slider Effects) Sliders(GameInstance game)
    {
        var sound = game.Find<AudioManagerTutorial>()!;
        return (sound.backgroundSlider!, sound.soundEffectSlider!);
    }
}
