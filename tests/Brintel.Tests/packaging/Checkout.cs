namespace Brintel.Tests.Packaging;

internal static class Checkout
{
    /// <summary>The checkout this test binary was built from: the folder holding Brintel.slnx.</summary>
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brintel.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Brintel.slnx above " + AppContext.BaseDirectory);
    }
}
