using Dohyo.Desktop.Input;

namespace Dohyo.Desktop.Tests.Input;

public class ActionButtonsTests
{
    [Theory]
    [InlineData("punchButton", InputAction.Punch)]
    [InlineData("PunchButton", InputAction.Punch)]
    [InlineData("kickButton", InputAction.Kick)]
    [InlineData("shieldButton", InputAction.Shield)]
    [InlineData("grabButton", InputAction.Grab)]
    [InlineData("grabpunchButton", InputAction.GrabPunch)]
    [InlineData("Grab Punch Button", InputAction.GrabPunch)]
    [InlineData("grabAndThrowButton", InputAction.GrabAndThrow)]
    [InlineData("grab_and_throw", InputAction.GrabAndThrow)]
    [InlineData("PauseButton", InputAction.None)]
    [InlineData("punchLabel", InputAction.None)]
    [InlineData("", InputAction.None)]
    public void Action_buttons_are_known_by_their_layout_names(string name, InputAction action) =>
        Assert.Equal(action, ActionButtons.ActionFor(name));
}
