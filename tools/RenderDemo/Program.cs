using Engine;
using Engine.Host;
using Engine.Platform;
using Engine.Rendering;
using Engine.Samples;

// Shows the renderer's demo battlefield; with a file name it writes a screenshot and exits.
//   xvfb-run -s "-screen 0 1280x1024x24" dotnet run --project tools/RenderDemo -- shot.png [seconds] [soldiers] [ortho size] [focus z]
var shot = args.Length > 0 ? args[0] : null;
double at = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0.5;
int soldiers = args.Length > 2 ? int.Parse(args[2]) : 300;
// Optional close-up: orthographic size and the field depth to centre on.
float? zoom = args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : null;
float focusZ = args.Length > 4 ? float.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 0.5f;

using var rt = Runtime.Create();
var options = new HostOptions { Width = 450, Height = 1000, Title = "render demo", ScreenshotFile = shot, ScreenshotAt = at };
Screen.Width = options.Width;
Screen.Height = options.Height;
var handles = DemoScene.Build(soldiers);
if (zoom is { } size)
{
    handles.Camera.OrthographicSize = size;
    var t = handles.Camera.Transform;
    t.Position = new System.Numerics.Vector3(0, 0, focusZ) - t.Forward * 50f;
}
var animator = new Engine.Scene.SceneObject("animator").AddComponent<DemoAnimator>();
animator.Handles = handles;
RenderSystem.Current.AddOverlay("stats", 100, () =>
    Raylib_cs.Raylib.DrawText($"{Raylib_cs.Raylib.GetFPS()} fps  {RenderStats.DrawCalls} calls  {RenderStats.Triangles} tris", 8, 8, 18, Raylib_cs.Color.Black));
// A ring drawn in 2D where the camera maths puts the die: it must sit on the die itself.
var die = Engine.Scene.SceneObject.Find("DiceB(Clone)")!;
RenderSystem.Current.AddOverlay("projection check", 50, () =>
{
    var p = Camera.Main!.WorldToScreenPoint(die.Transform.Position);
    Raylib_cs.Raylib.DrawCircleLines((int)p.X, Screen.Height - (int)p.Y, 6, Raylib_cs.Color.Magenta);
});
return FrameLoop.Run(rt, options);

sealed class DemoAnimator : Engine.Scene.Behaviour
{
    public DemoScene.Handles? Handles;

    protected override void Update()
    {
        if (Handles != null) DemoScene.Animate(Handles, (float)Runtime.Current.TimeD);
    }
}
