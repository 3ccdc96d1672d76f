using System.Numerics;
using Brintel.Engine;

namespace Brintel.Game.Ui;

/// <summary>
/// On every tap of its object a small reward text rises from the point of the click and fades. The texts
/// come from a fixed pool of canvas labels made with the scene, the oldest reused first, so a burst of fast
/// taps shows many at once; an idle label stays shown with no text, so that a tap neither allocates nor
/// shows or hides anything. Drawing only: the rules' labels and scales are not touched.
/// </summary>
public sealed class TapFloaters : Behaviour
{
    public GameObject[] floaters = [];

    /// <summary>What a tap brings, as the rising text says it.</summary>
    public string text = "";

    /// <summary>Seconds a text takes to rise and fade, and how far it rises in canvas pixels.</summary>
    public float life = 0.9f;
    public float rise = 90f;

    private float[] age = [];
    private Vector2[] from = [];
    private uint[] colors = [];
    private Label?[] labels = [];
    private int next;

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
        int i = next;
        next = (next + 1) % floaters.Length;
        from[i] = Runtime?.Input.PressPoint ?? Centre();
        age[i] = 0;
        Place(i);
        if (labels[i] is { } label) label.Text = text;
    }

    protected override void Update()
    {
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
