/*
 * Reads and writes clipboard text through three native functions that the constructor looks up
 * once, trying each library name in turn. The three delegates are set together or stay null
 * together, so GetText and SetText use the same clipboard: the system's when they are set, the
 * in-process one otherwise.
 */
using System.Runtime.InteropServices;
using Keepfire.Engine.UI;

namespace Keepfire.Engine.MonoGame;

/// <summary>
/// The system clipboard through the SDL library the window already runs on. When the library or its
/// functions cannot be found, a clipboard inside the process stands in, so paste still works in the game.
/// </summary>
public sealed class SdlClipboard : IClipboard
{
    /// <summary>
    /// Returns the raw pointer rather than a string, because that same buffer must go back to
    /// SDL_free once its text is copied.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate IntPtr GetTextFn();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int SetTextFn(IntPtr utf8);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void FreeFn(IntPtr p);

    static readonly string[] Names = { "libSDL2-2.0.so.0", "libSDL2.so", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib" };

    readonly GetTextFn? get;
    readonly SetTextFn? set;
    readonly FreeFn? free;
    readonly MemoryClipboard fallback = new();

    public SdlClipboard()
    {
        foreach (var name in Names)
        {
            if (!TryLoad(name, out var lib)) continue;
            // A library lacking any of the three functions is passed over for the next name, with
            // no field assigned.
            if (NativeLibrary.TryGetExport(lib, "SDL_GetClipboardText", out var g)
                && NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var s)
                && NativeLibrary.TryGetExport(lib, "SDL_free", out var f))
            {
                get = Marshal.GetDelegateForFunctionPointer<GetTextFn>(g);
                set = Marshal.GetDelegateForFunctionPointer<SetTextFn>(s);
                free = Marshal.GetDelegateForFunctionPointer<FreeFn>(f);
                return;
            }
        }
    }

    public bool IsSystemClipboard => get is not null;

    static bool TryLoad(string name, out IntPtr lib)
    {
        if (NativeLibrary.TryLoad(name, out lib)) return true;
        // When the loader's own search fails, try the program's folder, then the runtimes folder
        // for this platform's identifier.
        string beside = Path.Combine(AppContext.BaseDirectory, name);
        if (File.Exists(beside) && NativeLibrary.TryLoad(beside, out lib)) return true;
        string rid = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", name);
        return File.Exists(rid) && NativeLibrary.TryLoad(rid, out lib);
    }

    public string? GetText()
    {
        if (get is null || free is null) return fallback.GetText();
        var p = get();
        if (p == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(p); }
        finally { free(p); }
    }

    public void SetText(string text)
    {
        if (set is null) { fallback.SetText(text); return; }
        // SDL copies the text during the call, so this buffer can be freed as soon as set returns.
        var p = Marshal.StringToCoTaskMemUTF8(text);
        try { set(p); }
        finally { Marshal.FreeCoTaskMem(p); }
    }
}
