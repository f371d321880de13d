namespace Farshot.Tests.Window;

/// <summary>
/// A test that needs a display to open the program's window. Without DISPLAY it is skipped with a message,
/// unless FARSHOT_REQUIRE_DISPLAY=1 (as in CI), where a missing display is a failure, not a skip.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string RequireVariable = "FARSHOT_REQUIRE_DISPLAY";

    public DisplayFactAttribute()
    {
        if (!HasDisplay && !DisplayRequired)
            Skip = "No display (DISPLAY is not set): window tests skipped. Run under xvfb-run, or set "
                + RequireVariable + "=1 to make this a failure.";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool DisplayRequired => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>Fails the running test when the display it needs is missing (only reached when it is required).</summary>
    public static void RequireDisplay()
    {
        if (!HasDisplay)
            Assert.Fail($"{RequireVariable}=1 but DISPLAY is not set: the window tests need a display (run under xvfb-run).");
    }
}

/// <summary>The <see cref="DisplayFactAttribute"/> rule for a table of cases.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay && !DisplayFactAttribute.DisplayRequired)
            Skip = "No display (DISPLAY is not set): window tests skipped. Run under xvfb-run, or set "
                + DisplayFactAttribute.RequireVariable + "=1 to make this a failure.";
    }
}
