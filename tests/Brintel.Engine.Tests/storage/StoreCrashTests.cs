using System.Diagnostics;
using System.Reflection;
using Brintel.Engine.Storage;
using Xunit.Abstractions;

namespace Brintel.Engine.Tests.Storage;

/// <summary>
/// Kills a child process (tests/StoreKillChild) with SIGKILL while it writes preferences, then
/// checks that the store opens cleanly with a consistent snapshot holding everything the child
/// had acknowledged as saved.
/// </summary>
public class StoreCrashTests(ITestOutputHelper output)
{
    private const int Rounds = 40;
    private const int Slots = 12; // as in the child

    [Fact]
    public void Sigkill_at_random_moments_never_loses_saved_values_or_damages_the_file()
    {
        using var dir = new TempDirectory();
        var random = new Random(20261222);
        int acknowledged = 0;
        int previousCounter = 0;

        for (int round = 0; round < Rounds; round++)
        {
            // Most rounds die mid-loop; some die during start-up, before or while opening the store.
            bool early = round % 5 == 4;
            var run = RunAndKill(dir.Path, early ? null : random.Next(0, 40), early ? random.Next(0, 150) : 0);
            acknowledged = Math.Max(acknowledged, run.LastSaved);

            var log = new List<string>();
            using var store = FilePreferenceStore.Open(dir.Path, log.Add);
            Assert.Empty(log);
            Assert.Equal("", run.Errors);
            Assert.DoesNotContain(dir.FileNames(), name => name.Contains(".bad-", StringComparison.Ordinal));

            int counter = store.GetInt("counter");
            Assert.True(counter >= acknowledged, $"round {round}: counter {counter} is below the acknowledged {acknowledged}");
            Assert.True(counter >= previousCounter, $"round {round}: counter went back from {previousCounter} to {counter}");
            AssertOneSnapshot(store, counter, round);
            previousCounter = counter;
        }
        output.WriteLine($"{Rounds} kills; last acknowledged save {acknowledged}, final counter {previousCounter}");
        Assert.True(acknowledged > 0, "the child never got as far as a save");
    }

    /// <summary>Every key holds a value the child wrote, all from the one moment the file was taken.</summary>
    private static void AssertOneSnapshot(FilePreferenceStore store, int counter, int round)
    {
        if (counter == 0)
        {
            Assert.False(store.HasKey("half"));
            return;
        }
        // A snapshot can fall between two Set calls of round `counter`, so the later keys may lag one round.
        float half = store.GetFloat("half");
        Assert.True(half == counter / 2f || half == (counter - 1) / 2f, $"round {round}: half {half} with counter {counter}");
        float odd = store.GetFloat("odd key = \"x\"\n\u00e9\u6f22");
        Assert.True(odd == -counter || odd == -(counter - 1), $"round {round}: odd key {odd} with counter {counter}");
        Assert.Equal(0, store.GetInt("half"));

        for (int slot = 0; slot < Slots; slot++)
        {
            string key = $"slot {slot}";
            if (!store.HasKey(key))
            {
                Assert.True(counter <= Slots, $"round {round}: {key} missing at counter {counter}");
                continue;
            }
            int value = store.GetInt(key);
            Assert.True(value % Slots == slot && value <= counter && value >= counter - Slots,
                $"round {round}: {key} = {value} with counter {counter}");
        }
    }

    private sealed record Run(int LastSaved, string Errors);

    /// <summary>
    /// Starts the child and kills it <paramref name="afterFirstSaveMs"/> after its first
    /// acknowledged save, or, when that is null, <paramref name="afterStartMs"/> after start.
    /// </summary>
    private static Run RunAndKill(string directory, int? afterFirstSaveMs, int afterStartMs)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(ChildPath());
        start.ArgumentList.Add(directory);

        using var child = Process.Start(start)!;
        var firstSave = new TaskCompletionSource();
        int lastSaved = 0;
        var reader = Task.Run(() =>
        {
            // A line cut by the kill can only under-report, which is safe.
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("saved ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(6), out int n))
                {
                    lastSaved = Math.Max(lastSaved, n);
                    firstSave.TrySetResult();
                }
            }
        });
        var errors = child.StandardError.ReadToEndAsync();

        if (afterFirstSaveMs is { } delay)
        {
            if (!firstSave.Task.Wait(TimeSpan.FromSeconds(30)))
            {
                child.Kill();
                throw new TimeoutException("the child never saved: " + errors.Result);
            }
            Thread.Sleep(delay);
        }
        else
        {
            Thread.Sleep(afterStartMs);
        }
        child.Kill(); // SIGKILL on Unix
        child.WaitForExit();
        reader.Wait();
        return new Run(lastSaved, errors.Result);
    }

    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }

    /// <summary>The child is built next to this project (same configuration and framework).</summary>
    private static string ChildPath()
    {
        string baseDir = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        string framework = Path.GetFileName(baseDir);
        string configuration = typeof(StoreCrashTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";

        for (var dir = new DirectoryInfo(baseDir); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Brintel.slnx")))
                continue;
            string child = Path.Combine(dir.FullName, "tests", "StoreKillChild", "bin", configuration, framework, "StoreKillChild.dll");
            Assert.True(File.Exists(child), $"StoreKillChild is not built at {child}");
            return child;
        }
        throw new FileNotFoundException("could not find the repository root above " + baseDir);
    }
}
