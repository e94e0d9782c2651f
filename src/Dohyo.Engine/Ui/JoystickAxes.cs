/*
 * Selects which axes Joystick keeps; the excluded one is set to zero.
 */
namespace Dohyo.Engine.Ui;

public enum JoystickAxes
{
    Both,
    HorizontalOnly,
    VerticalOnly,
}
