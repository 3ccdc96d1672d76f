using System.Globalization;

namespace Brintel.Game.Tests.Support;

/// <summary>Runs a test in a culture of its choosing and puts the old one back.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo before = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = before;
}
