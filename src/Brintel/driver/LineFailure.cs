namespace Brintel.Driver;

/// <summary>A script line that cannot be carried out; its message becomes the REASON of the error line.</summary>
internal sealed class LineFailure(string reason) : Exception(reason);
