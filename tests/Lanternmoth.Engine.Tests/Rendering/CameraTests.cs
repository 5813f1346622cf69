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

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
