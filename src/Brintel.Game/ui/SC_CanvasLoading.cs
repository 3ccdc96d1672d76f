using Brintel.Engine;

/// <summary>Hides the loading cover once more than <see cref="timeLeft"/> seconds of frame time have passed.</summary>
public sealed class SC_CanvasLoading : Behaviour
{
    public GameObject? canvas_loading;
    public float timeLeft = 3f;

    protected override void Update()
    {
        timeLeft -= DeltaTime;
        if (timeLeft < 0) canvas_loading!.SetActive(false);
    }
}
