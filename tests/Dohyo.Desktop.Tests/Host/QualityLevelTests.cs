/*
 * Checks that a quality level set through the game's platform reaches the frame the host collects.
 * It runs the fight scene headless with audio disabled, changes the level, and then collects.
 */
using Dohyo.Desktop.Audio;
using Dohyo.Desktop.Graphics;
using Dohyo.Desktop.Host;
using Dohyo.Desktop.Input;
using Dohyo.Game;
using Dohyo.Game.Layouts;
using Dohyo.Game.Platform.Devices;

namespace Dohyo.Desktop.Tests.Host;

public class QualityLevelTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void The_host_draws_contact_shadows_only_at_the_levels_that_have_them(int level, bool shadows)
    {
        using var audio = AudioOutput.Open(_ => { }, enabled: false);
        using var hosted = new EngineGame(GameInstance.StartHeadless(new GameSettings { StartScene = GameScenes.FightIndex }), new HostServices(audio, KeyMap.Default, _ => { }));

        // past the intro, with the wrestlers and the referee in the ring
        hosted.Game.Advance(16);
        // The level must be set before Collect, since the casters are gathered there.
        Assert.True(hosted.Game.Run(() => hosted.Game.Platform.SetQualityLevel(level)));

        var scene = new FrameScene();
        hosted.Collect(scene);

        Assert.Equal(GraphicsQuality.Levels[level], hosted.Quality);
        Assert.Equal(shadows, scene.Casters.Count > 0);
        // Guards against a false pass at level 0, where an entirely empty scene would also have no
        // casters.
        Assert.NotEmpty(scene.Items.Ordered());
    }
}
