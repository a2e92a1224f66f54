using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Shiftwood.Desktop.Input;

/// <summary>
/// Every mouse button press and release the window receives, in order, as it arrives. The window
/// library only tells whether a button is held when its events were last read, so a click whose
/// press and release arrive between two frames (a quick click, a touchpad tap, a scripted click)
/// would leave no trace at all. Here the window's own button callback is wrapped: each event is
/// queued (with the pointer where it was) and then handed on unchanged to the library.
/// <para>
/// The callback setter is not among the library's exports; on Linux it is found through the
/// library file's symbol table, checked against an export whose address is known. Where that fails
/// (another system, a stripped build) nothing is wrapped and <see cref="Installed"/> stays false:
/// the host then reads the held state as before.
/// </para>
/// </summary>
internal static unsafe class ButtonEvents
{
    /// <summary>One event: the button (0 left, 1 right, 2 middle), pressed or released, and the pointer in window pixels.</summary>
    public readonly record struct Event(int Button, bool Pressed, Vector2 Position);

    // Events past this many between two frames are dropped; the held state read after them still ends right.
    private const int Capacity = 64;
    private static readonly Event[] Queue = new Event[Capacity];
    private static int _count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _next;

    /// <summary>The window's button callback is wrapped and <see cref="Drain"/> sees every event.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Why wrapping was not possible, for the log (empty once installed).</summary>
    public static string Reason { get; private set; } = "";

    /// <summary>Wraps the open window's button callback; call once after the window is open.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) { Reason = "only known how on Linux"; return false; }
        try
        {
            var setter = FindLocalFunction("glfwSetMouseButtonCallback", "GetWindowHandle");
            if (setter == IntPtr.Zero) return false;
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) { Reason = "the window library gave no window handle"; return false; }
            var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)setter;
            _next = set(window, &OnButton);
            Installed = true;
            Reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Reason = e.Message;
            return false;
        }
    }

    /// <summary>The events since the last call, oldest first, copied into <paramref name="into"/> (cleared first).</summary>
    public static void Drain(List<Event> into)
    {
        into.Clear();
        for (int i = 0; i < _count; i++) into.Add(Queue[i]);
        _count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // The library's own callback first, so its held state and pointer are those of this event.
        if (_next != null) _next(window, button, action, mods);
        // GLFW: action 1 is a press, 0 a release.
        if (_count < Capacity && (action == 0 || action == 1))
            Queue[_count++] = new Event(button, action == 1, Raylib.GetMousePosition());
    }

    // ---- finding a function the library does not export ----

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName, FileBase, SymbolName, SymbolAddress;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    private static extern int DlAddrLibc(IntPtr address, out DlInfo info);

    [DllImport("libdl.so.2", EntryPoint = "dladdr")]
    private static extern int DlAddrLibdl(IntPtr address, out DlInfo info);

    private static bool DlAddr(IntPtr address, out DlInfo info)
    {
        try { return DlAddrLibc(address, out info) != 0; }
        catch (EntryPointNotFoundException) { return DlAddrLibdl(address, out info) != 0; }
    }

    /// <summary>
    /// The address of a function of the loaded window library that is in its symbol table but not
    /// exported. <paramref name="anchor"/> is an exported function: its table entry must lead to the
    /// address the loader gives for it, or the file is not the library in memory and nothing is used.
    /// </summary>
    private static IntPtr FindLocalFunction(string name, string anchor)
    {
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var anchorAddress = NativeLibrary.GetExport(lib, anchor);
        if (!DlAddr(anchorAddress, out var info) || info.FileName == IntPtr.Zero)
        {
            Reason = "the loader does not say which file the window library is";
            return IntPtr.Zero;
        }
        var path = Marshal.PtrToStringUTF8(info.FileName)!;
        var symbols = ElfSymbols.Read(path, name, anchor);
        if (!symbols.TryGetValue(name, out ulong value) || !symbols.TryGetValue(anchor, out ulong anchorValue))
        {
            Reason = $"no symbol table entry for {name} in {path}";
            return IntPtr.Zero;
        }
        if ((ulong)info.FileBase + anchorValue != (ulong)anchorAddress)
        {
            Reason = $"the symbol table of {path} does not match the library in memory";
            return IntPtr.Zero;
        }
        return (IntPtr)((ulong)info.FileBase + value);
    }
}
