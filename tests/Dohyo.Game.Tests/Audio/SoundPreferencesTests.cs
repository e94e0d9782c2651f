/*
 * Settles which volume counts when the layout, the preference store and the settings screen
 * disagree. Whichever of scene and settings screen comes first on an empty store writes its own
 * defaults, and later scene loads apply what is stored. The sliders act on the sources at once but
 * reach the store only when focus is lost with the screen open. The master volume works
 * separately, as a mixer gain in decibels multiplied onto each source's volume. The last test
 * covers the quality drop-down.
 */
using System.Numerics;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Ui;
using Dohyo.Game.Audio;
using Dohyo.Game.Platform.Devices;

namespace Dohyo.Game.Tests.Audio;

public class SoundPreferencesTests
{
    private const float Tolerance = 1e-6f;

    /// <summary>
    /// HasKey is reported as well, since it tells a stored value from whatever the getters return
    /// for a missing key.
    /// </summary>
    private static (float Background, float Effects, int FirstPlay, bool Stored) Stored(IPreferenceStore preferences) => (
        preferences.GetFloat(AudioSetting.BackgroundPref),
        preferences.GetFloat(AudioSetting.SoundEffectsPref),
        preferences.GetInt(AudioSetting.FirstPlay),
        preferences.HasKey(AudioSetting.FirstPlay));

    private static Slider Slider(GameInstance game, string name) => game.RequireObject(name).GetComponent<Slider>()!;

    [Fact]
    public void A_first_run_that_reaches_a_scene_first_stores_its_defaults_and_leaves_the_sources_at_their_layout_volumes_until_the_next_start()
    {
        var preferences = new MemoryPreferenceStore();
        using var game = GameInstance.StartHeadless(SoundScenes.Settings(new GameSettings { Preferences = preferences }));
        game.Step();

        Assert.Equal((0.27f, 0.75f, -1, true), Stored(preferences));
        // The scene has stored 0.27 and 0.75 by now, yet the sources must still hold the layout's
        // values, so these are compared without a tolerance.
        Assert.Equal(SoundScenes.LayoutMusicVolume, game.Music().Volume);
        Assert.Equal(SoundScenes.LayoutEffectsVolume, game.Effects().Volume);
        Assert.Equal(SoundScenes.LayoutEffectsVolume, game.Gong().Volume);

        // Loading a scene is enough to count as the next start: FirstPlay is now -1, so the stored
        // volumes are applied.
        game.Load(SoundScenes.Menu);
        Assert.Equal(0.27f, game.Music().Volume, Tolerance);
        Assert.Equal(0.75f, game.Effects().Volume, Tolerance);
        Assert.Equal(0.75f, game.Gong().Volume, Tolerance);

        // the settings screen then shows what the scene stored
        game.OpenSettings();
        Assert.Equal(0.27f, Slider(game, "backgroundSlider").Value, Tolerance);
        Assert.Equal(0.75f, Slider(game, "soundEffectSlider").Value, Tolerance);
        Assert.Equal("27%", game.RequireObject("backgroundSliderValue").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_first_run_that_opens_the_settings_screen_first_stores_its_defaults_and_sets_the_sources_at_once()
    {
        var preferences = new MemoryPreferenceStore();
        // With applyStored off, the scene does not touch the preferences, which leaves the first
        // run to the settings screen.
        using var game = GameInstance.StartHeadless(SoundScenes.Settings(new GameSettings { Preferences = preferences }, applyStored: false));
        game.Step();
        // This confirms the precondition. If the key existed already, the screen would show stored
        // values instead of writing its defaults.
        Assert.False(preferences.HasKey(AudioSetting.FirstPlay));

        game.OpenSettings();
        // The music default differs by route: 0.125 from the settings screen, 0.27 from the scene.
        // The effects default is 0.75 on both.
        Assert.Equal((0.125f, 0.75f, -1, true), Stored(preferences));
        Assert.Equal(0.125f, Slider(game, "backgroundSlider").Value, Tolerance);
        Assert.Equal(0.75f, Slider(game, "soundEffectSlider").Value, Tolerance);
        Assert.Equal(0.125f, game.Music().Volume, Tolerance);
        Assert.Equal(0.75f, game.Effects().Volume, Tolerance);
        Assert.Equal(0.75f, game.Gong().Volume, Tolerance);
    }

    [Fact]
    public void Stored_volumes_reach_every_listed_source_of_a_scene_and_an_empty_entry_is_passed_over()
    {
        var preferences = new MemoryPreferenceStore();
        // The flag marks the run as a later one. Without it the scene would take this for a first
        // run and replace 0.4 and 0.2 with its defaults.
        preferences.SetInt(AudioSetting.FirstPlay, -1);
        preferences.SetFloat(AudioSetting.BackgroundPref, 0.4f);
        preferences.SetFloat(AudioSetting.SoundEffectsPref, 0.2f);
        using var game = GameInstance.StartHeadless(SoundScenes.Settings(new GameSettings { Preferences = preferences }));
        game.Step();

        Assert.Equal(0.4f, game.Music().Volume, Tolerance);
        Assert.Equal(0.2f, game.Effects().Volume, Tolerance);
        Assert.Equal(0.2f, game.Gong().Volume, Tolerance);
        // Applying the volumes must leave the store as it was.
        Assert.Equal((0.4f, 0.2f, -1, true), Stored(preferences));
        // An empty entry in the list of sources has to be skipped without an error in the log, and
        // the sources must still get their volume.
        Assert.DoesNotContain(game.Context.Log.Entries, e => e.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void Sliders_set_the_volumes_at_once_and_are_stored_only_when_the_game_loses_focus()
    {
        var preferences = new MemoryPreferenceStore();
        using var game = GameInstance.StartHeadless(SoundScenes.Settings(new GameSettings { Preferences = preferences }));
        game.Step();
        game.OpenSettings();
        var music = Slider(game, "backgroundSlider");
        var effects = Slider(game, "soundEffectSlider");

        game.Run(() => music.Value = 0.9f);
        game.Run(() => effects.Value = 0.1f);
        Assert.Equal(0.9f, game.Music().Volume, Tolerance);
        Assert.Equal(0.1f, game.Effects().Volume, Tolerance);
        Assert.Equal(0.1f, game.Gong().Volume, Tolerance);
        // The slider stands at 0.9, but the store still holds the scene's default.
        Assert.Equal(0.27f, Stored(preferences).Background);

        // regaining focus stores nothing; losing it stores both
        game.Context.SetFocus(false);
        // The slider is moved while focus is away, so a write on regaining focus would show up as
        // 0.5 in place of 0.9.
        game.Run(() => music.Value = 0.5f);
        game.Context.SetFocus(true);
        Assert.Equal((0.9f, 0.1f), (Stored(preferences).Background, Stored(preferences).Effects));

        // quitting without losing focus keeps the stored value
        game.Run(() => music.Value = 0.3f);
        // The game is disposed early so the store can be read after quitting. The using
        // declaration disposes it again at the end, so Dispose has to bear a second call.
        game.Dispose();
        // 0.9 dates from the last loss of focus. Neither 0.5 nor 0.3 was ever written.
        Assert.Equal(0.9f, Stored(preferences).Background);
    }

    [Fact]
    public void Focus_lost_while_the_settings_screen_is_closed_stores_nothing()
    {
        var preferences = new MemoryPreferenceStore();
        using var game = GameInstance.StartHeadless(SoundScenes.Settings(new GameSettings { Preferences = preferences }));
        game.Step();
        game.OpenSettings();
        game.Run(() => Slider(game, "backgroundSlider").Value = 0.8f);
        // The slider keeps its 0.8, but its screen is now inactive, so the loss of focus below
        // must leave the default in the store.
        game.Run(() => game.RequireObject("settingScreen").SetActive(false));

        game.Context.SetFocus(false);
        Assert.Equal(0.27f, Stored(preferences).Background);
    }

    [Fact]
    public void The_master_volume_slider_sets_the_mixer_volume_in_decibels_which_scales_every_source_on_it()
    {
        using var game = GameInstance.StartHeadless(SoundScenes.Settings());
        game.Step();
        game.OpenSettings();
        var mixer = GameMixer.Of(game.Context);
        var volume = Slider(game, "VolumeSlider");
        Assert.Equal(0f, volume.Value);
        Assert.Equal("0 dB", game.RequireObject("VolumeSliderValue").GetComponent<Label>()!.Text);
        // The baseline is taken at 0 dB, where the gain is 1, so later values can be expressed as
        // this one times the new gain.
        var full = game.Music().EffectiveVolume;

        // dragged to a quarter of the track from the silent end: -60 dB
        var track = volume.ScreenRect;
        // On a linear track from -80 to 0 dB, a quarter of the way is -80 + 0.25 * 80 = -60. The
        // half decibel of tolerance allows for a pointer position that does not map exactly.
        game.PointerDown(new Vector2(track.X + (track.Width * 0.25f), track.Center.Y));
        game.PointerUp(new Vector2(track.X + (track.Width * 0.25f), track.Center.Y));
        Assert.Equal(-60f, volume.Value, 0.5f);
        Assert.True(mixer.GetFloat(SettingsMenu.VolumeParameter, out var db));
        Assert.Equal(volume.Value, db);
        // Gain is 10^(dB / 20), so -60 dB scales the music to about a thousandth. The value read
        // back from the mixer is used, not the nominal -60, which keeps the tight tolerance valid.
        Assert.Equal(full * AudioMixer.DecibelsToGain(db), game.Music().EffectiveVolume, Tolerance);
        // The source's own Volume is unchanged by the master slider, and only the effective volume
        // carries the gain.
        Assert.Equal(game.Effects().Volume * AudioMixer.DecibelsToGain(db), game.Effects().EffectiveVolume, Tolerance);

        game.Run(() => volume.Value = GameMixer.MinVolumeDb);
        // The lowest setting must give exactly 0. The decibel formula alone would leave a tiny
        // gain above zero.
        Assert.Equal(0f, game.Music().EffectiveVolume);
        Assert.Equal("OFF", game.RequireObject("VolumeSliderValue").GetComponent<Label>()!.Text);

        // the mixer is the game's, so the menu music keeps the level in the next scene
        game.Load(SoundScenes.Menu);
        Assert.Equal(0f, game.Music().EffectiveVolume);
    }

    [Fact]
    public void The_quality_drop_down_shows_the_current_level_and_switches_it()
    {
        // The level is set before the game starts, so the drop-down has to read it from the
        // platform when the screen opens.
        using var game = GameInstance.StartHeadless(SoundScenes.Settings(new GameSettings { ConfigurePlatform = p => p.SetQualityLevel(1) }));
        game.Step();
        game.OpenSettings();
        var dropdown = game.RequireObject("QualityDropdown").GetComponent<Dropdown>()!;
        // The order matters as well as the names, because the position in the list is the level:
        // Low is 0, Medium 1 and High 2.
        Assert.Equal(GraphicsQuality.Names, dropdown.Options);
        Assert.Equal("Medium", dropdown.CaptionText);

        game.Choose("QualityDropdown", "Low");
        Assert.Equal(0, game.Platform.Quality.Level);
        Assert.False(game.Platform.Quality.Current.Shadows);
        game.Choose("QualityDropdown", "High");
        Assert.Equal(2, game.Platform.Quality.Level);
    }
}
