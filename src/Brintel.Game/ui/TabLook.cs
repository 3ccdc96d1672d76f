using Brintel.Engine;

namespace Brintel.Game.Ui;

/// <summary>
/// Shows whether a section tab's section is the open one: the tab takes the open look while its section is
/// shown and the closed look otherwise. Drawing only; which section shows is the shop's business.
/// </summary>
public sealed class TabLook : Behaviour
{
    public GameObject? section;
    public Image? picture;
    public Label? caption;
    public string openArt = "";
    public string closedArt = "";
    public uint openColor;
    public uint closedColor;

    protected override void Update()
    {
        bool open = section is { ActiveSelf: true };
        if (picture != null) picture.Art = open ? openArt : closedArt;
        if (caption != null) caption.Color = open ? openColor : closedColor;
    }
}
