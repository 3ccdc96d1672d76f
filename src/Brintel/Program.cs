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
    return settings.Headless ? Brintel.Driver.ScenarioDriver.Run(settings) : Brintel.Desktop.DesktopProgram.Run(settings);
}
catch (Exception e)
{
    LastWords.Say($"brintel: stopped on an error: {e}");
    return 1;
}
