using System.Numerics;
using Runaway.Engine;
using Runaway.Engine.Raylib;

namespace Runaway.Visual.Tests;

[Collection(InProcessWindowsFirst.Name)]
public class MotionBlurWindowTests
{
    /// <summary>A red box sweeps across a blue sky for a dozen frames. With the blur, the places it
    /// left keep a fading trail; the two ways of blurring (two pictures in turn on software GL, a
    /// copy of the window where it is multisampled) must leave the same picture, the right way up.</summary>
    [Fact]
    public void The_blur_leaves_a_trail_and_both_ways_of_blurring_give_the_same_picture()
    {
        var backend = SharedWindow.Backend;
        var box = new MeshBuilder().Box(Vector3.Zero, new Vector3(1, 1, 1), Color.FromBytes(220, 40, 40)).Build("blur-box");
        var sky = Color.FromBytes(60, 120, 230);

        Shot Sweep(bool blur, bool copy, string name)
        {
            WorldRenderer.CopyBlur = copy;
            try
            {
                var list = new DrawList();
                for (int f = 0; f < 12; f++)
                {
                    list.Clear();
                    list.HasCamera = true;
                    list.Camera = new CameraData
                    {
                        Position = new Vector3(0, 0, -8), Forward = Vector3.UnitZ, Up = Vector3.UnitY, FieldOfView = 50,
                        Near = 0.1f, Far = 100, Background = sky, FogColor = sky, MotionBlur = blur,
                    };
                    list.Light = new LightData { Direction = new Vector3(0, -1, 1), Color = Color.White, Intensity = 0.6f, Ambient = Color.FromBytes(160, 160, 160) };
                    // Across the lower half only: the top half shows which way up the picture is.
                    var at = new Vector3(-2.2f + f * 0.3f, -1.5f, 0);
                    list.World.Add(new WorldItem { Mesh = box, Transform = Matrix4x4.CreateTranslation(at), Tint = Color.White, Unlit = true });
                    backend.Render(list);
                    backend.Present();
                }
                return SharedWindow.Capture(name);
            }
            finally { WorldRenderer.CopyBlur = false; }
        }

        var sharp = Sweep(blur: false, copy: false, "blur-off.png");
        var pictures = Sweep(blur: true, copy: false, "blur-pictures.png");
        var copied = Sweep(blur: true, copy: true, "blur-copied.png");

        // The places the box left are tinted with the blur, sky without it.
        // Red above the sky's own 60 (and the dark bars' 12).
        static bool NotSky(byte r, byte g, byte b) => r > 75;
        double boxSharp = sharp.Share(NotSky), boxBlurred = pictures.Share(NotSky);
        Assert.True(boxSharp > 0, "the box is not on screen");
        Assert.True(boxBlurred > boxSharp * 1.4, $"no trail: {boxBlurred:P2} of the window off the sky with the blur, {boxSharp:P2} without");
        // Nothing but sky in the top half: the blurred picture is not upside down.
        Assert.Equal(0, pictures.Share(NotSky, 0, 0, -1, pictures.Height / 2 - 10));

        int apart = 0;
        for (int i = 0; i < pictures.Rgb.Length; i++)
            if (Math.Abs(pictures.Rgb[i] - copied.Rgb[i]) > 8) apart++;
        Assert.True(apart < pictures.Rgb.Length / 1000, $"{apart} channel values differ by more than 8 between the two ways");
    }
}
