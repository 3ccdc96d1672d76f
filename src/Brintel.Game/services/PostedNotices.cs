using Brintel.Engine;

namespace Brintel.Game.Services;

/// <summary>The withdrawal notices this game has sent, each as its request body, for the hosts to show.</summary>
public sealed class PostedNotices : LineFeed;
