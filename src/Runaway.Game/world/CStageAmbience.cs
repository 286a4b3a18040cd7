using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The look of the place a stretch of road belongs to.</summary>
public enum WorldMood { Town, Desert, Ice, Sea, Sky, Space }

/// <summary>
/// Sky colour, fog and light of the world camera, following the stretch of road the camera looks
/// at: a change of place eases in over a second or two, a jump back to the start (a new run)
/// snaps at once.
/// </summary>
public class CStageAmbience : Component
{
    /// <summary>How far ahead of the camera the road is read, in world units.</summary>
    public float m_fLookAhead = 14f;
    /// <summary>Easing rate per second (1/e of the gap is left after 1/rate seconds).</summary>
    public float m_fEaseRate = 1.6f;

    public readonly struct Look
    {
        public readonly Color Sky, Fog, Light, Ambient;
        public readonly float FogStart, FogEnd, Intensity;

        public Look(Color sky, Color fog, float fogStart, float fogEnd, Color light, float intensity, Color ambient)
        {
            Sky = sky; Fog = fog; FogStart = fogStart; FogEnd = fogEnd; Light = light; Intensity = intensity; Ambient = ambient;
        }

        public static Look Lerp(in Look a, in Look b, float t) => new(
            Color.Lerp(a.Sky, b.Sky, t), Color.Lerp(a.Fog, b.Fog, t),
            a.FogStart + (b.FogStart - a.FogStart) * t, a.FogEnd + (b.FogEnd - a.FogEnd) * t,
            Color.Lerp(a.Light, b.Light, t), a.Intensity + (b.Intensity - a.Intensity) * t, Color.Lerp(a.Ambient, b.Ambient, t));
    }

    // Parsed once: the look of the place is read every frame.
    static readonly Look[] s_looks = Enum.GetValues<WorldMood>().Select(Make).ToArray();

    public static Look For(WorldMood mood) => s_looks[(int)mood];

    static Look Make(WorldMood mood) => mood switch
    {
        WorldMood.Desert => new(Color.FromHex("#F7D9A0"), Color.FromHex("#F5DDB0"), 34, 60, Color.FromHex("#FFEBCC"), 0.95f, new Color(0.5f, 0.45f, 0.4f)),
        WorldMood.Ice => new(Color.FromHex("#CFE8F7"), Color.FromHex("#E4F1F9"), 28, 56, Color.FromHex("#EEF6FF"), 0.85f, new Color(0.46f, 0.5f, 0.58f)),
        WorldMood.Sea => new(Color.FromHex("#6CC6F5"), Color.FromHex("#A6DDF7"), 34, 62, Color.White, 0.9f, new Color(0.42f, 0.46f, 0.54f)),
        WorldMood.Sky => new(Color.FromHex("#A8E0FF"), Color.FromHex("#E2F3FF"), 36, 64, Color.FromHex("#FFFCF0"), 0.95f, new Color(0.48f, 0.5f, 0.58f)),
        WorldMood.Space => new(Color.FromHex("#10163A"), Color.FromHex("#10163A"), 40, 70, Color.FromHex("#DCE0FF"), 0.85f, new Color(0.36f, 0.34f, 0.5f)),
        _ => new(Color.FromHex("#8FD6FF"), Color.FromHex("#8FD6FF"), 34, 60, Color.White, 0.9f, new Color(0.42f, 0.44f, 0.5f)),
    };

    /// <summary>The place of row r under the stage plan's current themes.</summary>
    public static WorldMood MoodOfRow(CStageManager plan, int r)
    {
        if (r < CStageManager.LiveRows) return WorldMood.Town;
        if (r >= CStageManager.SpaceRow()) return WorldMood.Space;
        if (r >= CStageManager.SkyRow()) return WorldMood.Sky;
        return plan.GetStageTheme(r) switch
        {
            1 => WorldMood.Desert,
            2 or 5 => WorldMood.Sea,
            3 => WorldMood.Ice,
            _ => WorldMood.Town,
        };
    }

    CStageManager? _plan;
    Camera? _camera;
    Light? _light;
    Look _current;
    bool _hasCurrent;
    int _lastRow = int.MinValue;
    double _nextSearch;

    public WorldMood m_eMood { get; private set; }

    public override void Update()
    {
        _plan ??= gameObject.scene.FindWithTag(GameTags.ObjectManager)?.GetComponent<CStageManager>();
        if (_camera is null || !_camera.isActiveAndEnabled) _camera = FindCamera();
        if (_light is null) _light = gameObject.scene.FindComponent<Light>();
        if (_plan is null || _camera is null) return;

        int row = (int)MathF.Floor((_camera.transform.position.Z + m_fLookAhead) / CStageManager.RowLength);
        if (row < 0) row = 0;
        m_eMood = MoodOfRow(_plan, row);
        var target = For(m_eMood);
        bool snap = !_hasCurrent || row < _lastRow - 1;
        _lastRow = row;
        _current = snap ? target : Look.Lerp(_current, target, 1f - MathF.Exp(-m_fEaseRate * Time.deltaTime));
        _hasCurrent = true;
        Apply(_current);
    }

    void Apply(in Look l)
    {
        var cam = _camera!;
        cam.backgroundColor = l.Sky;
        cam.fogColor = l.Fog;
        cam.fogStart = l.FogStart;
        cam.fogEnd = l.FogEnd;
        if (_light is null) return;
        _light.color = l.Light;
        _light.intensity = l.Intensity;
        _light.ambient = l.Ambient;
    }

    Camera? FindCamera()
    {
        // The scene holds thousands of objects once the road is built: look again only now and then.
        if (Time.time < _nextSearch) return null;
        _nextSearch = Time.time + 1.0;
        Camera? best = null;
        foreach (var go in gameObject.scene.objects)
        {
            var c = go.GetComponent<Camera>();
            if (c != null && c.isActiveAndEnabled && (best is null || c.depth > best.depth)) best = c;
        }
        return best;
    }
}
