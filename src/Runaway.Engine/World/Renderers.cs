/*
 * Feeds the renderer and moves things over time. Mesh renderers and particle effects append
 * WorldItem entries to a DrawList through CollectDraw, while the camera and light copy their
 * settings and transform into plain data with ToData. Particles and both animation players advance
 * their own clocks by Time.deltaTime in Update. The animation players hold clips by name and pass
 * the clock to a clip's sample function, which poses the object; clips must be added before they
 * can be played.
 */
using System.Numerics;

namespace Runaway.Engine;

/// <summary>Draws a shared mesh with a material at the object's transform; switchable.</summary>
public sealed class MeshRenderer : Component, IWorldDrawable
{
    public Mesh? mesh;
    public Material? material;
    /// <summary>Never moves relative to its batch root: <see cref="StaticBatch.Combine"/> may merge it.</summary>
    public bool isStatic;

    public void CollectDraw(DrawList list)
    {
        if (mesh is null) return;
        var m = material;
        // A missing material draws as white, lit and untextured; only a missing mesh skips the
        // object.
        list.World.Add(new WorldItem
        {
            Mesh = mesh,
            Transform = transform.localToWorldMatrix,
            Tint = m?.Tint ?? Color.White,
            Unlit = m?.Unlit ?? false,
            Texture = m?.Texture,
        });
    }
}

/// <summary>The perspective world camera, looking along its forward axis.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 500f;
    public Color backgroundColor = new(0.5f, 0.75f, 1f);
    public Color fogColor = new(0.7f, 0.85f, 1f);
    public float fogStart = 60f, fogEnd;
    /// <summary>The motion-blur image effect.</summary>
    public bool motionBlur;
    public int depth;

    internal CameraData ToData() => new()
    {
        Position = transform.position,
        Forward = transform.forward,
        Up = transform.up,
        FieldOfView = fieldOfView,
        Near = nearClip,
        Far = farClip,
        Background = backgroundColor,
        FogColor = fogColor,
        FogStart = fogStart,
        FogEnd = fogEnd,
        MotionBlur = motionBlur,
    };
}

/// <summary>One directional light: it shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    public float intensity = 1f;
    public Color color = Color.White;
    public Color ambient = new(0.45f, 0.45f, 0.5f);

    internal LightData ToData() => new() { Direction = transform.forward, Color = color, Intensity = intensity, Ambient = ambient };
}

/// <summary>
/// A burst of small particles flying out from the object, drawn as a shared mesh, that lasts
/// <see cref="duration"/> seconds after <see cref="Play"/>.
/// </summary>
public sealed class ParticleEffect : Component, IWorldDrawable
{
    public float duration = 1f;
    public int count = 16;
    public float speed = 3f;
    public float gravity = -6f;
    public float size = 0.15f;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public bool playOnAwake = true;
    public bool loop;
    public Mesh? mesh;

    Vector3[] _vel = Array.Empty<Vector3>();
    Vector3[] _pos = Array.Empty<Vector3>();
    /// <summary>
    /// Seconds since Play; any negative value means stopped, and then nothing moves or is drawn.
    /// </summary>
    float _age = -1;
    /// <summary>
    /// Starts the same in every instance, so effects repeat the same sequence of bursts, but it
    /// carries on across Play calls, so successive bursts of one effect differ.
    /// </summary>
    int _seed = 1;

    public bool isPlaying => _age >= 0 && (_age < duration || loop);

    public override void Awake()
    {
        _vel = new Vector3[count];
        _pos = new Vector3[count];
        if (playOnAwake) Play();
    }

    public void Play()
    {
        _age = 0;
        // Picks up a count changed since Awake; until the next Play the running burst keeps its
        // old array size.
        if (_vel.Length != count) { _vel = new Vector3[count]; _pos = new Vector3[count]; }
        for (int i = 0; i < count; i++)
        {
            // A linear congruential step that relies on int wrap-around. The mask drops the sign
            // bits, leaving 0 to 65535: seed 1 becomes 1103527590, whose masked bits are 50814,
            // giving an angle of about 4.87 radians.
            _seed = _seed * 1103515245 + 12345;
            float a = (_seed >> 8 & 0xffff) / 65535f * MathF.Tau;
            _seed = _seed * 1103515245 + 12345;
            // Ranges from 0.4 to 1.2, so at speed 3 a particle leaves at 3 sideways and 1.2 to 3.6
            // upwards.
            float up = 0.4f + (_seed >> 8 & 0xffff) / 65535f * 0.8f;
            _vel[i] = new Vector3(MathF.Cos(a), up, MathF.Sin(a)) * speed;
            _pos[i] = Vector3.Zero;
        }
    }

    public void Stop() => _age = -1;

    public override void Update()
    {
        if (_age < 0) return;
        float dt = Time.deltaTime;
        _age += dt;
        // A looping burst restarts from age 0 and still takes this frame's step below.
        if (_age >= duration) { if (loop) Play(); else { _age = -1; return; } }
        for (int i = 0; i < _pos.Length; i++)
        {
            _vel[i].Y += gravity * dt;
            _pos[i] += _vel[i] * dt;
        }
    }

    public void CollectDraw(DrawList list)
    {
        if (_age < 0 || mesh is null) return;
        float t = Math.Clamp(_age / duration, 0, 1);
        var col = Color.Lerp(startColor, endColor, t);
        var basePos = transform.position;
        // Shrinks to half size by the end: 0.15 becomes 0.075.
        float s = size * (1f - 0.5f * t);
        // Scaling comes before translation so it leaves the offsets alone. Offsets are added to
        // the object's current position, so a live burst follows the object but ignores its
        // rotation and scale.
        for (int i = 0; i < _pos.Length; i++)
            list.World.Add(new WorldItem { Mesh = mesh, Transform = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(basePos + _pos[i]), Tint = col, Unlit = true });
    }
}

/// <summary>A named animation: a function of time applied to an object tree.</summary>
public sealed class AnimClip
{
    public string name;
    public float length;
    public bool loop;
    public readonly Action<GameObject, float> sample;

    public AnimClip(string name, float length, bool loop, Action<GameObject, float> sample)
    {
        this.name = name; this.length = length; this.loop = loop; this.sample = sample;
    }
}

/// <summary>Plays clips by name; a clip that does not loop calls its end callback once.</summary>
public sealed class ClipAnimation : Component
{
    readonly Dictionary<string, AnimClip> _clips = new(StringComparer.Ordinal);
    AnimClip? _current;
    float _t;
    Action? _onEnd;
    public float speed = 1f;
    public string? playOnStart;

    /// <summary>
    /// A clip with the same name is replaced, though one already playing runs on.
    /// </summary>
    public void AddClip(AnimClip clip) => _clips[clip.name] = clip;
    public bool HasClip(string clipName) => _clips.ContainsKey(clipName);
    public AnimClip? GetClip(string clipName) => _clips.TryGetValue(clipName, out var c) ? c : null;
    public bool isPlaying => _current != null;
    public string? currentClip => _current?.name;

    public override void Start() { if (playOnStart != null) Play(playOnStart); }

    public bool Play(string clipName, Action? onEnd = null)
    {
        // On an unknown name the current clip plays on and onEnd is dropped uncalled.
        if (!_clips.TryGetValue(clipName, out var clip)) { Log.Warn($"{this}: no clip '{clipName}'"); return false; }
        _current = clip; _t = 0; _onEnd = onEnd;
        // Poses the object at once instead of leaving the old pose until the next Update.
        clip.sample(gameObject, 0);
        return true;
    }

    public void Stop() { _current = null; _onEnd = null; }

    public override void Update()
    {
        var c = _current;
        if (c is null) return;
        _t += Time.deltaTime * speed;
        // The remainder keeps the overshoot: at length 1.2, time 1.3 wraps to 0.1. Looping clips
        // never reach the end callback.
        if (c.loop) { if (c.length > 0) _t %= c.length; c.sample(gameObject, _t); return; }
        if (_t >= c.length)
        {
            // Samples the exact end, so the final pose does not depend on frame timing.
            c.sample(gameObject, c.length);
            _current = null;
            // Cleared before the call, so the callback can Play another clip with its own callback
            // without losing it.
            var end = _onEnd; _onEnd = null;
            end?.Invoke();
            return;
        }
        c.sample(gameObject, _t);
    }
}

/// <summary>State animation for the runners: one looping clip per state, switched by name,
/// with the playback speed settable (a run cycle that follows the running speed).</summary>
public sealed class StateAnimator : Component
{
    readonly Dictionary<string, AnimClip> _states = new(StringComparer.Ordinal);
    AnimClip? _state;
    float _t;
    public float speed = 1f;
    public string defaultState = "idle";

    public void AddState(AnimClip clip) => _states[clip.name] = clip;
    public string? state => _state?.name;

    /// <summary>
    /// A state set before Start wins over the default.
    /// </summary>
    public override void Start() { if (_state is null && _states.ContainsKey(defaultState)) SetState(defaultState); }

    public void SetState(string stateName)
    {
        // Asking for the current state again does not restart it, so repeated calls are harmless
        // to the cycle.
        if (_state?.name == stateName) return;
        if (!_states.TryGetValue(stateName, out var s)) return;
        _state = s; _t = 0;
        s.sample(gameObject, 0);
    }

    public override void Update()
    {
        var s = _state;
        if (s is null) return;
        _t += Time.deltaTime * speed;
        // A state that does not loop holds its last pose and goes on being sampled there.
        if (s.length > 0) _t = s.loop ? _t % s.length : MathF.Min(_t, s.length);
        s.sample(gameObject, _t);
    }
}
