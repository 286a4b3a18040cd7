namespace Runaway.Engine;

/// <summary>A scene object: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    public string name;
    public string tag;
    public Transform transform { get; }
    public Scene scene { get; }
    internal readonly List<Component> _components = new(2);
    bool _activeSelf = true;
    bool _activeInHierarchy;
    internal bool isDestroyed;
    internal bool _registered; // its components are known to the scene

    internal GameObject(Scene scene, string name, string tag)
    {
        this.scene = scene; this.name = name; this.tag = tag;
        transform = new Transform(this);
        _activeInHierarchy = true;
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> components => _components;

    /// <summary>Activates or deactivates the object and its children (see <see cref="EngineHost"/>).</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed) return;
        _activeSelf = value;
        RecomputeActive();
    }

    internal void OnParentChanged() => RecomputeActive();

    void RecomputeActive()
    {
        bool parentActive = transform.parent?.gameObject._activeInHierarchy ?? true;
        bool now = _activeSelf && parentActive && !isDestroyed;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            foreach (var c in _components) RefreshComponent(c);
        }
        foreach (var child in transform._children) child.gameObject.RecomputeActive();
    }

    /// <summary>Calls OnEnable or OnDisable when the component's active-and-enabled state changed.</summary>
    internal void RefreshComponent(Component c)
    {
        if (!c._awoken) return;
        bool active = c.isActiveAndEnabled;
        if (active == c._wasActive) return;
        c._wasActive = active;
        scene.NoteActive(c, active);
        if (active) { scene.SafeCall(c, static x => x.OnEnable(), "OnEnable"); scene.NoteActivated(c); }
        else { scene.Routines.StopAll(c); scene.SafeCall(c, static x => x.OnDisable(), "OnDisable"); }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component; on a live object it wakes at once (see <see cref="EngineHost"/>).</summary>
    public Component AddComponent(Component c)
    {
        c.gameObject = this;
        _components.Add(c);
        scene.RegisterComponent(c);
        if (_registered) scene.AwakeComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t) into.Add(t);
    }

    /// <summary>The first component of a type on this object or below it, depth first. Inactive
    /// objects are skipped unless <paramref name="includeInactive"/>, as in <see cref="GetComponentsInChildren{T}"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of a type on this object and below it, depth first; inactive
    /// objects are skipped unless <paramref name="includeInactive"/>, as in <see cref="GetComponentInChildren{T}"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(into);
        foreach (var child in transform._children) child.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    public override string ToString() => transform.GetPath();
}
