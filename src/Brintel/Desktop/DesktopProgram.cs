namespace Brintel.Desktop;

/// <summary>The game in a desktop window.</summary>
public static class DesktopProgram
{
    public static int Run(AppSettings settings) => throw new NotImplementedException();
}
