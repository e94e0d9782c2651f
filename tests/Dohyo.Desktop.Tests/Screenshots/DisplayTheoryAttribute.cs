namespace Dohyo.Desktop.Tests.Screenshots;

/// <summary>A table of window tests: runs where <see cref="DisplayFactAttribute"/> runs, skipped with the same reason elsewhere.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
        {
            Skip = "needs a display: run under xvfb-run (as .ci/run does) or with DISPLAY set";
        }
    }
}
