using System.Runtime.InteropServices;

namespace Emberwake.Desktop.Rendering;

/// <summary>
/// Shows finished frames from a thread of its own. A software rasteriser makes the thread that flushes wait for
/// its whole scene, so the window's present (copying the frame into the multisampled window, resolving it and
/// handing the image to the X server, about a third of a frame) would otherwise stop the engine tick and the
/// next frame's drawing. Here a second GL context, sharing the window context's textures and sync objects and
/// bound to the same window, copies the frame's texture into the window and swaps, while the main thread goes on.
/// One frame is in flight at most: <see cref="Present"/> waits for the one before, so what the player sees lags
/// the input no more than when the main thread swapped itself.
/// </summary>
public sealed unsafe class PresentThread : IDisposable
{
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTexture0 = 0x84C0;
    private const uint GlTriangles = 0x0004;
    private const uint GlVertexShader = 0x8B31;
    private const uint GlFragmentShader = 0x8B30;
    private const uint GlCompileStatus = 0x8B81;
    private const uint GlLinkStatus = 0x8B82;
    private const uint GlSyncGpuCommandsComplete = 0x9117;
    private const ulong GlTimeoutIgnored = ulong.MaxValue;

    // A triangle covering the window, from the vertex's index alone (no buffers).
    private const string VertexSource = "#version 330\nvoid main()\n{\n    vec2 p = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2));\n    gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);\n}\n";

    private readonly IntPtr _display;
    private readonly IntPtr _window;
    private readonly IntPtr _context;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _work = new(0, 1);
    private readonly SemaphoreSlim _idle = new(0, 1);
    private readonly delegate* unmanaged<uint, uint, IntPtr> _fenceSync;
    private readonly delegate* unmanaged<void> _flush;
    private GlCalls _gl;
    private volatile bool _stopping;
    private volatile string? _failure;
    private uint _texture;
    private int _width;
    private int _height;
    private IntPtr _sync;

    private PresentThread(IntPtr display, IntPtr window, IntPtr context)
    {
        _display = display;
        _window = window;
        _context = context;
        _fenceSync = (delegate* unmanaged<uint, uint, IntPtr>)Glx.Proc("glFenceSync");
        _flush = (delegate* unmanaged<void>)Glx.Proc("glFlush");
        _thread = new Thread(Run) { IsBackground = true, Name = "Emberwake present" };
    }

    /// <summary>Why presenting stopped, once it has (the caller then presents on its own thread again).</summary>
    public string? Failure => _failure;

    /// <summary>
    /// A present thread for the window whose context is current on this thread, or null with the reason when
    /// this platform or driver cannot give it one.
    /// </summary>
    public static PresentThread? TryStart(out string problem)
    {
        problem = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            problem = "not a GLX platform";
            return null;
        }

        PresentThread? started = null;
        try
        {
            var display = Glx.glXGetCurrentDisplay();
            var share = Glx.glXGetCurrentContext();
            var window = Glx.glXGetCurrentDrawable();
            if (display == IntPtr.Zero || share == IntPtr.Zero || window == IntPtr.Zero)
            {
                problem = "no current GLX context";
                return null;
            }

            var context = Glx.CreateSharedContext(display, share);
            if (context == IntPtr.Zero)
            {
                problem = "the driver gave no second context";
                return null;
            }

            started = new PresentThread(display, window, context);
            started._thread.Start();
            // The thread binds its context and builds its program, then reports.
            started._idle.Wait();
            if (started._failure is { } failure)
            {
                problem = failure;
                started.Dispose();
                return null;
            }

            // Idle: the first frame may be handed over.
            started._idle.Release();
            return started;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
            started?.Dispose();
            return null;
        }
    }

    /// <summary>
    /// Shows <paramref name="texture"/> (a colour texture of the window's size, drawn by this thread's context)
    /// once the thread is done with the frame before. Returns false when presenting has failed; the frame is then
    /// not shown and the caller takes presenting back.
    /// </summary>
    public bool Present(uint texture, int width, int height)
    {
        // Mesa's software driver is not safe with two contexts flushing at once (a crash about once in 20,000
        // frames under load): this thread's flush waits until the present thread has swapped the frame before.
        // That swap is usually over by now, as it runs beside this frame's tick and drawing.
        _idle.Wait();
        if (_failure is not null)
        {
            _idle.Release();
            return false;
        }

        // The frame's commands are fenced and handed to the driver; the present thread's context waits on the fence.
        _sync = _fenceSync(GlSyncGpuCommandsComplete, 0);
        _flush();
        _texture = texture;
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

        Glx.glXDestroyContext(_display, _context);
        _work.Dispose();
        _idle.Dispose();
    }

    private void Run()
    {
        uint program = 0;
        uint vertexArray = 0;
        var bound = false;
        try
        {
            if (Glx.glXMakeContextCurrent(_display, _window, _window, _context) == 0)
            {
                _failure = "the second context could not be bound to the window";
                return;
            }

            bound = true;
            _gl = GlCalls.Load();
            program = BuildProgram(_gl, ShaderSource.Load("copy.frag"));
            uint array;
            _gl.GenVertexArrays(1, &array);
            vertexArray = array;
        }
        catch (Exception e)
        {
            _failure = "the present thread could not start: " + e.Message;
        }
        finally
        {
            _idle.Release();
        }

        if (_failure is null)
        {
            Loop(program, vertexArray);
        }

        if (bound)
        {
            if (program != 0)
            {
                _gl.DeleteProgram(program);
            }

            if (vertexArray != 0)
            {
                var array = vertexArray;
                _gl.DeleteVertexArrays(1, &array);
            }

            Glx.glXMakeContextCurrent(_display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        }
    }

    private void Loop(uint program, uint vertexArray)
    {
        while (true)
        {
            _work.Wait();
            if (_stopping)
            {
                _idle.Release();
                return;
            }

            try
            {
                _gl.WaitSync(_sync, 0, GlTimeoutIgnored);
                _gl.DeleteSync(_sync);
                _gl.BindFramebuffer(GlFramebuffer, 0);
                _gl.Viewport(0, 0, _width, _height);
                _gl.UseProgram(program);
                _gl.BindVertexArray(vertexArray);
                _gl.ActiveTexture(GlTexture0);
                _gl.BindTexture(GlTexture2D, _texture);
                _gl.DrawArrays(GlTriangles, 0, 3);
                // The texture is free for drawing again once the copy has been rasterised, which the swap's flush does.
                Glx.glXSwapBuffers(_display, _window);
            }
            catch (Exception e)
            {
                _failure = "presenting failed: " + e.Message;
                Console.Error.WriteLine("Emberwake: {0}; the main thread presents from now on.", _failure);
                _idle.Release();
                return;
            }

            _idle.Release();
        }
    }

    private static uint BuildProgram(in GlCalls gl, string fragmentSource)
    {
        var vertex = Compile(gl, GlVertexShader, VertexSource);
        var fragment = Compile(gl, GlFragmentShader, fragmentSource);
        var program = gl.CreateProgram();
        gl.AttachShader(program, vertex);
        gl.AttachShader(program, fragment);
        gl.LinkProgram(program);
        gl.DeleteShader(vertex);
        gl.DeleteShader(fragment);
        int linked;
        gl.GetProgramiv(program, GlLinkStatus, &linked);
        if (linked == 0)
        {
            gl.DeleteProgram(program);
            throw new InvalidOperationException("the copy program did not link");
        }

        return program;
    }

    private static uint Compile(in GlCalls gl, uint kind, string source)
    {
        var shader = gl.CreateShader(kind);
        var text = Marshal.StringToCoTaskMemUTF8(source);
        try
        {
            var pointer = (byte*)text;
            gl.ShaderSource(shader, 1, &pointer, null);
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }

        gl.CompileShader(shader);
        int compiled;
        gl.GetShaderiv(shader, GlCompileStatus, &compiled);
        if (compiled == 0)
        {
            gl.DeleteShader(shader);
            throw new InvalidOperationException(kind == GlVertexShader ? "the copy's vertex stage did not compile" : "the copy's fragment stage did not compile");
        }

        return shader;
    }

    /// <summary>The GL functions the present thread calls, looked up once in its own context.</summary>
    private struct GlCalls
    {
        public delegate* unmanaged<IntPtr, uint, ulong, void> WaitSync;
        public delegate* unmanaged<IntPtr, void> DeleteSync;
        public delegate* unmanaged<uint, uint, void> BindFramebuffer;
        public delegate* unmanaged<int, int, int, int, void> Viewport;
        public delegate* unmanaged<uint, void> UseProgram;
        public delegate* unmanaged<uint, void> BindVertexArray;
        public delegate* unmanaged<int, uint*, void> GenVertexArrays;
        public delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
        public delegate* unmanaged<uint, void> ActiveTexture;
        public delegate* unmanaged<uint, uint, void> BindTexture;
        public delegate* unmanaged<uint, int, int, void> DrawArrays;
        public delegate* unmanaged<uint, uint> CreateShader;
        public delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
        public delegate* unmanaged<uint, void> CompileShader;
        public delegate* unmanaged<uint, uint, int*, void> GetShaderiv;
        public delegate* unmanaged<uint, void> DeleteShader;
        public delegate* unmanaged<uint> CreateProgram;
        public delegate* unmanaged<uint, uint, void> AttachShader;
        public delegate* unmanaged<uint, void> LinkProgram;
        public delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
        public delegate* unmanaged<uint, void> DeleteProgram;

        public static GlCalls Load() => new()
        {
            WaitSync = (delegate* unmanaged<IntPtr, uint, ulong, void>)Glx.Proc("glWaitSync"),
            DeleteSync = (delegate* unmanaged<IntPtr, void>)Glx.Proc("glDeleteSync"),
            BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Glx.Proc("glBindFramebuffer"),
            Viewport = (delegate* unmanaged<int, int, int, int, void>)Glx.Proc("glViewport"),
            UseProgram = (delegate* unmanaged<uint, void>)Glx.Proc("glUseProgram"),
            BindVertexArray = (delegate* unmanaged<uint, void>)Glx.Proc("glBindVertexArray"),
            GenVertexArrays = (delegate* unmanaged<int, uint*, void>)Glx.Proc("glGenVertexArrays"),
            DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Glx.Proc("glDeleteVertexArrays"),
            ActiveTexture = (delegate* unmanaged<uint, void>)Glx.Proc("glActiveTexture"),
            BindTexture = (delegate* unmanaged<uint, uint, void>)Glx.Proc("glBindTexture"),
            DrawArrays = (delegate* unmanaged<uint, int, int, void>)Glx.Proc("glDrawArrays"),
            CreateShader = (delegate* unmanaged<uint, uint>)Glx.Proc("glCreateShader"),
            ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Glx.Proc("glShaderSource"),
            CompileShader = (delegate* unmanaged<uint, void>)Glx.Proc("glCompileShader"),
            GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Glx.Proc("glGetShaderiv"),
            DeleteShader = (delegate* unmanaged<uint, void>)Glx.Proc("glDeleteShader"),
            CreateProgram = (delegate* unmanaged<uint>)Glx.Proc("glCreateProgram"),
            AttachShader = (delegate* unmanaged<uint, uint, void>)Glx.Proc("glAttachShader"),
            LinkProgram = (delegate* unmanaged<uint, void>)Glx.Proc("glLinkProgram"),
            GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Glx.Proc("glGetProgramiv"),
            DeleteProgram = (delegate* unmanaged<uint, void>)Glx.Proc("glDeleteProgram"),
        };
    }
}
