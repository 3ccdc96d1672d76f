using Brintel.Engine;
using Brintel.Game.State;

namespace Brintel.Game.Ui;

/// <summary>Shows which card a slot holds, read from its slot key every frame; it writes nothing.</summary>
public sealed class SlotDisplay : Behaviour
{
    /// <summary>The slot, 1..8.</summary>
    public int slot = 1;
    public Image? picture;
    public Label? caption;

    protected override void Update()
    {
        var kind = CardKind.Of(Prefs.GetFloat(PrefKeys.Slot(slot)));
        if (picture != null)
        {
            picture.GameObject.SetActive(kind != null);
            if (kind != null) picture.Art = kind.Art;
        }
        if (caption != null) caption.Text = kind?.Title ?? "Empty";
    }
}
