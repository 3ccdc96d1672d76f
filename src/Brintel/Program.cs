/*
 * Parses arguments and environment into settings, then answers a version or help request or runs
 * the headless driver or the window, whose result becomes the exit status.
 */
using Brintel;

AppSettings settings;
try
{
    settings = AppSettings.Parse(args, Environment.GetEnvironmentVariable);
}
catch (SettingsException e)
{
    Console.Error.WriteLine($"brintel: {e.Message}");
    Console.Error.WriteLine(AppSettings.Usage);
    return 2;
}
// Tested before help, so version wins when both are set.
if (settings.Version)
{
    Console.WriteLine($"brintel {AppVersion.Number}");
    return 0;
}
if (settings.Help)
{
    Console.WriteLine(AppSettings.Usage);
    return 0;
}
try
{
    if (settings.Headless) return Brintel.Driver.ScenarioDriver.Run(settings);
    return new Brintel.Desktop.DesktopHost(settings).Run(Brintel.Game.BrintelGame.Description(settings.Game));
}
catch (Exception e)
{
    // Exceptions escaping either run end here with status 1; rejected settings gave 2.
    LastWords.Say($"brintel: stopped on an error: {e}");
    return 1;
}
