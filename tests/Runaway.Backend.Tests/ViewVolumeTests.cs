using System.Numerics;
using Runaway.Engine;
using Runaway.Engine.Raylib;

namespace Runaway.Backend.Tests;

/// <summary>What the world renderer leaves out: never anything that could show.</summary>
public class ViewVolumeTests
{
    static readonly Mesh Unit = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("unit");

    static CameraData Camera(bool fogIsSky) => new()
    {
        Position = Vector3.Zero, Forward = Vector3.UnitZ, Up = Vector3.UnitY, FieldOfView = 60, Near = 0.3f, Far = 500,
        Background = new Color(0.5f, 0.7f, 1f), FogColor = fogIsSky ? new Color(0.5f, 0.7f, 1f) : new Color(1f, 1f, 1f),
        FogStart = 40, FogEnd = 80,
    };

    [Theory]
    // where the unit box stands, how big it is, whether the fog is the sky's colour → kept?
    [InlineData(0, 0, 10, 1, true, true)]       // straight ahead
    [InlineData(0, 0, -10, 1, true, false)]     // behind the camera (the sign, the home yard)
    [InlineData(0, 0, -10, 30, true, true)]     // behind, but big enough to reach into view
    [InlineData(0, 0, 0.2f, 1, true, true)]     // around the eye
    [InlineData(40, 0, 10, 1, true, false)]     // far out to the side
    [InlineData(3.5f, 0, 10, 1, true, true)]    // at the side edge, partly in
    [InlineData(0, 30, 10, 1, true, false)]     // far above
    [InlineData(0, 0, 120, 1, true, false)]     // past the fog, which is the sky's colour
    [InlineData(0, 0, 120, 1, false, true)]     // past a fog of another colour: its shape still shows
    [InlineData(0, 0, 79.8f, 1, true, true)]    // reaching back into the fog
    [InlineData(0, 0, 600, 1, false, false)]    // past the far clip
    public void Only_what_cannot_show_is_left_out(float x, float y, float z, float scale, bool fogIsSky, bool kept)
    {
        var view = new ViewVolume(Camera(fogIsSky), 540f / 960f, 0.3f, 500);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(kept, view.MaySee(Unit, world, out _));
    }

    static readonly Mesh Tile = new MeshBuilder().Box(Vector3.Zero, new Vector3(32, 0.4f, 6.4f), Color.White).Build("tile");

    [Theory]
    // A road tile's sphere reaches 16 units past its middle; its corners tell whether it shows.
    [InlineData(20, 30, false)]   // above the top of the picture, though its sphere touches the view
    [InlineData(17, 30, true)]    // its far edge dips into the picture
    [InlineData(-2, 4, true)]     // under the camera, reaching ahead
    [InlineData(-2, -12, false)]  // wholly behind the camera, its sphere still round the eye
    public void A_wide_flat_tile_is_left_out_only_when_its_box_is_wholly_outside(float y, float z, bool kept)
    {
        var view = new ViewVolume(Camera(true), 540f / 960f, 0.3f, 500);
        Assert.Equal(kept, view.MaySee(Tile, Matrix4x4.CreateTranslation(0, y, z), out _));
    }

    [Fact]
    public void The_depth_orders_meshes_nearest_first()
    {
        var view = new ViewVolume(Camera(true), 540f / 960f, 0.3f, 500);
        view.MaySee(Unit, Matrix4x4.CreateTranslation(0, 0, 5), out float near);
        view.MaySee(Unit, Matrix4x4.CreateTranslation(1, 0, 20), out float far);
        Assert.True(near < far);
    }
}
