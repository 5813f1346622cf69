/*
 * Tests the rotation shake at two levels: the list of swing angles that MakePoints builds, and the
 * motion a Runtime produces when it steps a ShakeRotation tween through those angles. Randomness
 * is either set to zero, so the angles can be worked out by hand, or driven by a fixed seed, so a
 * run can be repeated.
 */
using System.Numerics;
using Lanternmoth.Engine.Tweens;

namespace Lanternmoth.Engine.Tests.Tweens;

public class RotationShakeTests
{
    private const double Frame = 0.125;

    /// <summary>
    /// DeltaAngle from zero gives a signed angle, so a swing to the other side reads as -30 and not
    /// 330.
    /// </summary>
    private static float Z(Transform t) => MathX.DeltaAngle(0f, t.LocalEulerAngles.Z);

    /// <summary>
    /// The product is cut down to a whole number: 3 × 1.5 = 4.5 gives 4 and 10 × 0.35 = 3.5 gives
    /// 3, where rounding would give 4. For 2 × 0.3 = 0.6 the minimum of 2 applies. The last point
    /// is zero, so the shake returns to its start.
    /// </summary>
    [Theory]
    // vibrato, duration, points on the path
    [InlineData(10, 1f, 10)]
    [InlineData(2, 0.5f, 2)]
    [InlineData(2, 0.3f, 2)]
    [InlineData(3, 1.5f, 4)]
    [InlineData(10, 0.35f, 3)]
    public void The_path_has_max_of_two_and_vibrato_times_duration_points(int vibrato, float duration, int points)
    {
        var path = RotationShakeTween.MakePoints(duration, 50f, vibrato, 90f, true, new Random(1));
        Assert.Equal(points, path.Length);
        Assert.Equal(0f, path[^1]);
    }

    /// <summary>
    /// With strength 40 and 4 points, each fading step is 40 / 4 = 10. Only the first three points
    /// are listed, since the fourth is the closing zero.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 40f, 30f, 20f })]
    [InlineData(false, new[] { 40f, 40f, 40f })]
    public void Without_randomness_the_path_swings_back_and_forth_fading_by_strength_over_n(bool fadeOut, float[] magnitudes)
    {
        var path = RotationShakeTween.MakePoints(1f, 40f, 4, 0f, fadeOut, new Random(3));
        for (int i = 0; i < magnitudes.Length; i++)
        {
            Assert.Equal(magnitudes[i], MathF.Abs(path[i]), 4);
            if (i > 0) Assert.True(MathF.Sign(path[i]) == -MathF.Sign(path[i - 1]), $"point {i} did not swing back");
        }
    }

    [Fact]
    public void The_shake_is_linear_between_points_and_comes_back_to_the_start()
    {
        var rt = new Runtime();
        var icon = rt.CreateObject("Icon").Transform;
        rt.Tweens().ShakeRotation(icon, 1f, strength: 40f, vibrato: 4, randomness: 0f).SetEase(Ease.Linear);
        var zs = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            rt.Step(Frame);
            zs.Add(Z(icon));
        }
        // The first swing may go either way, so the expected values are mirrored to match the sign
        // of the first peak.
        float s = MathF.Sign(zs[1]);
        // Four points in one second are 0.25 s apart, which is two frames. Every second sample is
        // a point (40, -30, 20, 0) and the others are midpoints, such as (40 - 30) / 2 = 5.
        var expected = new[] { 20f, 40f, 5f, -30f, -5f, 20f, 10f, 0f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(s * expected[i], zs[i], 3);
    }

    [Fact]
    public void The_shake_turns_about_z_only_and_ends_exactly_on_the_start_rotation()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 7 });
        var icon = rt.CreateObject("Icon").Transform;
        icon.LocalRotation = MathX.FromZ(30f);
        var start = icon.LocalRotation;
        // OutBack runs past 1 before it settles, so this also covers eased progress beyond the end
        // of the path.
        var tween = rt.Tweens().ShakeRotation(icon, 0.6f, strength: 50f, vibrato: 10, randomness: 90f).SetEase(Ease.OutBack);
        bool moved = false;
        while (tween.IsActive)
        {
            rt.Step(1 / 60.0);
            var q = icon.LocalRotation;
            Assert.Equal(0f, q.X);
            Assert.Equal(0f, q.Y);
            moved |= MathF.Abs(MathX.DeltaAngle(30f, icon.LocalEulerAngles.Z)) > 1f;
        }
        Assert.True(moved);
        Assert.Equal(start, icon.LocalRotation);
    }

    [Fact]
    public void The_same_seed_shakes_the_same_way()
    {
        // Builds a new Runtime on each call, so no random state passes from one run to the next
        // and the seed alone decides the result.
        static List<float> Run(int seed)
        {
            var rt = new Runtime(new RuntimeOptions { Seed = seed });
            var icon = rt.CreateObject("Icon").Transform;
            rt.Tweens().ShakeRotation(icon, 0.5f, 50f, 10, 90f);
            var zs = new List<float>();
            for (int i = 0; i < 30; i++)
            {
                rt.Step(1 / 60.0);
                zs.Add(Z(icon));
            }
            return zs;
        }

        Assert.Equal(Run(11), Run(11));
        Assert.NotEqual(Run(11), Run(12));
    }
}
