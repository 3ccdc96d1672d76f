using Brintel.Engine;

namespace Brintel.Game.Services;

/// <summary>
/// Writes the signed-in player's id into a label on every frame; the label is empty while nobody is signed
/// in. Carried by an object that stays shown, so the label is current even while it is hidden.
/// </summary>
public sealed class UserIdText : Behaviour
{
    public Label? target;

    protected override void Update() => target!.Text = AnonymousAuth.DefaultInstance?.CurrentUser?.UserId ?? "";
}
