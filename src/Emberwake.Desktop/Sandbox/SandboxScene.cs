/*
 * Puts the whole demonstration scene together in code from the constants at the top. Build lays
 * the sky and meadow first, then calls a builder for each part and hands on what the next ones
 * need: the track to the flyer, the flyer to the cameras, the tower to the HUD. After that the
 * components run by themselves: an event at the track's end loops the flyer, a director works the
 * two virtual cameras, and the HUD reads the tower and can set it off with a button.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Animation;
using Emberwake.Engine.Cameras;
using Emberwake.Engine.Physics;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.Splines;
using Emberwake.Engine.UI;

namespace Emberwake.Desktop.Sandbox;

/// <summary>
/// The engine at work in one scene: a spline track with a dragon flying along it under a chase camera
/// (an overview takes over now and then), a physics tower of crates that bursts every few seconds, a fire
/// jet splashing on a wall, a shape-shifting model, a sky that changes tint and a HUD with a tweened gauge. Used for screenshots, the window tests and by eye.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public const int TreeCount = 1000;

    /// <summary>Where the wide overview camera stands and looks (the window tests project points with them).</summary>
    public static readonly Vector3 OverviewPosition = new(0f, 8f, -12f);
    public static readonly Vector3 OverviewTarget = new(0f, 2f, 26f);
    public const float FieldOfView = 55f;

    /// <summary>The chase camera's offset from the flyer, along its heading: behind and above.</summary>
    public static readonly Vector3 ChaseOffset = new(0f, 4f, -10f);

    /// <summary>Seconds of each camera cycle spent on the chase camera, then on the overview.</summary>
    public const float ChaseSeconds = 4f;
    public const float OverviewSeconds = 6f;

    /// <summary>The nozzle of the fire jet, where it aims and the wall it hits.</summary>
    public static readonly Vector3 FireJetPosition = new(5.5f, 0.9f, 22f);
    /// <summary>
    /// Close to unit length and about 35 degrees up. From x 5.5 to the wall's face at 8.9 the line
    /// rises about 2.4, so it meets the wall near y 3.3, well below its top at 5.
    /// </summary>
    public static readonly Vector3 FireJetDirection = new(0.82f, 0.57f, 0f);
    public static readonly Vector3 WallCentre = new(9.2f, 2.5f, 22f);
    public static readonly Vector3 WallSize = new(0.6f, 5f, 4.5f);

    /// <summary>Where the flyer starts along the track (world units from its start).</summary>
    public const float FlyerStart = 36f;
    public const float FlyerSpeed = 10f;
    public const float FlyerHeight = 5f;

    public static void Build(Scene scene)
    {
        _ = scene;
        SceneKit.SkyAndSun();
        new SceneObject("Sky cycler").AddComponent<SkyCycler>();
        // The track must exist before the flyer and the flyer before the cameras, which add their
        // snap listener after the flyer's own rewind listener.
        var track = SceneKit.Meadow(TreeCount);

        var flyer = BuildFlyer(track);
        var tower = BuildTower(new Vector3(-7f, 0f, 30f));
        // Takes the nozzle's height off again, so the brazier stands on the ground at y 0 below
        // it.
        BuildFireJet(FireJetPosition - new Vector3(0f, 0.9f, 0f));
        BuildShapeShifter(new Vector3(8.5f, 0f, 36f));
        BuildCameras(flyer);
        BuildHud(tower);
    }

    private static SplineFollower BuildFlyer(SplinePath track)
    {
        var root = new SceneObject("Flyer");
        var follower = root.AddComponent<SplineFollower>();
        follower.Spline = track;
        follower.FollowSpeed = FlyerSpeed;
        // Travel turns the 36 units into a fraction of the track, so the starting distance stays
        // the same if the track's length changes.
        follower.Percent = track.Travel(0.0, FlyerStart);
        follower.MotionOffset = new Vector2(0f, FlyerHeight);
        // Round and round: back to the start of the track at its end.
        follower.OnEndReached.AddPersistentListener(follower, static f => f.SetPercent(0.0, checkTriggers: false));

        var skin = new Material("Hatchling") { Color = ColorRgba.FromHex("#F28C28") };
        var wingSkin = new Material("Hatchling wings") { Color = ColorRgba.FromHex("#E8642A") };
        var body = SceneKit.Model("Dragon", SandboxModels.DragonBody(ColorRgba.White, ColorRgba.FromHex("#FFE0A0")), skin, Vector3.Zero, root.Transform, shadow: true);
        var wing = SandboxModels.Wing(ColorRgba.White);
        SceneKit.Model("Right wing", wing, wingSkin, new Vector3(0.35f, 0.25f, 0.1f), body.Transform);
        var left = SceneKit.Model("Left wing", wing, wingSkin, new Vector3(-0.35f, 0.25f, 0.1f), body.Transform);
        // The left wing is the right one mirrored: the renderer batches mirrored copies apart.
        left.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // Scaling the body takes the wings with it. Flyer writes only this object's local position
        // and rotation, so the scale lasts.
        body.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        // The bob and bank go on the child while the follower moves the root, so neither
        // overwrites the other.
        body.AddComponent<Flyer>().Follower = follower;
        // The clip names Right wing and Left wing, so the animator sits on the object that holds
        // them.
        body.AddComponent<Animator>().Controller = SandboxAnimations.Flight();
        return follower;
    }

    private static void BuildCameras(SplineFollower flyer)
    {
        var main = SceneKit.MainCamera(OverviewPosition, OverviewTarget, FieldOfView);
        main.SceneObject.AddComponent<CameraBrain>();

        var chase = new SceneObject("Chase camera").AddComponent<VirtualCamera>();
        // Follows the root, not the body below it, so the shot does not shake with the bob or roll
        // with the bank.
        chase.Follow = flyer.Transform;
        chase.LookAt = flyer.Transform;
        // The loop back to the start is a jump: cut to it instead of sweeping down the whole track.
        flyer.OnEndReached.AddPersistentListener(chase, static c => c.SnapToTarget());
        chase.FollowOffset = ChaseOffset;
        chase.OffsetSpace = FollowOffsetSpace.TargetHeading;
        chase.Damping = new Vector3(0.4f, 0.4f, 0.4f);
        chase.FieldOfView = FieldOfView;
        chase.Priority = 10;

        var overviewObject = new SceneObject("Overview camera");
        overviewObject.Transform.Position = OverviewPosition;
        overviewObject.Transform.LookAt(OverviewTarget);
        var overview = overviewObject.AddComponent<VirtualCamera>();
        overview.FieldOfView = FieldOfView;
        overview.Priority = 0;

        var director = overviewObject.AddComponent<CameraDirector>();
        director.Overview = overview;
        // Read after the priority is set above, or the director would get the default instead of
        // 10.
        director.ChasePriority = chase.Priority;
        director.ChaseSeconds = ChaseSeconds;
        director.OverviewSeconds = OverviewSeconds;
    }

    private static BoxTower BuildTower(Vector3 position)
    {
        // The ground under the tower is one static box whose top is the meadow (y = 0).
        var ground = new SceneObject("Tower ground");
        ground.Transform.Position = position + new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        var root = new SceneObject("Tower");
        root.Transform.Position = position;
        // Crates stand one unit apart, so 0.96 leaves a gap of 0.04 between neighbours and they do
        // not start out touching.
        var size = new Vector3(0.96f, 0.96f, 0.96f);
        var crate = MeshPrimitives.Box(size, ColorRgba.White);
        var timber = new Material("Timber") { Color = SandboxModels.Timber };
        var bodies = new List<RigidBody>();
        for (var level = 0; level < 8; level++)
        {
            for (var x = 0; x < 3; x++)
            {
                for (var z = 0; z < 3; z++)
                {
                    // Level 0 is centred at 0.48, half a crate, so it rests on the ground. Level 1
                    // spans 1.0 to 1.96 over a top at 0.96, so the stack drops a little as it
                    // settles. Only the nine bottom crates ask for a shadow.
                    var box = SceneKit.Model("Crate", crate, timber, new Vector3(x - 1f, 0.48f + level, z - 1f), root.Transform, shadow: level == 0);
                    box.AddComponent<BoxCollider>().Size = size;
                    var body = box.AddComponent<RigidBody>();
                    body.Mass = 1f;
                    body.Drag = 0.1f;
                    body.AngularDrag = 0.8f;
                    bodies.Add(body);
                }
            }
        }

        var tower = root.AddComponent<BoxTower>();
        tower.SetBodies(bodies.ToArray());
        return tower;
    }

    private static void BuildFireJet(Vector3 position)
    {
        SceneKit.Model("Brazier", SandboxModels.Brazier(), new Material("Stone") { Color = ColorRgba.White }, position, shadow: true);
        var wall = SceneKit.Model("Wall", MeshPrimitives.Box(WallSize, ColorRgba.White), new Material("Wall") { Color = SandboxModels.Stone }, WallCentre, shadow: true);
        wall.AddComponent<BoxCollider>().Size = WallSize;
        // The side of the wall towards the jet: 9.2 less half of 0.6 is 8.9. The point passed
        // below lies 0.6 in front of it, at 8.3.
        var face = WallCentre.X - (WallSize.X * 0.5f);
        FireJet.Create(FireJetPosition, FireJetDirection, new Vector3(face - 0.6f, 3.2f, WallCentre.Z));
    }

    private static void BuildShapeShifter(Vector3 position)
    {
        var pedestal = new Material("Pedestal") { Color = SandboxModels.Stone };
        SceneKit.Model("Pedestal", MeshPrimitives.Cylinder(1.4f, 0.8f, 10), pedestal, position + new Vector3(0f, 0.4f, 0f));
        // The same skin and belly colours as SandboxDragon.Looks, in the same order; change both
        // together to keep them alike. They are baked into the meshes, so swapping the mesh is
        // enough to recolour the statue.
        Mesh[] forms =
        [
            SandboxModels.DragonBody(ColorRgba.FromHex("#F28C28"), ColorRgba.FromHex("#FFE0A0")),
            SandboxModels.DragonBody(ColorRgba.FromHex("#C8283C"), ColorRgba.FromHex("#FF9A7A")),
            SandboxModels.DragonBody(ColorRgba.FromHex("#6A2C91"), ColorRgba.FromHex("#F2C14E")),
        ];
        // The pedestal's top is at 0.8 and the chest reaches 0.54 times 1.6, about 0.86, below the
        // statue's centre at 1.8, so it floats about 0.14 above the stone.
        var statue = SceneKit.Model("Shape-shifter", forms[0], new Material("Form"), position + new Vector3(0f, 1.8f, 0f));
        statue.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        statue.AddComponent<ShapeShifter>().Forms = forms;
    }

    private static void BuildHud(BoxTower tower)
    {
        var canvas = SceneKit.Canvas("HUD").Transform;
        var ink = ColorRgba.White;
        var shade = new ColorRgba(0.08f, 0.1f, 0.16f, 0.55f);
        SceneKit.Label("Level", canvas, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -22f), new Vector2(300f, 44f), "Level 1", 36f, TextAlignment.Left, ink);

        var gaugeBack = SceneKit.Panel("Gauge", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(440f, 30f), shade, 15f);
        var gauge = SceneKit.Fill("Gauge fill", gaugeBack.Transform, 4f, ColorRgba.FromHex("#FF9A2E"), 11f);
        gauge.FillMethod = ImageFillMethod.Horizontal;
        for (var i = 0; i < 4; i++)
        {
            // Markers at 0, 1/3, 2/3 and 1 of the gauge's width. The division must be in floats:
            // with integers the first three would all land at 0.
            SceneKit.Panel("Form " + i, gaugeBack.Transform, new Vector2(i / 3f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(18f, 18f), ColorRgba.FromHex("#FFE7B0"), 9f);
        }

        var timerBack = SceneKit.Panel("Timer", canvas, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-28f, -22f), new Vector2(76f, 76f), shade, 38f);
        var timer = SceneKit.Fill("Timer fill", timerBack.Transform, 6f, ColorRgba.FromHex("#FFD34E"), 0f);
        timer.FillMethod = ImageFillMethod.Radial;
        timer.FillOrigin = ImageFillOrigin.Top;
        var timerText = SceneKit.Label("Timer text", timerBack.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f), "15", 30f, TextAlignment.Center, ColorRgba.FromHex("#2A1A10"));
        // The timer panel takes 28 + 76 = 104 units from the right edge, so -120 leaves 16 between
        // them. The starting texts match what HudDriver writes for zero, so nothing jumps on the
        // first update.
        var counter = SceneKit.Label("Embers", canvas, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-120f, -30f), new Vector2(240f, 32f), "Embers 0", 26f, TextAlignment.Right, ink);
        var bursts = SceneKit.Label("Bursts", canvas, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-120f, -64f), new Vector2(300f, 28f), "Towers burst 0", 22f, TextAlignment.Right, ink);

        var banner = SceneKit.Panel("Banner", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(620f, 70f), shade, 18f);
        SceneKit.Label("Title", banner.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(600f, 34f), "Emberwake engine sandbox", 30f, TextAlignment.Center, ink);
        SceneKit.Label("Hint", banner.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(600f, 24f), "Hold to breathe fire, drag to steer", 20f, TextAlignment.Center, ColorRgba.FromHex("#FFE7B0"));

        var burst = SceneKit.Panel("Burst button", canvas, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-28f, 30f), new Vector2(170f, 60f), ColorRgba.FromHex("#FF7A2E"), 18f);
        SceneKit.Label("Burst label", burst.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 60f), "Burst!", 28f, TextAlignment.Center, ColorRgba.White);
        var button = burst.SceneObject.AddComponent<Button>();
        button.TargetGraphic = burst;
        // The tower is passed in as an argument, so the static lambda captures nothing.
        button.onClick.AddPersistentListener(tower, static t => t.BurstNow());

        var driver = canvas.SceneObject.AddComponent<HudDriver>();
        // Set before the driver's OnStart, which empties the gauge. The driver checks that each of
        // these references is alive before using it, so a HUD lacking one still runs.
        driver.Gauge = gauge;
        driver.Timer = timer;
        driver.TimerText = timerText;
        driver.Counter = counter;
        driver.Bursts = bursts;
        driver.Tower = tower;
    }
}
