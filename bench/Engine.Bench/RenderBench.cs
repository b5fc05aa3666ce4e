/*
 * Measures rendering in two stages, first the plan on the CPU and then whole frames in a real
 * window. PlanFigures needs no display and always runs first; WindowFigures follows only if the
 * environment names a display. Both set the static Screen values before any scene is built,
 * because the demo camera derives its size from them. Frame gives each scene its own runtime and
 * draws it repeatedly inside the window that WindowFigures opens and closes.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.Samples;
using Engine.Rendering.Gpu;
using Engine.Scene;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Engine.Bench;

/// <summary>
/// Frame times of the renderer: the CPU plan (batching, culling) headless, then whole frames in
/// a 450 × 1000 window (needs a display: run under xvfb-run) with crowds of instanced soldiers.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";

    public IEnumerable<string> Run()
    {
        foreach (var line in PlanFigures()) yield return line;
        if (!HasDisplay())
        {
            yield return "window figures skipped: no display (run under xvfb-run -s \"-screen 0 1280x1024x24\")";
            yield break;
        }
        foreach (var line in WindowFigures()) yield return line;
    }

    /// <summary>
    /// This looks only at the environment variables of X11 and Wayland. A display that is named but
    /// can't be used passes here and is caught by IsWindowReady after InitWindow.
    /// </summary>
    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static IEnumerable<string> PlanFigures()
    {
        Screen.HasWindow = false;
        Screen.Width = 450;
        Screen.Height = 1000;
        foreach (int n in new[] { 300, 1000 })
        {
            using var rt = Runtime.Create();
            DemoScene.Build(n);
            var plan = new RenderPlan();
            var rs = RenderSystem.Current;
            // The 400 warm-up builds come first, so the time and the byte count describe a plan
            // that is rebuilt, not one being filled for the first time. The counts in the line
            // below are those of the last build.
            double ms = Measure.MedianMs(() => plan.Build(rs, Camera.Main), 400, warmup: 400);
            double bytes = Measure.BytesPerCall(() => plan.Build(rs, Camera.Main), 200);
            yield return $"plan, demo field with {n} soldiers: {ms:0.000} ms, {bytes:0} B allocated, {plan.DrawCalls} draw calls, {plan.InstanceCount} instances, {plan.Triangles} triangles";
        }
    }

    private static IEnumerable<string> WindowFigures()
    {
        const int width = 450, height = 1000;
        // Set before InitWindow, so that the window's own start-up messages are held back too.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "render bench");
        if (!Raylib.IsWindowReady())
        {
            yield return "window figures skipped: the window could not be opened";
            yield break;
        }
        // Zero lifts the frame cap; with a cap, the wait for the next frame would be part of the
        // measured time.
        Raylib.SetTargetFPS(0);
        Screen.HasWindow = true;
        Screen.Width = width;
        Screen.Height = height;
        // The lines are collected and yielded only after the finally block, so the window is
        // closed before the caller sees the first of them.
        var lines = new List<string>
        {
            $"GL: {Rlgl.GetVersion()}",
        };
        try
        {
            lines.Add(Frame("empty field (ground, castles, river)", () => DemoScene.Build(0)));
            lines.Add(Frame("300 soldiers only (instanced, no shadows)", () => SoldiersOnly(300, false)));
            lines.Add(Frame("300 soldiers only (instanced, blob shadows)", () => SoldiersOnly(300, true)));
            lines.Add(Frame("demo field with 300 soldiers", () => DemoScene.Build(300)));
            lines.Add(Frame("demo field with 1000 soldiers", () => DemoScene.Build(1000)));
        }
        finally
        {
            // GPU resources have to go before CloseWindow, which destroys the GL context they
            // belong to.
            GpuResources.ReleaseAll();
            Raylib.CloseWindow();
            Screen.HasWindow = false;
        }
        foreach (var l in lines) yield return l;
    }

    private static string Frame(string label, Action build)
    {
        using var rt = Runtime.Create();
        build();
        // The tick must lie between BeginDrawing and EndDrawing because it issues the draw calls.
        // EndDrawing swaps the buffers, and that is in the frame time as well.
        void OneFrame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 40, 255));
            rt.Tick(1f / 60f);
            Raylib.EndDrawing();
        }
        double ms = Measure.MedianMs(OneFrame, 300, warmup: 60);
        // A median of 4 ms prints as 250 fps. The draw call and triangle counts are read after the
        // last frame.
        return $"{label}: {ms:0.00} ms a frame ({1000 / ms:0} fps), {RenderStats.DrawCalls} draw calls, {RenderStats.Triangles} triangles";
    }

    /// <summary>
    /// Every soldier uses the same mesh and material, and the fixed seed puts them in the same
    /// places on each call. The two runs of 300 therefore differ only in the shadow flag.
    /// </summary>
    private static void SoldiersOnly(int n, bool shadows)
    {
        var cam = DemoScene.BuildCamera();
        cam.BackgroundColor = DemoScene.Grass;
        var mesh = DemoScene.SoldierMesh(DemoScene.Blue);
        var mat = new Material();
        var rng = new Random(3);
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject("soldier");
            o.Transform.Position = new Vector3(((float)rng.NextDouble() - 0.5f) * 12, 0, ((float)rng.NextDouble() - 0.5f) * 30);
            o.AddComponent<MeshRenderer>().Set(mesh, mat, shadows);
        }
    }
}
