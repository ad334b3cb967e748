using System.Numerics;
using Chiselwork.Engine;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit;

/// <summary>A fresh headless engine for one kit test, with a few builders for kit objects.</summary>
internal sealed class KitTestScene : IDisposable
{
    public KitTestScene(int? seed = null)
    {
        ZVCore.FrameworkStatics.EnsureRegistered();
        Host = new EngineHost(new EngineHostOptions { LogToConsole = false, Seed = seed });
        Log.Logged += (level, message) => { if (level == LogLevel.Error) Errors.Add(message); };
    }

    public EngineHost Host { get; }

    /// <summary>Error lines logged since the host was made.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>A spline whose points (and optional modes) are set before it wakes, as a scene would.</summary>
    public Spline MakeSpline(Vector3[] points, Spline.BezierControlPointMode[]? modes = null, bool distributed = false, Transform? parent = null)
    {
        var so = new SceneObject("Spline", parent);
        so.SetActive(false);
        var spline = so.AddComponent<Spline>();
        spline.m_points = new List<Vector3>(points);
        spline.m_modes = modes ?? new Spline.BezierControlPointMode[(points.Length - 1) / 3 + 1];
        spline.m_distributedEvaluation = distributed;
        so.SetActive(true);
        return spline;
    }

    /// <summary>A straight spline along x through the given anchors, handles at the thirds of each curve.</summary>
    public Spline MakeStraightSpline(float[] anchorsX, bool distributed = false)
    {
        var points = new List<Vector3>();
        for (int i = 0; i < anchorsX.Length; i++)
        {
            if (i > 0)
            {
                float a = anchorsX[i - 1], b = anchorsX[i];
                points.Add(new Vector3(a + (b - a) / 3f, 0f, 0f));
                points.Add(new Vector3(a + 2f * (b - a) / 3f, 0f, 0f));
            }
            points.Add(new Vector3(anchorsX[i], 0f, 0f));
        }
        return MakeSpline(points.ToArray(), distributed: distributed);
    }

    public void Dispose() => Host.Dispose();
}
