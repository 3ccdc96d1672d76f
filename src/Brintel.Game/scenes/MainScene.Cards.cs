using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;
using Enemy;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

// The card rack in the world and the card templates its cards are made from.
public static partial class MainSceneBuilder
{
    /// <summary>
    /// A slot frame in world units: the slots' positions put the left column's centre 0.81 units from the
    /// screen's edge, and a frame of this width leaves the same margin there as the menu leaves on the right.
    /// </summary>
    private const float SlotWidth = 1.32f, SlotHeight = 0.85f;

    /// <summary>A card inside its frame, clear of the frame's edge; card instances are this size too.</summary>
    private const float CardWidth = 1.18f, CardHeight = 0.7f;

    /// <summary>
    /// Eight slot frames at the slots' positions, each showing the card its slot holds; an empty one shows a
    /// "+" and takes the pointer (the caller makes it open the shop).
    /// </summary>
    private static List<(int Slot, Node Frame)> Rack(Node world)
    {
        var rack = world.Child("Rack");
        var frames = new List<(int, Node)>();
        for (int slot = 1; slot <= PrefKeys.SlotCount; slot++)
        {
            var at = Cards.SlotPositions[slot - 1];
            var frame = rack.Child("slot" + slot, At(at.X, at.Y), Box(SlotWidth, SlotHeight)).Image(Art.CardSlot).Pointer();
            var picture = frame.Child("card", Box(CardWidth, CardHeight)).Image(Art.CardGtx1060).Hidden();
            frame.With<SlotDisplay>(d =>
            {
                d.slot = slot;
                d.picture = picture.Picture;
            });
            frames.Add((slot, frame));
        }
        return frames;
    }

    private sealed record TemplateSet(GameObject Gtx1060, GameObject Gtx1080, GameObject Asic, GameObject NewCard)
    {
        public GameObject[] All => [Gtx1060, Gtx1080, Asic, NewCard];
    }

    /// <summary>
    /// A template per card kind. Their instances carry the card shop too, with the shop's own settings, so
    /// that a held card gets the shop's press feedback.
    /// </summary>
    private static TemplateSet CardTemplates(Action<Cards> shopSetup)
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
