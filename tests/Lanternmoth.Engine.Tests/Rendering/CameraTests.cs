using System.Numerics;

namespace Lanternmoth.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera CameraAt(Runtime rt, Vector3 position, float size = 5f)
    {
        var go = rt.CreateObject("Main Camera");
        go.Tag = "MainCamera";
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    [Theory]
    // camera z, depth in front of it, world z of the point
    [InlineData(-10f, 10f, 0f)]
    [InlineData(-10f, 0f, -10f)]
    [InlineData(-10f, 4f, -6f)]
    [InlineData(0f, 3f, 3f)]
    [InlineData(5f, -2f, 3f)]
    public void A_screen_point_lands_at_its_depth_in_front_of_the_camera(float cameraZ, float depth, float worldZ)
    {
        var rt = new Runtime();
        var cam = CameraAt(rt, new Vector3(1f, 2f, cameraZ));
        var w = cam.ScreenToWorldPoint(new Vector3(100f, 300f, depth));
        Assert.Equal(worldZ, w.Z, 5);

        // And back: the screen point's depth is what went in.
        var s = cam.WorldToScreenPoint(w);
        Assert.Equal(new Vector3(100f, 300f, depth), s, new Vector3Tolerance(1e-3f));
    }

    [Theory]
    // screen width, height, the camera's narrowest aspect, visible half width and half height (size 5)
    [InlineData(540, 960, 0.5625f, 2.8125f, 5f)]      // 9:16: exactly the play area
    [InlineData(1280, 720, 0.5625f, 8.8889f, 5f)]     // wider: the height is kept, more shows sideways
    [InlineData(300, 960, 0.5625f, 2.8125f, 9f)]      // narrower: the width is kept, more shows above and below
    [InlineData(100, 1000, 0.5625f, 2.8125f, 28.125f)]
    [InlineData(300, 960, 0f, 1.5625f, 5f)]           // no narrowest aspect: the height at any aspect
    public void The_play_area_of_the_narrowest_aspect_stays_in_view_at_any_aspect(int width, int height, float minAspect, float halfWidth, float halfHeight)
    {
        var rt = new Runtime();
        rt.Screen.Width = width;
        rt.Screen.Height = height;
        var cam = CameraAt(rt, new Vector3(1f, 2f, -10f));
        cam.minAspect = minAspect;

        // The screen's top-right corner is where the visible area ends, and back again.
        var corner = cam.ScreenToWorldPoint(new Vector3(width, height, 10f));
        Assert.Equal(new Vector3(1f + halfWidth, 2f + halfHeight, 0f), corner, new Vector3Tolerance(1e-3f));
        Assert.Equal(new Vector3(width, height, 10f), cam.WorldToScreenPoint(corner), new Vector3Tolerance(1e-2f));
        Assert.Equal((halfWidth, halfHeight), (cam.HalfWidth, cam.HalfHeight), new PairTolerance(1e-3f));
    }

    private sealed class PairTolerance(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => Math.Abs(a.Item1 - b.Item1) <= tolerance && Math.Abs(a.Item2 - b.Item2) <= tolerance;

        public int GetHashCode((float, float) v) => 0;
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
