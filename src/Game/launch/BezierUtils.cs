using System.Numerics;

namespace DiceSiege;

/// <summary>The quadratic curve the aim lines and arrows follow.</summary>
public static class BezierUtils
{
    /// <summary>(1 − t)²·p0 + 2t(1 − t)·p1 + t²·p2: through p0 at 0 and p2 at 1, pulled toward p1.</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * t * u * p1 + t * t * p2;
    }

    /// <summary>segmentNum points at t = 1/n … 1; the start point itself is left out.</summary>
    public static Vector3[] GetBeizerList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum)
    {
        var path = new Vector3[System.Math.Max(0, segmentNum)];
        for (int i = 1; i <= segmentNum; i++)
            path[i - 1] = CalculateCubicBezierPoint(i / (float)segmentNum, startPoint, controlPoint, endPoint);
        return path;
    }
}
