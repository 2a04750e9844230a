using System.Diagnostics;
using System.Numerics;
using Emberwake.Desktop.Rendering;
using Emberwake.Engine.Cameras;
using Raylib_cs;

namespace Emberwake.Desktop;

/// <summary>Everything drawn in a window frame: the 3D view of the live camera, the UI over it and the dev overlay.</summary>
public sealed unsafe class GameView : IDisposable
{
    private static readonly RenderCamera FallbackCamera = RenderCamera.LookAt(new Vector3(0f, 7f, -14f), new Vector3(0f, 2f, 24f));

    private readonly SceneRenderer _scene = new();
    private readonly UIRenderer _ui = new();
    private readonly DevOverlay _overlay = new();
    private readonly Stopwatch _frameClock = new();
    private readonly bool _singleSampled;
    private RenderTexture2D _target;
    private Shader _copy;
    private PresentThread? _present;
    private bool _presentPending;
    private bool _firstDrawn;
    private long _allocatedAtStart;

    public GameView(bool dev)
    {
        _overlay.Visible = dev;
        Dev = dev;
        // A software renderer draws with multisampling off (see WindowRunner), yet into the window's
        // multisampled framebuffer it still writes every pixel's four samples: the 3D pass, with its
        // overdraw, goes into a single-sampled target instead, copied to the window once.
        _singleSampled = GlInfo.IsSoftware(GlInfo.Renderer()) && Environment.GetEnvironmentVariable("EMBERWAKE_MSAA") != "1";
    }

    public bool Dev { get; }

    public DrawStats Stats => _scene.Stats;

    /// <summary>The text drawn in the last frame, where its ink is (window pixels, top-left origin); recorded only while asked for.</summary>
    public IReadOnlyList<(Raylib_cs.Rectangle Ink, string Text)> TextInk => _ui.TextInk;

    /// <summary>Whether <see cref="TextInk"/> is recorded (tests of the layout turn it on).</summary>
    public bool RecordTextInk
    {
        get => _ui.RecordTextInk;
        set => _ui.RecordTextInk = value;
    }

    /// <summary>The 3D pass, for benchmarks that replay its frame.</summary>
    public SceneRenderer Scene => _scene;

    /// <summary>Marks the start of the frame's CPU work (engine tick and drawing) for the overlay.</summary>
    public void BeginFrame()
    {
        _frameClock.Restart();
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Draw()
    {
        if (Dev && Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            _overlay.Visible = !_overlay.Visible;
        }

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var main = Camera.Main;
        var camera = main is null
            ? FallbackCamera
            : new RenderCamera(main.Transform.Position, main.Transform.Rotation, main.FieldOfView, main.NearClipPlane, main.FarClipPlane);
        // The program's first frame (the menu's sky and title) goes straight to the window: making the
        // target and copying it would cost that frame more than the few pixels it draws.
        _presentPending = false;
        if (_present is not null && _firstDrawn && width > 0 && height > 0 && FramebufferIsWindowSize(width, height))
        {
            DrawForPresentThread(camera, width, height);
            return;
        }

        // This frame goes to the window from here (a minimised window, a framebuffer of another size): the
        // present thread's last frame must be on the window first, or it could land over this one.
        _present?.WaitPresented();

        if (_singleSampled && _firstDrawn && width > 0 && height > 0)
        {
            RenderSingleSampled(camera, width, height);
        }
        else
        {
            _scene.Render(camera, width, height);
            if (!_firstDrawn)
            {
                // The rasteriser's threads fill the first frame's sky while this thread builds the UI and its
                // pipeline, instead of starting on both at the swap.
                Rlgl.DrawRenderBatchActive();
                GlInfo.Flush();
            }
        }

        _firstDrawn = true;
        DrawOverlays(width, height);
    }

    /// <summary>Whether frames are shown by a thread of their own (see <see cref="PresentThread"/>).</summary>
    public bool PresentsOnThread => _present is not null;

    /// <summary>
    /// Ends the frame <see cref="Draw"/> drew: hands it to the present thread and returns true (the caller then
    /// polls input and paces the frame, as raylib's EndDrawing would), or ends it with raylib's EndDrawing and
    /// returns false.
    /// </summary>
    public bool EndFrame()
    {
        if (_presentPending)
        {
            _presentPending = false;
            var target = _target;
            if (_present!.Present(target.Id, target.Texture.Width, target.Texture.Height))
            {
                return true;
            }

            Console.Error.WriteLine("Emberwake: {0}; frames are shown by the main thread again.", _present.Failure);
            _present.Dispose();
            _present = null;
            CopyToWindow(target, target.Texture.Width, target.Texture.Height);
        }

        Raylib.EndDrawing();
        return false;
    }

    /// <summary>Waits for the frame in flight to be shown, before anything else draws into the window or reads it.</summary>
    public void WaitPresented() => _present?.WaitPresented();

    /// <summary>The pixels of the frame just drawn (before <see cref="EndFrame"/>), top row first.</summary>
    public Image ReadFrame()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_presentPending)
        {
            return Raylib.LoadImageFromScreen();
        }

        // A GL texture's first row is the picture's bottom.
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        // The window shows no alpha (the interface's translucent panels leave it below 1 in the target); a read
        // of the window gives every pixel 255, and so does this.
        if (image.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
            for (var i = 3; i < pixels.Length; i += 4)
            {
                pixels[i] = 255;
            }
        }

        return image;
    }

    private void DrawOverlays(int width, int height)
    {
        _ui.Render(height);
        _overlay.Update((float)_frameClock.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart, _scene.Stats, _ui.GraphicsDrawn, _scene.Culled, _scene.ParticlesDrawn);
        _overlay.Draw(width, height, _ui.TextBoxes);
    }

    /// <summary>The whole frame, the interface too, into the target the present thread will show.</summary>
    private void DrawForPresentThread(in RenderCamera camera, int width, int height)
    {
        // The present thread keeps its own copy of the pixels, read back in EndFrame: the target is free again.
        var target = EnsureTarget(width, height);
        Raylib.BeginTextureMode(target);
        _scene.Render(camera, width, height);
        DrawOverlays(width, height);
        Raylib.EndTextureMode();
        _presentPending = true;
    }

    private static bool FramebufferIsWindowSize(int width, int height) =>
        Rlgl.GetFramebufferWidth() == width && Rlgl.GetFramebufferHeight() == height;

    /// <summary>
    /// What the first frame could do without: the rest of the shaders and the single-sampled target. The window
    /// calls it once that frame is shown.
    /// </summary>
    public void PrepareRest()
    {
        _scene.PrepareAll();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (_singleSampled && width > 0 && height > 0)
        {
            EnsureTarget(width, height);
            if (Environment.GetEnvironmentVariable(PresentThreadSetting) != "0" && FramebufferIsWindowSize(width, height))
            {
                _present = PresentThread.TryStart(width, height, out var problem);
                if (_present is null && Dev)
                {
                    Console.WriteLine("Frames are shown by the main thread: {0}.", problem);
                }
            }
        }
    }

    /// <summary>Set to 0 to show frames from the main thread on software renderers too (diagnosis).</summary>
    public const string PresentThreadSetting = "EMBERWAKE_PRESENT_THREAD";

    private RenderTexture2D EnsureTarget(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(width, height);
        }

        if (_copy.Id == 0)
        {
            // raylib's own vertex stage; a failed compile leaves raylib's default shader, which copies the same.
            _copy = Raylib.LoadShaderFromMemory(null, ShaderSource.Load("copy.frag"));
        }

        return _target;
    }

    private void RenderSingleSampled(in RenderCamera camera, int width, int height)
    {
        var target = EnsureTarget(width, height);
        Raylib.BeginTextureMode(target);
        _scene.Render(camera, width, height);
        Raylib.EndTextureMode();
        CopyToWindow(target, width, height);
    }

    private void CopyToWindow(RenderTexture2D target, int width, int height)
    {
        // Copied as it is (no blending: the target's alpha is what the window would have held), upside
        // down since GL textures start at the bottom, texel for pixel.
        // A window whose pixels are not its size in screen units (a high-density display) takes raylib's sampling.
        var fetch = Rlgl.GetFramebufferWidth() == width && Rlgl.GetFramebufferHeight() == height;
        Rlgl.DisableColorBlend();
        if (fetch)
        {
            Raylib.BeginShaderMode(_copy);
        }

        Raylib.DrawTextureRec(target.Texture, new Rectangle(0f, 0f, width, -height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        if (fetch)
        {
            Raylib.EndShaderMode();
        }

        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        // The thread finishes the frame it has, before the window that shows it closes.
        _present?.Dispose();
        _present = null;
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        if (_copy.Id != 0 && _copy.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(_copy);
        }

        _copy = default;

        _scene.Dispose();
    }
}
