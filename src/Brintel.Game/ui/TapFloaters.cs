using System.Numerics;
using Brintel.Engine;
using Brintel.Game.State;

namespace Brintel.Game.Ui;

/// <summary>
/// On every tap of its object a small text rises from the point of the click and fades, saying what the tap
/// really added to the coin balance: "+0.0001" while the balance is small, less or more once the 32-bit
/// balance can no longer hold a step of 0.0001 exactly, and nothing at all where the tap added nothing. The
/// texts come from a fixed pool of canvas labels made with the scene, the oldest reused first; taps that
/// follow each other quickly fan their texts out sideways, so that a burst stays readable. An idle label
/// stays shown with no text, so that a tap neither shows nor hides anything. Drawing only: the rules'
/// labels and scales are not touched.
/// </summary>
/// <remarks>
/// It must come before the miner on the object: its tap reads the balance the miner's tap mines from, and
/// the gain is read off the store once the miner's tap is done (at the next tap, or at its own frame tick,
/// which runs before the miner's rounding, a rounding that leaves a just-tapped balance as it is).
/// </remarks>
public sealed class TapFloaters : Behaviour
{
    public GameObject[] floaters = [];

    /// <summary>Seconds a text takes to rise and fade, and how far it rises in canvas pixels.</summary>
    public float life = 0.9f;
    public float rise = 110f;

    /// <summary>A tap this soon after the last one puts its text beside the last one's, not on it.</summary>
    public float crowded = 0.35f;

    /// <summary>Where crowded texts go sideways from the click, in canvas pixels, in turn.</summary>
    public float[] spread = [0, -80, 80, -40, 40];

    private float[] age = [];
    private Vector2[] from = [];
    private uint[] colors = [];
    private Label?[] labels = [];
    private int next, fanned;

    // The tap whose gain is not read yet: its text's place in the pool and the balance it started from.
    private int pending = -1;
    private float before;

    // The last gain's text, kept while the gain stays the same: a tap makes no new string for it.
    private double shownGain = double.NaN;
    private string gainText = "";

    protected override void Awake()
    {
        age = new float[floaters.Length];
        from = new Vector2[floaters.Length];
        colors = new uint[floaters.Length];
        labels = new Label?[floaters.Length];
        for (int i = 0; i < floaters.Length; i++)
        {
            age[i] = float.PositiveInfinity;
            labels[i] = floaters[i].GetComponent<Label>();
            colors[i] = labels[i]?.Color ?? 0xFFFFFFFF;
        }
    }

    protected override void OnTap()
    {
        if (floaters.Length == 0) return;
        ReadGain();
        int last = (next + floaters.Length - 1) % floaters.Length;
        fanned = age[last] < crowded ? fanned + 1 : 0;
        pending = next;
        next = (next + 1) % floaters.Length;
        before = Prefs.GetFloat(PrefKeys.Balbit);
        var point = Runtime?.Input.PressPoint ?? Centre();
        from[pending] = point + new Vector2(spread.Length == 0 ? 0 : spread[fanned % spread.Length], 0);
        age[pending] = 0;
        Place(pending);
        if (labels[pending] is { } label) label.Text = "";
    }

    protected override void Update()
    {
        ReadGain();
        float dt = DeltaTime;
        for (int i = 0; i < floaters.Length; i++)
        {
            if (float.IsPositiveInfinity(age[i])) continue;
            age[i] += dt;
            if (age[i] >= life)
            {
                age[i] = float.PositiveInfinity;
                if (labels[i] is { } label) label.Text = "";
                continue;
            }
            Place(i);
        }
    }

    // The pending tap is done: its text says what it added, or it rises with none.
    private void ReadGain()
    {
        if (pending < 0) return;
        int i = pending;
        pending = -1;
        double gain = Math.Round((double)Prefs.GetFloat(PrefKeys.Balbit) - before, MoneyText.Places);
        if (labels[i] is not { } label) return;
        if (!(gain > 0))
        {
            label.Text = "";
            return;
        }
        if (!gain.Equals(shownGain))
        {
            shownGain = gain;
            gainText = MoneyText.TapReward(gain);
        }
        label.Text = gainText;
    }

    // Eased rise, and a fade that starts slowly.
    private void Place(int i)
    {
        float t = age[i] / life;
        float eased = 1 - (1 - t) * (1 - t);
        floaters[i].LocalPosition = new Vector3(from[i].X, from[i].Y + 24 + rise * eased, 0);
        if (labels[i] is { } label)
            label.Color = ((uint)((colors[i] >> 24) * (1 - t * t)) << 24) | (colors[i] & 0xFFFFFF);
    }

    // Without a known pointer point (a test, the driver) the text rises from the middle of the object.
    private Vector2 Centre()
    {
        var p = GameObject.WorldPosition;
        float unit = ReferenceScreen.PixelsPerUnitOf(GameObject.Space);
        return new Vector2(p.X * unit, p.Y * unit);
    }
}
