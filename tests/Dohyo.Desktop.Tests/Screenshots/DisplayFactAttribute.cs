namespace Dohyo.Desktop.Tests.Screenshots;

/// <summary>
/// A test that opens a real window: it runs when there is a display (DISPLAY set, or DOHYO_TEST_DISPLAY=1 as
/// CI sets it under xvfb-run) and is reported as skipped, with the reason, everywhere else.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = "needs a display: run under xvfb-run (as .ci/run does) or with DISPLAY set";
        }
    }

    public static bool HasDisplay =>
        Environment.GetEnvironmentVariable("DOHYO_TEST_DISPLAY") == "1"
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
