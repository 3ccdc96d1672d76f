namespace Brintel.Driver;

/// <summary>The headless scenario driver.</summary>
public static class ScenarioDriver
{
    public static int Run(AppSettings settings) => throw new NotImplementedException();
}
