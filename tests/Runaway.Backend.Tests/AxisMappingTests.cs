using System.Numerics;
using Raymath = Raylib_cs.Raymath;
using Runaway.Engine;
using Runaway.Engine.Raylib;

namespace Runaway.Backend.Tests;

/// <summary>Engine axes (left-handed, row vectors) against what raylib does with the mapped matrices.</summary>
public class AxisMappingTests
{
    static Matrix4x4 World(Vector3 euler, Vector3 position, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Transform.FromEuler(euler)) * Matrix4x4.CreateTranslation(position);

    /// <summary>raylib's column-vector product, for the 4-component case Raymath lacks.</summary>
    static Vector4 Apply(Matrix4x4 raylibMatrix, Vector4 v) => Vector4.Transform(v, Matrix4x4.Transpose(raylibMatrix));

    static Vector3 EngineToRaylibWorld(Matrix4x4 engineWorld, Vector3 local) => Raymath.Vector3Transform(local, AxisMapping.Model(engineWorld));

    [Fact]
    public void Turned_object_moving_forward_in_its_own_axes_goes_toward_engine_minus_z()
    {
        // What Transform.Translate does: the move turned by the object's rotation.
        var step = Vector3.Transform(new Vector3(0, 0, 3), Transform.FromEuler(new Vector3(0, 180, 0)));
        Assert.Equal(0, step.X, 4);
        Assert.Equal(-3, step.Z, 4);

        // raylib draws the object's own +z end at engine -z, which is raylib +z.
        var tip = EngineToRaylibWorld(World(new Vector3(0, 180, 0), Vector3.Zero), new Vector3(0, 0, 3));
        Assert.Equal(0, tip.X, 4);
        Assert.Equal(3, tip.Z, 4);
        Assert.Equal(AxisMapping.Point(step), tip);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(30, -45, 10)]
    public void Model_matrix_sends_every_point_where_the_engine_puts_it_with_z_negated(float ex, float ey, float ez)
    {
        var world = World(new Vector3(ex, ey, ez), new Vector3(2, -1, 7), new Vector3(1, 2, 0.5f));
        foreach (var local in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -2, 5) })
        {
            var expected = AxisMapping.Point(Vector3.Transform(local, world));
            var got = EngineToRaylibWorld(world, local);
            Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{local}: {got} != {expected}");
        }
    }

    static (Vector4 Clip, Vector3 View) Project(Vector3 enginePoint, Vector3 camPos, Vector3 camForward)
    {
        var eye = AxisMapping.Point(camPos);
        var view = Raymath.MatrixLookAt(eye, eye + AxisMapping.Direction(camForward), AxisMapping.Direction(Vector3.UnitY));
        var proj = Raymath.MatrixPerspective(60 * MathF.PI / 180, 9 / 16.0, 0.3, 500);
        var v = Raymath.Vector3Transform(AxisMapping.Point(enginePoint), view);
        return (Apply(proj, new Vector4(v, 1)), v);
    }

    [Fact]
    public void Camera_looking_along_engine_z_sees_points_ahead_with_right_on_the_right_and_up_on_top()
    {
        var cam = new Vector3(0, 1, -10);
        var (ahead, aheadView) = Project(new Vector3(0, 1, 5), cam, Vector3.UnitZ);
        Assert.True(aheadView.Z < 0, "OpenGL's camera looks along its -z: the point must be in front");
        Assert.True(ahead.W > 0 && MathF.Abs(ahead.X / ahead.W) < 1e-4f);

        var (behind, _) = Project(new Vector3(0, 1, -20), cam, Vector3.UnitZ);
        Assert.True(behind.W < 0, "a point behind the camera is not drawn");

        var (right, _) = Project(new Vector3(2, 1, 5), cam, Vector3.UnitZ);
        var (up, _) = Project(new Vector3(0, 3, 5), cam, Vector3.UnitZ);
        Assert.True(right.X / right.W > 0, "engine +x must land on the right half of the screen");
        Assert.True(up.Y / up.W > 0, "engine +y must land on the top half of the screen");
    }

    /// <summary>A triangle facing the camera, wound either way about its normal, under a plain or a mirrored
    /// world matrix: the cull choice must keep it.</summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    [InlineData(false, -1f)]
    public void Faces_toward_the_camera_survive_culling(bool rightHanded, float mirrorX)
    {
        // Normal -z in the triangle's own axes: it faces a camera that looks along +z.
        Vector3 a = new(-1, 0, 0), b = new(1, 0, 0), c = new(0, 1, 0);
        if (rightHanded == Vector3.Dot(Vector3.Cross(b - a, c - a), -Vector3.UnitZ) < 0) (b, c) = (c, b);
        var mesh = new Mesh("tri", [a, b, c], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], new byte[12], [0, 1, 2]);
        Assert.Equal(rightHanded, AxisMapping.WindsRightHanded(mesh));

        // Mirroring in x keeps the face toward the camera but flips its winding on screen.
        var world = World(new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(mirrorX, 1, 1));
        var cam = new Vector3(0, 0, -5);
        Vector2 Ndc(Vector3 local)
        {
            var (clip, _) = Project(Vector3.Transform(local, world), cam, Vector3.UnitZ);
            return new Vector2(clip.X / clip.W, clip.Y / clip.W);
        }
        var (pa, pb, pc) = (Ndc(a), Ndc(b), Ndc(c));
        float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
        bool counterClockwiseOnScreen = area > 0;
        bool cullFront = AxisMapping.CullFront(AxisMapping.WindsRightHanded(mesh), world);
        Assert.True(counterClockwiseOnScreen != cullFront, $"on screen ccw={counterClockwiseOnScreen}, cull front={cullFront}: the face would vanish");
    }
}
