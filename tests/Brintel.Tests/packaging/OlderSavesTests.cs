using Brintel.Driver;
using Brintel.Tests.Driver;

namespace Brintel.Tests.Packaging;

/// <summary>
/// Saves stay readable across releases: the store that release 1.0.0 wrote (packaging/checks/saves-1.0.0)
/// is read back whole by today's game. packaging/check plays the same scenario through every release build.
/// </summary>
[Collection(DriverProcessState.Name)]
public class OlderSavesTests
{
    [Fact]
    public void The_store_of_release_1_0_0_is_read_back_and_played_on()
    {
        string checks = Path.Combine(Checkout.Root, "packaging", "checks");
        string data = Path.Combine(Path.GetTempPath(), "brintel-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            File.Copy(Path.Combine(checks, "saves-1.0.0", "prefs.dat"), Path.Combine(data, "prefs.dat"));
            using var script = new StreamReader(Path.Combine(checks, "saves-1.0.0.scenario"));
            var output = new StringWriter();
            var error = new StringWriter();

            int code = ScenarioDriver.Run(new AppSettings { Headless = true, Script = "saves-1.0.0.scenario", DataDir = data }, script, output, error);

            Assert.True(code == 0, $"exit {code}\n{error}");
            Assert.Empty(Directory.GetFiles(data, "prefs.dat.bad-*")); // nothing was set aside as damaged
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
