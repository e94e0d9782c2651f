/*
 * Checks the keyboard and gamepad side of the input: movement keys turned into a stick position,
 * the gamepad stick combined with it, action keys with their captions, and window keys translated
 * to engine keys. The stick functions are pure, so the rows give input and result directly.
 */
using Dohyo.Desktop.Input;
using Raylib_cs;

namespace Dohyo.Desktop.Tests.Input;

public class KeyMapTests
{
    /// <summary>
    /// Opposite keys cancel out to zero. Two keys at right angles give 1/√2 ≈ 0.7071 on each axis,
    /// so a diagonal is no faster than a straight line.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 0f, 0f)]
    [InlineData(false, true, false, false, 1f, 0f)]
    [InlineData(true, false, false, false, -1f, 0f)]
    [InlineData(false, false, true, false, 0f, 1f)]
    [InlineData(false, false, false, true, 0f, -1f)]
    [InlineData(true, true, false, false, 0f, 0f)]
    [InlineData(false, true, true, false, 0.70710677f, 0.70710677f)]
    [InlineData(true, false, false, true, -0.70710677f, -0.70710677f)]
    public void Movement_keys_give_a_joystick_position_never_longer_than_one(bool left, bool right, bool up, bool down, float x, float y)
    {
        var (sx, sy) = KeyMap.KeyboardStick(left, right, up, down);
        Assert.Equal(x, sx, 5);
        Assert.Equal(y, sy, 5);
        Assert.True((sx * sx) + (sy * sy) <= 1.00001f);
    }

    /// <summary>
    /// The pad's Y points down and is flipped, so -1 becomes 1. The pull is rescaled past the dead
    /// zone: 0.6 becomes 0.5, which fits a dead zone of 0.2, as (0.6 - 0.2) / (1 - 0.2) = 0.5.
    /// Overlong input is cut to length one: (3, 4) has length 5 and gives (0.6, -0.8).
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(3f, 4f, 0.6f, -0.8f)]
    public void A_gamepad_stick_past_its_dead_zone_wins_over_the_keys(float padX, float padY, float x, float y)
    {
        // keys ask for right; the stick inside its dead zone leaves that alone
        var (sx, sy) = KeyMap.CombineStick((0.5f, 0f), padX, padY);
        Assert.Equal(x, sx, 4);
        Assert.Equal(y, sy, 4);
    }

    [Fact]
    public void Every_action_button_has_its_own_key_and_a_caption()
    {
        var map = KeyMap.Default;
        var actions = new[] { InputAction.Punch, InputAction.Kick, InputAction.Shield, InputAction.Grab, InputAction.GrabPunch, InputAction.GrabAndThrow, InputAction.Release };
        var captions = actions.Select(map.CaptionOf).ToList();

        Assert.All(captions, c => Assert.False(string.IsNullOrEmpty(c)));
        // Two actions on one key would share a caption, so distinct captions also prove distinct
        // keys.
        Assert.Equal(captions.Count, captions.Distinct().Count());
        Assert.Equal(InputAction.Back, map.ActionOf(KeyboardKey.Escape));

        // movement keys must stay free for the joystick
        foreach (var key in new[] { KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right })
        {
            Assert.Equal(InputAction.None, map.ActionOf(key));
        }
    }

    /// <summary>
    /// Digits and Escape need captions of their own, because the enum names "Seven" and "Escape"
    /// are not what the player should read.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.J, "J")]
    [InlineData(KeyboardKey.Seven, "7")]
    [InlineData(KeyboardKey.Escape, "Esc")]
    [InlineData(KeyboardKey.Space, "Space")]
    public void Key_captions_read_as_printed_on_the_key(KeyboardKey key, string caption) => Assert.Equal(caption, KeyMap.Caption(key));

    [Fact]
    public void Window_keys_map_onto_the_engine_keys_of_the_same_name()
    {
        Assert.Equal(Dohyo.Engine.Input.Key.A, EngineKeys.Of(KeyboardKey.A));
        Assert.Equal(Dohyo.Engine.Input.Key.Z, EngineKeys.Of(KeyboardKey.Z));
        Assert.Equal(Dohyo.Engine.Input.Key.Digit9, EngineKeys.Of(KeyboardKey.Nine));
        Assert.Equal(Dohyo.Engine.Input.Key.F12, EngineKeys.Of(KeyboardKey.F12));
        Assert.Equal(Dohyo.Engine.Input.Key.Escape, EngineKeys.Of(KeyboardKey.Escape));
        // A key with no engine counterpart gives None, not an exception.
        Assert.Equal(Dohyo.Engine.Input.Key.None, EngineKeys.Of(KeyboardKey.Menu));
    }
}
