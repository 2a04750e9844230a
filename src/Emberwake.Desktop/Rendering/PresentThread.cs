using System.Runtime.InteropServices;
using Raylib_cs;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// Shows finished frames from a thread of its own on software renderers. There the window's present (the copy
/// into the multisampled window, its resolve and the image to the X server: about a third of a frame) held up
/// the next frame's tick and drawing. Here the main thread reads the finished frame back from its single-sampled
/// target, and this thread puts the pixels into the window through a display connection of its own, while the
/// main thread goes on: GL stays on the main thread alone (Mesa's software driver crashed, rarely, with a second
/// context on the window swapping beside it). One frame is in flight at most: <see cref="Present"/> waits for the
/// one before, so what the player sees lags the input no more than when the main thread swapped itself.
/// </summary>
public sealed unsafe class PresentThread : IDisposable
{
    private readonly Thread _thread;
    private readonly SemaphoreSlim _work = new(0, 1);
    private readonly SemaphoreSlim _idle = new(0, 1);
    private readonly int _startWidth;
    private readonly int _startHeight;
    private volatile bool _stopping;
    private volatile string? _failure;
    private IntPtr _display;
    private IntPtr _window;
    private IntPtr _gc;
    private IntPtr _visual;
    private int _depth;
    private IntPtr _image;
    private byte* _imagePixels;
    private int _imageWidth;
    private int _imageHeight;
    private byte* _frame;
    private int _frameCapacity;
    private int _width;
    private int _height;

    private PresentThread(int width, int height)
    {
        _startWidth = width;
        _startHeight = height;
        _thread = new Thread(Run) { IsBackground = true, Name = "Emberwake present" };
    }

    /// <summary>Why presenting stopped, once it has (the caller then presents on its own thread again).</summary>
    public string? Failure => _failure;

    /// <summary>
    /// A present thread for this process's window of the given size, or null with the reason when this platform
    /// cannot give it one (not X11, the window not found, pixels not 32-bit BGRX).
    /// </summary>
    public static PresentThread? TryStart(int width, int height, out string problem)
    {
        problem = string.Empty;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            problem = "not X11 on 64-bit Linux";
            return null;
        }

        var started = new PresentThread(width, height);
        started._thread.Start();
        // The thread opens its connection and finds the window, then reports.
        started._idle.Wait();
        if (started._failure is { } failure)
        {
            problem = failure;
            started.Dispose();
            return null;
        }

        started._idle.Release();
        return started;
    }

    /// <summary>
    /// Shows the colour of <paramref name="framebuffer"/> (a GL framebuffer of this thread's context, the window's
    /// size) once the present thread is done with the frame before. Returns false when presenting has failed; the
    /// frame is then not shown and the caller takes presenting back.
    /// </summary>
    public bool Present(uint framebuffer, int width, int height)
    {
        _idle.Wait();
        if (_failure is not null)
        {
            _idle.Release();
            return false;
        }

        var bytes = width * height * 4;
        if (bytes > _frameCapacity)
        {
            // Only when the window grows past every size it had.
            NativeMemory.Free(_frame);
            _frame = (byte*)NativeMemory.Alloc((nuint)bytes);
            _frameCapacity = bytes;
        }

        Rlgl.EnableFramebuffer(framebuffer);
        GlInfo.ReadPixelsBgra(width, height, (IntPtr)_frame);
        Rlgl.DisableFramebuffer();
        _width = width;
        _height = height;
        _work.Release();
        return true;
    }

    /// <summary>Waits until the frame handed over last is on the window (before this thread draws into the window itself).</summary>
    public void WaitPresented()
    {
        _idle.Wait();
        _idle.Release();
    }

    public void Dispose()
    {
        if (_thread.ThreadState != ThreadState.Unstarted)
        {
            // A thread that failed has let go of its frame and ended; a working one finishes its frame first.
            if (_failure is null)
            {
                _idle.Wait();
                _stopping = true;
                _work.Release();
            }

            _thread.Join();
        }

        NativeMemory.Free(_frame);
        _frame = null;
        _work.Dispose();
        _idle.Dispose();
    }

    private void Run()
    {
        try
        {
            _display = X11.XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero)
            {
                _failure = "no X display";
                return;
            }

            _window = X11.FindWindow(_display, _startWidth, _startHeight, out _visual, out _depth);
            if (_window == IntPtr.Zero)
            {
                _failure = "the window was not found on the X display";
                return;
            }

            _gc = X11.XCreateGC(_display, _window, 0, IntPtr.Zero);
            if (!MakeImage(_startWidth, _startHeight) || !X11.IsBgrx(_image, _visual))
            {
                _failure = "the window's pixels are not 32-bit BGRX";
                return;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _failure = e.Message;
            return;
        }
        finally
        {
            _idle.Release();
            if (_failure is not null)
            {
                Close();
            }
        }

        Loop();
        Close();
    }

    private void Loop()
    {
        while (true)
        {
            _work.Wait();
            if (_stopping)
            {
                _idle.Release();
                return;
            }

            if ((_width != _imageWidth || _height != _imageHeight) && !MakeImage(_width, _height))
            {
                // The view reports it when its next frame is refused.
                _failure = "no image for a frame of " + _width + " x " + _height;
                _idle.Release();
                return;
            }

            // GL's rows start at the bottom, X's at the top.
            var row = _width * 4;
            for (var y = 0; y < _height; y++)
            {
                Buffer.MemoryCopy(_frame + (long)(_height - 1 - y) * row, _imagePixels + (long)y * row, row, row);
            }

            X11.XPutImage(_display, _window, _gc, _image, 0, 0, 0, 0, (uint)_width, (uint)_height);
            X11.XFlush(_display);
            _idle.Release();
        }
    }

    private bool MakeImage(int width, int height)
    {
        FreeImage();
        _imagePixels = (byte*)NativeMemory.Alloc((nuint)(width * height * 4));
        _image = X11.XCreateImage(_display, _visual, (uint)_depth, X11.ZPixmap, 0, (IntPtr)_imagePixels, (uint)width, (uint)height, 32, width * 4);
        _imageWidth = width;
        _imageHeight = height;
        return _image != IntPtr.Zero;
    }

    private void FreeImage()
    {
        if (_image != IntPtr.Zero)
        {
            X11.DestroyImageOnly(_image);
            _image = IntPtr.Zero;
        }

        NativeMemory.Free(_imagePixels);
        _imagePixels = null;
        _imageWidth = 0;
        _imageHeight = 0;
    }

    private void Close()
    {
        FreeImage();
        if (_display != IntPtr.Zero)
        {
            if (_gc != IntPtr.Zero)
            {
                X11.XFreeGC(_display, _gc);
            }

            X11.XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }
}
