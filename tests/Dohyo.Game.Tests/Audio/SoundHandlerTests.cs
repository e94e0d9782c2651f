/*
 * Follows the menu music through scene loads: it plays on between log-in and menu, falls silent in
 * the fight scene and begins afresh in the next menu. Each test builds a headless game from
 * SoundScenes, lets time pass and looks at the voices whose clip is MenuMusic.Loop, so a doubled
 * or leftover player shows up as a wrong number of voices. The last test covers the click that
 * buttons of a bound canvas make.
 */
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Game.Audio;
using Dohyo.Game.Content.MenuAudio;

namespace Dohyo.Game.Tests.Audio;

public class SoundHandlerTests
{
    /// <summary>
    /// The query is lazy and reads the live voice list on each call, so a result should be asserted
    /// before the game moves on.
    /// </summary>
    private static IEnumerable<AudioVoice> MusicVoices(GameInstance game) =>
        game.Context.System<AudioSystem>().Voices.Where(v => v.Clip == MenuMusic.Loop);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_music_plays_on_across_the_menu_scenes_as_one_voice(bool ownHandler)
    {
        using var game = GameInstance.StartHeadless(SoundScenes.Settings(ownHandler: ownHandler));
        game.Advance(2);
        var music = game.Music();
        var voice = Assert.Single(MusicVoices(game));
        Assert.True(voice.Loop);
        Assert.InRange(voice.Position, 1.9f, 2.1f);

        // the next menu scene: the same object, the same start, still one voice, further on
        game.Load(SoundScenes.Menu);
        game.Advance(1);
        Assert.Same(music, game.Music());
        var later = Assert.Single(MusicVoices(game));
        Assert.Equal(voice.Id, later.Id);
        // Two seconds before the load and one after make about 3. A voice restarted by the load
        // would stand near 1.
        Assert.InRange(later.Position, 2.9f, 3.2f);

        // the log-in scene again, after a sign-out: its handler gives way to the one playing
        game.Load(SoundScenes.Login);
        game.Step();
        Assert.Single(MusicVoices(game));
        Assert.Single(game.FindAll<SoundHandler>());
    }

    [Fact]
    public void The_fight_scene_switches_the_menu_music_off_and_a_menu_switches_it_on_again_from_the_start()
    {
        using var game = GameInstance.StartHeadless(SoundScenes.Settings());
        game.Advance(3);
        var music = game.Music();
        // The id of this start is kept, because the source object stays the same and could not
        // itself reveal a restart.
        var before = music.PlayId;

        game.Load(SoundScenes.Fight);
        game.Step();
        Assert.False(music.Enabled);
        Assert.False(music.IsPlaying);
        Assert.Empty(MusicVoices(game));
        game.Advance(5);
        Assert.Empty(MusicVoices(game));
        // The source is only disabled in the fight scene. It has to outlive that scene so the next
        // menu can enable it again.
        Assert.False(music.IsMissing());

        game.Load(SoundScenes.Menu);
        game.Step();
        Assert.True(music.Enabled);
        Assert.True(music.IsPlaying);
        Assert.NotEqual(before, music.PlayId);
        // One step after the restart the position is close to 0, whereas a resumed voice would
        // stand near 3 seconds.
        Assert.InRange(Assert.Single(MusicVoices(game)).Position, 0f, 0.05f);
    }

    [Fact]
    public void A_handler_first_enabled_in_the_fight_scene_starts_nothing_and_stays_with_its_scene()
    {
        var settings = SoundScenes.Settings();
        // Starting at this scene means that no menu handler has run before, so nothing is playing
        // when the new handler is added.
        using var game = GameInstance.StartHeadless(settings with { StartScene = 2 });
        var handler = game.Run(() =>
        {
            var o = new SceneObject("FightMusic");
            o.AddComponent<AudioSource>();
            var h = o.AddComponent<SoundHandler>();
            h.clips = [MenuMusic.Loop];
            return h;
        });
        game.Advance(1);
        Assert.Empty(MusicVoices(game));
        Assert.False(handler.SceneObject.KeptAcrossLoads);
        Assert.Null(game.Run(() => SoundHandler.Playing));

        game.Load(SoundScenes.Menu);
        // The handler was not kept across loads, so it goes with its scene and leaves the menu's
        // own handler to start the one voice checked below.
        Assert.True(handler.IsMissing());
        game.Step();
        Assert.Single(MusicVoices(game));
    }

    [Fact]
    public void Buttons_of_a_bound_canvas_sound_the_click_on_the_effects_source()
    {
        using var game = GameInstance.StartHeadless(SoundScenes.Settings());
        game.Step();
        game.OpenSettings();
        game.Click("CloseSettings");
        game.Step();
        var click = Assert.Single(game.Context.System<AudioSystem>().Voices, v => v.Clip == MenuSounds.Click);
        Assert.True(click.IsOneShot);
        Assert.Same(game.Effects(), click.Source);
        // The one-shot plays at the source's effective volume, with no further scaling of its own.
        Assert.Equal(game.Effects().EffectiveVolume, click.Volume, 1e-6f);
    }
}
