using System.Collections;
using System.Numerics;
using Brintel.Engine.Storage;

namespace Brintel.Engine;

/// <summary>
/// A component with callbacks the engine calls: creation, enable, start (once, before the first frame tick),
/// frame tick, press, release, tap, disable and destruction. Everything a behaviour needs of the engine it
/// reaches through its own members, never through globals.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }

    internal void ResetLifecycle() => Created = Started = EnabledCalled = false;

    /// <summary>An enabled behaviour on an object shown in effect gets its frame ticks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy && GameObject.Scene != null;

    // Callbacks, each with when the engine calls it.
    /// <summary>Once, the first time its object is shown in effect in a live scene.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the behaviour becomes active and enabled, after its Awake.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, in the first frame it is active and enabled: after that frame's input, before its ticks.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame while active and enabled, in scene order, after the frame's input.</summary>
    protected internal virtual void Update() { }
    /// <summary>When the pointer (or Enter or Space on the focused control) goes down on the object.</summary>
    protected internal virtual void OnPress() { }
    /// <summary>When that press ends, to the behaviours that heard it, unless the object's own tap hid it.</summary>
    protected internal virtual void OnRelease() { }
    /// <summary>When the press ends over the object while it is shown, before the release.</summary>
    protected internal virtual void OnTap() { }
    /// <summary>Each time the behaviour stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>When its object goes (at the end of the frame of its removal, or with its scene), if it was created.</summary>
    protected internal virtual void OnDestroy() { }

    private GameRuntime Engine => Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is not in a scene");

    // Services.
    protected IPreferenceStore Prefs => Engine.Prefs;
    protected float DeltaTime => Engine.Clock.DeltaTime;
    protected double Time => Engine.Clock.Time;
    protected int FrameCount => Engine.Clock.FrameCount;
    protected ReferenceScreen ReferenceScreen => Engine.ReferenceScreen;

    /// <summary>True in the frame in which the Back key went down.</summary>
    protected bool BackKeyDown => Engine.Input.BackKeyDown;

    protected void Log(string message) => Engine.Log.Write(message);
    protected void Quit() => Engine.RequestQuit();
    protected void LoadScene(string name) => Engine.RequestSceneLoad(name);
    protected void KeepScreenOn() => Engine.Screen.KeepAwake();
    protected void OpenUrl(string url) => Engine.Browser.Open(url);
    protected T Service<T>() where T : class => Engine.Services.Get<T>();

    protected GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) =>
        Engine.Instantiate(template, position, rotation);

    protected void Destroy(GameObject obj) => Engine.Destroy(obj);

    protected GameObject? Find(string name) => Engine.ActiveScene?.Find(name);
    protected T? FindObjectOfType<T>() where T : class => Engine.FindObjectOfType<T>();

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, then every <paramref name="period"/>.</summary>
    protected void InvokeRepeating(Action action, float delay, float period) =>
        Engine.Timers.Add(this, action, delay, period);

    protected void Invoke(Action action, float delay) => Engine.Timers.Add(this, action, delay, null);

    /// <summary>Starts a delayed routine; its first step runs at once.</summary>
    protected Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
}
