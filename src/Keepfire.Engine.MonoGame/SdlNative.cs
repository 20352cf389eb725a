using System.Runtime.InteropServices;

namespace Keepfire.Engine.MonoGame;

/// <summary>
/// The few functions of the SDL library under the window that MonoGame does not pass on: the event stream
/// (every press and release in order, with its position), the display's refresh rate and bounds, and the
/// window's place, size and flags. Each is null when the library or the function is missing, and
/// callers then fall back to what MonoGame offers.
/// </summary>
public sealed class SdlNative
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void AddEventWatchFn(IntPtr filter, IntPtr userdata);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int IntOfWindowFn(IntPtr window);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate uint FlagsFn(IntPtr window);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int DisplayModeFn(int display, out DisplayMode mode);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int BoundsFn(int display, out Rect rect);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void SetTwoFn(IntPtr window, int a, int b);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void GetTwoFn(IntPtr window, out int a, out int b);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate IntPtr DriverFn();

    [StructLayout(LayoutKind.Sequential)]
    public struct DisplayMode
    {
        public uint Format;
        public int W, H, RefreshRate;
        public IntPtr DriverData;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X, Y, W, H;
    }

    // Event types and the offsets of their fields (SDL2's SDL_Event union).
    public const uint KeyDown = 0x300, KeyUp = 0x301, MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    public const int WindowMinimized = 0x40, WindowInputFocus = 0x200;

    static readonly string[] Names = { "libSDL2-2.0.so.0", "libSDL2.so", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib" };

    readonly AddEventWatchFn? addWatch, delWatch;
    readonly IntOfWindowFn? displayIndex;
    readonly FlagsFn? flags;
    readonly DisplayModeFn? currentMode;
    readonly BoundsFn? bounds;
    readonly SetTwoFn? setPosition, setSize;
    readonly GetTwoFn? getSize;
    readonly DriverFn? driver;

    public SdlNative()
    {
        foreach (var name in Names)
        {
            if (!TryLoad(name, out var lib)) continue;
            addWatch = Get<AddEventWatchFn>(lib, "SDL_AddEventWatch");
            delWatch = Get<AddEventWatchFn>(lib, "SDL_DelEventWatch");
            displayIndex = Get<IntOfWindowFn>(lib, "SDL_GetWindowDisplayIndex");
            flags = Get<FlagsFn>(lib, "SDL_GetWindowFlags");
            currentMode = Get<DisplayModeFn>(lib, "SDL_GetCurrentDisplayMode");
            bounds = Get<BoundsFn>(lib, "SDL_GetDisplayBounds");
            setPosition = Get<SetTwoFn>(lib, "SDL_SetWindowPosition");
            setSize = Get<SetTwoFn>(lib, "SDL_SetWindowSize");
            getSize = Get<GetTwoFn>(lib, "SDL_GetWindowSize");
            driver = Get<DriverFn>(lib, "SDL_GetCurrentVideoDriver");
            return;
        }
    }

    static T? Get<T>(IntPtr lib, string name) where T : Delegate =>
        NativeLibrary.TryGetExport(lib, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;

    internal static bool TryLoad(string name, out IntPtr lib)
    {
        if (NativeLibrary.TryLoad(name, out lib)) return true;
        string beside = Path.Combine(AppContext.BaseDirectory, name);
        if (File.Exists(beside) && NativeLibrary.TryLoad(beside, out lib)) return true;
        string rid = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", name);
        return File.Exists(rid) && NativeLibrary.TryLoad(rid, out lib);
    }

    public bool CanWatchEvents => addWatch is not null && delWatch is not null;

    /// <summary>Calls <paramref name="filter"/> for every event as SDL queues it (on the thread that pumps events).</summary>
    public bool AddEventWatch(IntPtr filter)
    {
        if (addWatch is null) return false;
        addWatch(filter, IntPtr.Zero);
        return true;
    }

    public void DelEventWatch(IntPtr filter) => delWatch?.Invoke(filter, IntPtr.Zero);

    /// <summary>The video driver's name ("x11", "wayland", "windows", …), or null.</summary>
    public string? VideoDriver => driver is null ? null : Marshal.PtrToStringUTF8(driver());

    public uint WindowFlags(IntPtr window) => flags?.Invoke(window) ?? 0;

    /// <summary>The refresh rate of the display showing the window, or 0 when it is not known.</summary>
    public int RefreshRate(IntPtr window)
    {
        if (displayIndex is null || currentMode is null) return 0;
        int d = displayIndex(window);
        if (d < 0 || currentMode(d, out var mode) != 0) return 0;
        return mode.RefreshRate;
    }

    /// <summary>The bounds of the display showing the window, in desktop pixels.</summary>
    public bool DisplayBounds(IntPtr window, out Rect rect)
    {
        rect = default;
        if (displayIndex is null || bounds is null) return false;
        int d = displayIndex(window);
        return d >= 0 && bounds(d, out rect) == 0;
    }

    public bool CanPlaceWindows => setPosition is not null && setSize is not null && getSize is not null;

    public void SetWindowPosition(IntPtr window, int x, int y) => setPosition?.Invoke(window, x, y);
    public void SetWindowSize(IntPtr window, int w, int h) => setSize?.Invoke(window, w, h);

    public bool WindowSize(IntPtr window, out int w, out int h)
    {
        w = h = 0;
        if (getSize is null) return false;
        getSize(window, out w, out h);
        return true;
    }
}

/// <summary>
/// Whether an X11 display has a window manager (one that announces itself, as the EWMH ones do). Without
/// one, a request for full screen goes unanswered, so the window is placed over the display by hand.
/// </summary>
public static class X11WindowManager
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate IntPtr OpenFn(IntPtr name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int CloseFn(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate nuint RootFn(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate nuint AtomFn(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int PropertyFn(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int FreeFn(IntPtr data);

    const nuint XaWindow = 33;

    /// <summary>True or false when it could be asked; null when there is no X11 library or display.</summary>
    public static bool? Present()
    {
        if (!SdlNative.TryLoad("libX11.so.6", out var lib) && !SdlNative.TryLoad("libX11.so", out lib)) return null;
        try
        {
            var open = Get<OpenFn>(lib, "XOpenDisplay");
            var close = Get<CloseFn>(lib, "XCloseDisplay");
            var root = Get<RootFn>(lib, "XDefaultRootWindow");
            var atom = Get<AtomFn>(lib, "XInternAtom");
            var property = Get<PropertyFn>(lib, "XGetWindowProperty");
            var free = Get<FreeFn>(lib, "XFree");
            if (open is null || close is null || root is null || atom is null || property is null || free is null) return null;
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                nuint check = atom(display, "_NET_SUPPORTING_WM_CHECK", 1);
                if (check == 0) return false;
                int status = property(display, root(display), check, 0, 1, 0, XaWindow, out _, out _, out nuint items, out _, out var data);
                if (data != IntPtr.Zero) free(data);
                return status == 0 && items > 0;
            }
            finally
            {
                close(display);
            }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException)
        {
            return null;
        }
    }

    static T? Get<T>(IntPtr lib, string name) where T : Delegate =>
        NativeLibrary.TryGetExport(lib, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;
}
