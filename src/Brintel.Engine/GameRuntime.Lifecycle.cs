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

    /// <summary>Press, tap and release reach every behaviour of the object; a button's actions follow its tap.</summary>
    internal void Press(GameObject obj)
    {
        foreach (var b in obj.ComponentsNow<Behaviour>())
            if (b.IsActiveAndEnabled) Guard(b.OnPress);
    }

    // Every behaviour and button active when the pointer comes up gets the tap, even when an earlier one
    // hides the object.
    internal void Tap(GameObject obj)
    {
        var receivers = new List<Component>();
        foreach (var c in obj.Components)
            if (c is Behaviour { IsActiveAndEnabled: true } or Button { Interactable: true }) receivers.Add(c);
        foreach (var c in receivers)
        {
            if (c is Behaviour b) Guard(b.OnTap);
            else if (c is Button button) button.Click(this);
        }
    }

    // An object hidden by its own tap gets no release: callbacks reach only objects shown in effect.
    internal void Release(GameObject obj)
    {
        foreach (var b in obj.ComponentsNow<Behaviour>())
            if (b.IsActiveAndEnabled) Guard(b.OnRelease);
    }
}
