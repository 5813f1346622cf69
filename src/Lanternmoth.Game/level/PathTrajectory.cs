using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// A row of fading dots where a ball fired now would fly, drawn every frame on the early
/// levels and, later, once the path-prediction skill is used. The flight knows only the
/// launch and the world's gravity; walls, wind and everything else in the level are ignored.
/// </summary>
public sealed class PathTrajectory : Behaviour
{
    /// <summary>Levels up to this one show the dots without the skill.</summary>
    public const int LastLevelWithFreeDots = 10;

    /// <summary>Most dots a row may have: each is an object of its own, made at creation.</summary>
    public const int MaxTrajectoryPoints = 1000;

    /// <summary>Longest spacing a file may give: far beyond any view, short of a loop that never ends.</summary>
    public const float MaxDistanceBetweenPoints = 100f;

    /// <summary>
    /// Physics steps one row may simulate. The defaults need a few dozen; the bound keeps a
    /// row whose steps cover almost nothing (a vast spacing, a launch that barely moves) from
    /// stalling the frame. Past it, the remaining dots stay where the flight got to.
    /// </summary>
    public const int MaxFlightSteps = 20_000;

    public List<GameObject> trajectoryDots = new();
    public Prefab? dotPrefab;
    [ContentRange(1, MaxTrajectoryPoints)]
    public int trajectoryPoints = 10;
    public Transform? firePoint;
    public float shootForce = 500f;
    [ContentRange(0, MaxDistanceBetweenPoints, AboveMin = true)]
    public float distanceBetweenPoints = 0.5f;
    public readonly float startAlpha = 1f;
    public readonly float endAlpha = 0f;
    [ContentRange(0, 1, AboveMin = true)]
    public float fadeDistance = 0.5f;
    public CannonController? cannonController;

    private Vector3[] _points = [];
    private bool _reportedNoFirePoint;

    protected override void Awake()
    {
        cannonController = GetComponent<CannonController>();
        if (cannonController != null)
        {
            // Copied once: a later change of the cannon's force does not move the dots.
            shootForce = cannonController.shootForce;
            firePoint = cannonController.firePoint;
        }
        else
        {
            Log.Error($"PathTrajectory on '{GameObject.Name}' has no CannonController beside it.");
        }
        if (dotPrefab == null)
        {
            Log.Error($"PathTrajectory on '{GameObject.Name}' has no dotPrefab; no dots are drawn.");
            return;
        }
        int count = Math.Clamp(trajectoryPoints, 0, MaxTrajectoryPoints);
        if (count != trajectoryPoints)
            Log.Error($"PathTrajectory on '{GameObject.Name}' asks for {trajectoryPoints} dots; it makes {count}.");
        for (int i = 0; i < count; i++)
        {
            var dot = dotPrefab.Instantiate(Runtime);
            dot.SetActive(false);
            GiveOwnMaterial(dot);
            trajectoryDots.Add(dot);
        }
    }

    protected override void Update()
    {
        var flow = CustomSceneManager.Instance;
        var prediction = PathPrediction.instance;
        bool earlyLevel = flow != null && flow.currentScneneIndex <= LastLevelWithFreeDots;
        if (earlyLevel || (prediction != null && prediction.pathVisibility)) DrawTrajectory();
    }

    /// <summary>
    /// The simulated flight, the fire point first; no points without a fire point. The array is
    /// reused by the next call, so the dots can be redrawn every frame without allocating.
    /// </summary>
    public Vector3[] CalculateTrajectoryPoints()
    {
        if (firePoint == null)
        {
            if (!_reportedNoFirePoint)
            {
                _reportedNoFirePoint = true;
                Log.Error($"PathTrajectory on '{GameObject.Name}' has no fire point; the dots stay hidden.");
            }
            return [];
        }
        int count = Math.Clamp(trajectoryPoints, 0, MaxTrajectoryPoints);
        if (_points.Length != count) _points = new Vector3[count];
        if (count == 0) return _points;

        var p = firePoint.Position;
        var right = firePoint.Right;
        float h = Time.FixedDeltaTime;
        // The velocity the cannon's push gives a ball of mass 1 over one physics step.
        var v = right * shootForce * h;
        _points[0] = p;
        int stepsLeft = MaxFlightSteps;
        for (int k = 1; k < count; k++)
        {
            float s = 0f;
            while (s < distanceBetweenPoints && stepsLeft > 0)
            {
                var g = Runtime.Physics.Gravity;
                // Velocity before position, as the physics engine integrates.
                v.X += g.X * h;
                v.Y += g.Y * h;
                var next = p + v * h;
                float step = (next - p).Length();
                // A step that covers nothing (no speed, or a position too large for the float to
                // move) would never finish the stretch: the flight ends here.
                if (!(step > 0f)) stepsLeft = 0;
                else stepsLeft--;
                s += step;
                p = next;
            }
            _points[k] = p;
        }
        return _points;
    }

    public void DrawTrajectory()
    {
        var points = CalculateTrajectoryPoints();
        int n = Math.Min(points.Length, trajectoryDots.Count);
        for (int i = 0; i < n; i++)
        {
            var dot = trajectoryDots[i];
            if (dot == null) continue;
            dot.Transform.Position = points[i];
            dot.SetActive(true);
            // The fade's span in dots; none (a fade distance of 0) leaves the first dot at the
            // start alpha and every other at the end alpha, as the fade's limit would.
            float span = fadeDistance * points.Length;
            float t = span > 0f ? MathX.Clamp01(i / span) : i == 0 ? 0f : 1f;
            SetDotAlpha(dot, startAlpha + (endAlpha - startAlpha) * t);
        }
        for (int i = n; i < trajectoryDots.Count; i++)
            if (trajectoryDots[i] != null) trajectoryDots[i].SetActive(false);
    }

    public void SetDotAlpha(GameObject dot, float alpha)
    {
        var renderer = dot.GetComponent<SpriteRenderer>();
        if (renderer == null || renderer.material is null) return;
        var c = renderer.material.color;
        renderer.material.color = new Color(c.r, c.g, c.b, MathX.Clamp01(alpha));
    }

    /// <summary>
    /// Gives the dot's renderer a material of its own: renderers naming one material share it,
    /// and each dot needs its own alpha.
    /// </summary>
    private static void GiveOwnMaterial(GameObject dot)
    {
        var renderer = dot.GetComponent<SpriteRenderer>();
        if (renderer is null) return;
        renderer.material = renderer.material is null ? new Material { Name = dot.Name } : new Material(renderer.material);
    }
}
