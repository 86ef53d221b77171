using System.Runtime.InteropServices;
using Nerith.Engine.Diagnostics;
using Raylib_cs;

namespace Nerith.Desktop.Rendering;

/// <summary>
/// GL functions Raylib's own layer does not wrap. Raylib loads every GL function into exported pointer
/// variables; ours are read from there, so they come from the same context loader.
/// </summary>
internal static unsafe class GlExports
{
    /// <summary>The functions of the current context, or null (logged, with what is lost) where one cannot be found.</summary>
    public static nint[]? TryLoad(string[] names, string withoutThem)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library))
        {
            Log.Warning($"Renderer: Raylib's native library could not be opened for GL functions; {withoutThem}");
            return null;
        }
        var functions = new nint[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (!NativeLibrary.TryGetExport(library, names[i], out nint variable) || (functions[i] = *(nint*)variable) == 0)
            {
                Log.Warning($"Renderer: {names[i]} is not available on this platform; {withoutThem}");
                return null;
            }
        }
        return functions;
    }
}
