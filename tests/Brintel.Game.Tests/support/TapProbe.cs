using Brintel.Engine;

namespace Brintel.Game.Tests.Support;

/// <summary>Reads something at the moment its object is tapped, right after the object's other behaviours.</summary>
public sealed class TapProbe : Behaviour
{
    public Func<string>? Read;
    public string? Seen;

    protected override void OnTap() => Seen = Read?.Invoke();
}
