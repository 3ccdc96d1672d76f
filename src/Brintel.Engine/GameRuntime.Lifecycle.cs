namespace Brintel.Engine;

// Creation, enable, disable and destruction of behaviours as objects come, go, show and hide.
public sealed partial class GameRuntime
{
    /// <summary>Creates and enables the behaviours of a tree that has just entered the live scene.</summary>
    internal void BringUp(GameObject root)
    {
        foreach (var o in root.SelfAndDescendantsNow())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var b in o.ComponentsNow<Behaviour>()) Wake(b);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b && c.GameObject.Scene is { IsLive: true } && c.GameObject.ActiveInHierarchy) Wake(b);
    }

    internal void OnActiveChanged(GameObject obj, bool nowActive)
    {
        if (obj.Scene is not { IsLive: true }) return;
        if (!nowActive) Input.Keyboard.Hidden(obj);
        foreach (var o in obj.SelfAndDescendantsNow())
        {
            if (o != obj && !o.ActiveSelf) continue; // its own state keeps it hidden
            if (nowActive && !o.ActiveInHierarchy) continue;
            foreach (var b in o.ComponentsNow<Behaviour>())
            {
                if (nowActive) Wake(b);
                else Sleep(b);
            }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.GameObject.Scene is not { IsLive: true } || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) Wake(b);
        else Sleep(b);
    }

    private void Wake(Behaviour b)
    {
        if (!b.Created)
        {
            b.Created = true;
            Guard(b.Awake);
            if (b.GameObject.IsDestroyPending || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Guard(b.OnEnable);
        }
    }

    private void Sleep(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Guard(b.OnDisable);
    }

    /// <summary>Removes an object now: disable and destruction callbacks, its sounds stopped, then out of the scene.</summary>
    private void Remove(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var tree = obj.SelfAndDescendantsNow();
        foreach (var o in tree)
            foreach (var b in o.ComponentsNow<Behaviour>())
                Sleep(b);
        foreach (var o in tree)
            foreach (var b in o.ComponentsNow<Behaviour>())
                if (b.Created) Guard(b.OnDestroy);
        foreach (var o in tree)
            foreach (var sound in o.GetComponents<Sound>())
                if (sound.IsPlaying) sound.Stop();
        if (obj.Parent is { } p) p.RemoveChildInternal(obj);
        else obj.Scene?.RemoveRoot(obj);
        foreach (var o in tree)
        {
            o.IsDestroyed = true;
            o.IsDestroyPending = false;
            o.Scene = null;
            Timers.RemoveOwnedBy(o);
            Routines.RemoveOwnedBy(o);
            if (Input.Focused?.GameObject == o) Input.Focused = null;
        }
    }

    // The callbacks' receivers as they were when a press or tap began (callbacks may add components);
    // kept, so that no list is made per click. Input is dispatched one event at a time, never re-entered.
    private readonly List<Component> receivers = new();

    /// <summary>
    /// Press, tap and release reach the behaviours of the object; a button's actions follow its tap.
    /// <paramref name="heard"/> gets the behaviours the press reached, for the release.
    /// </summary>
    internal void Press(GameObject obj, List<Behaviour> heard)
    {
        heard.Clear();
        receivers.Clear();
        receivers.AddRange(obj.Components);
        // Each behaviour is asked in turn: one that an earlier one's press hid hears nothing.
        foreach (var c in receivers)
        {
            if (c is not Behaviour { IsActiveAndEnabled: true } b) continue;
            heard.Add(b);
            Guard(b.OnPress);
        }
        receivers.Clear();
    }

    // Every behaviour and button active when the pointer comes up gets the tap, even when an earlier one
    // hides the object.
    internal void Tap(GameObject obj)
    {
        receivers.Clear();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { IsActiveAndEnabled: true } or Button { Interactable: true }) receivers.Add(components[i]);
        foreach (var c in receivers)
        {
            if (c is Behaviour b) Guard(b.OnTap);
            else if (c is Button button) button.Click(this);
        }
        receivers.Clear();
    }

    // The release pairs the press: it reaches the behaviours that heard the press and are still switched
    // on, even on an object hidden since (its held look or preview must be undone), never a removed one.
    internal void Release(GameObject obj, List<Behaviour> heard)
    {
        foreach (var b in heard)
            if (b.Enabled && !obj.IsDestroyed) Guard(b.OnRelease);
        heard.Clear();
    }
}
