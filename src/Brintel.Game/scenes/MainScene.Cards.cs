using Brintel.Engine;
using Brintel.Game.Cards;
using Brintel.Game.State;
using Enemy;

namespace Brintel.Game.Scenes;

// The card rack in the world and the card templates its cards are made from.
public static partial class MainSceneBuilder
{
    /// <summary>The size of a card in world units; it fits the two columns of slots.</summary>
    private const float CardWidth = 1.6f, CardHeight = 0.85f;

    /// <summary>Eight slot frames at the slots' positions, each showing the card its slot holds.</summary>
    private static void Rack(Node world)
    {
        var rack = world.Child("Rack");
        for (int slot = 1; slot <= PrefKeys.SlotCount; slot++)
        {
            var at = Enemy.Cards.SlotPositions[slot - 1];
            var frame = rack.Child("slot" + slot, at.X, at.Y, CardWidth, CardHeight).Image("card.slot");
            var picture = frame.Child("card", 0, 0, CardWidth, CardHeight).Image("card.gtx1060").Hidden();
            frame.With<SlotDisplay>(d =>
            {
                d.slot = slot;
                d.picture = picture.Obj.GetComponent<Image>();
            });
        }
    }

    private sealed record TemplateSet(GameObject Gtx1060, GameObject Gtx1080, GameObject Asic, GameObject NewCard)
    {
        public GameObject[] All => [Gtx1060, Gtx1080, Asic, NewCard];
    }

    /// <summary>
    /// The four card templates. Their instances carry the card shop too, with the shop's own settings, so
    /// that a held card gets the shop's press feedback.
    /// </summary>
    private static TemplateSet CardTemplates(Action<Enemy.Cards> shopSetup)
    {
        GameObject Template(CardKind kind)
        {
            var obj = GameObject.CreateTemplate(kind.TemplateName);
            obj.Size = new(CardWidth, CardHeight);
            var t = new Node(obj).Image(kind.Art).Pointer();
            t.With(shopSetup);
            return t.Obj;
        }
        return new TemplateSet(Template(CardKind.Gtx1060), Template(CardKind.Gtx1080),
            Template(CardKind.Asic), Template(CardKind.NewCard));
    }
}
