using System.Numerics;

namespace Runaway.Engine;

/// <summary>
/// An axis-aligned box in the object's own axes. A trigger reports, at step 3 of the frame (see
/// <see cref="EngineHost"/>), the colliders it newly overlaps (<see cref="Component.OnTriggerEnter"/>)
/// and those it stopped overlapping (<see cref="Component.OnTriggerExit"/>), each once per
/// contact, to the components of its own object; a non-trigger collider it touches hears of the
/// trigger as well.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public bool isTrigger;
    /// <summary>A trigger that moves fast: its contact test covers the whole way it moved since the
    /// last frame's test, so it cannot pass through a thin box in one long frame. A move longer
    /// than <see cref="maxSweep"/> counts as a jump and is not swept.</summary>
    public bool continuous;
    public float maxSweep = 4f;
    internal readonly HashSet<BoxCollider> _contacts = new();
    internal Vector3 _lastCenter;
    internal bool _hasLast;

    /// <summary>World bounds for the contact test: for a continuous trigger, the box stretched back
    /// along its move since the last test (the move is then remembered).</summary>
    internal void GetSweptBounds(out Vector3 min, out Vector3 max)
    {
        GetWorldBounds(out min, out max);
        if (!continuous) return;
        var c = (min + max) * 0.5f;
        if (_hasLast)
        {
            var back = _lastCenter - c;
            if (back.LengthSquared() <= maxSweep * maxSweep)
            {
                min = Vector3.Min(min, min + back);
                max = Vector3.Max(max, max + back);
            }
        }
        _lastCenter = c;
        _hasLast = true;
    }

    /// <summary>World-space bounds (the box's eight corners transformed, then boxed).</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var m = transform.localToWorldMatrix;
        var c = Vector3.Transform(center, m);
        var e = size * 0.5f;
        // Extent of a transformed box: |M| applied to the half size.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        min = c - ex; max = c + ex;
    }

    public override void OnDisable() { _contacts.Clear(); _hasLast = false; }
}
