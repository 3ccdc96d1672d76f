namespace Brintel.Drawing.Tests;

/// <summary>
/// Whether every test must run (CI sets BRINTEL_REQUIRE_DISPLAY=1): a test that lacks what it needs of the
/// system (a display and its tools, a colour emoji font) then fails instead of being skipped.
/// </summary>
public static class RequiredRun
{
    public const string Variable = "BRINTEL_REQUIRE_DISPLAY";

    public static bool IsRequired => Environment.GetEnvironmentVariable(Variable) == "1";
}
