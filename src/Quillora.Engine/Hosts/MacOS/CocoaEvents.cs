using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>
/// The window's side on macOS, through the Objective-C runtime. The loop waits on the application's
/// event queue until an event comes or the next change is due (without taking the event: the window
/// library's poll handles it), and other threads wake it by posting an application-defined event.
/// A local event monitor sees each left-button press and release as the application takes it, so a
/// tap that comes whole between two frames still counts.
/// </summary>
internal sealed unsafe partial class CocoaEvents : IEventWait
{
    private const string ObjC = "/usr/lib/libobjc.A.dylib";
    private const string Foundation = "/System/Library/Frameworks/Foundation.framework/Foundation";
    private const ulong EventMaskAny = ulong.MaxValue, LeftMouseDownMask = 1 << 1, LeftMouseUpMask = 1 << 2;
    private const ulong LeftMouseDown = 1, ApplicationDefined = 15;
    private const int BlockIsGlobal = 1 << 28;

    private static CocoaEvents? _current;

    private readonly nint _app, _runLoopMode, _monitor;
    private readonly PointerEvents _pointer;
    private readonly Func<float> _heightInPoints;
    private readonly Func<DisplayScale> _scale;
    private readonly Block* _handler;
    private int _disposed;

    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public double X, Y;
    }

    // A block literal as the compiler lays out one that captures nothing; AppKit keeps and calls it.
    [StructLayout(LayoutKind.Sequential)]
    private struct Block
    {
        public nint Isa;
        public int Flags, Reserved;
        public nint Invoke;
        public BlockDescriptor* Descriptor;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BlockDescriptor
    {
        public nuint Reserved, Size;
    }

    private CocoaEvents(nint app, nint runLoopMode, PointerEvents pointer, Func<float> heightInPoints, Func<DisplayScale> scale)
    {
        _app = app;
        _runLoopMode = runLoopMode;
        _pointer = pointer;
        _heightInPoints = heightInPoints;
        _scale = scale;
        var descriptor = (BlockDescriptor*)NativeMemory.AllocZeroed((nuint)sizeof(BlockDescriptor));
        descriptor->Size = (nuint)sizeof(Block);
        _handler = (Block*)NativeMemory.AllocZeroed((nuint)sizeof(Block));
        _handler->Isa = NativeLibrary.GetExport(NativeLibrary.Load("/usr/lib/libSystem.B.dylib"), "_NSConcreteGlobalBlock");
        _handler->Flags = BlockIsGlobal;
        delegate* unmanaged<Block*, nint, nint> invoke = &OnMouse;
        _handler->Invoke = (nint)invoke;
        _handler->Descriptor = descriptor;
        var send = (delegate* unmanaged<nint, nint, ulong, Block*, nint>)MsgSend;
        _monitor = send(Class("NSEvent"), Sel("addLocalMonitorForEventsMatchingMask:handler:"), LeftMouseDownMask | LeftMouseUpMask, _handler);
        if (_monitor != 0) Send(_monitor, Sel("retain"));
        // Only now may the monitor find its object; it is called only while events are handled, on this thread.
        _current = this;
    }

    /// <summary>On the window's thread once it is open; null off macOS or when the runtime cannot be reached.</summary>
    /// <param name="heightInPoints">The window's content height in points, to turn AppKit's bottom-up points top-down.</param>
    public static CocoaEvents? TryAttach(PointerEvents pointer, Func<float> heightInPoints, Func<DisplayScale> scale)
    {
        if (!OperatingSystem.IsMacOS() || _current != null) return null;
        try
        {
            var app = Send(Class("NSApplication"), Sel("sharedApplication"));
            var mode = *(nint*)NativeLibrary.GetExport(NativeLibrary.Load(Foundation), "NSDefaultRunLoopMode");
            return app == 0 || mode == 0 ? null : new CocoaEvents(app, mode, pointer, heightInPoints, scale);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Framebuffer pixels per point of the game's window (2 on a Retina display); 1 where it cannot be asked.</summary>
    public static unsafe float BackingScale()
    {
        try
        {
            var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
            if (window == 0) return 1;
            // Asked a few times a frame: the selector is looked up once.
            if (_backingScaleFactor == 0) _backingScaleFactor = Sel("backingScaleFactor");
            var scale = ((delegate* unmanaged<nint, nint, double>)MsgSend)(window, _backingScaleFactor);
            return scale is >= 1 and <= 8 ? (float)scale : 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 1;
        }
    }

    public void WaitEvents(double seconds)
    {
        var pool = AutoreleasePoolPush();
        try
        {
            var until = ((delegate* unmanaged<nint, nint, double, nint>)MsgSend)(Class("NSDate"), Sel("dateWithTimeIntervalSinceNow:"), Math.Max(0, seconds));
            // Left in the queue: the poll below hands it to the window library as usual.
            _ = ((delegate* unmanaged<nint, nint, ulong, nint, nint, sbyte, nint>)MsgSend)(
                _app, Sel("nextEventMatchingMask:untilDate:inMode:dequeue:"), EventMaskAny, until, _runLoopMode, 0);
        }
        finally
        {
            AutoreleasePoolPop(pool);
        }
        Raylib_cs.Raylib.PollInputEvents();
    }

    public void WakeNow()
    {
        if (Volatile.Read(ref _disposed) != 0) return;
        var pool = AutoreleasePoolPush();
        try
        {
            var make = (delegate* unmanaged<nint, nint, ulong, Point, ulong, double, nint, nint, short, nint, nint, nint>)MsgSend;
            var ev = make(Class("NSEvent"), Sel("otherEventWithType:location:modifierFlags:timestamp:windowNumber:context:subtype:data1:data2:"),
                ApplicationDefined, default, 0, 0, 0, 0, 0, 0, 0);
            if (ev != 0) ((delegate* unmanaged<nint, nint, nint, sbyte, void>)MsgSend)(_app, Sel("postEvent:atStart:"), ev, 0);
        }
        finally
        {
            AutoreleasePoolPop(pool);
        }
    }

    // AppKit redraws a layer-backed view from what was last presented; nothing asks the game to repaint.
    public bool TakeExposed() => false;

    [UnmanagedCallersOnly]
    private static nint OnMouse(Block* block, nint ev)
    {
        try
        {
            var self = _current;
            if (self != null && ev != 0)
            {
                var type = ((delegate* unmanaged<nint, nint, ulong>)MsgSend)(ev, Sel("type"));
                var at = ((delegate* unmanaged<nint, nint, Point>)MsgSend)(ev, Sel("locationInWindow"));
                var points = new Vector2((float)at.X, self._heightInPoints() - (float)at.Y);
                self._pointer.Add(type == LeftMouseDown, self._scale().ToPixels(points));
            }
        }
        catch (Exception)
        {
            // Nothing may unwind into AppKit; the event goes on to the window as it came.
        }
        return ev;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        if (_monitor != 0)
        {
            ((delegate* unmanaged<nint, nint, nint, void>)MsgSend)(Class("NSEvent"), Sel("removeMonitor:"), _monitor);
            Send(_monitor, Sel("release"));
        }
        _current = null;
        // The block stays allocated: AppKit may still hold it.
    }

    private static nint MsgSend => _msgSend != 0 ? _msgSend : _msgSend = NativeLibrary.GetExport(NativeLibrary.Load(ObjC), "objc_msgSend");
    private static nint _msgSend, _backingScaleFactor;

    private static nint Send(nint receiver, nint selector) => ((delegate* unmanaged<nint, nint, nint>)MsgSend)(receiver, selector);

    [LibraryImport(ObjC, EntryPoint = "objc_getClass", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint Class(string name);

    [LibraryImport(ObjC, EntryPoint = "sel_registerName", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint Sel(string name);

    [LibraryImport(ObjC, EntryPoint = "objc_autoreleasePoolPush")]
    private static partial nint AutoreleasePoolPush();

    [LibraryImport(ObjC, EntryPoint = "objc_autoreleasePoolPop")]
    private static partial void AutoreleasePoolPop(nint pool);
}
