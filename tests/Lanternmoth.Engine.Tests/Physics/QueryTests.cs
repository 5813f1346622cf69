/*
 * Checks the overlap and ray queries of the physics world: which colliders they find, how a layer
 * mask narrows them, the order of ray hits and that repeated calls allocate nothing. Queries fill
 * an array owned by the caller and return how many entries they wrote, so only that many may be
 * read. Most tests share Scene, two square walls on separate layers.
 */
using System.Numerics;
using static Lanternmoth.Engine.Tests.Physics.PhysicsFixture;

namespace Lanternmoth.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A spans x from -1 to 1 and B from 2 to 4, which leaves a gap one unit wide centred on 1.5.
    /// </summary>
    private static Runtime Scene(out GameObject a, out GameObject b)
    {
        var rt = new Runtime();
        rt.Layers.Define(8, "Walls");
        rt.Layers.Define(9, "Saws");
        a = Wall(rt, new Vector2(0, 0), new Vector2(2, 2), "A");
        a.Layer = 8;
        b = Wall(rt, new Vector2(3, 0), new Vector2(2, 2), "B");
        b.Layer = 9;
        return rt;
    }

    /// <summary>
    /// From 1.5 both walls are 0.5 away, so radius 0.6 reaches them and 0.4 does not. The 1.2 × 0.2
    /// box reaches 0.6 sideways, but only 0.1 after a quarter turn. The 0.2 × 1.2 box gains its
    /// reach by the same turn.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // query, mask layers ("" = all), expected names
        { "point 0,0", "", "A" },
        { "point 3,0", "Walls", "" },
        { "point 3,0", "Saws", "B" },
        { "circle 1.5,0 r0.6", "", "A,B" },
        { "circle 1.5,0 r0.4", "", "" },
        { "circle 1.5,0 r0.6", "Walls", "A" },
        { "box 1.5,0 1.2x0.2 0", "", "A,B" },
        { "box 1.5,0 1.2x0.2 90", "", "" },
        { "box 1.5,0 0.2x1.2 90", "Saws", "B" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Queries_find_what_overlaps_within_the_mask(string query, string layers, string expected)
    {
        var rt = Scene(out _, out _);
        int mask = layers == "" ? Layers.AllLayers : rt.Layers.GetMask(layers);
        var results = new Collider2D[8];
        var parts = query.Split(' ');
        var at = Parse(parts[1]);
        int n = parts[0] switch
        {
            "point" => rt.Physics.OverlapPoint(at, results, mask),
            "circle" => rt.Physics.OverlapCircle(at, float.Parse(parts[2][1..], System.Globalization.CultureInfo.InvariantCulture), results, mask),
            _ => rt.Physics.OverlapBox(at, Parse(parts[2].Replace('x', ',')), float.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture), results, mask),
        };
        // Names are sorted because these cases do not test the order in which overlaps are
        // returned.
        var names = results.Take(n).Select(c => c.GameObject.Name).OrderBy(s => s);
        Assert.Equal(expected, string.Join(",", names));
    }

    [Fact]
    public void Ray_through_the_camera_orders_hits_nearest_first()
    {
        var rt = new Runtime();
        // Back is created first, so returning hits in creation order would fail. The lower z
        // counts as nearer.
        var back = Wall(rt, Vector2.Zero, new Vector2(2, 2), "Back");
        back.Transform.Position = new Vector3(0, 0, 5);
        var front = Wall(rt, Vector2.Zero, new Vector2(2, 2), "Front");
        front.Transform.Position = new Vector3(0, 0, -1);
        var results = new Collider2D[4];
        int n = rt.Physics.GetRayIntersectionAll(Vector2.Zero, results);
        Assert.Equal(new[] { "Front", "Back" }, results.Take(n).Select(c => c.GameObject.Name));
    }

    [Theory]
    [InlineData("point")]
    [InlineData("circle")]
    [InlineData("box")]
    public void Queries_allocate_nothing_once_warm(string kind)
    {
        var rt = Scene(out _, out _);
        var results = new Collider2D[8];
        void Run()
        {
            if (kind == "point") rt.Physics.OverlapPoint(Vector2.Zero, results);
            else if (kind == "circle") rt.Physics.OverlapCircle(new Vector2(1.5f, 0), 0.6f, results);
            else rt.Physics.OverlapBox(new Vector2(1.5f, 0), new Vector2(1.2f, 0.2f), 30f, results);
        }
        // Warm-up calls let one-time allocations happen before the counter is read. The results
        // array already exists and is reused by each call.
        for (int i = 0; i < 50; i++) Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Reads "x,y". The invariant culture keeps the point as decimal separator on every machine,
    /// and box sizes written with an x are converted to this form first.
    /// </summary>
    private static Vector2 Parse(string s)
    {
        var p = s.Split(',');
        return new Vector2(float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
