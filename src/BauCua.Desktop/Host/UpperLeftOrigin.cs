using System.Runtime.InteropServices;

namespace BauCua.Desktop;

/// <summary>
/// Puts OpenGL's window origin at the top-left corner while painting into a render texture, so
/// that the texture holds its rows top first, as the window does, and the driver works out every
/// pixel, edges and samples alike, just as it would on the window. A flip in the projection gets
/// the same picture with a few pixels rounded the other way. It needs OpenGL 4.5, found through
/// GLX; where there is none, the host goes without the texture and draws each frame whole.
/// </summary>
internal sealed unsafe partial class UpperLeftOrigin
{
    private const int MajorVersion = 0x821B;
    private const int MinorVersion = 0x821C;
    private const int LowerLeft = 0x8CA1;
    private const int UpperLeft = 0x8CA2;
    private const int MinusOneToOne = 0x935E;

    private readonly delegate* unmanaged<int, int, void> clipControl;

    private UpperLeftOrigin(delegate* unmanaged<int, int, void> clipControl) => this.clipControl = clipControl;

    /// <summary>The switch for the window's current context; null where the driver has none.</summary>
    public static UpperLeftOrigin? Find()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            int major = 0, minor = 0;
            GetInteger(MajorVersion, &major);
            GetInteger(MinorVersion, &minor);
            // A lookup by name answers even for what the driver lacks, so the version decides.
            if (major * 10 + minor < 45)
                return null;
            var function = GlLibrary.ProcAddress("glClipControl\0"u8);
            return function == IntPtr.Zero ? null : new UpperLeftOrigin((delegate* unmanaged<int, int, void>)function);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Begin() => clipControl(UpperLeft, MinusOneToOne);

    public void End() => clipControl(LowerLeft, MinusOneToOne);

    [LibraryImport(GlLibrary.Name, EntryPoint = "glGetIntegerv")]
    private static partial void GetInteger(int name, int* value);
}
