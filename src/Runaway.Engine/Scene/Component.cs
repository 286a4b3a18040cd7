using System.Collections;

namespace Runaway.Engine;

/// <summary>
/// Behaviour attached to a scene object. When the engine calls each of its methods, and in what
/// order, is written once on <see cref="EngineHost"/>.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string tag => gameObject.tag;
    public string name => gameObject.name;
    /// <summary>The machine's services (language, addresses, quitting, screen copies).</summary>
    public IPlatformServices Platform => gameObject.scene.engine.Platform;

    bool _enabled = true;
    // One byte for the engine's marks keeps components made during a run small.
    byte _marks;
    internal bool _awoken { get => (_marks & 1) != 0; set => Mark(1, value); }
    internal bool _started { get => (_marks & 2) != 0; set => Mark(2, value); }
    internal bool _wasActive { get => (_marks & 4) != 0; set => Mark(4, value); }
    /// <summary>Its type has an Update and it has joined the update walk.</summary>
    internal bool _updatable { get => (_marks & 8) != 0; set => Mark(8, value); }
    internal int _order;

    void Mark(int bit, bool on) => _marks = (byte)(on ? _marks | bit : _marks & ~bit);

    /// <summary>An enabled component on an active object is updated.</summary>
    public bool enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; gameObject?.RefreshComponent(this); }
    }

    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject.activeInHierarchy && !gameObject.isDestroyed;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(BoxCollider other) { }
    public virtual void OnTriggerExit(BoxCollider other) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine under a name; its first segment runs now, up to its first wait.
    /// Starting a name that runs already starts a second one.</summary>
    public Routine StartCoroutine(string routineName, IEnumerator routine) => gameObject.scene.Routines.Start(this, routineName, routine);

    /// <summary>Starts an unnamed routine.</summary>
    public Routine StartCoroutine(IEnumerator routine) => gameObject.scene.Routines.Start(this, "", routine);

    /// <summary>Stops every running routine of this component with this name.</summary>
    public void StopCoroutine(string routineName) => gameObject.scene.Routines.Stop(this, routineName);

    public static void StopCoroutine(Routine routine) => routine.Stop();

    public void StopAllCoroutines() => gameObject.scene.Routines.StopAll(this);

    public bool IsRoutineRunning(string routineName) => gameObject.scene.Routines.IsRunning(this, routineName);

    public override string ToString() => $"{GetType().Name} on {gameObject?.transform.GetPath()}";
}
