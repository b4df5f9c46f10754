using System.Runtime.InteropServices;

namespace BauCua.Desktop;

/// <summary>The system's OpenGL library on Linux, for the few calls Raylib does not pass on.</summary>
internal static partial class GlLibrary
{
    public const string Name = "libGL.so.1";

    /// <summary>A GL or GLX function by its NUL-terminated name; a name the driver lacks may still get an address.</summary>
    [LibraryImport(Name, EntryPoint = "glXGetProcAddressARB")]
    public static partial IntPtr ProcAddress(ReadOnlySpan<byte> name);
}
