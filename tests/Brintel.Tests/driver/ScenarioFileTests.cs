/*
 * Makes one test case of each scenario file in the test output folder and runs it headless through
 * ScenarioDriver, passing on exit code 0.
 */
using Brintel.Driver;

namespace Brintel.Tests.Driver;

/// <summary>Every scenario under tests/scenarios runs through the driver against the real game and must pass.</summary>
[Collection(DriverProcessState.Name)]
public class ScenarioFileTests
{
    /// <summary>
    /// This is the folder of the built tests, so a new scenario is found only once the build has
    /// copied it there.
    /// </summary>
    private static string Folder => Path.Combine(AppContext.BaseDirectory, "scenarios");

    public static TheoryData<string> Scenarios()
    {
        var data = new TheoryData<string>();
        // Subfolders are not searched, and ordinal order does not depend on the culture.
        foreach (var file in Directory.GetFiles(Folder, "*.scenario").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Scenario_passes(string name)
    {
        using var script = new StreamReader(Path.Combine(Folder, name));
        var output = new StringWriter();
        var error = new StringWriter();

        int code = ScenarioDriver.Run(new AppSettings { Headless = true, Script = name }, script, output, error);

        Assert.True(code == 0, $"{name}: exit {code}\n{error}\n--- output\n{output}");
    }
}
