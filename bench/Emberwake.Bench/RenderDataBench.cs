/*
 * Measures the work of preparing a frame for drawing: render batches for the scene and a draw list
 * for the HUD. Setup builds the boxes, a dragon with its own material and twenty labelled panels,
 * then runs Frame once. Each Frame first changes positions, a material property and the gauge, so
 * the rebuilds that follow have real changes to process. It returns a number drawn from the
 * results, so the work cannot be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Emberwake.Engine;
using Emberwake.Engine.Rendering;
using Emberwake.Engine.UI;

namespace Emberwake.Bench;

/// <summary>
/// The engine side of drawing a frame: batching a thousand boxes (two materials, some moving), setting the
/// shape-shift property of a renderer's own material, and rebuilding, hit-testing and laying out a HUD.
/// Expected: 3 draw calls for the boxes (reported as <see cref="DrawCalls"/>) and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class RenderDataBench
{
    private readonly List<Transform> _moving = [];
    private EngineHost _host = null!;
    private RenderBatcher _batcher = null!;
    private Material _ownSkin = null!;
    private UIRegistry _ui = null!;
    private Image _gauge = null!;
    private int _frame;

    [Params(1000)]
    public int Boxes { get; set; }

    /// <summary>Draw calls of the last batch build (one per batch).</summary>
    public int DrawCalls => _batcher.DrawCallCount;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        var box = MeshPrimitives.Cube();
        var wood = new Material("Wood");
        var stone = new Material("Stone");
        for (int i = 0; i < Boxes; i++)
        {
            var obj = new SceneObject("Box");
            // Fills layers of 20 by 20: box 437 lands at x = 17, y = 1, z = 11. A thousand boxes
            // make two full layers and a half one.
            obj.Transform.Position = new Vector3(i % 20, i / 400, 10 + i / 20 % 20);
            obj.AddComponent<MeshFilter>().SharedMesh = box;
            obj.AddComponent<MeshRenderer>().SharedMaterial = i % 2 == 0 ? wood : stone;
            // Every tenth box moves, 100 of 1000. Their indices are even, so all of them are wood.
            if (i % 10 == 0)
            {
                _moving.Add(obj.Transform);
            }
        }

        var dragon = new SceneObject("Dragon");
        dragon.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Sphere();
        var renderer = dragon.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = wood;
        renderer.CastShadow = true;
        // Going through Material gives the dragon its own copy of wood, so Frame can change it
        // without touching the boxes. That copy accounts for the third draw call.
        _ownSkin = renderer.Material!;

        var canvas = new SceneObject("HUD").AddComponent<Canvas>();
        for (int i = 0; i < 20; i++)
        {
            var image = new SceneObject("Panel", canvas.Transform).AddComponent<Image>();
            image.Rect.AnchoredPosition = new Vector2(i * 30f, 0f);
            new SceneObject("Label", image.Transform).AddComponent<TextLabel>().Text = "x";
        }

        _gauge = canvas.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        _batcher = new RenderBatcher();
        _ui = UIRegistry.Current;
        // Must run before the line below, because DrawCalls reports the last build.
        Frame();
        // The leading slashes make this read as a comment line in the benchmark log.
        Console.WriteLine($"// {Boxes} boxes -> {DrawCalls} draw calls");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        _frame++;
        foreach (var t in _moving)
        {
            // Odd frames move down and even frames up by the same step, so boxes change every
            // frame without drifting away.
            t.Position += new Vector3(0f, (_frame & 1) == 0 ? 0.01f : -0.01f, 0f);
        }

        // Steps from 0 to 1 over 16 frames: frame 15 gives 1, frame 16 gives 0 again.
        _ownSkin.SetFloat(MaterialProperties.Push, (_frame & 15) / 15f);
        _batcher.Build(RenderRegistry.Current, RenderSettings.Current, Vector3.Zero);

        _gauge.FillAmount = (_frame & 31) / 31f;
        // x runs from 0 to 7 and repeats, so the gauge's layout changes every frame; frame 9 gives
        // 1.
        _gauge.Rect.AnchoredPosition = new Vector2(_frame & 7, 0f);
        // Comes after the gauge changes and before the loop and the raycast, so that both see this
        // frame's HUD.
        _ui.RebuildDrawList();
        int visible = 0;
        foreach (var graphic in _ui.DrawList)
        {
            visible += graphic.Rect.ScreenRect.Width > 0f ? 1 : 0;
        }

        // The raycast adds 1 if some graphic lies under the point and 0 if it returns null.
        return _batcher.DrawCallCount + visible + (_ui.Raycast(new Vector2(640f, 360f)) is null ? 0 : 1);
    }
}
