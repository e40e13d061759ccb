using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>
/// Hears every press and release of the mouse buttons as the window system delivers them. raylib keeps
/// only whether a button is held, read once a frame, so a click whose press and release both come
/// between two frames (a quick click, a touchpad's tap) would leave no trace there.
/// <para>
/// raylib builds GLFW into its library without exporting it, so GLFW's own functions are found by name
/// in the library file's symbol table: the place of an exported raylib function tells where the library
/// was loaded, and a second one proves that the file read is the one loaded. The mouse-button callback
/// is then set on raylib's window, and each event is passed on to raylib's own callback, so raylib's
/// view of the buttons stays as it was. Where any of this is not possible (another file format, a
/// stripped library), nothing is changed and the buttons are read once a frame as before.
/// </para>
/// </summary>
internal static unsafe class GlfwMouseButtons
{
    private const int GLFW_RELEASE = 0;
    private const int GLFW_PRESS = 1;
    private const int SHT_SYMTAB = 2;

    // Filled by the callback during raylib's event polling, on the thread that runs the window.
    private static readonly List<(int Button, bool Down)> Pending = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    /// <summary>Whether the callback is in place.</summary>
    public static bool IsInstalled { get; private set; }

    /// <summary>Why the callback could not be set, when it could not.</summary>
    public static string? Unavailable { get; private set; }

    /// <summary>Sets the callback on raylib's window (once it is open); true when every press and release will be heard.</summary>
    public static bool Install()
    {
        if (IsInstalled) return true;
        try
        {
            Unavailable = TryInstall();
        }
        catch (Exception e)
        {
            Unavailable = e.Message;
        }
        IsInstalled = Unavailable is null;
        return IsInstalled;
    }

    /// <summary>Moves the changes of <paramref name="button"/> since the last call into <paramref name="into"/> (true a press), oldest first; drops the others.</summary>
    public static void Take(int button, List<bool> into)
    {
        foreach (var (b, down) in Pending)
            if (b == button) into.Add(down);
        Pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (action is GLFW_PRESS or GLFW_RELEASE) Pending.Add((button, action == GLFW_PRESS));
        }
        catch
        {
            // Nothing may escape into native code.
        }
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux()) return "the library's symbols are read on Linux only";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return "raylib's library was not found";
        if (!NativeLibrary.TryGetExport(raylib, "InitWindow", out var initWindow)
            || !NativeLibrary.TryGetExport(raylib, "CloseWindow", out var closeWindow))
            return "raylib exports no InitWindow or CloseWindow";
        var path = LibraryPath(initWindow);
        if (path is null) return "the file raylib was loaded from is not known";

        var wanted = new[] { "InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" };
        var found = ReadSymbols(path, wanted);
        foreach (var name in wanted)
            if (!found.ContainsKey(name)) return $"{Path.GetFileName(path)} has no symbol {name}";
        var bias = initWindow - (nint)found["InitWindow"];
        if (bias + (nint)found["CloseWindow"] != closeWindow) return $"{Path.GetFileName(path)} is not the library that was loaded";

        var getCurrentContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)found["glfwGetCurrentContext"]);
        var setMouseButtonCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)found["glfwSetMouseButtonCallback"]);
        var window = getCurrentContext();
        if (window == 0) return "raylib's window is not open";
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnMouseButton;
        _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setMouseButtonCallback(window, (nint)ours);
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    /// <summary>The file of the loaded library that holds <paramref name="address"/>, asked of the dynamic loader.</summary>
    private static string? LibraryPath(nint address)
    {
        foreach (var libc in new[] { "libc.so.6", "libdl.so.2" })
        {
            if (!NativeLibrary.TryLoad(libc, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "dladdr", out var dladdr)) continue;
            DlInfo info;
            if (((delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdr)(address, &info) == 0 || info.FileName == 0) return null;
            return Marshal.PtrToStringUTF8(info.FileName);
        }
        return null;
    }

    /// <summary>The values of the named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static Dictionary<string, ulong> ReadSymbols(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        var span = elf.AsSpan();
        var sectionTable = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = span.Slice(checked(sectionTable + i * sectionSize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SHT_SYMTAB) continue;
            var offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]));
            var size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            var entry = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]));
            var linked = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var strings = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[checked(sectionTable + linked * sectionSize + 0x18)..]));
            if (entry < 24) continue;
            for (var at = offset; at + entry <= offset + size; at += entry)
            {
                var symbol = span.Slice(at, 24);
                var nameAt = strings + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var end = span[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(span.Slice(nameAt, end));
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value != 0 && names.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
