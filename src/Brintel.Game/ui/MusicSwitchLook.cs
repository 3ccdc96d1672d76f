using System.Numerics;
using Brintel.Engine;

namespace Brintel.Game.Ui;

/// <summary>
/// Shows on the music row whether the music is on or off, as the music rule reads the stored flag: a switch
/// whose knob sits right and lit with "ON", or left and dim with "OFF". Drawing only; the row's tap is the
/// settings panel's.
/// </summary>
public sealed class MusicSwitchLook : Behaviour
{
    public Panel? track;
    public GameObject? knob;
    public Label? state;
    public uint onColor, offColor, onTextColor, offTextColor;

    /// <summary>How far the knob sits from the track's middle, in the track's units.</summary>
    public float travel;

    protected override void Update()
    {
        bool on = !MusicRule.IsMuted(Prefs);
        if (track != null) track.Color = on ? onColor : offColor;
        if (knob != null) knob.LocalPosition = new Vector3(on ? travel : -travel, 0, 0);
        if (state != null)
        {
            state.Text = on ? "ON" : "OFF";
            state.Color = on ? onTextColor : offTextColor;
            state.GameObject.LocalPosition = new Vector3(on ? -travel * 0.55f : travel * 0.55f, 0, 0);
        }
    }
}
