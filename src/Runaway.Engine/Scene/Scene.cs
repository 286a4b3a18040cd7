/*
 * Keeps a scene's objects and components in lists and runs the frame steps over them. A new
 * component enters through RegisterComponent, which numbers it and parks it in the pending list;
 * AwakeComponent wakes it, and GameObject.RefreshComponent reports changes of its active state
 * back through NoteActive and NoteActivated. StepStart then admits pending components and starts
 * queued ones, while StepTriggers and StepUpdate work from the active lists and pass over what has
 * not started. Handlers may change the scene during a step, so the walks copy their input or find
 * their place again by order number. Destroy switches off and marks; FlushDestroyed removes later.
 */
using System.Numerics;
using System.Reflection;

namespace Runaway.Engine;

/// <summary>Components that add items to the world part of the draw list.</summary>
public interface IWorldDrawable
{
    void CollectDraw(DrawList list);
}

/// <summary>
/// One scene: its objects, components and routines, and the steps of a frame that run on them.
/// When each step runs and when structural changes take effect: see <see cref="EngineHost"/>.
/// </summary>
public sealed class Scene
{
    public string name { get; }
    public EngineHost engine { get; }
    public RoutineScheduler Routines { get; } = new();

    readonly List<GameObject> _objects = new(4096);
    readonly List<Component> _components = new(4096);
    /// <summary>
    /// Components registered since the last StepStart. One added after that step in a frame gets no
    /// Update until the next frame.
    /// </summary>
    readonly List<Component> _pending = new(256);
    /// <summary>
    /// A component switched off and on again before its start is in here twice; its _started flag
    /// makes the second entry harmless.
    /// </summary>
    readonly List<Component> _startQueue = new(256);
    readonly List<Component> _startNow = new(256);
    readonly List<BoxCollider> _colliders = new(512);
    readonly ActiveList<BoxCollider> _activeColliders = new(128);
    // The updatables that are active and enabled now.
    readonly ActiveList<Component> _activeUpdatables = new(256);
    readonly List<BoxCollider> _triggers = new(8);
    readonly List<IWorldDrawable> _drawables = new(2048);
    readonly List<UIWidget> _widgets = new(512);
    readonly List<Camera> _cameras = new(2);
    readonly List<Light> _lights = new(2);
    readonly List<GameObject> _destroyed = new(64);
    int _buildDepth;
    readonly List<GameObject> _building = new(256);
    /// <summary>
    /// Grows with each registration and is not reset, so order numbers are unique in the scene and
    /// follow registration order.
    /// </summary>
    int _order;

    static readonly Dictionary<Type, bool> s_hasUpdate = new();

    internal Scene(EngineHost engine, string name) { this.engine = engine; this.name = name; }

    public IReadOnlyList<GameObject> objects => _objects;
    /// <summary>The colliders that are active and enabled now, in scene order.</summary>
    public IReadOnlyList<BoxCollider> activeColliders => _activeColliders.Items;
    internal List<UIWidget> Widgets => _widgets;
    public int componentCount => _components.Count + _pending.Count;

    // ---- objects ----------------------------------------------------------------------

    /// <summary>Makes an empty active object. Outside a build its components wake as they are added.</summary>
    public GameObject CreateObject(string objectName, Transform? parent = null, string tag = "Untagged")
    {
        var go = new GameObject(this, objectName, tag);
        _objects.Add(go);
        // Parenting comes before any component is added, so an object made under an inactive
        // parent is already inactive when its first component wakes.
        if (parent != null) go.transform.SetParent(parent);
        // Inside a build _registered stays false, which keeps AddComponent from waking anything
        // before EndBuild.
        if (_buildDepth > 0) _building.Add(go);
        else go._registered = true;
        return go;
    }

    /// <summary>Objects made between BeginBuild and EndBuild wake together at EndBuild (in creation order).</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        // Only the outermost call wakes objects: with two nested builds the inner call takes the
        // depth from 2 to 1 and returns, the outer one takes it to 0 and goes on.
        if (--_buildDepth > 0) return;
        // Copy first: Awake may build more objects.
        var built = _building.ToArray();
        _building.Clear();
        // All objects are marked before the first Awake, so a component that an Awake adds to a
        // later object of the tree wakes at once; AwakeComponent then skips it when the loop gets
        // there.
        foreach (var go in built) go._registered = true;
        foreach (var go in built)
            foreach (var c in go._components.ToArray())
                AwakeComponent(c);
    }

    /// <summary>Builds an object tree from the template at a resource path.</summary>
    public GameObject Instantiate(string resourcePath, Vector3 position, Vector3 eulerAngles, Transform? parent = null)
    {
        var t = Resources.Load(resourcePath) ?? throw new InvalidOperationException($"no template at resource path '{resourcePath}'");
        return Instantiate(t, position, eulerAngles, parent);
    }

    /// <summary>
    /// The build bracket holds Awake back until parent, position and angles are set, so Awake sees
    /// the final placement. Both vectors are relative to the parent. Inside an outer build the
    /// waking waits for that build's end, so the returned object may still be asleep.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3 position, Vector3 eulerAngles, Transform? parent = null)
    {
        BeginBuild();
        GameObject go;
        // EndBuild has to run even when the template throws: a depth left raised would keep
        // objects created later from waking.
        try
        {
            go = template.Build(this);
            if (parent != null) go.transform.SetParent(parent);
            go.transform.localPosition = position;
            go.transform.localEulerAngles = eulerAngles;
        }
        finally { EndBuild(); }
        return go;
    }

    /// <summary>Destroys an object and its children (what happens when: see <see cref="EngineHost"/>).</summary>
    public void Destroy(GameObject go)
    {
        if (go.isDestroyed) return;
        MarkDestroyed(go);
    }

    /// <summary>
    /// Children come before their parent, so OnDisable and OnDestroy reach the leaves first. The
    /// objects stay in the scene lists until FlushDestroyed, and the finders pass over them by
    /// isDestroyed.
    /// </summary>
    void MarkDestroyed(GameObject go)
    {
        for (int i = go.transform.childCount - 1; i >= 0; i--) MarkDestroyed(go.transform.GetChild(i).gameObject);
        // Must precede the flag below: SetActive returns at once on a destroyed object, so
        // OnDisable would not run and the components would stay in the active lists.
        go.SetActive(false);
        go.isDestroyed = true;
        foreach (var c in go._components)
        {
            Routines.StopAll(c);
            if (c._awoken) SafeCall(c, static x => x.OnDestroy(), "OnDestroy");
        }
        _destroyed.Add(go);
    }

    /// <summary>
    /// Returns the first match in creation order, inactive objects included.
    /// </summary>
    public GameObject? FindWithTag(string t)
    {
        foreach (var go in _objects) if (!go.isDestroyed && go.tag == t) return go;
        return null;
    }

    public void FindGameObjectsWithTag(string t, List<GameObject> into)
    {
        foreach (var go in _objects) if (!go.isDestroyed && go.tag == t) into.Add(go);
    }

    /// <summary>An object by name (any depth) or by slash path from a root.</summary>
    public GameObject? Find(string pathOrName)
    {
        // "Canvas/Panel/Start" looks for a root named "Canvas" and asks its transform for
        // "Panel/Start". Several roots may share the name, so a failed lookup goes on to the next
        // one.
        if (pathOrName.Contains('/'))
        {
            int slash = pathOrName.IndexOf('/');
            string root = pathOrName[..slash];
            foreach (var go in _objects)
                if (!go.isDestroyed && go.transform.parent is null && go.name == root)
                {
                    var t = go.transform.Find(pathOrName[(slash + 1)..]);
                    if (t != null) return t.gameObject;
                }
            return null;
        }
        foreach (var go in _objects) if (!go.isDestroyed && go.name == pathOrName) return go;
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.gameObject.isDestroyed) return t;
        // Components registered since the last StepStart are only in this list.
        foreach (var c in _pending) if (c is T t && !c.gameObject.isDestroyed) return t;
        return null;
    }

    // ---- component bookkeeping ------------------------------------------------------

    internal void RegisterComponent(Component c)
    {
        c._order = _order++;
        _pending.Add(c);
        switch (c)
        {
            case BoxCollider bc: _colliders.Add(bc); break;
            case UIWidget w: _widgets.Add(w); break;
            case Camera cam: _cameras.Add(cam); break;
            case Light l: _lights.Add(l); break;
        }
        // Tested apart from the switch, since a drawable may also be one of the types above.
        if (c is IWorldDrawable d) _drawables.Add(d);
    }

    /// <summary>
    /// The flag is set before the call, so a component reached again from its own Awake does not
    /// wake twice. RefreshComponent ignores sleeping components and therefore comes last; it sends
    /// the first OnEnable and queues Start, unless Awake left the component inactive.
    /// </summary>
    internal void AwakeComponent(Component c)
    {
        if (c._awoken) return;
        c._awoken = true;
        SafeCall(c, static x => x.Awake(), "Awake");
        c.gameObject.RefreshComponent(c);
    }

    /// <summary>Keeps the active lists: called whenever a woken component's active-and-enabled
    /// state changes.</summary>
    internal void NoteActive(Component c, bool active)
    {
        if (c is BoxCollider box) _activeColliders.Set(box, active);
        // _updatable is false until StepStart admits the component, so an activation before that
        // is not recorded here; StepStart catches up on it.
        if (c._updatable) _activeUpdatables.Set(c, active);
    }

    internal void NoteActivated(Component c)
    {
        if (!c._started) _startQueue.Add(c);
    }

    /// <summary>
    /// Tells whether the type overrides Update: the method found by reflection then has a declaring
    /// type other than Component. The answer is cached per type in a static table shared by all
    /// scenes, hence the lock.
    /// </summary>
    static bool HasUpdate(Type t)
    {
        lock (s_hasUpdate)
        {
            if (!s_hasUpdate.TryGetValue(t, out bool has))
            {
                var m = t.GetMethod(nameof(Component.Update), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
                has = m != null && m.DeclaringType != typeof(Component);
                s_hasUpdate[t] = has;
            }
            return has;
        }
    }

    /// <summary>
    /// Normally a failing callback is logged and the step goes on with the next component; with
    /// RethrowExceptions set the exception reaches the caller.
    /// </summary>
    internal void SafeCall(Component c, Action<Component> call, string what)
    {
        if (engine.RethrowExceptions) { call(c); return; }
        try { call(c); }
        catch (Exception e) { Log.Error($"{what} of {c} failed: {e}"); }
    }

    // ---- frame steps -----------------------------------------------------------------

    /// <summary>Step 2: components that became active since the last frame start.</summary>
    internal void StepStart()
    {
        if (_pending.Count > 0)
        {
            foreach (var c in _pending)
            {
                _components.Add(c);
                if (!HasUpdate(c.GetType())) continue;
                c._updatable = true;
                if (c._awoken && c._wasActive) _activeUpdatables.Set(c, true);
            }
            _pending.Clear();
        }
        if (_startQueue.Count == 0) return;
        // Start may activate more components. They land in the emptied queue and wait for the next
        // StepStart, so the list walked here does not change.
        _startNow.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startNow)
        {
            // A component that is inactive now is dropped from the queue, but NoteActivated queues
            // it again at its next activation because _started is still false.
            if (c._started || !c.isActiveAndEnabled) continue;
            c._started = true;
            SafeCall(c, static x => x.Start(), "Start");
        }
        _startNow.Clear();
    }

    /// <summary>Step 3: trigger contacts.</summary>
    /// <remarks>Each trigger meets the colliders in scene order. Only the active ones and those it
    /// is still in contact with can change anything (an inactive contact is dropped without a
    /// word), so the walk visits just those; it reads both sets afresh after every handler, which
    /// may switch colliders on or off.</remarks>
    internal void StepTriggers()
    {
        _triggers.Clear();
        for (int i = 0; i < _activeColliders.Count; i++) { var c = _activeColliders[i]; if (c.isTrigger && c._started) _triggers.Add(c); }
        if (_triggers.Count == 0) return;
        foreach (var t in _triggers)
        {
            if (!t.isActiveAndEnabled) continue;
            t.GetSweptBounds(out var tmin, out var tmax);
            int last = -1, next = 0, version = _activeColliders.Version;
            while (true)
            {
                if (version != _activeColliders.Version) { next = _activeColliders.IndexAfter(last); version = _activeColliders.Version; }
                BoxCollider? o = next < _activeColliders.Count ? _activeColliders[next] : null;
                bool fromList = o != null;
                // Merges two sources by order number: the next active collider and the lowest
                // contact above last. With last 4, next active 9 and contacts 6 and 9, contact 6
                // is taken first and next stays put; then 9 comes from the active list, as the
                // strict comparison prefers it on a tie.
                if (t._contacts.Count > 0)
                    foreach (var k in t._contacts)
                        if (k._order > last && (o is null || k._order < o._order)) { o = k; fromList = false; }
                if (o is null) break;
                if (fromList) next++;
                last = o._order;
                if (o == t || o.gameObject == t.gameObject) continue;
                bool overlap = false;
                if (o.isActiveAndEnabled)
                {
                    o.GetWorldBounds(out var omin, out var omax);
                    // Bounds that only touch count as overlapping, since the comparisons include
                    // equality.
                    overlap = tmin.X <= omax.X && tmax.X >= omin.X && tmin.Y <= omax.Y && tmax.Y >= omin.Y && tmin.Z <= omax.Z && tmax.Z >= omin.Z;
                }
                if (overlap)
                {
                    // Add is true only for a new contact, so enter is sent once, not in each frame
                    // of overlap. Another trigger is not told here: it keeps its own contacts and
                    // handles the pair in its own turn.
                    if (t._contacts.Add(o))
                    {
                        Notify(t.gameObject, o, enter: true);
                        if (!o.isTrigger) Notify(o.gameObject, t, enter: true);
                    }
                }
                else if (t._contacts.Remove(o) && o.isActiveAndEnabled && t.isActiveAndEnabled)
                {
                    Notify(t.gameObject, o, enter: false);
                    if (!o.isTrigger) Notify(o.gameObject, t, enter: false);
                }
                if (!t.isActiveAndEnabled) break;
            }
        }
    }

    void Notify(GameObject target, BoxCollider other, bool enter)
    {
        var list = target._components;
        // Walks by index because a handler may add components to this object, which would break a
        // foreach.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || !c._started) continue;
            if (engine.RethrowExceptions) { if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other); continue; }
            try { if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other); }
            catch (Exception e) { Log.Error($"trigger of {c} failed: {e}"); }
        }
    }

    /// <summary>Step 4: the per-frame update, in scene order. An update may switch others on or
    /// off: each is updated if it is started, active and enabled when the walk reaches it.</summary>
    internal void StepUpdate()
    {
        bool rethrow = engine.RethrowExceptions;
        int last = -1, next = 0, version = _activeUpdatables.Version;
        while (true)
        {
            // After a change to the list the old index may be off. With orders 3, 5, 8, if the
            // Update of 5 switches off 3, index 2 would miss 8; looking up the place after order 5
            // finds it.
            if (version != _activeUpdatables.Version) { next = _activeUpdatables.IndexAfter(last); version = _activeUpdatables.Version; }
            if (next >= _activeUpdatables.Count) break;
            var c = _activeUpdatables[next++];
            last = c._order;
            if (!c._started || !c.isActiveAndEnabled) continue;
            if (rethrow) { c.Update(); continue; }
            try { c.Update(); }
            catch (Exception e) { Log.Error($"Update of {c} failed: {e}"); }
        }
    }

    /// <summary>Step 6: what the frame draws.</summary>
    internal void CollectDraw(DrawList list)
    {
        Camera? cam = null;
        // The greatest depth wins; on a tie the camera registered first stays.
        foreach (var c in _cameras) if (c.isActiveAndEnabled && (cam is null || c.depth > cam.depth)) cam = c;
        if (cam != null) { list.HasCamera = true; list.Camera = cam.ToData(); }
        Light? light = null;
        foreach (var l in _lights) if (l.isActiveAndEnabled) { light = l; break; }
        list.Light = light?.ToData() ?? new LightData { Direction = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f)), Color = Color.White, Intensity = 1f, Ambient = new Color(0.45f, 0.45f, 0.5f) };
        // Without an active camera the world part is left out, but widgets are still collected.
        if (cam != null)
            for (int i = 0; i < _drawables.Count; i++)
            {
                var d = _drawables[i];
                if (((Component)d).isActiveAndEnabled) d.CollectDraw(list);
            }
        UiCollector.Collect(_widgets, list);
    }

    /// <summary>After step 7: destroyed objects leave every list.</summary>
    internal void FlushDestroyed()
    {
        if (_destroyed.Count == 0) return;
        // Detaches destroyed objects from parents that live on. The active lists need no sweep
        // here, as switching the objects off already took their components out.
        foreach (var go in _destroyed) go.transform.SetParent(null);
        _objects.RemoveAll(static o => o.isDestroyed);
        _components.RemoveAll(static c => c.gameObject.isDestroyed);
        _pending.RemoveAll(static c => c.gameObject.isDestroyed);
        _colliders.RemoveAll(static c => c.gameObject.isDestroyed);
        _drawables.RemoveAll(static d => ((Component)d).gameObject.isDestroyed);
        _widgets.RemoveAll(static w => w.gameObject.isDestroyed);
        _cameras.RemoveAll(static c => c.gameObject.isDestroyed);
        _lights.RemoveAll(static l => l.gameObject.isDestroyed);
        // Contacts with destroyed colliders go without an exit message. This covers the triggers
        // of the last StepTriggers, the next line the surviving trigger colliders.
        foreach (var t in _triggers) t._contacts.RemoveWhere(static o => o.gameObject.isDestroyed);
        foreach (var c in _colliders) if (c.isTrigger) c._contacts.RemoveWhere(static o => o.gameObject.isDestroyed);
        _destroyed.Clear();
    }

    /// <summary>Tears the scene down (scene change, host shut-down).</summary>
    internal void Unload()
    {
        // Walks a copy, since OnDisable or OnDestroy may create objects. Roots are enough because
        // MarkDestroyed descends to the children.
        foreach (var go in _objects.ToArray()) if (go.transform.parent is null) Destroy(go);
        Routines.Clear();
        FlushDestroyed();
    }
}
