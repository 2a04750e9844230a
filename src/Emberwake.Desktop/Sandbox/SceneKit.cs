/*
 * Builds the objects that the desktop's scenes are put together from. Model is the base for the
 * ground, the track strip and the pines, while SkyAndSun writes to the shared
 * RenderSettings.Current, so calling it changes the look of whatever is drawn with those settings.
 * Meadow lays the track first and samples it, because the forest is scattered by testing each spot
 * against those samples. The UI helpers go through the content's UiKit, except Fill, which
 * stretches its own rectangle.
 */
using System.Numerics;
using Emberwake.Engine;
using Emberwake.Engine.Cameras;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.Splines;
using Emberwake.Engine.UI;

namespace Emberwake.Desktop.Sandbox;

/// <summary>Small builders shared by the desktop's own scenes.</summary>
public static class SceneKit
{
    /// <summary>An object showing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static SceneObject Model(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null, bool shadow = false)
    {
        var obj = new SceneObject(name, parent);
        // The position is local: with a parent it counts from the parent's origin, without one it
        // is the world position.
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadow = shadow;
        return obj;
    }

    /// <summary>The main camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static Camera MainCamera(Vector3 position, Vector3 target, float fieldOfView)
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The position comes before LookAt, because the heading is worked out from where the
        // camera stands.
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.FarClipPlane = 600f;
        return camera;
    }

    /// <summary>Meadow sky, fog that matches its horizon, ambient light and a warm sun from the upper left.</summary>
    public static Material SkyAndSun()
    {
        var horizon = ColorRgba.FromHex("#FFE3A3");
        var sky = new Material("Sky", ShaderKind.Sky);
        sky.SetColor(MaterialProperties.HorizonColor, horizon);
        sky.SetColor(MaterialProperties.ZenithColor, ColorRgba.FromHex("#6FB7FF"));
        var settings = RenderSettings.Current;
        settings.SkyMaterial = sky;
        settings.FogEnabled = true;
        // The fog takes the horizon colour and goes 35% of the way to a pale blue, so changing the
        // horizon moves both and distant ground still fades into the sky.
        settings.FogColor = ColorRgba.Lerp(horizon, ColorRgba.FromHex("#CFE8FF"), 0.35f);
        settings.FogStartDistance = 45f;
        settings.FogEndDistance = 190f;
        settings.AmbientColor = new ColorRgba(0.4f, 0.42f, 0.5f);

        var sunObject = new SceneObject("Sun");
        // A directional light needs only a rotation, so the object's position is left alone.
        sunObject.Transform.Rotation = MathEx.Euler(50f, -35f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Color = new ColorRgba(1f, 0.93f, 0.8f);
        sun.Intensity = 0.85f;
        settings.Sun = sun;
        return sky;
    }

    /// <summary>The meadow, the curving track on it and a thousand pines around it (one draw call for all of them).</summary>
    public static SplinePath Meadow(int trees)
    {
        var grass = new Material("Grass") { Color = SandboxModels.Grass };
        Model("Ground", MeshPrimitives.Plane(400f, 600f, 1, 1), grass, new Vector3(0f, 0f, 150f));
        var track = SandboxTrack.Create();
        // Samples about 3 apart suit the clearance of 9 used below: midway between two samples,
        // 1.5 from each, the cleared half-width is still sqrt(81 - 2.25), about 8.9. Much wider
        // spacing would let pines in between the samples.
        var clear = SandboxTrack.Samples(track, 3f);

        // All pines share this mesh and the one material below; the single draw call depends on
        // that.
        var pine = SandboxModels.Tree();
        var wood = new Material("Pine");
        var forest = new SceneObject("Forest");
        var placed = 0;
        // Only accepted spots count, so exactly the requested number is planted; zero or less
        // leaves an empty Forest. Widening the clearance until it covers the whole area would make
        // this loop endless.
        while (placed < trees)
        {
            var z = GameRandom.Range(-20f, 320f);
            var x = GameRandom.Range(-110f, 110f);
            // Keep the track and its shoulders clear.
            if (SandboxTrack.IsNear(clear, new Vector3(x, 0f, z), 9f))
            {
                continue;
            }

            var tree = Model("Pine", pine, wood, new Vector3(x, 0f, z), forest.Transform);
            var s = GameRandom.Range(0.7f, 1.5f);
            // Width and depth share one scale to keep the pine round, and height varies on top of
            // it, from 0.7 * 0.85 = 0.595 to 1.5 * 1.25 = 1.875.
            tree.Transform.LocalScale = new Vector3(s, s * GameRandom.Range(0.85f, 1.25f), s);
            tree.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameRandom.Range(0f, 6.28f));
            placed++;
        }

        return track;
    }

    public static SceneObject Canvas(string name) => Content.Scenes.UiKit.Canvas(name);

    /// <summary>A rectangle under <paramref name="parent"/> anchored at one point.</summary>
    public static UIRect Rect(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        Content.Scenes.UiKit.Rect(name, parent, anchor, pivot, position, size);

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, ColorRgba color, float radius)
    {
        // The image sits on the rectangle's own object, so moving or resizing that rectangle moves
        // the panel with it.
        var image = Rect(name, parent, anchor, pivot, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static TextLabel Label(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string text, float fontSize, TextAlignment alignment, ColorRgba color)
    {
        var label = Rect(name, parent, anchor, pivot, position, size).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color;
        return label;
    }

    /// <summary>An image filling its parent with a margin.</summary>
    public static Image Fill(string name, Transform parent, float margin, ColorRgba color, float radius)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<UIRect>();
        rect.Stretch();
        // On a stretched rectangle the size is relative to the parent, hence the negative value: a
        // margin of 4 gives -8, so a 100 by 40 parent holds a 92 by 32 image.
        rect.SizeDelta = new Vector2(-2f * margin, -2f * margin);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }
}
